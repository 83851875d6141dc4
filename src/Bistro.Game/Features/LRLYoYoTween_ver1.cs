/*
 * Raises the element by Height and brings it back in one two-loop tween, which its own completion
 * callback restarts until destruction kills it.
 */
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Features;

/// <summary>Bobs a UI element up and down forever (the task marker).</summary>
public sealed class LRLYoYoTween_ver1 : Component
{
    public const float Height = 15f, Duration = 0.5f;

    public Tween? jitter;

    public override void OnStart()
    {
        if (jitter != null) return;
        var t = transform;
        jitter = t.DOLocalMoveY(t.LocalPosition.Y + Height, Duration)
            .SetLoops(2, LoopType.Yoyo)
            .SetAutoKill(false)
            .SetTarget(t);
        // Auto-kill is off above, so the finished tween can still be restarted.
        jitter.OnComplete(() => jitter?.Restart());
    }

    public override void OnDestroyed() => World.Tweens.Kill(transform);
}
