using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A cup of coffee on its saucer: a cup in the accent colour with a handle, coffee in the main colour with a foam heart, and a wisp of steam.</summary>
internal static class CoffeeModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        var cup = look.Accent;
        const float height = 0.13f;
        Span<Vector2> outside =
        [
            new(0, y), new(0.06f, y), new(0.068f, y + 0.01f), new(0.1f, y + height * 0.7f), new(0.108f, y + height),
            new(0.098f, y + height), new(0.092f, y + height - 0.01f),
        ];
        b.Lathe(Vector3.Zero, outside, cup, 14, 35f);
        float surface = y + height - 0.02f;
        b.Lathe(Vector3.Zero, [new(0.093f, surface), new(0, surface)], look.Color, 14);
        // A foam heart: two round lobes and a point.
        var foam = ModelLook.Mix(look.Accent, ModelLook.Rgb(0xFFFFFF), 0.5f);
        b.Cylinder(new Vector3(-0.018f, surface, 0.012f), 0.024f, 0.002f, foam, 8);
        b.Cylinder(new Vector3(0.018f, surface, 0.012f), 0.024f, 0.002f, foam, 8);
        b.Cone(new Vector3(0, surface, -0.004f), 0.03f, 0.0f, 0.002f, foam, 3);
        var saved = b.Base;
        b.Base = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.115f, y + height * 0.55f, 0) * saved;
        b.Torus(Vector3.Zero, 0.035f, 0.012f, cup, 10, 4);
        b.Base = saved;
        var steam = new Color(255, 255, 255, 150);
        b.Sphere(new Vector3(-0.01f, y + height + 0.05f, 0), new Vector3(0.02f, 0.035f, 0.02f), steam, 3, 6);
        b.Sphere(new Vector3(0.015f, y + height + 0.1f, 0.005f), new Vector3(0.015f, 0.028f, 0.015f), steam, 3, 6);
        DishPlate.End(b, dish);
    }
}
