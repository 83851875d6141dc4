using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>
/// The root of a UI tree: it covers the whole window and maps canvas units to window pixels.
/// <para>
/// Scale = min(window width / 750, window height / 1334): the 750 × 1334 reference canvas always fits, and the
/// canvas grows along whichever side the window has to spare (it is window size / scale units, at least the
/// reference in both directions). Elements anchored to an edge or corner stay at the window's edges, and nothing
/// laid out for the reference size overlaps when the window is resized or turned landscape.
/// </para>
/// Canvas units run from the bottom-left corner, y up; window pixels from the top-left, y down.
/// Canvases draw in <see cref="sortOrder"/> order, higher on top (an ad card's overlay above the HUD).
/// </summary>
public sealed class UiCanvas : Component
{
    /// <summary>Width of the reference canvas in canvas units.</summary>
    public const float ReferenceWidth = 750f;

    /// <summary>Height of the reference canvas in canvas units.</summary>
    public const float ReferenceHeight = 1334f;

    /// <summary>Canvases with a higher order draw above and are hit before those with a lower one.</summary>
    public int sortOrder;

    /// <summary>Measures text for layout; the back end installs one that matches its font.</summary>
    public static ITextMeasurer TextMeasurer { get; set; } = CrudeTextMeasurer.Instance;

    internal int Sequence;

    /// <summary>Window size in pixels, as the back end reported it this frame.</summary>
    public Vector2 ScreenSize => World.Input.ScreenSize;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(ScreenSize);

    /// <summary>The canvas's size in canvas units (the whole window).</summary>
    public Vector2 Size => CanvasSizeFor(ScreenSize);

    /// <summary>A window pixel as a canvas point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => ScreenToCanvas(screen, ScreenSize);

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => CanvasToScreen(canvas, ScreenSize);

    /// <summary>Pixels per canvas unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public static float ScaleFor(Vector2 screenSize)
    {
        float w = MathF.Max(1f, screenSize.X), h = MathF.Max(1f, screenSize.Y);
        return MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
    }

    /// <summary>The canvas size in units for a window of <paramref name="screenSize"/> pixels.</summary>
    public static Vector2 CanvasSizeFor(Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Vector2(MathF.Max(1f, screenSize.X) / s, MathF.Max(1f, screenSize.Y) / s);
    }

    /// <summary>A window pixel (top-left origin, y down) as a canvas point (bottom-left origin, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Vector2(screen.X / s, (screenSize.Y - screen.Y) / s);
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new Vector2(canvas.X * s, screenSize.Y - canvas.Y * s);
    }

    /// <summary>A canvas rectangle as window pixels.</summary>
    public static RectF CanvasToScreenRect(RectF canvas, Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new RectF(canvas.X * s, screenSize.Y - canvas.YMax * s, canvas.Width * s, canvas.Height * s);
    }

    /// <inheritdoc />
    public override void OnShown() => UiSystem.Of(World).Register(this);

    /// <inheritdoc />
    public override void OnHidden() => UiSystem.Of(World).Unregister(this);
}

/// <summary>Measures text for label layout, in the same units as the font size.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>A headless stand-in for a font: every character is 0.55 × the size wide (bold 0.6 ×).</summary>
public sealed class CrudeTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static readonly CrudeTextMeasurer Instance = new();

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.6f : 0.55f);
}
