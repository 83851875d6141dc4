/*
 * Builds the burger from the plate upwards in one pass, with y as the running height where the
 * next layer starts. Each layer up to the tomato raises y by its own thickness, so changing one
 * moves all above it. The value from DishPlate.Begin must go back to DishPlate.End once the last
 * part is built.
 */
using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A burger on a plate: buns in the main colour with sesame seeds, patty, cheese, tomato and lettuce in the accent colour.</summary>
internal static class BurgerModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        var bun = look.Color;
        Span<Vector2> bottom = [new(0, y), new(0.12f, y), new(0.138f, y + 0.014f), new(0.138f, y + 0.034f), new(0, y + 0.034f)];
        b.Lathe(Vector3.Zero, bottom, bun, 12, 35f);
        y += 0.034f;
        Span<Vector2> patty = [new(0, y), new(0.145f, y), new(0.152f, y + 0.018f), new(0.145f, y + 0.036f), new(0, y + 0.036f)];
        b.Lathe(Vector3.Zero, patty, ModelLook.Rgb(0x6B3A24), 12, 60f);
        y += 0.036f;
        var saved = b.Base;
        // The eighth turn pushes the cheese corners out to about 0.163, past the patty's widest
        // 0.152, so they show.
        b.Base = Matrix4x4.CreateRotationY(MathF.PI / 4) * saved;
        b.Box(new Vector3(0, y + 0.005f, 0), new Vector3(0.23f, 0.01f, 0.23f), ModelLook.Rgb(0xFFC928));
        b.Base = saved;
        y += 0.01f;
        b.Cylinder(new Vector3(0, y, 0), 0.118f, 0.014f, ModelLook.Rgb(0xE53935), 12);
        y += 0.014f;
        // Leaves y as it is, so the ring hides the seam where the top bun starts.
        b.Torus(new Vector3(0, y, 0), 0.132f, 0.016f, look.Accent, 12, 3);
        Span<Vector2> top = stackalloc Vector2[8];
        for (int i = 0; i < top.Length; i++)
        {
            float a = MathF.PI / 2 * i / (top.Length - 1);
            top[i] = new Vector2(0.145f * MathF.Cos(a), y + 0.1f * MathF.Sin(a));
        }

        b.Lathe(new Vector3(0, 0, 0), [new Vector2(0, y), .. top], bun, 12, 60f);
        var seed = ModelLook.Rgb(0xFFF3D6);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7 + 0.3f;
            float r = i % 2 == 0 ? 0.075f : 0.045f;
            // Height of the dome at radius r, so seeds sit on its surface: r = 0.075 gives about
            // 0.086 above y.
            float h = y + 0.1f * MathF.Sqrt(MathF.Max(0f, 1f - r * r / (0.145f * 0.145f)));
            b.Sphere(new Vector3(MathF.Sin(a) * r, h, MathF.Cos(a) * r), new Vector3(0.012f, 0.006f, 0.008f), seed, 2, 4);
        }

        DishPlate.End(b, dish);
    }
}
