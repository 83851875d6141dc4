using System.Collections;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>A room's flower pots: one object per pot style, one shown at a time.</summary>
public sealed class FlowerManager : Component
{
    public int roomNo;
    public List<GameObject> decorate_flowers = new();

    // On every showing, not only the first: the baker shows and hides locked rooms while the scene is built.
    public override void OnShown() => StartRoutine(ApplyStored());

    private static readonly WaitSeconds Settle = new(0.25f);

    private IEnumerator ApplyStored()
    {
        yield return Settle;
        OnSetAppearance(DecorKeys.InUse(World.Prefs, DECORATE_TYPE.ROOM_FLOWERPOT, DecorKeys.City, roomNo, decorate_flowers.Count));
    }

    public void OnSetAppearance(int index) => Show(index, punch: true);

    public void Show(int index, bool punch) => DecorVariants.Show(decorate_flowers, index, punch);
}
