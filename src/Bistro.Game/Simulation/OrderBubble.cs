using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>The bubble over a seated customer's head showing the ordered dish's picture.</summary>
public sealed class OrderBubble : Component
{
    /// <summary>Name of the dish picture (the renderer draws the dish by name).</summary>
    public string sprite = "";
}
