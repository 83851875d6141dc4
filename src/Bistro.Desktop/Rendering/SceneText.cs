using System.Numerics;
using Bistro.Desktop.Hud;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Text drawn in the room (price labels): glyph quads from a TrueType font with mipmaps, so that text lying on the
/// floor stays crisp at a slant, with a dark outline that keeps it readable on any colour. Positions are in the
/// game's frame; the renderer's mirror applies to them as to everything else.
/// </summary>
internal sealed class SceneText : IDisposable
{
    private const int BaseSize = 96;
    private const int Quads = 7;
    private readonly Font _font;
    private readonly bool _own;

    /// <summary>The font the labels are drawn with (the built-in one when no TrueType font was found).</summary>
    internal Font Font => _font;

    public SceneText(Logger log)
    {
        string? path = FontLocator.FindBoldSans();
        if (path != null)
        {
            // Printable ASCII and the times sign of the dish count.
            var codepoints = new int[96];
            for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
            codepoints[95] = '×';
            var font = LoadWithMipmaps(path, BaseSize, codepoints);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _own = true;
                return;
            }
        }

        log.Info("Labels in the room use the built-in font");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Draws <paramref name="text"/> centred on <paramref name="at"/>, <paramref name="height"/> metres high, its
    /// lines running along <paramref name="right"/> with their tops towards <paramref name="up"/>.
    /// </summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector3 at, float height, Color color, Color outline, Vector3 right, Vector3 up)
    {
        if (text.IsEmpty || _font.Texture.Id == 0) return;
        float scale = height / _font.BaseSize;
        float width = 0;
        foreach (char ch in text) width += Advance(ch);
        var origin = at - right * (width * scale / 2) + up * (height / 2);
        float ring = height * 0.07f;
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var shift = right * (MathF.Cos(a) * ring) + up * (MathF.Sin(a) * ring);
            Line(text, origin + shift, scale, outline, right, up);
        }

        Line(text, origin, scale, color, right, up);
        Rlgl.SetTexture(0);
    }

    private unsafe void Line(ReadOnlySpan<char> text, Vector3 origin, float scale, Color color, Vector3 right, Vector3 up)
    {
        var texture = _font.Texture;
        float x = 0;
        int pad = _font.GlyphPadding;
        foreach (char ch in text)
        {
            int index = Raylib.GetGlyphIndex(_font, ch);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (ch != ' ')
            {
                float gx = x + glyph.OffsetX - pad, gy = glyph.OffsetY - pad;
                float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                var topLeft = origin + right * (gx * scale) - up * (gy * scale);
                var across = right * (gw * scale);
                var down = -up * (gh * scale);
                float u0 = (rec.X - pad) / texture.Width, v0 = (rec.Y - pad) / texture.Height;
                float u1 = (rec.X + rec.Width + pad) / texture.Width, v1 = (rec.Y + rec.Height + pad) / texture.Height;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0, 1, 0);
                Vertex(topLeft, u0, v0);
                Vertex(topLeft + down, u0, v1);
                Vertex(topLeft + down + across, u1, v1);
                Vertex(topLeft + across, u1, v0);
                Rlgl.End();
            }

            x += Advance(ch);
        }
    }

    private unsafe float Advance(char ch)
    {
        int index = Raylib.GetGlyphIndex(_font, ch);
        int advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The font as LoadFontEx makes it, with the atlas's mipmaps made on the CPU before the upload: a software GL
    /// makes them in 80 ms, a tenth of a second of start-up, where the CPU takes a few.
    /// </summary>
    private static unsafe Font LoadWithMipmaps(string path, int size, int[] codepoints)
    {
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length };
        int length = 0;
        byte* data;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(path + "\0")) data = Raylib.LoadFileData((sbyte*)name, &length);
        if (data == null) return default;
        try
        {
            fixed (int* points = codepoints) font.Glyphs = Raylib.LoadFontData(data, length, size, points, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
        if (font.Glyphs == null) return default;
        font.GlyphPadding = 4; // raylib's own padding for TrueType atlases
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, font.GlyphPadding, 0);
        font.Recs = recs;
        Raylib.ImageMipmaps(&atlas);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(_font);
    }
}
