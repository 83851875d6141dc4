using System.Globalization;

namespace Bistro.Game.State;

/// <summary>Date-times as stored: local time in one invariant pattern, so a change of system language never breaks a save.</summary>
public static class StoredTime
{
    public const string Pattern = "yyyy-MM-dd HH:mm:ss";

    public static string Format(DateTime local) => local.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime local) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out local);
}
