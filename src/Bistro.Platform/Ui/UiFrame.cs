using System.Numerics;

namespace Bistro.Platform.Ui;

/// <summary>
/// Where an element lies on its canvas: an affine map from the element's own space (origin at its pivot, y up)
/// to canvas units, and its rectangle in its own space.
/// </summary>
internal struct UiFrame
{
    public Vector2 Origin;
    public Vector2 Ex;
    public Vector2 Ey;
    public RectF Local;

    public static UiFrame Root(Vector2 canvasSize) =>
        new() { Origin = Vector2.Zero, Ex = Vector2.UnitX, Ey = Vector2.UnitY, Local = new RectF(0f, 0f, canvasSize.X, canvasSize.Y) };

    public readonly Vector2 ToCanvas(Vector2 local) => Origin + local.X * Ex + local.Y * Ey;

    public readonly bool TryToLocal(Vector2 canvas, out Vector2 local)
    {
        float det = Ex.X * Ey.Y - Ex.Y * Ey.X;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        var d = canvas - Origin;
        local = new Vector2((d.X * Ey.Y - d.Y * Ey.X) / det, (Ex.X * d.Y - Ex.Y * d.X) / det);
        return true;
    }

    public readonly bool Contains(Vector2 canvas) => TryToLocal(canvas, out var l) && Local.Contains(l);

    /// <summary>The axis-aligned bounds of the (possibly rotated) rectangle in canvas units.</summary>
    public readonly RectF CanvasBounds()
    {
        var a = ToCanvas(Local.Min);
        var b = ToCanvas(new Vector2(Local.XMax, Local.YMin));
        var c = ToCanvas(Local.Max);
        var d = ToCanvas(new Vector2(Local.XMin, Local.YMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>The frame of a child laid out by <paramref name="rect"/> (null: a plain object sharing this frame).</summary>
    public readonly UiFrame Child(UiRect? rect, float extraScale = 1f)
    {
        if (rect == null) return this;
        rect.LayoutInParent(Local, out var pivotPos, out var size);
        rect.Axes(out var lx, out var ly);
        lx *= extraScale;
        ly *= extraScale;
        return new UiFrame
        {
            Origin = ToCanvas(pivotPos),
            Ex = lx.X * Ex + lx.Y * Ey,
            Ey = ly.X * Ex + ly.Y * Ey,
            Local = new RectF(-rect.pivot.X * size.X, -rect.pivot.Y * size.Y, size.X, size.Y),
        };
    }
}
