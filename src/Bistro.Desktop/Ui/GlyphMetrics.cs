using System.Text;

namespace Bistro.Desktop.Ui;

/// <summary>
/// The horizontal metrics of one loaded font: each glyph's advance at the font's base size. Both measuring and
/// drawing place glyphs with <see cref="Walk"/>, so a label's measured width is exactly the width drawn.
/// </summary>
internal sealed class GlyphMetrics
{
    private const int DirectCount = 256;

    private readonly int[] _direct = new int[DirectCount];
    private readonly Dictionary<int, int> _others = new();
    private readonly float[] _advance;

    /// <param name="baseSize">Size in pixels the advances are given at.</param>
    /// <param name="codepoints">Codepoint of each glyph, by glyph index.</param>
    /// <param name="advances">Advance of each glyph at <paramref name="baseSize"/>, by glyph index.</param>
    public GlyphMetrics(float baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances)
    {
        if (codepoints.Length != advances.Length || codepoints.Length == 0) throw new ArgumentException("One advance per glyph, at least one glyph.");
        BaseSize = MathF.Max(1f, baseSize);
        _advance = advances.ToArray();
        Array.Fill(_direct, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if ((uint)cp < DirectCount) { if (_direct[cp] < 0) _direct[cp] = i; }
            else _others.TryAdd(cp, i);
        }

        int question = Find('?');
        Fallback = question >= 0 ? question : 0;
    }

    public float BaseSize { get; }

    public int GlyphCount => _advance.Length;

    /// <summary>The glyph drawn for a codepoint the font lacks.</summary>
    public int Fallback { get; }

    /// <summary>The glyph drawn for <paramref name="codepoint"/>, or -1 for control characters, which take no room.</summary>
    public int IndexOf(int codepoint)
    {
        if (codepoint < 32 || codepoint == 0x7F) return -1;
        int i = Find(codepoint);
        return i >= 0 ? i : Fallback;
    }

    private int Find(int codepoint)
    {
        if ((uint)codepoint < DirectCount) return _direct[codepoint];
        return _others.TryGetValue(codepoint, out int i) ? i : -1;
    }

    /// <summary>Advance of glyph <paramref name="index"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(int index, float size) => _advance[index] * size / BaseSize;

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var walk = Walk(text, size);
        while (walk.MoveNext()) { }
        return walk.Width;
    }

    /// <summary>The glyphs of <paramref name="text"/> with their pen positions at <paramref name="size"/>.</summary>
    public GlyphWalk Walk(ReadOnlySpan<char> text, float size) => new(this, text, size);

    /// <summary>Steps through a text's glyphs, giving each one's index and pen position; allocates nothing.</summary>
    public ref struct GlyphWalk
    {
        private readonly GlyphMetrics _metrics;
        private readonly ReadOnlySpan<char> _text;
        private readonly float _size;
        private int _at;

        internal GlyphWalk(GlyphMetrics metrics, ReadOnlySpan<char> text, float size)
        {
            _metrics = metrics;
            _text = text;
            _size = size;
            _at = 0;
            Index = -1;
            X = 0f;
            Width = 0f;
        }

        /// <summary>Glyph index of the current glyph.</summary>
        public int Index { get; private set; }

        /// <summary>Pen position of the current glyph from the text's start.</summary>
        public float X { get; private set; }

        /// <summary>Pen position after the glyphs walked so far: the whole width once the walk is done.</summary>
        public float Width { get; private set; }

        public bool MoveNext()
        {
            while (_at < _text.Length)
            {
                Rune.DecodeFromUtf16(_text[_at..], out var rune, out int used);
                _at += Math.Max(1, used);
                int index = _metrics.IndexOf(rune.Value);
                if (index < 0) continue;
                Index = index;
                X = Width;
                Width += _metrics.Advance(index, _size);
                return true;
            }

            return false;
        }
    }
}
