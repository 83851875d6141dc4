using System.Diagnostics;
using System.Numerics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// One TrueType face loaded large and sampled bilinearly, drawn glyph by glyph with the advances of its
/// <see cref="GlyphMetrics"/>; the binding's built-in font stands in when no face can be loaded.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; text is scaled from it.</summary>
    public const int LoadSize = 96;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly Vector2[] _extent;

    private UiFont(Font font, bool owned, bool builtIn, bool fauxBold, string name)
    {
        _font = font;
        _owned = owned;
        IsTrueType = !builtIn;
        FauxBold = fauxBold;
        Name = name;
        int n = font.GlyphCount;
        var codepoints = new int[n];
        var advances = new float[n];
        _source = new Rectangle[n];
        _offset = new Vector2[n];
        _extent = new Vector2[n];
        float pad = font.GlyphPadding;
        // The built-in font packs its glyphs without advances and is drawn one pixel apart at its base size.
        float spacing = builtIn ? MathF.Max(1f, font.BaseSize / 10f) : 0f;
        unsafe
        {
            for (int i = 0; i < n; i++)
            {
                var glyph = font.Glyphs[i];
                var rec = font.Recs[i];
                codepoints[i] = glyph.Value;
                advances[i] = (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX) + spacing;
                _source[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                _offset[i] = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
                _extent[i] = new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad);
            }
        }

        Metrics = new GlyphMetrics(font.BaseSize, codepoints, advances);
    }

    public GlyphMetrics Metrics { get; }

    /// <summary>No bold face was found: bold text is this face struck twice.</summary>
    public bool FauxBold { get; }

    /// <summary>The face's file, or "built-in".</summary>
    public string Name { get; }

    public bool IsTrueType { get; private init; }

    /// <summary>Loads <paramref name="path"/>, or null when it is missing or unreadable.</summary>
    public static UiFont? TryLoad(string? path, bool fauxBold = false)
    {
        if (path == null) return null;
        var font = Raylib.LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, true, false, fauxBold, path);
    }

    public UiFont AsFauxBold() => new(_font, false, !IsTrueType, true, Name);

    public static UiFont BuiltIn() => new(Raylib.GetFontDefault(), false, true, true, "built-in");

    /// <summary>Flat shapes to turn off before glyphs are drawn (they need the texture).</summary>
    public FlatShapes? Flat { get; set; }

    /// <summary>Draws <paramref name="text"/> with its glyph box's top-left at <paramref name="topLeft"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color tint)
    {
        Flat?.Off();
        float k = size / Metrics.BaseSize;
        var walk = Metrics.Walk(text, size);
        while (walk.MoveNext())
        {
            int i = walk.Index;
            var ext = _extent[i];
            if (ext.X <= 0f || ext.Y <= 0f) continue;
            var off = _offset[i];
            var dst = new Rectangle(topLeft.X + walk.X + off.X * k, topLeft.Y + off.Y * k, ext.X * k, ext.Y * k);
            Raylib.DrawTexturePro(_font.Texture, _source[i], dst, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>Draws one codepoint centred on <paramref name="centre"/> (its advance box, the glyph box's height).</summary>
    public void DrawCentred(int codepoint, Vector2 centre, float size, Color tint)
    {
        int i = Metrics.IndexOf(codepoint);
        if (i < 0) return;
        Span<char> one = stackalloc char[2];
        int length = new System.Text.Rune(codepoint).EncodeToUtf16(one);
        float w = Metrics.Advance(i, size);
        Draw(one[..length], new Vector2(centre.X - w * 0.5f, centre.Y - size * 0.5f), size, tint);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }

    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null when there is none or fc-match is missing.</summary>
    public static string? Locate(string pattern) => Bistro.Desktop.Hud.FontLocator.Find(pattern);
}

/// <summary>The UI's regular and bold faces, and the text measurer that matches them.</summary>
internal sealed class UiFonts : IDisposable
{
    private UiFonts(UiFont regular, UiFont bold)
    {
        Regular = regular;
        Bold = bold;
        Measurer = new FontTextMeasurer(regular.Metrics, bold.Metrics);
    }

    public UiFont Regular { get; }
    public UiFont Bold { get; }
    public FontTextMeasurer Measurer { get; }

    public UiFont Pick(bool bold) => bold ? Bold : Regular;

    public static UiFonts Load(Logger log)
    {
        var regular = UiFont.TryLoad(UiFont.Locate("sans-serif"));
        var bold = UiFont.TryLoad(UiFont.Locate("sans-serif:bold"));
        if (regular == null && bold == null)
        {
            log.Info("No TrueType font could be loaded for the UI; using the built-in font");
            var builtIn = UiFont.BuiltIn();
            return new UiFonts(builtIn, builtIn);
        }

        // One face found: it serves both weights, the missing bold struck twice.
        regular ??= bold!;
        bold ??= regular.AsFauxBold();
        return new UiFonts(regular, bold);
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}

/// <summary>Measures labels with the loaded faces' own advances, so laid-out text is as wide as it is drawn.</summary>
internal sealed class FontTextMeasurer(GlyphMetrics regular, GlyphMetrics bold) : Bistro.Platform.Ui.ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold) =>
        (isBold ? bold : regular).Measure(text, fontSize);
}
