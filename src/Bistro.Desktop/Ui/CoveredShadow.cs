using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// A rounded box's shadow layer drawn only where the opaque box above it leaves it showing: the same outline as
/// raylib's rounded rectangle, cut by the four bands round the part of the box that surely covers it. A software
/// GL shades every blended pixel, and the layers under a box were most of the HUD's pixels.
/// </summary>
internal static class CoveredShadow
{
    private const int RlTriangles = 4;
    private const float Unbounded = 1e6f;

    /// <summary>
    /// Draws <see cref="UiPainter.Rounded(Rectangle, float, Color, int)"/>(<paramref name="layer"/>, <paramref name="radius"/>,
    /// <paramref name="c"/>, <paramref name="segments"/>) leaving out the inside of <paramref name="box"/>, an opaque rounded box of <paramref name="boxRadius"/> drawn on top.
    /// </summary>
    public static void Draw(Rectangle layer, float radius, int segments, Color c, Rectangle box, float boxRadius)
    {
        if (layer.Width <= 0f || layer.Height <= 0f || c.A == 0) return;
        // Inside this the box covers every pixel: clear of its corners' curve, and a pixel in from its edge.
        float r = boxRadius < 0.75f ? 0f : MathF.Min(boxRadius, MathF.Min(box.Width, box.Height) * 0.5f);
        float inset = r * (1f - 1f / MathF.Sqrt(2f)) + 1f;
        float x0 = box.X + inset, y0 = box.Y + inset, x1 = box.X + box.Width - inset, y1 = box.Y + box.Height - inset;
        if (x1 <= x0 || y1 <= y0)
        {
            UiPainter.Rounded(layer, radius, c, segments);
            return;
        }

        Span<Vector2> outline = stackalloc Vector2[4 * 17 + 4];
        int n = Outline(layer, radius, segments, outline);
        Span<Vector2> a = stackalloc Vector2[outline.Length + 8];
        Span<Vector2> b = stackalloc Vector2[outline.Length + 8];
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Fill(outline[..n], -Unbounded, -Unbounded, Unbounded, y0, c, a, b);
        Fill(outline[..n], -Unbounded, y1, Unbounded, Unbounded, c, a, b);
        Fill(outline[..n], -Unbounded, y0, x0, y1, c, a, b);
        Fill(outline[..n], x1, y0, Unbounded, y1, c, a, b);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The points round raylib's rounded rectangle, corner by corner as it draws them (top left, top right, bottom
    /// right, bottom left): one more than <paramref name="segments"/> a corner, or one when it draws it square.
    /// </summary>
    public static int Outline(Rectangle rec, float radius, int segments, Span<Vector2> into)
    {
        float min = MathF.Min(rec.Width, rec.Height);
        float roundness = radius < 0.75f ? 0f : MathF.Min(1f, 2f * radius / min);
        if (roundness <= 0f || rec.Width < 1f || rec.Height < 1f)
        {
            into[0] = new Vector2(rec.X, rec.Y);
            into[1] = new Vector2(rec.X + rec.Width, rec.Y);
            into[2] = new Vector2(rec.X + rec.Width, rec.Y + rec.Height);
            into[3] = new Vector2(rec.X, rec.Y + rec.Height);
            return 4;
        }

        float r = min * roundness / 2f;
        float step = 90f / segments;
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Top left, top right, bottom right, bottom left, each arc starting where raylib's does.
            var center = new Vector2(corner is 1 or 2 ? rec.X + rec.Width - r : rec.X + r, corner >= 2 ? rec.Y + rec.Height - r : rec.Y + r);
            float angle = corner switch { 0 => 180f, 1 => 270f, 2 => 0f, _ => 90f };
            for (int i = 0; i <= segments; i++)
            {
                float rad = angle * MathF.PI / 180f;
                into[k++] = center + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r;
                angle += step;
            }
        }

        return k;
    }

    // The convex outline cut to a box, as triangles zigzagging between its two ends: a band's triangles then reach
    // across it rather than along it, and a software GL sets up fewer blocks for them.
    private static void Fill(ReadOnlySpan<Vector2> outline, float x0, float y0, float x1, float y1, Color c, Span<Vector2> a, Span<Vector2> b)
    {
        int n = Cut(outline, a, false, x0, true);
        n = Cut(a[..n], b, false, x1, false);
        n = Cut(b[..n], a, true, y0, true);
        n = Cut(a[..n], b, true, y1, false);
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        int lo = 0, hi = n - 1;
        while (hi - lo >= 2)
        {
            Corner(b[lo]);
            Corner(b[hi]);
            Corner(b[lo + 1]);
            lo++;
            if (hi - lo < 2) break;
            Corner(b[lo]);
            Corner(b[hi]);
            Corner(b[hi - 1]);
            hi--;
        }

        Rlgl.End();
    }

    private static void Corner(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    // One step of polygon clipping: keeps the part on the given side of the line x (or y) = bound.
    private static int Cut(ReadOnlySpan<Vector2> poly, Span<Vector2> into, bool alongY, float bound, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            float dp = (alongY ? p.Y : p.X) - bound, dq = (alongY ? q.Y : q.X) - bound;
            if (!keepAbove) (dp, dq) = (-dp, -dq);
            if (dp >= 0f) into[n++] = p;
            if ((dp >= 0f) != (dq >= 0f)) into[n++] = p + (q - p) * (dp / (dp - dq));
        }

        return n;
    }
}
