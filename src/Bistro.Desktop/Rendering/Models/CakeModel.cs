using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A little layer cake on a plate: sponge in the main colour, cream filling and icing with drips, a cherry in the accent colour.</summary>
internal static class CakeModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        const float r = 0.14f;
        var cream = ModelLook.Rgb(0xFFF6EE);
        b.Cylinder(new Vector3(0, y, 0), r, 0.06f, look.Color, 12);
        b.Cylinder(new Vector3(0, y + 0.06f, 0), r + 0.004f, 0.02f, cream, 12);
        b.Cylinder(new Vector3(0, y + 0.08f, 0), r, 0.05f, look.Color, 12);
        float top = y + 0.13f;
        Span<Vector2> icing = [new(0, top - 0.012f), new(r + 0.006f, top - 0.012f), new(r + 0.01f, top + 0.006f), new(r - 0.01f, top + 0.02f), new(0, top + 0.024f)];
        b.Lathe(Vector3.Zero, icing, cream, 12, 60f);
        for (int i = 0; i < 9; i++)
        {
            float a = MathF.Tau * i / 9;
            float drip = i % 3 == 0 ? 0.05f : 0.03f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Capsule(d * (r + 0.004f) + new Vector3(0, top - drip, 0), 0.014f, drip + 0.01f, cream, 5, 1);
        }

        // Dollops of cream round the top and a cherry in the middle.
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6 + 0.4f;
            b.Sphere(new Vector3(MathF.Sin(a) * 0.09f, top + 0.03f, MathF.Cos(a) * 0.09f), new Vector3(0.022f, 0.018f, 0.022f), cream, 3, 6);
        }

        b.Sphere(new Vector3(0, top + 0.055f, 0), new Vector3(0.036f), look.Accent, 5, 8);
        DishPlate.Stick(b, new Vector3(0, top + 0.085f, 0), new Vector3(0.02f, top + 0.12f, 0), 0.004f, ModelLook.Rgb(0x5B8C3A));
        DishPlate.End(b, dish);
    }
}
