using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>The floating bonus icon's wandering over the screen.</summary>
public sealed class RandomMoveOnUI : Component
{
    public int ResetCount { get; private set; }

    public void Reset() => ResetCount++;
}
