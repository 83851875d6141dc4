/*
 * Turns command line arguments into an immutable record of run options. TryParse starts from the
 * property defaults and swaps in a changed copy for each name and value pair, so when an option is
 * repeated the last one wins. It returns false both for a bad argument and for a help request, and
 * only the error text, empty for help, tells the two apart.
 */
using System.Globalization;

namespace Bistro.Balance;

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings
{
    public int Seeds { get; init; } = 32;
    public int FirstSeed { get; init; } = 1;
    /// <summary>Game minutes each game plays.</summary>
    public int Minutes { get; init; } = 8 * 60;
    public string Out { get; init; } = "report";
    public string? ContentFolder { get; init; }
    /// <summary>The folder of another report to compare with.</summary>
    public string? Baseline { get; init; }
    /// <summary>Games played at once, one thread each.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// The defaults quoted here are plain text, so a change to a property initializer has to be
    /// repeated by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: Bistro.Balance [options]
          --seeds N          games to play, seeds FIRST to FIRST+N-1 (default 32)
          --first-seed N     the first seed (default 1)
          --hours H          game hours each game plays (default 8; 0.5 is half an hour)
          --out DIR          where the report goes (default report)
          --content DIR      play with the content in DIR instead of the game's own
          --baseline DIR     another report (its samples.csv) to draw and tabulate beside this one
          --jobs N           games played at once (default: the number of cores)
        """;

    public static bool TryParse(IReadOnlyList<string> args, out RunSettings settings, out string error)
    {
        settings = new RunSettings();
        error = "";
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Tested before the value check because help takes no value. It counts only where a
            // name is expected: in "--out --help" the second word becomes the folder.
            if (name is "--help" or "-h")
            {
                error = "";
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return false;
            }
            // Steps onto the value, and the loop's own increment then moves to the next name.
            string value = args[++i];
            switch (name)
            {
                // A value that fails the guard falls to the shared error case below.
                // NumberStyles.None takes digits only, so "-5" and "+5" are refused.
                case "--seeds" when int.TryParse(value, NumberStyles.None, c, out int n) && n > 0:
                    settings = settings with { Seeds = n };
                    break;
                case "--first-seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, c, out int first):
                    settings = settings with { FirstSeed = first };
                    break;
                // The lower bound keeps at least one game minute: 0.01 hours is 0.6 minutes and is
                // refused, while 0.33 is 19.8 and rounds to 20.
                case "--hours" when double.TryParse(value, NumberStyles.AllowDecimalPoint, c, out double h) && h * 60 >= 1 && h <= 1000:
                    settings = settings with { Minutes = (int)Math.Round(h * 60) };
                    break;
                case "--jobs" when int.TryParse(value, NumberStyles.None, c, out int jobs) && jobs > 0:
                    settings = settings with { Jobs = jobs };
                    break;
                case "--out":
                    settings = settings with { Out = value };
                    break;
                case "--content":
                    settings = settings with { ContentFolder = value };
                    break;
                case "--baseline":
                    settings = settings with { Baseline = value };
                    break;
                // Reached only when a guard above refused the value, so it must stay after those
                // cases.
                case "--seeds" or "--first-seed" or "--hours" or "--jobs":
                    error = $"{name} needs {(name == "--hours" ? "a number of hours from 1/60 to 1000" : name == "--first-seed" ? "a whole number" : "a whole number above 0")}, not '{value}'";
                    return false;
                default:
                    error = $"unknown option '{name}'";
                    return false;
            }
        }
        return true;
    }
}
