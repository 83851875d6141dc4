using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>Runs every tween of a world once a frame.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Update(float scaledDt, float unscaledDt) { }

    /// <summary>Kills every tween whose target belongs to <paramref name="obj"/>.</summary>
    public void KillOwnedBy(GameObject obj) { }
}
