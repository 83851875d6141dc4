/*
 * Checks how marked-up label text is split into styled runs and line breaks. Describe parses a
 * string and flattens the runs into one readable line, which the table of cases compares as text;
 * the other tests look at the runs directly. Tags that the parser does not recognise must come
 * through as literal text.
 */
using System.Globalization;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

public class UiMarkupTests
{
    private static string Describe(string text)
    {
        var runs = new List<UiTextRun>();
        UiMarkup.Parse(text, runs);
        return string.Join(" ; ", runs.Select(r =>
        {
            // A break is a run of its own, so its text and style are left out.
            if (r.IsLineBreak) return "break";
            var s = "'" + r.Text + "'";
            // Colours print with alpha first, while the markup puts it last: <#ff000080> is shown
            // as #80FF0000.
            if (r.HasColor) s += " " + r.Color;
            if (r.AbsoluteSize) s += " " + r.Size.ToString(CultureInfo.InvariantCulture) + "u";
            else if (r.Size != 1f) s += " " + MathF.Round(r.Size * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            if (r.Bold) s += " b";
            return s;
        }));
    }

    /// <summary>
    /// Colour, size and bold unwind separately, so closing bold keeps the colour. Nested sizes
    /// replace one another: 200% inside 50% stays 200%. A stray closing tag disappears but still
    /// ends the run.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain 12", "'plain 12'")]
    [InlineData("<#34adfc><size=110%>+{0} $ </size></color> from each customer", "'+{0} $ ' #FF34ADFC 110% ; ' from each customer'")]
    [InlineData("Increase from <#34adfc><size=110%>{0} to {1}</size></color> ", "'Increase from ' ; '{0} to {1}' #FF34ADFC 110% ; ' '")]
    [InlineData("{0} <#b3bedb>/ {1}", "'{0} ' ; '/ {1}' #FFB3BEDB")]
    [InlineData("<color=#FF0000>a</color>b", "'a' #FFFF0000 ; 'b'")]
    [InlineData("<color=\"#00ff00\">a", "'a' #FF00FF00")]
    [InlineData("<color=red>a", "'a' #FFFF0000")]
    [InlineData("<#ff000080>a", "'a' #80FF0000")]
    [InlineData("<#f00>a", "'a' #FFFF0000")]
    [InlineData("<#ff0000>a<#00ff00>b</color>c</color>d", "'a' #FFFF0000 ; 'b' #FF00FF00 ; 'c' #FFFF0000 ; 'd'")]
    [InlineData("<size=50%>a<size=200%>b</size>c</size>d", "'a' 50% ; 'b' 200% ; 'c' 50% ; 'd'")]
    [InlineData("<size=40>a</size>", "'a' 40u")]
    [InlineData("<size=1.5em>a", "'a' 150%")]
    [InlineData("<b>x</b>y", "'x' b ; 'y'")]
    [InlineData("<b><#ffffff>x</b>y", "'x' #FFFFFFFF b ; 'y' #FFFFFFFF")]
    [InlineData("a</color>b</size></b>c", "'a' ; 'b' ; 'c'")]
    [InlineData("<i>x</i> <foo=1> <#zzzzzz> <size=+10> <color=nope>", "'<i>x</i> <foo=1> <#zzzzzz> <size=+10> <color=nope>'")]
    [InlineData("a < b", "'a < b'")]
    [InlineData("5 <#ff0000", "'5 <#ff0000'")]
    [InlineData("a<>b", "'a<>b'")]
    [InlineData("a\nb", "'a' ; break ; 'b'")]
    [InlineData("a\\nb", "'a' ; break ; 'b'")]
    [InlineData("a\r\n\nb", "'a' ; break ; break ; 'b'")]
    [InlineData("a<br>b", "'a' ; break ; 'b'")]
    [InlineData("<#ff0000>a\nb</color>", "'a' #FFFF0000 ; break ; 'b' #FFFF0000")]
    [InlineData("C:\\path", "'C:\\path'")]
    public void Markup_parses_into_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Tags_nested_past_the_stack_keep_the_deepest_kept_style_and_unwind()
    {
        // The colours run from 0 to 19 and the deepest one kept is 15, so x gets 0x0F. The four
        // dropped tags still count when closing: 19 closes leave colour 0 for y, and the last one
        // leaves z with none.
        string deep = string.Concat(Enumerable.Range(0, 20).Select(i => $"<#0000{i:x2}>")) + "x"
            + string.Concat(Enumerable.Repeat("</color>", 19)) + "y</color>z";
        var runs = new List<UiTextRun>();
        UiMarkup.Parse(deep, runs);
        Assert.Equal(new[] { "x", "y", "z" }, runs.Select(r => r.Text));
        Assert.Equal(UiColor.FromRgb(0x00000F), runs[0].Color);
        Assert.Equal(UiColor.FromRgb(0x000000), runs[1].Color);
        Assert.False(runs[2].HasColor);
    }

    [Fact]
    public void Plain_text_is_one_run_sharing_the_string()
    {
        var runs = new List<UiTextRun>();
        const string money = "12345";
        UiMarkup.Parse(money, runs);
        // Same compares references, so the parser must hand over the string itself and not an
        // equal copy.
        Assert.Same(money, Assert.Single(runs).Text);
        Assert.Equal("3 / 10", UiMarkup.StripTags("3 <#b3bedb>/ 10"));
    }
}
