using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>A visible part of a UI element: drawn in its rectangle, and hit by the pointer when it is a raycast target.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour, or the tint of a picture; multiplied by the parents' alpha and a disabled button's dimming.</summary>
    public UiColor color = UiColor.White;

    /// <summary>Counts for hit tests: a press on it is captured by the UI and it shows in <see cref="UiSystem.RaycastAll"/>.</summary>
    public bool raycastTarget;

    /// <summary>The colour's alpha, 0..1 (for fades).</summary>
    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    internal abstract void Emit(in UiPaint paint, in UiFrame frame, UiDrawList list);
}

/// <summary>How an element's frame, inherited alpha, dimming and clip turn into window pixels.</summary>
internal readonly struct UiPaint
{
    public readonly float CanvasScale;
    public readonly float ScreenHeight;
    public readonly float Alpha;
    public readonly UiColor Tint;
    public readonly bool HasClip;
    public readonly RectF Clip;
    public readonly GameObject Source;
    public readonly Vector2 PivotScreen;
    public readonly float Sx, Sy;
    /// <summary>Degrees clockwise on screen.</summary>
    public readonly float Rotation;

    public UiPaint(in UiFrame f, float canvasScale, float screenHeight, float alpha, UiColor tint, bool hasClip, RectF clip, GameObject source)
    {
        CanvasScale = canvasScale;
        ScreenHeight = screenHeight;
        Alpha = alpha;
        Tint = tint;
        HasClip = hasClip;
        Clip = clip;
        Source = source;
        PivotScreen = new Vector2(f.Origin.X * canvasScale, screenHeight - f.Origin.Y * canvasScale);
        Sx = f.Ex.Length();
        Sy = f.Ey.Length();
        float det = f.Ex.X * f.Ey.Y - f.Ex.Y * f.Ey.X;
        // A mirrored frame cannot be drawn as a turn; keep its y axis upright rather than turning it upside down.
        float ccw = det >= 0f ? MathF.Atan2(f.Ex.Y, f.Ex.X) : MathF.Atan2(f.Ey.Y, f.Ey.X) - MathF.PI / 2f;
        Rotation = -ccw * MathUtil.Rad2Deg;
        if (MathF.Abs(Rotation) < 1e-4f) Rotation = 0f;
    }

    public bool Degenerate => Sx * Sy < 1e-12f;

    /// <summary>A rectangle of the element's own space as unturned window pixels.</summary>
    public RectF ToScreen(RectF local)
    {
        float kx = Sx * CanvasScale, ky = Sy * CanvasScale;
        return new RectF(PivotScreen.X + local.X * kx, PivotScreen.Y - local.YMax * ky, local.Width * kx, local.Height * ky);
    }

    public UiColor Apply(UiColor c)
    {
        var t = c * Tint;
        t.A *= Alpha;
        return t;
    }

    public ref UiDrawCommand Begin(UiDrawList list, UiDrawKind kind, RectF local)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = kind;
        cmd.Bounds = ToScreen(local);
        cmd.Pivot = PivotScreen;
        cmd.Rotation = Rotation;
        cmd.HasClip = HasClip;
        cmd.Clip = Clip;
        cmd.Source = Source;
        return ref cmd;
    }

    /// <summary>Canvas units to pixels for lengths that do not turn (radii, outline widths).</summary>
    public float Length(float units) => units * CanvasScale * MathF.Min(Sx, Sy);
}
