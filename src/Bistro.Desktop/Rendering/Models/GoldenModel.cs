using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// The golden look over a dish: a gold ring hovering round it with four sparkles and a soft glow disc under it; the
/// renderer turns it slowly. Size scales it like the dish.
/// </summary>
internal static class GoldenModel
{
    public const float RingHeight = 0.3f;

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        b.SoftDisc(new Vector3(0, 0.006f, 0), 0.3f, new Color(255, 214, 79, 110), new Color(255, 214, 79, 0));
        int mark = b.Mark;
        var gold = look.Color;
        b.Torus(new Vector3(0, RingHeight, 0), 0.2f, 0.018f, gold, 28, 6);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4 + MathF.PI / 4;
            var at = new Vector3(MathF.Sin(a) * 0.2f, RingHeight + (i % 2 == 0 ? 0.08f : -0.02f), MathF.Cos(a) * 0.2f);
            Sparkle(b, at, i % 2 == 0 ? 0.05f : 0.035f, look.Accent);
        }

        b.Outline(mark, 0.008f, 0.55f);
        b.Base = saved;
    }

    // A four-pointed star: two crossed, squashed diamonds.
    private static void Sparkle(MeshBuilder b, Vector3 at, float size, Color color)
    {
        b.Sphere(at, new Vector3(size, size * 0.28f, size * 0.28f), color, 3, 4);
        b.Sphere(at, new Vector3(size * 0.28f, size, size * 0.28f), color, 3, 4);
        b.Sphere(at, new Vector3(size * 0.28f, size * 0.28f, size), color, 3, 4);
    }
}
