using System.Globalization;

namespace Bistro.Platform.Ui;

/// <summary>One stretch of label text in one style, or a line break.</summary>
public readonly record struct UiTextRun
{
    /// <summary>The characters (empty for a line break).</summary>
    public string Text { get; init; }
    /// <summary>The colour from markup; only meaningful when <see cref="HasColor"/>.</summary>
    public UiColor Color { get; init; }
    /// <summary>Whether markup set a colour; otherwise the label's colour applies.</summary>
    public bool HasColor { get; init; }
    /// <summary>Size: a factor of the label's font size, or canvas units when <see cref="AbsoluteSize"/>.</summary>
    public float Size { get; init; }
    /// <summary>Whether <see cref="Size"/> is in canvas units rather than relative.</summary>
    public bool AbsoluteSize { get; init; }
    /// <summary>Bold.</summary>
    public bool Bold { get; init; }
    /// <summary>This run ends the line; it carries no text.</summary>
    public bool IsLineBreak { get; init; }
}

/// <summary>
/// The game's label markup: <c>&lt;#rrggbb&gt;</c> and <c>&lt;color=#rrggbb&gt;</c> (also 3, 4 and 8 digits and a few
/// colour names) closed by <c>&lt;/color&gt;</c>; <c>&lt;size=110%&gt;</c> (a share of the label's size, not of the
/// enclosing size), <c>&lt;size=40&gt;</c> (canvas units) or <c>&lt;size=1.5em&gt;</c>, closed by <c>&lt;/size&gt;</c>;
/// <c>&lt;b&gt;</c>, <c>&lt;/b&gt;</c>; <c>&lt;br&gt;</c>, a newline character or the two characters "\n" break the line.
/// Tags nest; an unclosed tag lasts to the end, a stray closing tag is dropped, and any other tag is kept as text.
/// </summary>
public static class UiMarkup
{
    private const int MaxDepth = 16;

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string text, List<UiTextRun> into)
    {
        if (text.Length == 0) return;
        if (text.AsSpan().IndexOfAny('<', '\n', '\\') < 0)
        {
            into.Add(new UiTextRun { Text = text, Size = 1f });
            return;
        }

        Span<UiColor> colors = stackalloc UiColor[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<bool> absolute = stackalloc bool[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, bold = 0;
        int segStart = 0;

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n' || ch == '\r' || (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n'))
            {
                Flush(text, segStart, i, colors, colorDepth, sizes, absolute, sizeDepth, bold, into);
                int len = ch == '\\' ? 2 : 1;
                if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n') len = 2;
                into.Add(new UiTextRun { Text = "", Size = 1f, IsLineBreak = true });
                i += len;
                segStart = i;
                continue;
            }
            if (ch != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break; // the rest is plain text
            var tag = text.AsSpan(i + 1, close - i - 1);
            var kind = Classify(tag, out var color, out float size, out bool abs);
            if (kind == TagKind.Unknown)
            {
                i++;
                continue;
            }
            Flush(text, segStart, i, colors, colorDepth, sizes, absolute, sizeDepth, bold, into);
            switch (kind)
            {
                case TagKind.Color:
                    if (colorDepth < MaxDepth) colors[colorDepth] = color;
                    colorDepth++;
                    break;
                case TagKind.EndColor:
                    if (colorDepth > 0) colorDepth--;
                    break;
                case TagKind.Size:
                    if (sizeDepth < MaxDepth) { sizes[sizeDepth] = size; absolute[sizeDepth] = abs; }
                    sizeDepth++;
                    break;
                case TagKind.EndSize:
                    if (sizeDepth > 0) sizeDepth--;
                    break;
                case TagKind.Bold:
                    bold++;
                    break;
                case TagKind.EndBold:
                    if (bold > 0) bold--;
                    break;
                case TagKind.Break:
                    into.Add(new UiTextRun { Text = "", Size = 1f, IsLineBreak = true });
                    break;
            }
            i = close + 1;
            segStart = i;
        }
        Flush(text, segStart, text.Length, colors, colorDepth, sizes, absolute, sizeDepth, bold, into);
    }

    private static void Flush(string text, int segStart, int end, ReadOnlySpan<UiColor> colors, int colorDepth,
        ReadOnlySpan<float> sizes, ReadOnlySpan<bool> absolute, int sizeDepth, int bold, List<UiTextRun> into)
    {
        if (end <= segStart) return;
        string s = segStart == 0 && end == text.Length ? text : text.Substring(segStart, end - segStart);
        // Tags nested deeper than the stacks keep the style of the deepest one kept.
        int ci = Math.Min(colorDepth, MaxDepth) - 1;
        int si = Math.Min(sizeDepth, MaxDepth) - 1;
        into.Add(new UiTextRun
        {
            Text = s,
            HasColor = ci >= 0,
            Color = ci >= 0 ? colors[ci] : default,
            Size = si >= 0 ? sizes[si] : 1f,
            AbsoluteSize = si >= 0 && absolute[si],
            Bold = bold > 0,
        });
    }

    /// <summary>The text without its markup, line breaks as '\n'.</summary>
    public static string StripTags(string text)
    {
        var runs = new List<UiTextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.IsLineBreak ? "\n" : r.Text);
        return sb.ToString();
    }

    private enum TagKind { Unknown, Color, EndColor, Size, EndSize, Bold, EndBold, Break }

    private static TagKind Classify(ReadOnlySpan<char> tag, out UiColor color, out float size, out bool absolute)
    {
        color = default;
        size = 1f;
        absolute = false;
        if (tag.Length == 0) return TagKind.Unknown;
        if (tag[0] == '#') return UiColor.TryParseHex(tag, out color) ? TagKind.Color : TagKind.Unknown;
        if (Is(tag, "/color")) return TagKind.EndColor;
        if (Is(tag, "/size")) return TagKind.EndSize;
        if (Is(tag, "b")) return TagKind.Bold;
        if (Is(tag, "/b")) return TagKind.EndBold;
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) return TagKind.Break;
        if (StartsWith(tag, "color="))
        {
            var v = Unquote(tag[6..]);
            if ((v.Length > 0 && v[0] == '#' && UiColor.TryParseHex(v, out color)) || TryNamed(v, out color))
                return TagKind.Color;
            return TagKind.Unknown;
        }
        if (StartsWith(tag, "size="))
        {
            var v = Unquote(tag[5..]);
            float scale = 1f;
            if (v.Length > 0 && v[^1] == '%') { v = v[..^1]; scale = 0.01f; }
            else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { v = v[..^2]; }
            else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) { v = v[..^2]; absolute = true; }
            else absolute = true;
            if (v.Length == 0 || v[0] == '+' || v[0] == '-') return TagKind.Unknown;
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n < 0f)
                return TagKind.Unknown;
            size = n * scale;
            return TagKind.Size;
        }
        return TagKind.Unknown;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Trim().Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out UiColor color)
    {
        uint rgb;
        if (name.Equals("white", StringComparison.OrdinalIgnoreCase)) rgb = 0xFFFFFF;
        else if (name.Equals("black", StringComparison.OrdinalIgnoreCase)) rgb = 0x000000;
        else if (name.Equals("red", StringComparison.OrdinalIgnoreCase)) rgb = 0xFF0000;
        else if (name.Equals("green", StringComparison.OrdinalIgnoreCase)) rgb = 0x00FF00;
        else if (name.Equals("blue", StringComparison.OrdinalIgnoreCase)) rgb = 0x0000FF;
        else if (name.Equals("yellow", StringComparison.OrdinalIgnoreCase)) rgb = 0xFFFF00;
        else if (name.Equals("orange", StringComparison.OrdinalIgnoreCase)) rgb = 0xFF8000;
        else if (name.Equals("purple", StringComparison.OrdinalIgnoreCase)) rgb = 0xA020F0;
        else { color = default; return false; }
        color = UiColor.FromRgb(rgb);
        return true;
    }
}
