/*
 * Tests label layout and drawing: alignment, markup, wrapping, auto shrink and numbers set without
 * making strings. Most tests place labels through the fixture, build a draw list and compare its
 * text commands with positions worked out by hand, in screen units with y growing downwards. Those
 * figures rest on the default measurer, which gives 0.55 × font size per character. The measurer
 * is a static on UiCanvas, so the test that swaps it must put it back, and the class shares a
 * collection with other users of it.
 */
using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

// Shares the static text measurer with the draw-list tests.
[Collection("text measurer")]
public class UiLabelTests
{
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rectangle starts at the canvas's bottom-left corner, so on the 1334 high screen its top
    /// is at 1334 - h.
    /// </summary>
    private static UiLabel Label(UiFixture f, string text, float w = 200, float h = 40, float size = 20)
    {
        var label = f.Rect("Label", null, new RectF(0, 0, w, h)).gameObject.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    /// <summary>
    /// Builds a new draw list on each call, so it also makes the labels lay out their current
    /// content.
    /// </summary>
    private static List<UiDrawCommand> Texts(UiFixture f) =>
        f.Draw().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToList();

    // "abc" at size 20 measures 33 units; the 200 x 40 rectangle spans screen y 1294 .. 1334.
    [Theory]
    [InlineData(UiHAlign.Left, UiVAlign.Top, 0, 1294)]
    [InlineData(UiHAlign.Center, UiVAlign.Middle, 83.5f, 1304)]
    [InlineData(UiHAlign.Right, UiVAlign.Bottom, 167, 1314)]
    public void Alignment_places_the_text_in_its_rectangle(UiHAlign h, UiVAlign v, float x, float y)
    {
        // Centred, x is (200 - 33) / 2 = 83.5; right-aligned, 200 - 33 = 167. The line is 20 high
        // in a 40 high rectangle, so y moves by 0, 10 or 20 from 1294.
        var f = new UiFixture();
        var label = Label(f, "abc");
        label.horizontalAlignment = h;
        label.verticalAlignment = v;
        var t = Assert.Single(Texts(f));
        Near(x, t.Bounds.X);
        Near(y, t.Bounds.Y);
        Near(20, t.FontSize);
        Assert.Equal("abc", t.Name);
    }

    // A number set as a value reads, lays out and draws exactly as its invariant digits set as text.
    [Theory]
    [InlineData("", 0L)]
    [InlineData("0", 0L)]
    [InlineData("12", 1234L)]
    [InlineData("1234", 1234L)]
    [InlineData("abc", -75L)]
    [InlineData("-75", -75L)]
    [InlineData("x", long.MinValue)]
    [InlineData("y", long.MaxValue)]
    public void A_number_shows_as_its_digits_set_as_text(string before, long value)
    {
        // long.MinValue has no positive counterpart in a long, so code that negates the value
        // before taking its digits would get this case wrong.
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var f = new UiFixture();
        var byText = Label(f, before);
        var byNumber = Label(f, before);
        // Draws the old text first, so a layout or string kept from it would show up after the
        // change.
        Texts(f);
        byText.text = digits;
        byNumber.SetNumber(value);
        var t = Texts(f);
        Assert.Equal(2, t.Count);
        Assert.Equal((t[0].Name, t[0].Bounds.Width, t[0].FontSize), (t[1].Name, t[1].Bounds.Width, t[1].FontSize));
        Assert.Equal(digits, byNumber.text);
        Assert.Equal(byText.TextSize, byNumber.TextSize);
    }

    [Fact]
    public void Numbers_set_while_nothing_reads_them_allocate_nothing_and_the_last_one_shows()
    {
        var f = new UiFixture();
        var label = Label(f, "0");
        // Goes through set, read and set again before measuring, so that one-time allocations on
        // that path are not counted in the loop.
        label.SetNumber(1);
        _ = label.text;
        label.SetNumber(2);
        // Counts this thread only, so tests running in parallel cannot disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) label.SetNumber(100_000 + i * 7);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // The last value is 100000 + 999 × 7 = 106993.
        Assert.Equal("106993", label.text);
        // Text set afterwards wins over a number not yet read; a number equal to the text shown keeps it.
        label.SetNumber(5);
        label.text = "five";
        Assert.Equal("five", label.text);
        label.text = "7";
        string shown = label.text;
        label.SetNumber(7);
        // Compares references: a new string with the same "7" would fail here.
        Assert.Same(shown, label.text);
    }

    [Fact]
    public void A_number_is_laid_out_and_drawn_from_its_digits_and_makes_no_string_per_change()
    {
        var f = new UiFixture();
        var label = Label(f, "Money", size: 30);
        label.autoShrink = true;
        var byText = Label(f, "", size: 30);
        byText.autoShrink = true;
        var list = new UiDrawList();
        // A short, a long and a negative number. At size 30 the twelve digits measure 12 × 16.5 =
        // 198, just inside the width of 200.
        foreach (long value in new[] { 7L, 123456789012L, -40L })
        {
            label.SetNumber(value);
            byText.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Clear();
            f.Ui.BuildDrawList(list);
            var t = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToList();
            Assert.Equal(2, t.Count);
            // Drawn from characters: the same run, place and size as the digits set as text.
            Assert.Equal(byText.text, t[0].Text.ToString());
            Assert.Equal(t[1].Text.ToString(), t[0].Text.ToString());
            Assert.Equal((t[1].Bounds, t[1].FontSize), (t[0].Bounds, t[0].FontSize));
            Assert.Equal(byText.TextSize, label.TextSize);
        }
        // One more build into the same list before measuring, so the loop reuses storage that has
        // already grown. A new list per pass would itself allocate.
        list.Clear();
        f.Ui.BuildDrawList(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            label.SetNumber(1_000_000 + i * 37);
            list.Clear();
            f.Ui.BuildDrawList(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is 1000000 + 199 × 37 = 1007363.
        Assert.Equal("1007363", label.text);
        // Text set again is drawn as text.
        label.text = "Full";
        list.Clear();
        f.Ui.BuildDrawList(list);
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == UiDrawKind.Text && c.Name == "Full");
    }

    [Fact]
    public void A_floor_label_shows_a_number_as_its_digits_and_makes_them_only_when_read()
    {
        // Label3D lives in the world and needs no canvas, so a bare world replaces the fixture.
        var label = new Bistro.Platform.Runtime.World(new Bistro.Platform.Runtime.WorldOptions { Log = TestLog.New() })
            .CreateObject("price").AddComponent<Bistro.Platform.Runtime.Label3D>();
        label.text = "120";
        label.SetNumber(120);
        Assert.Equal("120", label.text);
        // Changes the number once before measuring, after the text has been read, so first-use
        // costs stay out of the count.
        label.SetNumber(119);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) label.SetNumber(-i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("-999", label.text);
        label.SetNumber(4);
        label.text = "Open";
        Assert.Equal("Open", label.text);
    }

    [Fact]
    public void Marked_up_runs_sit_side_by_side_on_a_shared_baseline_and_lines_stack()
    {
        var f = new UiFixture();
        var label = Label(f, "<#ff0000>1</color><size=200%>2</size>\nab", h: 200);
        label.horizontalAlignment = UiHAlign.Left;
        label.verticalAlignment = UiVAlign.Top;
        label.color = new UiColor(1, 1, 1, 0.5f);
        var t = Texts(f);
        Assert.Equal(new[] { "1", "2", "ab" }, t.Select(c => c.Name));
        // The markup replaces red, green and blue, while the alpha of 0.5 still comes from the
        // label.
        Assert.Equal(new UiColor(1, 0, 0, 0.5f), t[0].Color);
        Assert.Equal(new UiColor(1, 1, 1, 0.5f), t[1].Color);
        // "1" at size 20 is 11 wide, so the next run starts there; 200% of 20 gives size 40.
        Near(11, t[1].Bounds.X);
        Near(40, t[1].FontSize);
        // Top of the block at 1134; the size-20 glyph drops 0.8 × 20 so both share the baseline.
        Near(1134, t[1].Bounds.Y);
        Near(1150, t[0].Bounds.Y);
        // The tallest run sets the line height: 40 × 1.2 = 48 puts the second line at 1182,
        // although its own text is size 20.
        Near(1134 + 40 * 1.2f, t[2].Bounds.Y);
    }

    [Theory]
    [InlineData(12, 20)]
    [InlineData(30, 30)]
    public void Auto_shrink_fits_the_width_down_to_the_floor(float minSize, float expected)
    {
        // Ten characters at size 40 measure 220, twice the width of 110, so size 20 fits. With a
        // floor of 30 the size stops there and the text stays wider than its rectangle.
        var f = new UiFixture();
        var label = Label(f, "0123456789", w: 110, h: 60, size: 40);
        label.autoShrink = true;
        label.minFontSize = minSize;
        Near(expected, label.EffectiveFontSize);
        Near(expected, Assert.Single(Texts(f)).FontSize);
    }

    [Fact]
    public void Wrap_breaks_at_spaces_to_fit_the_width()
    {
        var f = new UiFixture();
        // Each character is 5.5 wide at size 10: "aaa bbb" is 38.5, "aaa bbb ccc" 60.5.
        var label = Label(f, "aaa bbb <b>ccc</b>", w: 45, h: 100, size: 10);
        label.wrap = true;
        label.horizontalAlignment = UiHAlign.Left;
        var t = Texts(f);
        // The space at the break stays in the first run's text but is left out of the measured
        // width: TextSize.X is 7 × 5.5 = 38.5, not 44.
        Assert.Equal(new[] { "aaa bbb ", "ccc" }, t.Select(c => c.Name));
        Assert.True(t[1].Bold);
        Near(t[0].Bounds.X, t[1].Bounds.X);
        // One line down is 1.2 × the font size of 10.
        Near(12, t[1].Bounds.Y - t[0].Bounds.Y);
        Near(38.5f, label.TextSize.X);
    }

    [Fact]
    public void A_pluggable_measurer_drives_layout()
    {
        var f = new UiFixture();
        var label = Label(f, "ab");
        label.horizontalAlignment = UiHAlign.Right;
        var saved = UiCanvas.TextMeasurer;
        try
        {
            // A width of 50 puts right-aligned text at 200 - 50 = 150; the default measurer would
            // give 22 and so 178.
            UiCanvas.TextMeasurer = new FixedMeasurer(50);
            Near(150, Assert.Single(Texts(f)).Bounds.X);
        }
        finally
        {
            // Static state outlives the test, so it is restored even when the assertion throws.
            UiCanvas.TextMeasurer = saved;
        }
    }

    /// <summary>
    /// Gives the same width for any text, size or weight, so the position can only follow from the
    /// measurer.
    /// </summary>
    private sealed class FixedMeasurer(float width) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => width;
    }
}
