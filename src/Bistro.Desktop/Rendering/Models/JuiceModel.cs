using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A glass of juice in the main colour on a plate, an orange slice on the rim and a straw in the accent colour.</summary>
internal static class JuiceModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        const float height = 0.18f;
        // The juice first, then the glass round it, so the glass blends over what it holds.
        b.Lathe(Vector3.Zero, [new(0, y + 0.01f), new(0.07f, y + 0.01f), new(0.085f, y + height * 0.85f), new(0, y + height * 0.85f)], look.Color, 14, 35f);
        b.Lathe(Vector3.Zero, [new(0.05f, y + height * 0.85f + 0.001f), new(0, y + height * 0.85f + 0.001f)], ModelLook.Shade(look.Color, 1.1f), 14);
        var straw = look.Accent;
        DishPlate.Stick(b, new Vector3(-0.02f, y + 0.05f, 0.01f), new Vector3(-0.06f, y + height + 0.06f, 0.02f), 0.012f, straw);
        var glass = new Color(225, 245, 255, 120);
        b.Lathe(Vector3.Zero, [new(0, y), new(0.078f, y), new(0.095f, y + height), new(0.088f, y + height), new(0.072f, y + 0.012f)], glass, 14, 35f);
        // Half an orange slice astride the rim.
        var saved = b.Base;
        b.Base = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.088f, y + height + 0.005f, 0) * saved;
        b.Cylinder(new Vector3(0, -0.008f, 0), 0.05f, 0.016f, ModelLook.Rgb(0xFF9800), 10);
        b.Cylinder(new Vector3(0, -0.0085f, 0), 0.042f, 0.017f, ModelLook.Rgb(0xFFD166), 10);
        b.Base = saved;
        DishPlate.End(b, dish);
    }
}
