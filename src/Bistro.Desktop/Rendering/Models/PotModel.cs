/*
 * Builds four potted plants on one shared pot. Each public method first calls Pot, which adds the
 * pot and returns the mark taken before it, then adds its plant and passes that mark to Outline,
 * so pot and plant are outlined as one piece. The plants start near the soil's height of 0.36, so
 * a change to the pot's height must be carried into each of them.
 */
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A flower pot in the main colour, about a metre tall with its plant in the accent colour: tulips, a cactus, a fern
/// or a sunflower.
/// </summary>
internal static class PotModel
{
    private static readonly Color Leaf = ModelLook.Rgb(0x4FA65A);
    private static readonly Color Soil = ModelLook.Rgb(0x6B4A34);

    /// <summary>
    /// Returns the mark from before the pot's first part; a mark taken afterwards would leave the
    /// pot out of the caller's outline.
    /// </summary>
    private static int Pot(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        b.Cone(Vector3.Zero, 0.17f, 0.23f, 0.34f, look.Color, 14);
        b.Cone(new Vector3(0, 0.3f, 0), 0.25f, 0.25f, 0.07f, ModelLook.Shade(look.Color, 0.88f), 14);
        b.Disc(new Vector3(0, 0.36f, 0), 0.22f, Soil, 14);
        return mark;
    }

    public static void Tulip(MeshBuilder b, in ModelLook look)
    {
        int mark = Pot(b, look);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3 + 0.4f;
            var at = new Vector3(MathF.Cos(a) * 0.09f, 0.36f, MathF.Sin(a) * 0.09f);
            // Stems are 0.32, 0.38 and 0.44 long, so the blooms stand at different heights; each
            // bloom reaches 0.04 down over its stem's end.
            float h = 0.32f + 0.06f * i;
            b.Cylinder(at, 0.015f, h, Leaf, 5);
            b.Sphere(at + new Vector3(0, h + 0.05f, 0), new Vector3(0.07f, 0.09f, 0.07f), look.Accent, 5, 8);
            b.Sphere(at + new Vector3(0.03f, 0.12f, 0), new Vector3(0.025f, 0.11f, 0.05f), Leaf, 4, 6);
        }
        b.Outline(mark, 0.012f, 0.5f);
    }

    public static void Cactus(MeshBuilder b, in ModelLook look)
    {
        int mark = Pot(b, look);
        b.Capsule(new Vector3(0, 0.34f, 0), 0.11f, 0.5f, look.Accent, 10, 3);
        b.Capsule(new Vector3(0.15f, 0.52f, 0), 0.05f, 0.2f, look.Accent, 8, 2);
        // A short link between the trunk and the right arm. The left arm needs none: its inner
        // edge at 0.095 is already inside the trunk's 0.11.
        b.Capsule(new Vector3(0.1f, 0.5f, 0), 0.045f, 0.08f, look.Accent, 8, 2);
        b.Capsule(new Vector3(-0.14f, 0.6f, 0), 0.045f, 0.16f, look.Accent, 8, 2);
        b.Sphere(new Vector3(0, 0.86f, 0), new Vector3(0.05f, 0.035f, 0.05f), ModelLook.Rgb(0xFF7AA8), 4, 8);
        b.Outline(mark, 0.012f, 0.5f);
    }

    public static void Fern(MeshBuilder b, in ModelLook look)
    {
        int mark = Pot(b, look);
        var light = ModelLook.Shade(look.Accent, 1.2f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Fronds are stretched along the axes, not turned: at i = 0 the radii are 0.18 by 0.1,
            // and diagonal ones grow both ways. With seven fronds, the first and last are
            // neighbours in the same colour.
            b.Sphere(new Vector3(0, 0.5f, 0) + dir * 0.16f, new Vector3(0.1f + MathF.Abs(dir.X) * 0.08f, 0.05f, 0.1f + MathF.Abs(dir.Z) * 0.08f),
                (i & 1) == 0 ? look.Accent : light, 4, 8);
        }
        b.Sphere(new Vector3(0, 0.62f, 0), new Vector3(0.14f, 0.14f, 0.14f), look.Accent, 5, 9);
        b.Outline(mark, 0.012f, 0.5f);
    }

    public static void Sunflower(MeshBuilder b, in ModelLook look)
    {
        int mark = Pot(b, look);
        b.Cylinder(new Vector3(0, 0.36f, 0), 0.02f, 0.5f, Leaf, 6);
        b.Sphere(new Vector3(0.07f, 0.55f, 0), new Vector3(0.09f, 0.03f, 0.05f), Leaf, 4, 6);
        b.Sphere(new Vector3(-0.07f, 0.66f, 0), new Vector3(0.09f, 0.03f, 0.05f), Leaf, 4, 6);
        // The head faces the camera (-z), tipped back a little.
        var saved = b.Base;
        // The head is modelled flat, facing +y; turning it -1.2 radians (about 69 degrees) points
        // it to -z and leaves it looking slightly up.
        b.Base = Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateTranslation(0, 0.92f, -0.02f) * saved;
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.14f, 0, MathF.Sin(a) * 0.14f), new Vector3(0.06f, 0.02f, 0.06f), look.Accent, 3, 6);
        }
        // Spans -0.015 to 0.025, so its face stands 0.005 in front of the petals, which are 0.02
        // thick each way.
        b.Cylinder(new Vector3(0, -0.015f, 0), 0.09f, 0.04f, ModelLook.Rgb(0x6B4326), 12);
        b.Base = saved;
        b.Outline(mark, 0.012f, 0.5f);
    }
}
