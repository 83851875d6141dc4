using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A dish the library has no model for: a plate under a silver cover with a knob.</summary>
internal static class DishModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        Span<Vector2> cover = stackalloc Vector2[8];
        for (int i = 0; i < cover.Length; i++)
        {
            float a = MathF.PI / 2 * i / (cover.Length - 1);
            cover[i] = new Vector2(0.16f * MathF.Cos(a), y + 0.13f * MathF.Sin(a));
        }

        b.Lathe(Vector3.Zero, [new Vector2(0, y), .. cover], look.Color, 14, 60f);
        b.Sphere(new Vector3(0, y + 0.145f, 0), new Vector3(0.025f), look.Accent, 4, 8);
        DishPlate.End(b, dish);
    }
}
