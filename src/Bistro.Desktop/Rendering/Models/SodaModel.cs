using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A soda on a plate: a tall paper cup in the main colour with a stripe in the accent colour, a lid and a bendy straw.</summary>
internal static class SodaModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        const float height = 0.16f;
        Span<Vector2> cup = [new(0, y), new(0.07f, y), new(0.095f, y + height), new(0, y + height)];
        b.Lathe(Vector3.Zero, cup, look.Color, 14, 35f);
        // The stripe round the middle of the cup.
        float s0 = y + height * 0.42f, s1 = y + height * 0.62f;
        b.Lathe(Vector3.Zero, [new(0.07f + 0.025f * 0.42f + 0.003f, s0), new(0.07f + 0.025f * 0.62f + 0.003f, s1)], look.Accent, 14);
        var lid = ModelLook.Rgb(0xFFFFFF);
        float top = y + height;
        b.Lathe(Vector3.Zero, [new(0, top - 0.005f), new(0.1f, top - 0.005f), new(0.102f, top + 0.01f), new(0.07f, top + 0.026f), new(0, top + 0.03f)], lid, 14, 35f);
        var straw = ModelLook.Rgb(0xFFE082);
        var bend = new Vector3(0.02f, top + 0.06f, 0);
        DishPlate.Stick(b, new Vector3(0.01f, top - 0.02f, 0), bend, 0.013f, straw);
        DishPlate.Stick(b, bend, bend + new Vector3(0.055f, 0.025f, 0), 0.013f, straw);
        DishPlate.End(b, dish);
    }
}
