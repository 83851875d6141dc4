/*
 * Builds five separate outdoor props, each standing on y = 0 round its own origin. Each method
 * takes a mark, adds its parts in the look's two colours and a few fixed ones, and ends by
 * outlining all it added since the mark. Parts overlap on purpose to hide their joints, so heights
 * and radii within a prop depend on each other.
 */
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>Each restaurant's own scenery outside its door: a sign, sunshades, little lighthouses, trees or lanterns.</summary>
internal static class SceneryModel
{
    private static readonly Color Post = ModelLook.Rgb(0x7A5236);

    public static void Sign(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        // Posts end at 1.0, inside the board, which spans 0.8 to 1.3.
        for (int side = -1; side <= 1; side += 2) b.Cylinder(new Vector3(side * 0.45f, 0, 0), 0.04f, 1.0f, Post, 8);
        b.RoundedBox(new Vector3(0, 1.05f, 0), new Vector3(1.2f, 0.5f, 0.08f), 0.06f, look.Color, 2);
        // The front is -z: the board's face is at -0.04, this panel's at -0.06, and the studs
        // reach -0.09.
        b.RoundedBox(new Vector3(0, 1.05f, -0.03f), new Vector3(1.0f, 0.32f, 0.06f), 0.04f, look.Accent, 2);
        b.Sphere(new Vector3(-0.3f, 1.05f, -0.07f), new Vector3(0.07f, 0.07f, 0.02f), look.Color, 4, 8);
        b.Sphere(new Vector3(0, 1.05f, -0.07f), new Vector3(0.07f, 0.07f, 0.02f), look.Color, 4, 8);
        b.Sphere(new Vector3(0.3f, 1.05f, -0.07f), new Vector3(0.07f, 0.07f, 0.02f), look.Color, 4, 8);
        b.Outline(mark, 0.015f, 0.5f);
    }

    public static void Sunshade(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        b.Cylinder(Vector3.Zero, 0.28f, 0.04f, ModelLook.Shade(look.Accent, 0.8f), 16);
        b.Cylinder(Vector3.Zero, 0.035f, 1.9f, ModelLook.Rgb(0xF4F1EA), 8);
        // A canopy of alternating panels.
        const int panels = 8;
        var apex = new Vector3(0, 2.05f, 0);
        // Eight panels of 45 degrees each. The count must stay even, or the last panel would match
        // the first in colour where they meet.
        for (int i = 0; i < panels; i++)
        {
            float a0 = i * MathF.Tau / panels, a1 = (i + 1) * MathF.Tau / panels;
            var p0 = new Vector3(MathF.Sin(a0) * 1.0f, 1.6f, MathF.Cos(a0) * 1.0f);
            var p1 = new Vector3(MathF.Sin(a1) * 1.0f, 1.6f, MathF.Cos(a1) * 1.0f);
            var n = Vector3.Normalize(Vector3.Cross(p1 - apex, p0 - apex));
            // The cross product of these edges points down, so it is flipped to give the upper
            // face an upward normal.
            if (n.Y < 0) n = -n;
            var color = (i & 1) == 0 ? look.Color : look.Accent;
            b.Triangle(apex, p0, p1, n, n, n, color);
            // The underside: the same panel with its corners in reverse order and its normal
            // negated, a shade darker.
            b.Triangle(apex, p1, p0, -n, -n, -n, ModelLook.Shade(color, 0.8f));
        }
        b.Sphere(apex, new Vector3(0.06f, 0.06f, 0.06f), look.Color, 4, 8);
        b.Outline(mark, 0.015f, 0.5f);
    }

    public static void Lighthouse(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        const int bands = 4;
        float r = 0.34f;
        for (int i = 0; i < bands; i++)
        {
            // Each band starts at the radius where the last one ended: 0.34, 0.30, 0.26, 0.22,
            // leaving r at 0.18 for the parts above.
            float r1 = r - 0.04f;
            b.Cone(new Vector3(0, i * 0.4f, 0), r, r1, 0.4f, (i & 1) == 0 ? look.Color : look.Accent, 16);
            r = r1;
        }
        // The heights from here up are fixed to the tower's top, 4 * 0.4 = 1.6, and do not follow
        // a change in bands; the radii do follow r.
        b.Cylinder(new Vector3(0, 1.6f, 0), r + 0.06f, 0.05f, ModelLook.Rgb(0x3B2F4A), 16);
        b.Cylinder(new Vector3(0, 1.65f, 0), r - 0.04f, 0.22f, ModelLook.Rgb(0xFFE066), 12);
        b.Cone(new Vector3(0, 1.87f, 0), r + 0.02f, 0.02f, 0.24f, look.Color, 16);
        b.Outline(mark, 0.015f, 0.5f);
    }

    public static void Tree(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        b.Cone(Vector3.Zero, 0.14f, 0.1f, 1.1f, look.Color, 8);
        var light = ModelLook.Shade(look.Accent, 1.15f);
        // The crown's underside is at 0.9, so it swallows the top 0.2 of the trunk.
        b.Sphere(new Vector3(0, 1.45f, 0), new Vector3(0.6f, 0.55f, 0.6f), look.Accent, 7, 12);
        b.Sphere(new Vector3(0.35f, 1.2f, -0.1f), new Vector3(0.38f, 0.34f, 0.38f), light, 6, 10);
        b.Sphere(new Vector3(-0.35f, 1.25f, 0.05f), new Vector3(0.36f, 0.32f, 0.36f), light, 6, 10);
        b.Outline(mark, 0.015f, 0.5f);
    }

    public static void Lantern(MeshBuilder b, in ModelLook look)
    {
        int mark = b.Mark;
        b.Cylinder(Vector3.Zero, 0.16f, 0.06f, look.Color, 10);
        b.Cylinder(Vector3.Zero, 0.04f, 1.9f, look.Color, 8);
        b.RoundedBox(new Vector3(0.22f, 1.9f, 0), new Vector3(0.5f, 0.04f, 0.04f), 0.015f, look.Color, 1);
        // The cord runs from 1.74 up to the arm's middle at 1.9. Cord, lantern and caps share x =
        // 0.4, short of the arm's end at 0.47.
        b.Cylinder(new Vector3(0.4f, 1.74f, 0), 0.008f, 0.16f, look.Color, 4);
        b.Sphere(new Vector3(0.4f, 1.58f, 0), new Vector3(0.16f, 0.2f, 0.16f), look.Accent, 6, 10);
        // The caps overlap the lantern's ends, which lie at 1.78 and 1.38.
        b.Cylinder(new Vector3(0.4f, 1.74f, 0), 0.09f, 0.05f, ModelLook.Shade(look.Accent, 0.6f), 10);
        b.Cylinder(new Vector3(0.4f, 1.36f, 0), 0.07f, 0.04f, ModelLook.Shade(look.Accent, 0.6f), 10);
        b.Outline(mark, 0.015f, 0.5f);
    }
}
