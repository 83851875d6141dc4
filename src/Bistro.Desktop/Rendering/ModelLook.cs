using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>How one model is to be built: its size, two colours and, for models that vary, which variant.</summary>
internal readonly record struct ModelLook(Vector3 Size, Color Color, Color Accent, int Variant = 0)
{
    public static Color Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    public static uint Pack(Color c) => (uint)(c.R << 16 | c.G << 8 | c.B);

    public static ModelLook Of(Vector3 size, uint color, uint accent, int variant = 0) => new(size, Rgb(color), Rgb(accent), variant);

    public static Color Shade(Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);

    /// <summary>Part way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
