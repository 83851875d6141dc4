/*
 * Builds a flat pad with a ring of splashes, then a paint pot with a leaning brush. The pad and
 * splashes go in before the mark is taken, so the outline goes round the pot and brush alone.
 * Colours come from the fixed palette here, not from the look.
 */
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// The decoration point: a round pad with paint splashes, a paint pot and a brush standing in it, so it reads as
/// "restyle the room" from above.
/// </summary>
internal static class PaintStatueModel
{
    private static readonly Color Pad = ModelLook.Rgb(0xFFF3FB);
    private static readonly Color Rim = ModelLook.Rgb(0xE58FD0);
    /// <summary>
    /// The first three also colour the paint, the pot's band and the bristles, so reordering them
    /// recolours those too.
    /// </summary>
    private static readonly Color[] Splashes = { ModelLook.Rgb(0xFF6B6B), ModelLook.Rgb(0x4DA3FF), ModelLook.Rgb(0xFFC83D), ModelLook.Rgb(0x4CD964) };

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        b.Cylinder(Vector3.Zero, 0.6f, 0.03f, Rim, 28);
        b.Cylinder(new Vector3(0, 0.03f, 0), 0.52f, 0.01f, Pad, 28);
        for (int i = 0; i < Splashes.Length; i++)
        {
            float a = i * MathF.Tau / Splashes.Length + 0.5f;
            // Lies 0.005 above the pad's top at 0.04, so the two surfaces do not fight for depth.
            b.Disc(new Vector3(MathF.Cos(a) * 0.33f, 0.045f, MathF.Sin(a) * 0.33f), 0.11f, Splashes[i], 12);
        }
        int mark = b.Mark;
        var can = ModelLook.Rgb(0xB8C4D6);
        b.Cylinder(new Vector3(0, 0.04f, 0), 0.17f, 0.26f, can, 16);
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.155f, 0.02f, Splashes[0], 16);
        b.Cylinder(new Vector3(0, 0.14f, 0), 0.175f, 0.06f, Splashes[1], 16);
        var saved = b.Base;
        // Tilts the brush about 20 degrees towards -x, with its foot at 0.22, below the paint; the
        // parts that follow are placed along the handle.
        b.Base = Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.03f, 0.22f, 0) * saved;
        b.Cylinder(Vector3.Zero, 0.025f, 0.42f, ModelLook.Rgb(0xC98A4B), 6);
        b.RoundedBox(new Vector3(0, 0.47f, 0), new Vector3(0.09f, 0.1f, 0.04f), 0.015f, ModelLook.Rgb(0x9AA5B1), 1);
        b.RoundedBox(new Vector3(0, 0.55f, 0), new Vector3(0.08f, 0.08f, 0.035f), 0.02f, Splashes[2], 1);
        b.Base = saved;
        b.Outline(mark, 0.012f, 0.5f);
    }
}
