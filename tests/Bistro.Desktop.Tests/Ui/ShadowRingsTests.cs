using System.Numerics;
using Bistro.Desktop.Tests.Window;
using Bistro.Desktop.Ui;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Ui;

/// <summary>
/// The HUD's soft shadows are drawn as rings blended once a pixel, and its shapes without raylib's texture read;
/// under a real GL context the pictures must match the old way of drawing them: each layer blended on its own.
/// </summary>
/// <summary>A theory that needs a display, like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = new DisplayFactAttribute().Skip;
    }
}

[Collection(TextMeasurerCollection.Name)]
public sealed class ShadowRingsTests
{
    private const int Size = 256;
    private static readonly Color Background = new(120, 180, 200, 255);
    private static readonly Color Tone = UiPainter.ShadowTone;

    public static TheoryData<float, float, float, float, bool> Boxes => new()
    {
        // width, height, corner radius, shadow size, covered by an opaque box
        { 160f, 60f, 20f, 10f, true },
        { 160f, 60f, 30f, 10f, true },   // a pill: the corners meet
        { 120f, 90f, 0f, 10f, true },    // square corners: the inner layers are plain rectangles
        { 120f, 90f, 3f, 22f, true },    // small corners under a wide shadow: inner layers square, outer round
        { 40f, 30f, 8f, 10f, false },    // a see-through box shows the whole shadow
        { 6f, 5f, 2f, 40f, false },      // the innermost layer has no area
    };

    [DisplayTheory]
    [MemberData(nameof(Boxes))]
    public void RingsGiveTheStackedLayersPicture(float width, float height, float radius, float size, bool covered)
    {
        var box = new Rectangle((Size - width) / 2f, (Size - height) / 2f - size * 0.5f, width, height);
        WithWindow(() =>
        {
            var stacked = Draw(() => Stacked(box, radius, size, covered));
            var rings = Draw(() => Rings(box, radius, size, covered));
            int shaded = 0, worst = 0;
            for (int i = 0; i < stacked.Length; i++)
            {
                if (!Same(stacked[i], Background)) shaded++;
                worst = Math.Max(worst, Distance(stacked[i], rings[i]));
            }

            Assert.True(shaded > 100, $"only {shaded} pixels shaded: the case draws no shadow");
            // One blend instead of four rounds differently by a level; a hole or a doubled ring is a whole layer's tone.
            Assert.True(worst <= 2, $"a pixel differs by {worst} levels");
        });
    }

    [DisplayFact]
    public void TextAfterAFlatShapeIsDrawnWithItsGlyphs()
    {
        WithWindow(() =>
        {
            var log = new Logger(capture: true, echoToStandardError: false);
            using var painter = new UiPainter(log);
            var pixels = Draw(() =>
            {
                painter.Begin();
                painter.Flat.On();
                UiPainter.Rounded(new Rectangle(8, 8, 240, 80), 12f, new Color(255, 248, 236, 255));
                painter.Text("Hello kitchen", new Vector2(16, 20), 40f, true, new Color(40, 30, 60, 255));
                painter.Flat.On();
                UiPainter.Rounded(new Rectangle(8, 120, 240, 80), 12f, new Color(76, 217, 100, 255));
                painter.End();
            });

            double ink = 0;
            int count = 0;
            for (int y = 24; y < 60; y++)
            for (int x = 16; x < 240; x++, count++)
                if (pixels[y * Size + x].R < 100) ink++;
            // Glyphs drawn as solid boxes would ink nearly the whole line.
            Assert.InRange(ink / count, 0.03, 0.5);
            Assert.True(Distance(pixels[160 * Size + 128], new Color(76, 217, 100, 255)) <= 1, "the shape after the text is missing");
            Assert.Equal(0, log.ErrorCount);
        });
    }

    private static readonly Color Fill = new(255, 248, 236, 255);

    // The old way: each layer blended over the last (the opaque box's inside left out), then the box.
    private static void Stacked(Rectangle r, float radius, float size, bool covered)
    {
        var layers = new Rectangle[UiPainter.ShadowLayerCount];
        var radii = new float[layers.Length];
        var segments = new int[layers.Length];
        var fill = covered ? Fill : new Color(Fill.R, Fill.G, Fill.B, (byte)200);
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        byte a = UiPainter.ShadowLayers(r, radius, size, fill.A / 255f, layers, radii, segments);
        var tone = new Color(Tone.R, Tone.G, Tone.B, a);
        for (int k = 0; k < layers.Length; k++)
        {
            if (layers[k].Width <= 0f || layers[k].Height <= 0f) continue;
            if (covered) CoveredShadow.Draw(layers[k], radii[k], segments[k], tone, r, radius);
            else UiPainter.Rounded(layers[k], radii[k], tone, segments[k]);
        }

        UiPainter.Rounded(r, radius, fill);
    }

    // The painter's own: an opaque fill hides the inside of its shadow, a see-through one shows it all.
    private static void Rings(Rectangle r, float radius, float size, bool covered) =>
        UiPainter.Box(r, radius, covered ? Fill : new Color(Fill.R, Fill.G, Fill.B, (byte)200), shadow: size);

    private static Color[] Draw(Action draw)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Background);
            Rlgl.DisableBackfaceCulling();
            draw();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var pixels = new Color[Size * Size];
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = Raylib.GetImageColor(image, x, y);
            Raylib.UnloadImage(image);
            return pixels;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void WithWindow(Action body) => HiddenWindow.Run(Size, Size, "shadow rings", body);

    private static bool Same(Color a, Color b) => Distance(a, b) == 0;

    private static int Distance(Color a, Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
