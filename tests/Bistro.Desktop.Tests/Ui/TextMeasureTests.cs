using System.Numerics;
using Bistro.Desktop.Ui;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Tests.Ui;

[Collection(TextMeasurerCollection.Name)]
public sealed class TextMeasureTests
{
    // A made-up face at base size 10: narrow 'i', wide 'W', and '?' for anything it lacks.
    private static GlyphMetrics Face(float wide) => new(10f,
        [' ', 'i', 'W', 'a', '$', '?', 0xB7],
        [3f, 2.5f, wide, 5.5f, 6f, 5f, 2f]);

    /// <summary>Where drawing puts the pen after the text: the sum of the advances the drawer steps by.</summary>
    private static float DrawnAdvance(GlyphMetrics face, string text, float size)
    {
        var walk = face.Walk(text, size);
        float end = 0f;
        while (walk.MoveNext()) end = walk.X + face.Advance(walk.Index, size);
        return end;
    }

    [Theory]
    [InlineData("iWa", 3f, 5.5f + 2.5f + 9f)]
    [InlineData("a a", 1f, 14f)]
    [InlineData("a\u00b7$", 10f, 13.5f)]
    [InlineData("ä", 2f, 5f)] // missing: drawn and measured as '?'
    [InlineData("a\U0001F354", 2f, 10.5f)] // a surrogate pair is one missing glyph
    [InlineData("a\u0007\ta", 2f, 11f)] // control characters take no room
    [InlineData("", 5f, 0f)]
    public void TheMeasuredWidthIsTheDrawnAdvanceAtEveryScale(string text, float scale, float widthAt10)
    {
        var measurer = new FontTextMeasurer(Face(9f), Face(12f));
        // Labels measure in canvas units; the draw list scales the size to pixels and the text is drawn at that.
        float measured = measurer.MeasureWidth(text, 10f, false) * scale;
        Assert.Equal(widthAt10 * scale, measured, 3);
        Assert.Equal(measured, DrawnAdvance(Face(9f), text, 10f * scale), 3);
        Assert.Equal(measurer.MeasureWidth(text, 10f, true) * scale, DrawnAdvance(Face(12f), text, 10f * scale), 3);
    }

    [Fact]
    public void ALabelsRunsAreDrawnExactlyWhereItsLayoutPutsThem()
    {
        var regular = Face(9f);
        var bold = Face(12f);
        var before = UiCanvas.TextMeasurer;
        UiCanvas.TextMeasurer = new FontTextMeasurer(regular, bold);
        try
        {
            var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
            world.Input.ScreenSize = new Vector2(540, 960);
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var go = world.CreateObject("Label", canvas.Transform);
            go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
            var label = go.AddComponent<UiLabel>();
            label.text = "Wa <b>iW</b> <size=150%>a$</size>i";
            label.fontSize = 40;
            var list = new UiDrawList();
            UiSystem.Of(world).BuildDrawList(list);

            var runs = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToList();
            Assert.True(runs.Count >= 3, $"{runs.Count} runs");
            for (int i = 0; i < runs.Count; i++)
            {
                var c = runs[i];
                float drawn = DrawnAdvance(c.Bold ? bold : regular, c.Name!, c.FontSize);
                Assert.Equal(c.Bounds.Width, drawn, 2);
                // Each run starts where the one before it stopped drawing.
                if (i > 0) Assert.Equal(runs[i - 1].Bounds.XMax, c.Bounds.X, 2);
            }
        }
        finally
        {
            UiCanvas.TextMeasurer = before;
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TextMeasurerCollection
{
    public const string Name = "text measurer";
}
