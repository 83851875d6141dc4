using System.Runtime.InteropServices;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// What an opaque overlay (the full-screen ad's card) surely hides costs no drawing: the scene's depth there is set
/// to the near plane, so the depth test turns away every object and the floor before shading, and the edge filter
/// copies only the bands of the window round it.
/// </summary>
internal static class CoveredPixels
{
    /// <summary>Sets the depth under <paramref name="cover"/> (window pixels, y down) to the near plane.</summary>
    public static void RejectUnder(RectF cover, int height)
    {
        int x = (int)MathF.Ceiling(cover.X), y = (int)MathF.Ceiling(cover.Y);
        int w = (int)MathF.Floor(cover.XMax) - x, h = (int)MathF.Floor(cover.YMax) - y;
        if (w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The GL counts rows from the bottom.
        Rlgl.Scissor(x, height - y - h, w, h);
        ClearDepth(0.0);
        Clear(DepthBit);
        ClearDepth(1.0);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Up to four rectangles that together make the window (<paramref name="width"/> by <paramref name="height"/>)
    /// less <paramref name="cover"/>: the bands above and below it across the window, and the two beside it.
    /// Returns how many it wrote.
    /// </summary>
    public static int Around(RectF cover, int width, int height, Span<RectF> bands)
    {
        float x0 = Math.Clamp(MathF.Ceiling(cover.X), 0, width), x1 = Math.Clamp(MathF.Floor(cover.XMax), 0, width);
        float y0 = Math.Clamp(MathF.Ceiling(cover.Y), 0, height), y1 = Math.Clamp(MathF.Floor(cover.YMax), 0, height);
        int n = 0;
        if (x1 <= x0 || y1 <= y0)
        {
            bands[n++] = new RectF(0, 0, width, height);
            return n;
        }

        if (y0 > 0) bands[n++] = new RectF(0, 0, width, y0);
        if (y1 < height) bands[n++] = new RectF(0, y1, width, height - y1);
        if (x0 > 0) bands[n++] = new RectF(0, y0, x0, y1 - y0);
        if (x1 < width) bands[n++] = new RectF(x1, y0, width - x1, y1 - y0);
        return n;
    }

    private const int DepthBit = 0x100;

    [DllImport("libGL.so.1", EntryPoint = "glClearDepth")]
    private static extern void ClearDepth(double depth);

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void Clear(int mask);
}
