using System.Globalization;
using System.Numerics;

namespace Bistro.Platform.Ui;

/// <summary>
/// A colour with red, green, blue and alpha in 0..1. Kept as floats so tweens and tints blend smoothly;
/// the renderer converts to bytes.
/// </summary>
public struct UiColor : IEquatable<UiColor>
{
    /// <summary>Red, 0..1.</summary>
    public float R;
    /// <summary>Green, 0..1.</summary>
    public float G;
    /// <summary>Blue, 0..1.</summary>
    public float B;
    /// <summary>Alpha (opacity), 0..1.</summary>
    public float A;

    /// <summary>A colour from components in 0..1.</summary>
    public UiColor(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>Opaque white: the neutral tint.</summary>
    public static UiColor White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static UiColor Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent.</summary>
    public static UiColor Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0xAARRGGBB.</summary>
    public static UiColor FromArgb(uint argb) =>
        new(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, (argb >> 24) / 255f);

    /// <summary>A colour from 0xRRGGBB with the given alpha.</summary>
    public static UiColor FromRgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>This colour as 0xAARRGGBB, each channel rounded to a byte.</summary>
    public readonly uint ToArgb() => ((uint)Byte(A) << 24) | ((uint)Byte(R) << 16) | ((uint)Byte(G) << 8) | Byte(B);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The same colour with another alpha.</summary>
    public readonly UiColor WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Component-wise product: tinting.</summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>, t unclamped.</summary>
    public static UiColor Lerp(UiColor a, UiColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>As (R, G, B, A), for generic vector tweens.</summary>
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>From (R, G, B, A).</summary>
    public static UiColor FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Parses "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" (the '#' optional); false for anything else.
    /// </summary>
    public static bool TryParseHex(ReadOnlySpan<char> s, out UiColor color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (s.Length)
        {
            case 3: color = new UiColor(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); break;
            case 4: color = new UiColor(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); break;
            case 6: color = FromRgb(v); break;
            default: color = FromArgb((v >> 8) | (v << 24)); break;
        }
        return true;
    }

    /// <inheritdoc />
    public readonly bool Equals(UiColor other) => R == other.R && G == other.G && B == other.B && A == other.A;
    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is UiColor c && Equals(c);
    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>Equal components.</summary>
    public static bool operator ==(UiColor a, UiColor b) => a.Equals(b);
    /// <summary>Different components.</summary>
    public static bool operator !=(UiColor a, UiColor b) => !a.Equals(b);
    /// <summary>"#AARRGGBB".</summary>
    public override readonly string ToString() => "#" + ToArgb().ToString("X8", CultureInfo.InvariantCulture);
}
