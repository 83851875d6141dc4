using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>How one model is to be built: its size and two colours.</summary>
internal readonly record struct ModelLook(Vector3 Size, Color Color, Color Accent)
{
    public static Color Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    public static ModelLook Of(Vector3 size, uint color, uint accent) => new(size, Rgb(color), Rgb(accent));

    public static Color Shade(Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);
}
