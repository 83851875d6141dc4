/*
 * Runs an endless scale sequence on the element's transform from show to hide, replacing any tween
 * already targeting it.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Features;

/// <summary>Breathes a HUD element in and out while it is shown.</summary>
public sealed class Pulse : Component
{
    public float from = 0.96f, to = 1.04f, half = 0.45f;

    public override void OnShown()
    {
        var t = transform;
        World.Tweens.Kill(t);
        // Starting at from, where the second half ends, lets the 0.9 s cycle repeat without a
        // jump.
        t.LocalScale = new Vector3(from, from, 1f);
        World.Tweens.Sequence()
            .Append(t.DOScale(new Vector3(to, to, 1f), half))
            .Append(t.DOScale(new Vector3(from, from, 1f), half))
            .SetLoops(-1)
            .SetTarget(t);
    }

    public override void OnHidden()
    {
        World.Tweens.Kill(transform);
        // The kill can land mid-cycle, so full size is restored.
        transform.LocalScale = Vector3.One;
    }
}
