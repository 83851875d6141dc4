using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// A soft shadow's stacked layers drawn as one blend a pixel: each ring between one layer's outline and the next
/// one in takes the alpha that the layers over it add up to, and the innermost layer is filled with all of theirs.
/// A software GL shades and blends every pixel of every layer; stacked, the four layers were half of the HUD's
/// pixels. The outlines are raylib's rounded rectangles' own, so the shadow's edges stay where they were.
/// </summary>
internal static class ShadowRings
{
    private const int RlTriangles = 4;

    /// <summary>
    /// Draws nested rounded boxes <paramref name="layers"/> (outermost first, each inside the one before) of
    /// <paramref name="radii"/> and corner <paramref name="segments"/> in <paramref name="tone"/>, as if each were
    /// blended on its own with alpha <paramref name="alpha"/>; an opaque <paramref name="box"/> of
    /// <paramref name="boxRadius"/> drawn on top hides the inside when <paramref name="covered"/>.
    /// </summary>
    public static void Draw(ReadOnlySpan<Rectangle> layers, ReadOnlySpan<float> radii, ReadOnlySpan<int> segments,
        Color tone, byte alpha, bool covered, Rectangle box, float boxRadius)
    {
        // Only layers with an area are drawn, as raylib draws them; being nested, they are the outer ones.
        int count = 0;
        while (count < layers.Length && layers[count].Width > 0f && layers[count].Height > 0f) count++;
        if (count == 0 || alpha == 0) return;

        Span<Vector2> outer = stackalloc Vector2[4 * 17 + 4];
        Span<Vector2> inner = stackalloc Vector2[4 * 17 + 4];
        int outerCount = CoveredShadow.Outline(layers[0], radii[0], segments[0], outer);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // The rings are not cut by an opaque box: they lie mostly below it (the layers drop), and the strip of
        // them it covers is a few pixels tall. The innermost layer, mostly under the box, is cut.
        for (int i = 1; i < count; i++)
        {
            int innerCount = CoveredShadow.Outline(layers[i], radii[i], segments[i], inner);
            Ring(outer[..outerCount], inner[..innerCount], WithAlpha(tone, Stacked(alpha, i)));
            inner[..innerCount].CopyTo(outer);
            outerCount = innerCount;
        }

        Rlgl.SetTexture(0);
        var core = WithAlpha(tone, Stacked(alpha, count));
        int last = count - 1;
        if (covered) CoveredShadow.Draw(layers[last], radii[last], segments[last], core, box, boxRadius);
        else UiPainter.Rounded(layers[last], radii[last], core, segments[last]);
    }

    /// <summary>The alpha of <paramref name="layers"/> blends of <paramref name="alpha"/> over one another.</summary>
    public static byte Stacked(byte alpha, int layers)
    {
        double clear = Math.Pow(1.0 - alpha / 255.0, layers);
        return (byte)Math.Round(255.0 * (1.0 - clear));
    }

    private static Color WithAlpha(Color c, byte a) => new(c.R, c.G, c.B, a);

    // The band between two outlines of four corners each (one point for a square corner, else one more than its
    // segments): each corner's two arcs share a centre and a quarter turn, so their points are merged in the order
    // of their angle; the straight sides between corners are quads.
    private static void Ring(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, Color c)
    {
        int po = outer.Length / 4, pi = inner.Length / 4;
        Rlgl.CheckRenderBatchLimit(3 * (4 * (po + pi) + 8));
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int corner = 0; corner < 4; corner++)
        {
            var o = outer.Slice(corner * po, po);
            var n = inner.Slice(corner * pi, pi);
            int i = 0, j = 0;
            while (i < pi - 1 || j < po - 1)
            {
                // Advance on the inner arc while its next point comes first (or the outer arc is done).
                bool innerNext = j == po - 1 || (i < pi - 1 && (i + 1) * (po - 1) <= (j + 1) * (pi - 1));
                Corner(n[i]);
                Corner(o[j]);
                if (innerNext) Corner(n[++i]);
                else Corner(o[++j]);
            }

            int next = (corner + 1) % 4;
            var o2 = outer[next * po];
            var n2 = inner[next * pi];
            Corner(n[pi - 1]);
            Corner(o[po - 1]);
            Corner(o2);
            Corner(n[pi - 1]);
            Corner(o2);
            Corner(n2);
        }

        Rlgl.End();
    }

    private static void Corner(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
