using System.Numerics;
using Bistro.Game.Features;
using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>
/// Maps the 750 by 1334 reference canvas (top-left origin, y down) onto the window exactly as the game's HUD hit
/// test does, so that a press on a drawn HUD element lands in its zone.
/// </summary>
internal readonly record struct CanvasScale(float Scale, Vector2 Origin)
{
    public static CanvasScale For(float windowWidth, float windowHeight)
    {
        var size = new Vector2(MathF.Max(windowWidth, 1f), MathF.Max(windowHeight, 1f));
        return new CanvasScale(HudHitTest.CanvasScale(size), HudHitTest.CanvasOrigin(size));
    }

    /// <summary>Window pixels of a point on the reference canvas.</summary>
    public Vector2 Point(float x, float y) => Origin + new Vector2(x, y) * Scale;

    /// <summary>Window pixels of a point on the reference canvas.</summary>
    public Vector2 Point(Vector2 p) => Origin + p * Scale;

    /// <summary>Window rectangle of a rectangle on the reference canvas.</summary>
    public Rectangle Rect(RectOnCanvas r) => new(Origin.X + r.X * Scale, Origin.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public float Size(float reference) => reference * Scale;
}

/// <summary>A rectangle on the reference canvas.</summary>
internal readonly record struct RectOnCanvas(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
}
