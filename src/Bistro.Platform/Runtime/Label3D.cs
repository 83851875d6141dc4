using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>Text shown in the 3D scene at the object's position (price labels on the floor).</summary>
public sealed class Label3D : Component
{
    /// <summary>The text.</summary>
    public string text = "";

    /// <summary>Height of the text in metres.</summary>
    public float size = 0.6f;

    /// <summary>Colour as 0xRRGGBB.</summary>
    public uint color = 0xFFFFFF;

    /// <summary>Lies flat on the floor instead of facing the camera.</summary>
    public bool flat = true;

    /// <summary>Offset from the object's position.</summary>
    public Vector3 offset;
}
