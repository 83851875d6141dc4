using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>
/// What the window draws for an on-screen stick: a base and a knob, in canvas units with y up. The game's stick
/// publishes it as a world service and writes it every frame; the window only reads it.
/// </summary>
public sealed class StickLook : Component
{
    /// <summary>Drawn only while true.</summary>
    public bool Visible;

    /// <summary>Centre of the base.</summary>
    public Vector2 Center;

    /// <summary>Centre of the knob.</summary>
    public Vector2 Knob;

    /// <summary>Width of the base.</summary>
    public float Diameter = 180f;
}
