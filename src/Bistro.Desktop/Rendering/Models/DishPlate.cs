using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// What every dish shares: a small white plate 0.4 m across with a blue rim line, food on it from
/// <see cref="Top"/>, Size scaling the whole dish, and a thin ink outline so it reads from the camera.
/// </summary>
internal static class DishPlate
{
    /// <summary>Height of the plate's well, where food sits.</summary>
    public const float Top = 0.024f;
    public const float Radius = 0.2f;
    public const float Ink = 0.011f;

    public static readonly Color China = ModelLook.Rgb(0xFFFDF7);
    public static readonly Color Line = ModelLook.Rgb(0x7FB8E6);

    /// <summary>Starts a dish: places the builder at the dish's scale and lays the plate. Pass the result to <see cref="End"/>.</summary>
    public static (Matrix4x4 Saved, int Mark) Begin(MeshBuilder b, in ModelLook look, bool plate = true)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        int mark = b.Mark;
        if (plate) Lay(b);
        return (saved, mark);
    }

    public static void End(MeshBuilder b, (Matrix4x4 Saved, int Mark) started)
    {
        b.Outline(started.Mark, Ink);
        b.Base = started.Saved;
    }

    /// <summary>The plate alone: a foot, a raised rim and a shallow well.</summary>
    public static void Lay(MeshBuilder b, float radius = Radius)
    {
        float k = radius / Radius;
        Span<Vector2> profile =
        [
            new(0, 0), new(0.12f * k, 0), new(0.135f * k, 0.012f), new(radius, 0.032f), new(radius - 0.006f, 0.04f),
            new(radius - 0.03f, 0.036f), new(0.13f * k, Top), new(0, Top),
        ];
        b.Lathe(Vector3.Zero, profile, China, 12, 35f);
        b.Torus(new Vector3(0, 0.036f, 0), radius - 0.016f, 0.0045f, Line, 12, 3);
    }

    /// <summary>A thin leaning stick from <paramref name="from"/> to <paramref name="to"/> (straws, chopsticks).</summary>
    public static void Stick(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color)
    {
        var saved = b.Base;
        var d = to - from;
        float length = d.Length();
        var axis = Vector3.Cross(Vector3.UnitY, d / length);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d / length), -1f, 1f));
        var turn = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        b.Base = turn * Matrix4x4.CreateTranslation(from) * saved;
        b.Cylinder(Vector3.Zero, radius, length, color, 6);
        b.Base = saved;
    }
}
