using System.Numerics;

namespace Bistro.Platform.Ui;

/// <summary>
/// An axis-aligned rectangle. (X, Y) is the corner with the smallest coordinates: the bottom-left in canvas units
/// (y up), the top-left in window pixels (y down).
/// </summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Smallest x.</summary>
    public float XMin => X;
    /// <summary>Largest x.</summary>
    public float XMax => X + Width;
    /// <summary>Smallest y.</summary>
    public float YMin => Y;
    /// <summary>Largest y.</summary>
    public float YMax => Y + Height;
    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>(Width, Height).</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>(X, Y).</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>(XMax, YMax).</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The rectangle spanning two corners.</summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Whether <paramref name="p"/> lies inside or on the edge; an empty or negative rectangle contains nothing.</summary>
    public bool Contains(Vector2 p) =>
        Width > 0f && Height > 0f && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
