namespace Bistro.Platform.Runtime;

/// <summary>
/// A label's text that may hold a number kept as a value: the string is made only when the text is read as a string,
/// so a number that changes often between frames (money, a price being paid off) makes no garbage while nothing shows
/// it, and a back end that draws characters (<see cref="Chars"/>) never needs the string at all.
/// </summary>
public struct NumberText
{
    private string? _text;
    private long _number;
    private bool _numberPending;
    private bool _isNumber;

    /// <summary>The text, made from the kept number first if one is pending.</summary>
    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberPending = false;
            }
            return _text ?? "";
        }
        set
        {
            _numberPending = false;
            _isNumber = false;
            _text = value ?? "";
        }
    }

    /// <summary>Whether the text is a number set by <see cref="SetNumber"/> (its string made or not).</summary>
    public readonly bool IsNumber => _isNumber;

    /// <summary>The number shown, when <see cref="IsNumber"/>.</summary>
    public readonly long Number => _number;

    /// <summary>Shows <paramref name="value"/> in invariant digits, as <c>Text = value.ToString(InvariantCulture)</c>
    /// does, without making the string yet.</summary>
    public void SetNumber(long value)
    {
        if (_isNumber ? _number == value : !_numberPending && Shows(_text ?? "", value))
        {
            if (!_isNumber) (_number, _isNumber) = (value, true);
            return;
        }
        _number = value;
        _numberPending = true;
        _isNumber = true;
    }

    /// <summary>The characters shown: a kept number's digits written into <paramref name="scratch"/> (20 characters hold
    /// any), else the text's own.</summary>
    public readonly ReadOnlySpan<char> Chars(Span<char> scratch)
    {
        if (!_numberPending) return (_text ?? "").AsSpan();
        _number.TryFormat(scratch, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return scratch[..n];
    }

    /// <summary>Whether <paramref name="shown"/> is exactly <paramref name="value"/> in invariant digits.</summary>
    public static bool Shows(string shown, long value)
    {
        Span<char> digits = stackalloc char[20];
        return value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture)
            && shown.AsSpan().SequenceEqual(digits[..n]);
    }
}
