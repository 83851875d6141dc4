using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// The pieces of a confetti burst: each thrown up and out from the burst's start, falling under gravity with air
/// drag, turning over as it goes and fading at the end. Pieces are worked out from their number and the burst's age
/// alone, so nothing is kept between frames.
/// </summary>
internal static class Confetti
{
    public const float Gravity = 7.5f;
    public const float Drag = 1.6f;

    private static readonly Color[] Colors =
    [
        new(255, 82, 82, 255), new(255, 203, 47, 255), new(64, 196, 255, 255), new(105, 240, 174, 255),
        new(255, 121, 198, 255), new(179, 136, 255, 255), new(255, 152, 0, 255),
    ];

    /// <summary>One piece at an instant: where it is relative to the start, how it is turned, its colour and size.</summary>
    public readonly record struct Piece(Vector3 Offset, Quaternion Turn, Color Color, float Size);

    public static Piece At(int index, float age, float duration)
    {
        uint h = Hash((uint)index);
        float u0 = Unit(h), u1 = Unit(h >> 8), u2 = Unit(h >> 16), u3 = Unit(h >> 24);
        // Spread round the circle by the golden angle so that even a few pieces fly every way.
        float around = index * 2.39996f + u0 * 0.6f;
        float outward = 1.3f + 1.6f * u1;
        float upward = 3.4f + 2.4f * u2;
        var v0 = new Vector3(MathF.Sin(around) * outward, upward, MathF.Cos(around) * outward);
        // Linear drag: v(t) = (v0 + g/k) e^(-kt) - g/k, integrated.
        float k = Drag;
        float e = MathF.Exp(-k * age);
        var fall = new Vector3(0, Gravity / k, 0);
        var offset = (v0 + fall) * ((1 - e) / k) - fall * age;
        var axis = Vector3.Normalize(new Vector3(u3 - 0.5f, 0.35f, u1 - 0.5f) + new Vector3(0.01f, 0, 0));
        var turn = Quaternion.CreateFromAxisAngle(axis, age * (6f + 8f * u2) + u0 * MathF.Tau);
        float life = duration <= 0 ? 1f : Math.Clamp(age / duration, 0f, 1f);
        // Pieces pop in and shrink away over the last third.
        float size = 0.11f * MathF.Min(1f, life * 12f) * MathF.Min(1f, (1f - life) * 3f);
        // Neighbouring pieces never share a colour.
        var color = Colors[index % Colors.Length];
        return new Piece(offset, turn, color, size);
    }

    private static float Unit(uint bits) => (bits & 0xFF) / 255f;

    private static uint Hash(uint x)
    {
        x = (x + 0x9E3779B9u) * 0x85EBCA6Bu;
        x ^= x >> 13;
        x *= 0xC2B2AE35u;
        x ^= x >> 16;
        return x;
    }
}
