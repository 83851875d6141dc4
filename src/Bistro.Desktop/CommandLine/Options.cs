/*
 * Turns the command-line arguments into an immutable Options record, or into one line of error
 * text. TryParse walks the arguments once, splits each into a name and an optional value, and
 * checks the name with IsKnown and IsFlag before it looks at the value. Each accepted option
 * replaces the record with a changed copy, and rules that involve two options wait until the loop
 * has ended. Parsing stops at the first error, and asking for help does not end it early.
 */
using System.Globalization;

namespace Bistro.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    /// <summary>A folder to read the game's content from instead of the one beside the program.</summary>
    public string? Content { get; init; }
    /// <summary>
    /// Cannot be combined with Screenshot or Uncapped, unless Help is set too.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>Game seconds to run before quitting; null runs until closed or signalled.</summary>
    public double? Seconds { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Seed of the game's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A panel or an ad to open at start, for screenshots: one of <see cref="Bistro.Game.BistroGame.ShowTargets"/>.</summary>
    public string? Show { get; init; }
    public bool Help { get; init; }
    /// <summary>A folder to write every sound and the music loop into as WAV files, then exit.</summary>
    public string? ExportSounds { get; init; }
    /// <summary>A folder to write the game's icon into as PNG files of every size, then exit.</summary>
    public string? ExportIcons { get; init; }
    /// <summary>No frame cap and no vsync: the window draws as fast as it can (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Written by hand, so a new option has to be added here as well as in IsKnown and TryParse.
    /// The closing quotes set the margin that is stripped from each line.
    /// </summary>
    public const string Usage =
        """
        Usage: Bistro.Desktop [options]
          --data-dir DIR       keep the game's files in DIR
          --content DIR        read the restaurants, prices and tasks from DIR instead of beside the program
          --headless           no window, no sound; run on simulated frames of 1/60 s
          --seconds N          quit cleanly after N seconds of game time (N > 0)
          --autoplay           the built-in player plays on its own
          --seed N             seed of the game's random numbers (an integer)
          --screenshot FILE    with a window: write a PNG of the last frame before quitting
          --show WHAT          open levelup, worldmap, freecash, offline, ad, settings, tasks, decor, bonus,
                               upgrades, hire, luckyspin, vipwaiter, boost or doublespeed at start (for screenshots);
                               several, comma-separated, open in turn
          --uncapped           with a window: no frame cap and no vsync (for measuring the frame rate)
          --export-sounds DIR  write every sound and the music loop as WAV files into DIR, then exit
          --export-icons DIR   write the game's icon as PNG files (16, 32, 64, 256 px) into DIR, then exit
          --help               show this help
        """;

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> is one line saying what is wrong.</summary>
    internal static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        // After a failure this holds whatever was read before the bad argument, so use it only
        // when the result is true.
        options = new Options();
        error = "";
        // Holds names without their values, so "--seed=1 --seed 2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A bare "--" is refused like any stray word; it does not mark the end of the options.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Handled before the repeat check, so "-h" may appear twice or next to "--help".
                if (arg is "-h") { options = options with { Help = true }; continue; }
                error = $"unexpected argument '{arg}'";
                return false;
            }

            string name = arg;
            string? inline = null;
            // Only the first "=" splits: "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (!IsKnown(name))
            {
                error = $"unknown option '{name}'";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (IsFlag(name))
            {
                // "--headless=" is refused too, because its inline value is empty rather than
                // null.
                if (inline != null)
                {
                    error = $"{name} takes no value";
                    return false;
                }

                // The last arm stands for "--help", so a new flag without an arm of its own would
                // turn on Help.
                options = name switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--uncapped" => options with { Uncapped = true },
                    _ => options with { Help = true },
                };
                continue;
            }

            string? value = inline;
            // The next argument is taken unless it starts with two dashes. "--seed -5" therefore
            // works, while a folder named "--x" has to be written as "--data-dir=--x". Advancing i
            // keeps the value from being read again as an argument.
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

            // Covers a missing value, as in "--seed --headless", and an empty one, as in
            // "--seed=".
            if (string.IsNullOrEmpty(value))
            {
                error = $"{name} needs {ValueName(name)}";
                return false;
            }

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--content":
                    options = options with { Content = value };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = value };
                    break;
                case "--export-sounds":
                    options = options with { ExportSounds = value };
                    break;
                case "--export-icons":
                    options = options with { ExportIcons = value };
                    break;
                case "--show":
                    // Pieces are compared exactly, without trimming or ignoring case. One unknown
                    // piece rejects the whole list, and the text is stored unsplit.
                    if (value.Split(',').Any(v => Array.IndexOf(Bistro.Game.BistroGame.ShowTargets, v) < 0))
                    {
                        error = $"--show needs one of {string.Join(", ", Bistro.Game.BistroGame.ShowTargets)}, not '{value}'";
                        return false;
                    }

                    options = options with { Show = value };
                    break;
                case "--seconds":
                    // The invariant culture makes "1.5" read the same on every system, and "1,5"
                    // fails because group separators are not allowed. The finite check is needed
                    // because "NaN" parses as a double.
                    if (!double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                            CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
                    {
                        error = $"--seconds needs a number of seconds, not '{value}'";
                        return false;
                    }

                    // Tiny positive values pass; in a headless run 0.001 s is rounded up to one
                    // frame.
                    if (seconds <= 0)
                    {
                        error = $"--seconds needs a number above 0, not '{value}'";
                        return false;
                    }

                    options = options with { Seconds = seconds };
                    break;
                case "--seed":
                    // Fails on fractions and on overflow alike: 3000000000 does not fit an int,
                    // hence the range in the message.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
            }
        }

        // Tested after the loop so that the order of the two options does not matter. Help lifts
        // the conflict.
        if (options.Headless && options.Screenshot != null && !options.Help)
        {
            error = "--screenshot needs a window and cannot be used with --headless";
            return false;
        }

        if (options.Headless && options.Uncapped && !options.Help)
        {
            error = "--uncapped needs a window and cannot be used with --headless (which is never capped)";
            return false;
        }

        return true;
    }

    /// <summary>
    /// A name accepted here that is not a flag also needs a case in TryParse's switch, or its value
    /// is dropped without an error.
    /// </summary>
    private static bool IsKnown(string name) => name is "--data-dir" or "--content" or "--headless" or "--seconds" or "--autoplay"
        or "--seed" or "--screenshot" or "--show" or "--export-sounds" or "--help" or "--uncapped" or "--export-icons";

    /// <summary>
    /// Any known name left out of this list must come with a value.
    /// </summary>
    private static bool IsFlag(string name) => name is "--headless" or "--autoplay" or "--help" or "--uncapped";

    /// <summary>
    /// The default arm serves "--seconds"; a new option that takes a value needs its own arm to get
    /// a fitting message.
    /// </summary>
    private static string ValueName(string name) => name switch
    {
        "--data-dir" or "--content" or "--export-sounds" or "--export-icons" => "a folder",
        "--screenshot" => "a file name",
        "--seed" => "a whole number",
        "--show" => "what to open",
        _ => "a number of seconds",
    };
}
