using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// The UI's drawing primitives over raylib, in window pixels: rounded boxes with outlines and soft shadows,
/// text in the loaded faces, ellipse sectors, pictures, clipping and turns about a pivot.
/// Draw between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    public static readonly Color ShadowTone = new(44, 28, 64, 255);

    private static readonly Vector2[] Around =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private bool _clipOn;
    private RectF _clip;

    public UiPainter(Logger log)
    {
        Fonts = UiFonts.Load(log);
        Flat = new FlatShapes(log);
        Fonts.Regular.Flat = Flat;
        Fonts.Bold.Flat = Flat;
        Icons = new IconPainter(this);
    }

    public UiFonts Fonts { get; }
    public IconPainter Icons { get; }

    /// <summary>The untextured shader for shapes; text turns it off by itself.</summary>
    public FlatShapes Flat { get; }

    public void Begin()
    {
        // Shapes are given in whatever winding their math yields; the 2D overlay has no back faces to cull.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        NoClip();
        Flat.Off();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public static Color ToColor(UiColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static Color Rgb(uint rgb, float alpha = 1f) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, Byte(alpha));

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(alpha, 0f, 1f)));

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    // ---------------------------------------------------------------- clip and turn

    /// <summary>Clips what follows to <paramref name="clip"/> (window pixels), or stops clipping.</summary>
    public void Clip(bool hasClip, RectF clip)
    {
        if (!hasClip)
        {
            NoClip();
            return;
        }

        if (_clipOn && clip == _clip) return;
        _clipOn = true;
        _clip = clip;
        int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void NoClip()
    {
        if (!_clipOn) return;
        _clipOn = false;
        Raylib.EndScissorMode();
    }

    /// <summary>Turns what is drawn until <see cref="EndTurn"/> by <paramref name="degrees"/> clockwise about <paramref name="pivot"/>.</summary>
    public static void BeginTurn(Vector2 pivot, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
    }

    public static void EndTurn() => Rlgl.PopMatrix();

    // ---------------------------------------------------------------- boxes

    /// <summary>
    /// A rounded box: a soft shadow of <paramref name="shadow"/> pixels below it (0 for none), the fill, and an
    /// outline drawn inside its edge.
    /// </summary>
    public static void Box(Rectangle r, float radius, Color fill, float outline = 0f, Color outlineColor = default, float shadow = 0f)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (shadow > 0f && fill.A > 0) SoftShadow(r, radius, shadow, fill.A / 255f, fill.A == 255);
        if (fill.A > 0) Rounded(r, radius, fill);
        if (outline > 0f && outlineColor.A > 0) Outline(r, radius, outline, outlineColor);
    }

    public static void Rounded(Rectangle r, float radius, Color c) => Rounded(r, radius, c, Segments(radius));

    /// <summary>A rounded box with <paramref name="segments"/> pieces a corner.</summary>
    public static void Rounded(Rectangle r, float radius, Color c, int segments)
    {
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0) return;
        float min = MathF.Min(r.Width, r.Height);
        if (radius < 0.75f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / min), segments, c);
    }

    private static void Outline(Rectangle r, float radius, float width, Color c)
    {
        float w = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        var inner = new Rectangle(r.X + w, r.Y + w, r.Width - 2f * w, r.Height - 2f * w);
        if (inner.Width < 0.5f || inner.Height < 0.5f)
        {
            Rounded(r, radius, c);
            return;
        }

        // raylib strokes outward from the rectangle given, so the stroke starts at the inset edge.
        float innerRadius = MathF.Max(0f, radius - w);
        float roundness = innerRadius < 0.5f ? 0f : MathF.Min(1f, 2f * innerRadius / MathF.Min(inner.Width, inner.Height));
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(radius), w, c);
    }

    // An opaque box hides the layers under it: that part is left out.
    private static void SoftShadow(Rectangle r, float radius, float size, float alpha, bool covered)
    {
        Span<Rectangle> layers = stackalloc Rectangle[ShadowLayerCount];
        Span<float> radii = stackalloc float[ShadowLayerCount];
        Span<int> segments = stackalloc int[ShadowLayerCount];
        byte a = ShadowLayers(r, radius, size, alpha, layers, radii, segments);
        if (a > 0) ShadowRings.Draw(layers, radii, segments, ShadowTone, a, covered, r, radius);
    }

    public const int ShadowLayerCount = 4;

    /// <summary>
    /// A soft shadow of <paramref name="size"/> pixels under a box of corner <paramref name="radius"/>: stacked,
    /// widening layers, outermost first, dark under the box and fading out at the edge, and the alpha of each.
    /// </summary>
    public static byte ShadowLayers(Rectangle r, float radius, float size, float alpha, Span<Rectangle> layers, Span<float> radii, Span<int> segments)
    {
        float drop = size * 0.55f;
        for (int i = ShadowLayerCount; i >= 1; i--)
        {
            float g = size * (i / (float)ShadowLayerCount) - size * 0.35f;
            int k = ShadowLayerCount - i;
            layers[k] = new Rectangle(r.X - g, r.Y - g + drop, r.Width + 2f * g, r.Height + 2f * g);
            radii[k] = MathF.Max(0f, radius + g);
            segments[k] = ShadowSegments(radii[k]);
        }

        return (byte)MathF.Round(255f * 0.3f * alpha / ShadowLayerCount);
    }

    /// <summary>The segments of a rounded box's quarter-circle corner; raylib picks its own count under 4.</summary>
    public static int Segments(float radius) => Math.Max(4, ArcSegments(radius, 90f, 16));

    // A shadow layer's edge is a step of a few hundredths of a tone: its corners may stray further unseen.
    private static int ShadowSegments(float radius) => Math.Max(4, ArcSegments(radius, 90f, 16, 3f * ArcTolerance));

    // A chord may stray this far inside its arc: under a pixel's fifth no edge pixel changes that a player could
    // tell, and a software GL pays for every thin triangle a finer arc adds.
    private const float ArcTolerance = 0.2f;

    /// <summary>
    /// How many straight pieces draw an arc of <paramref name="radius"/> window pixels over <paramref name="degrees"/>
    /// with every chord within <see cref="ArcTolerance"/> of the arc, at most <paramref name="most"/>: at least three
    /// a quarter turn, so that dots of a few pixels stay round (raylib picks its own count under one a quarter).
    /// </summary>
    public static int ArcSegments(float radius, float degrees, int most, float tolerance = ArcTolerance)
    {
        float turn = MathF.Abs(degrees) * MathF.PI / 180f;
        int least = 3 * Math.Max(1, (int)MathF.Ceiling(turn / (0.5f * MathF.PI) - 1e-4f));
        if (!(radius > tolerance) || turn <= 0f) return Math.Min(least, most);
        // A chord over an angle a sits r(1 - cos(a/2)) inside its arc at the middle.
        float piece = 2f * MathF.Acos(1f - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(turn / piece), least, Math.Max(least, most));
    }

    // ---------------------------------------------------------------- sectors

    /// <summary>
    /// A pie (<paramref name="innerShare"/> 0) or ring sector of the ellipse with radii <paramref name="rx"/>,
    /// <paramref name="ry"/> about <paramref name="centre"/>, the ellipse turned by <paramref name="turn"/> degrees;
    /// angles in degrees clockwise from pointing right, measured in the ellipse's own frame.
    /// </summary>
    public static void Sector(Vector2 centre, float rx, float ry, float turn, float innerShare, float start, float sweep, Color c)
    {
        if (rx <= 0f || ry <= 0f || sweep == 0f || c.A == 0) return;
        sweep = Math.Clamp(sweep, -360f, 360f);
        float end = start + sweep;
        if (end < start) (start, end) = (end, start);
        // A squashed circle is drawn from one of radius rx scaled, so its chords stray as far as on the longer axis.
        int segments = ArcSegments(MathF.Max(rx, ry), sweep, Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / 360f * 72f), 3, 72));
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        if (turn != 0f) Rlgl.Rotatef(turn, 0f, 0f, 1f);
        if (rx != ry) Rlgl.Scalef(1f, ry / rx, 1f);
        if (innerShare > 0.001f) Raylib.DrawRing(Vector2.Zero, rx * Math.Clamp(innerShare, 0f, 1f), rx, start, end, segments, c);
        else Raylib.DrawCircleSector(Vector2.Zero, rx, start, end, segments, c);
        Rlgl.PopMatrix();
    }

    // ---------------------------------------------------------------- text

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => Fonts.Pick(bold).Metrics.Measure(text, size);

    /// <summary>A run of text with its glyph box's top-left at <paramref name="topLeft"/>.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color,
        float outline = 0f, Color outlineColor = default, bool shadow = false)
    {
        if (text.IsEmpty || size <= 0.5f) return;
        var font = Fonts.Pick(bold);
        float strike = bold && font.FauxBold ? MathF.Max(1f, size * 0.045f) : 0f;
        if (shadow)
        {
            var tone = new Color(ShadowTone.R, ShadowTone.G, ShadowTone.B, (byte)MathF.Round(color.A * 0.35f));
            Strike(font, text, topLeft + new Vector2(size * 0.02f, MathF.Max(1f, size * 0.07f) + outline), size, tone, strike);
        }

        if (outline > 0f && outlineColor.A > 0)
        {
            foreach (var d in Around) Strike(font, text, topLeft + d * outline, size, outlineColor, strike);
        }

        Strike(font, text, topLeft, size, color, strike);
    }

    /// <summary>Text centred on a point, both ways.</summary>
    public void TextCentred(ReadOnlySpan<char> text, Vector2 centre, float size, bool bold, Color color,
        float outline = 0f, Color outlineColor = default, bool shadow = false)
    {
        float w = Measure(text, size, bold);
        Text(text, new Vector2(centre.X - w * 0.5f, centre.Y - size * 0.5f), size, bold, color, outline, outlineColor, shadow);
    }

    private static void Strike(UiFont font, ReadOnlySpan<char> text, Vector2 at, float size, Color c, float strike)
    {
        font.Draw(text, at, size, c);
        if (strike > 0f) font.Draw(text, at + new Vector2(strike, 0f), size, c);
    }

    public void Dispose()
    {
        Flat.Dispose();
        Fonts.Dispose();
    }
}
