using System.Diagnostics;
using System.Globalization;

namespace Bistro.Desktop.Window;

/// <summary>
/// How long the program took to its first drawn frame, for the log and bench/fig-startup.sh. Counted from the launch
/// time a launcher puts in BISTRO_LAUNCHED_AT (seconds since 1970, as bash's $EPOCHREALTIME gives it), so the
/// runtime's own start before Main is included; without it, from Main.
/// </summary>
internal static class StartupTimes
{
    private static long _main;

    public static void MarkMain() => _main = Stopwatch.GetTimestamp();

    /// <summary>Seconds from launch (or Main) to now, and whether the launch time was given.</summary>
    public static (double Seconds, bool FromLaunch) SinceLaunch(Func<string, string?> environment)
    {
        if (double.TryParse(environment("BISTRO_LAUNCHED_AT"), NumberStyles.Float, CultureInfo.InvariantCulture, out double launched))
        {
            // The one reading of the real clock here: the launcher's stamp is wall-clock time.
            double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            if (now >= launched && now - launched < 600) return (now - launched, true);
        }
        return (_main == 0 ? 0 : Stopwatch.GetElapsedTime(_main).TotalSeconds, false);
    }

    /// <summary>The steps of a start, each timed from the end of the one before: the log's "Game ready" line.</summary>
    public sealed class Phases
    {
        private readonly double[] _seconds = new double[(int)StartPhase.Scene + 1];
        private long _last = Stopwatch.GetTimestamp();

        public void Mark(StartPhase phase)
        {
            long now = Stopwatch.GetTimestamp();
            _seconds[(int)phase] = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
            _last = now;
        }

        public string Describe(Func<string, string?> environment)
        {
            var (seconds, fromLaunch) = SinceLaunch(environment);
            return string.Create(CultureInfo.InvariantCulture,
                $"Game ready {seconds:0.000} s after {(fromLaunch ? "launch" : "Main")} (store {_seconds[(int)StartPhase.Store]:0.000} s, "
                + $"waiting for the content {_seconds[(int)StartPhase.Content]:0.000} s, scene {_seconds[(int)StartPhase.Scene]:0.000} s)");
        }
    }
}

/// <summary>What a start does in turn after the data directory is settled.</summary>
internal enum StartPhase { Directory, Store, Content, Scene }
