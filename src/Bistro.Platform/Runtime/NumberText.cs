namespace Bistro.Platform.Runtime;

/// <summary>
/// A label's text that may hold a number kept as a value: the string is made only when the text is read (laid out or
/// drawn), so a number that changes often between frames (money, a price being paid off) makes no garbage while
/// nothing shows it.
/// </summary>
public struct NumberText
{
    private string? _text;
    private long _number;
    private bool _numberPending;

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
            _text = value ?? "";
        }
    }

    /// <summary>Shows <paramref name="value"/> in invariant digits, as <c>Text = value.ToString(InvariantCulture)</c>
    /// does, without making the string yet.</summary>
    public void SetNumber(long value)
    {
        if (_numberPending ? _number == value : Shows(_text ?? "", value)) return;
        _number = value;
        _numberPending = true;
    }

    /// <summary>Whether <paramref name="shown"/> is exactly <paramref name="value"/> in invariant digits.</summary>
    public static bool Shows(string shown, long value)
    {
        Span<char> digits = stackalloc char[20];
        return value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture)
            && shown.AsSpan().SequenceEqual(digits[..n]);
    }
}
