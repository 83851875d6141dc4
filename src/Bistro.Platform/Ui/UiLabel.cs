namespace Bistro.Platform.Ui;

/// <summary>Horizontal placement of text lines in a label.</summary>
public enum UiHAlign
{
    /// <summary>Lines start at the left edge.</summary>
    Left,
    /// <summary>Lines are centred.</summary>
    Center,
    /// <summary>Lines end at the right edge.</summary>
    Right,
}

/// <summary>Vertical placement of the text block in a label.</summary>
public enum UiVAlign
{
    /// <summary>At the top edge.</summary>
    Top,
    /// <summary>Centred.</summary>
    Middle,
    /// <summary>At the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// Text in the game's markup (see <see cref="UiMarkup"/>), laid out in the element's rectangle. The parsed runs and
/// the line layout are kept until the text, the size, the rectangle or the measurer change. Not a raycast target
/// by default.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    /// <summary>Line advance as a share of the line's largest font size.</summary>
    public const float LineAdvance = 1.2f;

    // Where a smaller run's glyph top sits so that its baseline meets the line's largest run.
    private const float Ascent = 0.8f;

    private Runtime.NumberText _shown;

    /// <summary>The text with markup.</summary>
    public string text
    {
        get => _shown.Text;
        set => _shown.Text = value;
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, as <c>text = value.ToString(InvariantCulture)</c> does, but
    /// makes the string only when the text is read, laid out or drawn: a number that changes often between frames
    /// (money, a price being paid off) makes no garbage while nothing shows it.
    /// </summary>
    public void SetNumber(long value) => _shown.SetNumber(value);

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 36f;

    /// <summary>Horizontal placement of each line.</summary>
    public UiHAlign horizontalAlignment = UiHAlign.Center;

    /// <summary>Vertical placement of the block of lines.</summary>
    public UiVAlign verticalAlignment = UiVAlign.Middle;

    /// <summary>All text bold.</summary>
    public bool bold;

    /// <summary>Draw the glyphs outlined in <see cref="outlineColor"/>.</summary>
    public bool outline;

    /// <summary>Outline colour.</summary>
    public UiColor outlineColor = UiColor.Black;

    /// <summary>Outline width in canvas units when <see cref="outline"/> is on.</summary>
    public float outlineWidth = 2f;

    /// <summary>Draw a drop shadow under the glyphs.</summary>
    public bool shadow;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Shrink the text (down to <see cref="minFontSize"/>) until it fits the rectangle.</summary>
    public bool autoShrink;

    /// <summary>Smallest size auto-shrink goes to, in canvas units.</summary>
    public float minFontSize = 12f;

    /// <summary>Extra factor on the distance between lines.</summary>
    public float lineSpacing = 1f;

    private readonly List<UiTextRun> _runs = new();
    private readonly List<Piece> _pieces = new();
    private readonly List<Line> _lines = new();
    private string? _parsedText;
    // A number (SetNumber) is laid out and drawn from its digits here, never from a string: the money counter
    // changes many times a minute.
    private char[] _digits = new char[20];
    private int _digitCount = -1;
    private long _laidNumber;
    private LayoutKey _key;
    private bool _laidOut;
    private float _effectiveSize;
    private float _blockWidth, _blockHeight;

    // Internal, not private: the clone copier written at build time names it.
    internal struct Piece
    {
        // Null for a number's digits (kept in the label).
        public string? Text;
        public float X, Width, Size;
        public UiColor Color;
        public bool HasColor, Bold;
    }

    internal struct Line
    {
        public int First, Count;
        public float Width, MaxSize, Top;
    }

    private record struct LayoutKey(float FontSize, float Width, float Height, bool Wrap, bool AutoShrink, float MinSize,
        float Spacing, bool Bold, ITextMeasurer Measurer);

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<UiTextRun> Runs
    {
        get { EnsureParsed(); return _runs; }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => UiMarkup.StripTags(text);

    /// <summary>Font size after auto-shrink, in canvas units, for the current rectangle.</summary>
    public float EffectiveFontSize
    {
        get { EnsureLayout(Frame().Local.Size); return _effectiveSize; }
    }

    /// <summary>Width and height the laid-out text takes, in canvas units.</summary>
    public System.Numerics.Vector2 TextSize
    {
        get { EnsureLayout(Frame().Local.Size); return new(_blockWidth, _blockHeight); }
    }

    private UiFrame Frame() => UiRect.FrameOf(gameObject);

    private void EnsureParsed()
    {
        string current = text;
        if (_parsedText != null && string.Equals(_parsedText, current, StringComparison.Ordinal)) return;
        _runs.Clear();
        UiMarkup.Parse(current, _runs);
        _parsedText = current;
        _laidOut = false;
    }

    private void EnsureLayout(System.Numerics.Vector2 rectSize)
    {
        bool number = _shown.IsNumber;
        if (number)
        {
            if (_digitCount < 0 || _laidNumber != _shown.Number)
            {
                _shown.Number.TryFormat(_digits, out _digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
                _laidNumber = _shown.Number;
                _laidOut = false;
            }
        }
        else
        {
            if (_digitCount >= 0) _laidOut = false;
            _digitCount = -1;
            EnsureParsed();
        }
        // Only wrapping and shrinking depend on the rectangle; alignment is applied when drawing.
        bool fits = wrap || autoShrink;
        var key = new LayoutKey(fontSize, fits ? rectSize.X : 0f, autoShrink ? rectSize.Y : 0f, wrap, autoShrink,
            minFontSize, lineSpacing, bold, UiCanvas.TextMeasurer);
        if (_laidOut && key == _key) return;
        _key = key;
        _laidOut = true;

        float size = MathF.Max(0f, fontSize);
        LayOut(size, rectSize.X);
        if (autoShrink && !Fits(rectSize))
        {
            float min = MathF.Min(size, MathF.Max(0.01f, minFontSize));
            float k = 1f;
            if (_blockWidth > 0f && rectSize.X > 0f) k = MathF.Min(k, rectSize.X / _blockWidth);
            if (_blockHeight > 0f && rectSize.Y > 0f) k = MathF.Min(k, rectSize.Y / _blockHeight);
            size = MathF.Max(min, size * k);
            LayOut(size, rectSize.X);
            // Wrapping and real fonts do not scale exactly; step down until it fits or hits the floor.
            for (int guard = 0; guard < 40 && size > min && !Fits(rectSize); guard++)
            {
                size = MathF.Max(min, size * 0.95f);
                LayOut(size, rectSize.X);
            }
        }
    }

    private bool Fits(System.Numerics.Vector2 rect) =>
        _blockWidth <= rect.X + 0.01f && _blockHeight <= rect.Y + 0.01f;

    private void LayOut(float baseSize, float maxWidth)
    {
        if (_digitCount >= 0)
        {
            LayOutDigits(baseSize);
            return;
        }
        _effectiveSize = baseSize;
        _pieces.Clear();
        _lines.Clear();
        var measurer = UiCanvas.TextMeasurer;
        float shrink = fontSize > 0f ? baseSize / fontSize : 1f;
        var line = new Line();
        float x = 0f, xNoTrail = 0f;

        void EndLine()
        {
            line.Count = _pieces.Count - line.First;
            line.Width = xNoTrail;
            if (line.MaxSize <= 0f) line.MaxSize = baseSize;
            _lines.Add(line);
            line = new Line { First = _pieces.Count };
            x = xNoTrail = 0f;
        }

        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            if (run.IsLineBreak) { EndLine(); continue; }
            float size = run.AbsoluteSize ? run.Size * shrink : run.Size * baseSize;
            bool b = run.Bold || bold;
            var piece = new Piece { Size = size, Color = run.Color, HasColor = run.HasColor, Bold = b };
            string s = run.Text;
            if (!wrap || maxWidth <= 0f)
            {
                piece.Text = s;
                piece.X = x;
                piece.Width = measurer.MeasureWidth(s, size, b);
                _pieces.Add(piece);
                x += piece.Width;
                xNoTrail = x - TrailingSpaceWidth(s, size, b, measurer);
                line.MaxSize = MathF.Max(line.MaxSize, size);
                continue;
            }
            // Words are a run of non-spaces with the spaces after them; a word that meets the edge starts a line.
            int pieceStart = 0, i = 0;
            float pieceX = x;
            while (i < s.Length)
            {
                int wordEnd = i;
                while (wordEnd < s.Length && s[wordEnd] != ' ') wordEnd++;
                int tokenEnd = wordEnd;
                while (tokenEnd < s.Length && s[tokenEnd] == ' ') tokenEnd++;
                float wWord = measurer.MeasureWidth(s.AsSpan(i, wordEnd - i), size, b);
                float wToken = tokenEnd > wordEnd ? measurer.MeasureWidth(s.AsSpan(i, tokenEnd - i), size, b) : wWord;
                if (x > 0f && x + wWord > maxWidth + 0.01f)
                {
                    if (i > pieceStart) AddPiece(ref piece, s, pieceStart, i, pieceX, x - pieceX);
                    line.MaxSize = MathF.Max(line.MaxSize, i > pieceStart ? size : 0f);
                    EndLine();
                    pieceStart = i;
                    pieceX = 0f;
                }
                if (wordEnd > i) xNoTrail = x + wWord;
                x += wToken;
                i = tokenEnd;
            }
            if (s.Length > pieceStart)
            {
                AddPiece(ref piece, s, pieceStart, s.Length, pieceX, x - pieceX);
                line.MaxSize = MathF.Max(line.MaxSize, size);
            }
        }
        EndLine();

        float top = 0f, width = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            l.Top = top;
            _lines[i] = l;
            width = MathF.Max(width, l.Width);
            if (i < _lines.Count - 1) top += l.MaxSize * LineAdvance * lineSpacing;
            else top += l.MaxSize;
        }
        _blockWidth = width;
        _blockHeight = _lines.Count == 0 ? 0f : top;
    }

    // The digits as the markup's one plain run would be laid out: a number has no spaces, so wrapping never breaks it.
    private void LayOutDigits(float baseSize)
    {
        _effectiveSize = baseSize;
        _pieces.Clear();
        _lines.Clear();
        float width = UiCanvas.TextMeasurer.MeasureWidth(_digits.AsSpan(0, _digitCount), baseSize, bold);
        _pieces.Add(new Piece { Text = null, Size = baseSize, Bold = bold, Width = width });
        _lines.Add(new Line { First = 0, Count = 1, Width = width, MaxSize = baseSize });
        _blockWidth = width;
        _blockHeight = baseSize;
    }

    private void AddPiece(ref Piece piece, string s, int start, int end, float x, float width)
    {
        piece.Text = start == 0 && end == s.Length ? s : s.Substring(start, end - start);
        piece.X = x;
        piece.Width = width;
        _pieces.Add(piece);
    }

    private static float TrailingSpaceWidth(string s, float size, bool b, ITextMeasurer m)
    {
        int n = 0;
        while (n < s.Length && s[s.Length - 1 - n] == ' ') n++;
        return n == 0 ? 0f : m.MeasureWidth(s.AsSpan(s.Length - n, n), size, b);
    }

    internal override void Emit(in UiPaint paint, in UiFrame frame, UiDrawList list)
    {
        var rect = frame.Local;
        EnsureLayout(rect.Size);
        if (_pieces.Count == 0) return;
        var baseColor = paint.Apply(color);
        if (baseColor.A <= 0f) return;
        float top = verticalAlignment switch
        {
            UiVAlign.Top => rect.YMax,
            UiVAlign.Bottom => rect.Y + _blockHeight,
            _ => rect.Y + (rect.Height + _blockHeight) * 0.5f,
        };
        float align = horizontalAlignment switch { UiHAlign.Left => 0f, UiHAlign.Right => 1f, _ => 0.5f };
        var outlineCol = paint.Apply(outlineColor);
        float outlinePx = outline ? paint.Length(outlineWidth) : 0f;

        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x0 = rect.X + (rect.Width - line.Width) * align;
            float lineTop = top - line.Top;
            for (int p = line.First; p < line.First + line.Count; p++)
            {
                var piece = _pieces[p];
                if (piece.Text == null ? _digitCount <= 0 : piece.Text.Length == 0) continue;
                float glyphTop = lineTop - (line.MaxSize - piece.Size) * Ascent;
                var local = new RectF(x0 + piece.X, glyphTop - piece.Size, piece.Width, piece.Size);
                ref var c = ref paint.Begin(list, UiDrawKind.Text, local);
                if (piece.Text != null) c.Name = piece.Text;
                else c.Chars = new ReadOnlyMemory<char>(_digits, 0, _digitCount);
                c.FontSize = piece.Size * paint.Sy * paint.CanvasScale;
                c.Bold = piece.Bold;
                c.Color = piece.HasColor ? WithLabelAlpha(piece.Color, paint, baseColor) : baseColor;
                c.Shadow = shadow;
                c.OutlineWidth = outlinePx;
                c.OutlineColor = outlineCol;
            }
        }
    }

    // A marked-up colour replaces the label's colour but still fades with it.
    private static UiColor WithLabelAlpha(UiColor run, in UiPaint paint, UiColor label)
    {
        var c = run * paint.Tint;
        c.A = run.A * label.A;
        return c;
    }
}
