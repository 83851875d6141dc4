using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Decoration;

/// <summary>Shows one of a set of variant objects and hides the rest, with a little squash-and-stretch.</summary>
public static class DecorVariants
{
    public static readonly Vector3 Punch = new(0.1f, 1f, 0.1f);

    /// <summary>Shows variant <paramref name="index"/> (variant 0 when it is out of range) and hides every other one.</summary>
    public static void Show(List<GameObject> variants, int index, bool punch)
    {
        if (variants.Count == 0) return;
        if (index < 0 || index >= variants.Count) index = 0;
        for (int i = 0; i < variants.Count; i++)
            if (i != index && variants[i].ActiveSelf) variants[i].SetActive(false);
        var shown = variants[index];
        if (!shown.ActiveSelf) shown.SetActive(true);
        if (!punch || !shown.ActiveInHierarchy) return;
        var t = shown.Transform;
        shown.World.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.DOPunchScale(Punch, 0.5f, 7, 1f).SetRecyclable();
    }
}
