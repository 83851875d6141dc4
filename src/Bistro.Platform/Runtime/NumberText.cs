namespace Bistro.Platform.Runtime;

/// <summary>Numbers shown as text without making a string to compare.</summary>
public static class NumberText
{
    /// <summary>Whether <paramref name="shown"/> is exactly <paramref name="value"/> in invariant digits.</summary>
    public static bool Shows(string shown, long value)
    {
        Span<char> digits = stackalloc char[20];
        return value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture)
            && shown.AsSpan().SequenceEqual(digits[..n]);
    }
}
