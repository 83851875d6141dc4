using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>Text shown in the 3D scene at the object's position (price labels on the floor).</summary>
public sealed class Label3D : Component
{
    private NumberText _shown;

    /// <summary>The text.</summary>
    public string text
    {
        get => _shown.Text;
        set => _shown.Text = value;
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, as <c>text = value.ToString(InvariantCulture)</c> does, making
    /// the string only when the text is read: a price paid off tick by tick makes no garbage while nothing draws it.
    /// </summary>
    public void SetNumber(long value) => _shown.SetNumber(value);

    /// <summary>The characters shown, a number's digits written into <paramref name="scratch"/> (20 characters) without
    /// making its string: what the renderer draws.</summary>
    public ReadOnlySpan<char> Chars(Span<char> scratch) => _shown.Chars(scratch);

    /// <summary>Height of the text in metres.</summary>
    public float size = 0.6f;

    /// <summary>Colour as 0xRRGGBB.</summary>
    public uint color = 0xFFFFFF;

    /// <summary>Lies flat on the floor instead of facing the camera.</summary>
    public bool flat = true;

    /// <summary>Offset from the object's position.</summary>
    public Vector3 offset;
}
