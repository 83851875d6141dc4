/*
 * Adds the noodle bowl to a MeshBuilder between DishPlate.Begin and DishPlate.End, with the curls
 * and toppings placed by the level of the broth.
 */
using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A bowl of noodles on a plate: a bowl in the accent colour, curls of noodles in the main colour, half an egg, spring onion and chopsticks.</summary>
internal static class NoodlesModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        // Points are (radius, height): up the outside to the rim at y + 0.132, then down the
        // inside to a floor at y + 0.05, which leaves the bowl hollow.
        Span<Vector2> bowl =
        [
            new(0, y), new(0.07f, y), new(0.075f, y + 0.014f), new(0.15f, y + 0.08f), new(0.168f, y + 0.125f),
            new(0.16f, y + 0.132f), new(0.148f, y + 0.122f), new(0.07f, y + 0.05f), new(0, y + 0.05f),
        ];
        b.Lathe(Vector3.Zero, bowl, look.Accent, 12, 35f);
        b.Torus(new Vector3(0, y + 0.128f, 0), 0.158f, 0.006f, ModelLook.Rgb(0xFFF8EE), 12, 3);
        float broth = y + 0.1f;
        // The top face lands exactly at broth. There the bowl's inner wall is about 0.124 out and
        // the outer about 0.158, so a radius of 0.146 hides the disc's edge inside the wall.
        b.Cylinder(new Vector3(0, broth - 0.01f, 0), 0.146f, 0.01f, ModelLook.Rgb(0xE8A860), 12);
        var saved = b.Base;
        ReadOnlySpan<Vector3> curls = [new(-0.05f, 0, 0.04f), new(0.05f, 0, 0.05f), new(0, 0, -0.05f), new(-0.06f, 0, -0.04f), new(0.06f, 0, -0.03f), new(0.0f, 0, 0.0f)];
        for (int i = 0; i < curls.Length; i++)
        {
            // Starts from saved on each pass, so placements don't add up. Flattening comes first,
            // about the ring's own centre; the last curl, in the middle, sits 0.01 higher than the
            // others.
            b.Base = Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateRotationY(i * 1.1f) * Matrix4x4.CreateTranslation(curls[i] + new Vector3(0, broth + 0.006f + (i == 5 ? 0.01f : 0), 0)) * saved;
            b.Torus(Vector3.Zero, 0.04f, 0.011f, look.Color, 7, 3);
        }

        b.Base = saved;
        b.Sphere(new Vector3(0.07f, broth + 0.012f, 0.0f), new Vector3(0.04f, 0.02f, 0.032f), ModelLook.Rgb(0xFFFFFF), 3, 8);
        // The yolk tops out at broth + 0.034, only 0.002 above the white.
        b.Sphere(new Vector3(0.07f, broth + 0.026f, 0.0f), new Vector3(0.018f, 0.008f, 0.016f), ModelLook.Rgb(0xFFB300), 2, 6);
        var onion = ModelLook.Rgb(0x6CC04A);
        ReadOnlySpan<Vector2> bits = [new(-0.03f, 0.08f), new(-0.08f, 0.0f), new(0.02f, -0.09f), new(-0.02f, 0.02f)];
        foreach (var p in bits) b.Cylinder(new Vector3(p.X, broth + 0.012f, p.Y), 0.012f, 0.006f, onion, 6);
        var wood = ModelLook.Rgb(0xC68B59);
        DishPlate.Stick(b, new Vector3(-0.05f, broth + 0.01f, -0.02f), new Vector3(0.2f, y + 0.2f, 0.1f), 0.008f, wood);
        DishPlate.Stick(b, new Vector3(-0.04f, broth + 0.01f, -0.05f), new Vector3(0.21f, y + 0.2f, 0.06f), 0.008f, wood);
        DishPlate.End(b, dish);
    }
}
