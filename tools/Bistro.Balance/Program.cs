/*
 * Runs the balance tool from the command line: Main parses the arguments, and Run checks the
 * inputs, plays the seeds, writes the samples, pictures and reports, and prints the outcome. The
 * games are played from a background task while Run's own thread redraws a ProgressBar; the two
 * share only a pair of counters, raised from the games' threads. The analysis and the writing
 * start once every game has ended. The exit code is 0 for success, 1 for an unusable input or a
 * failed game, and 2 for wrong arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Bistro.Game.Scene;

namespace Bistro.Balance;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!RunSettings.TryParse(args, out var settings, out string error))
        {
            // An empty error means that parsing stopped without a complaint, so only the usage is
            // shown and the exit code is 0.
            if (error.Length > 0) Console.Error.WriteLine(error);
            Console.Error.WriteLine(RunSettings.Usage);
            return error.Length > 0 ? 2 : 0;
        }
        // The bar redraws its line with control characters, which would only clutter a redirected
        // stream, so it is left out then.
        return Run(settings, Console.IsErrorRedirected ? null : Console.Error, Console.Out);
    }


    /// <param name="terminal">Where the progress bar goes; none when null.</param>
    /// <param name="everyMinute">Called in each game after each sample (tests provoke faults with it).</param>
    internal static int Run(RunSettings settings, TextWriter? terminal, TextWriter stdout, Action<int, Bistro.Platform.Runtime.World>? everyMinute = null)
    {
        Analysis? baseline = null;
        // Read before anything is played, so that an unreadable baseline is reported at once and
        // not after a long run.
        if (settings.Baseline != null)
        {
            string file = Path.Combine(settings.Baseline, SamplesCsv.FileName);
            try { baseline = new Analysis(SamplesCsv.Read(file)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                stdout.WriteLine($"The baseline '{file}' cannot be read: {ex.Message}");
                return 1;
            }
        }
        try { GameContent.Load(settings.ContentFolder); }
        catch (ContentException ex)
        {
            // Every game would fail alike: said once, before any is played.
            stdout.WriteLine($"The content cannot be played: {ex.Message}");
            return 1;
        }
        // Created only after both checks, so a refused run leaves no output folder behind.
        Directory.CreateDirectory(settings.Out);

        var clock = Stopwatch.StartNew();
        long minutesDone = 0;
        int gamesDone = 0;
        var play = Task.Run(() => BalanceRun.Play(settings, everyMinute, minuteDone: () => Interlocked.Increment(ref minutesDone),
            gameDone: () => Interlocked.Increment(ref gamesDone)));
        // The cast comes before the multiplication, so a large product of seeds and minutes is
        // computed as a long. The loop below redraws about five times a second until the task
        // ends.
        var bar = terminal != null ? new ProgressBar(terminal, settings.Seeds, (long)settings.Seeds * settings.Minutes) : null;
        while (!play.Wait(200)) bar?.Draw(Volatile.Read(ref gamesDone), Interlocked.Read(ref minutesDone), clock.Elapsed);
        // Plain reads are enough here: the task has ended, and it joined the games' threads before
        // that.
        bar?.Draw(gamesDone, minutesDone, clock.Elapsed, final: true);
        var results = play.Result;
        var wall = clock.Elapsed;

        var played = results.Where(r => !r.Failed).ToList();
        var failed = results.Where(r => r.Failed).ToList();
        // Only complete games are written. A later run can name this folder as its baseline and
        // reads the samples under the same file name.
        SamplesCsv.Write(Path.Combine(settings.Out, SamplesCsv.FileName), played.SelectMany(r => r.Samples));
        var now = new Analysis(played.SelectMany(r => r.Samples));
        var pictures = played.Count > 0 ? Plots.WriteAll(settings.Out, now, baseline, played.Count) : Array.Empty<(string, string)>();
        Report.WriteMarkdown(Path.Combine(settings.Out, Report.MarkdownName), settings, now, baseline, failed, pictures, wall);
        Report.WriteSummary(Path.Combine(settings.Out, Report.SummaryName), settings, now, failed, wall);

        var c = CultureInfo.InvariantCulture;
        foreach (var f in failed) stdout.WriteLine(string.Create(c, $"seed {f.Seed} ended with an error line: {f.Error}"));
        // Counts minutes actually played, including those of games that failed later.
        double gameSeconds = minutesDone * 60.0;
        stdout.WriteLine(string.Create(c, $"{results.Count} games ({failed.Count} failed), {gameSeconds / 3600:0.#} game hours in {wall.TotalSeconds:0.0} s on {settings.Jobs} threads: "
            + $"{gameSeconds / wall.TotalSeconds:0} game seconds per second; report in {Path.GetFullPath(settings.Out)}"));
        return failed.Count == 0 ? 0 : 1;
    }
}

/// <summary>One line on a terminal: games done, game hours per second, time left; redrawn in place.</summary>
internal sealed class ProgressBar(TextWriter terminal, int games, long totalMinutes)
{
    /// <summary>
    /// Progress is measured in minutes, not games, so the bar moves while the first games are still
    /// running. For 120 of 600 minutes after 4 s it fills 6 of 30 places and shows 0.5 game hours
    /// per second and 0:16 left.
    /// </summary>
    public void Draw(int gamesDone, long minutesDone, TimeSpan elapsed, bool final = false)
    {
        const int width = 30;
        double part = totalMinutes == 0 ? 1 : (double)minutesDone / totalMinutes;
        int filled = (int)Math.Round(part * width);
        // The floor of a millisecond avoids a division by zero on an immediate first draw.
        double hoursPerSecond = minutesDone / 60.0 / Math.Max(elapsed.TotalSeconds, 1e-3);
        double left = hoursPerSecond > 0 ? (totalMinutes - minutesDone) / 60.0 / hoursPerSecond : double.NaN;
        string leftText = double.IsNaN(left) ? "--:--" : TimeSpan.FromSeconds(Math.Ceiling(left)).ToString(@"m\:ss", CultureInfo.InvariantCulture);
        // The carriage return goes back to the start of the line, and the closing escape sequence
        // clears what a longer earlier text left behind.
        terminal.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', width - filled)}] {gamesDone}/{games} games, {hoursPerSecond:0.0} game h/s, {leftText} left\x1b[K"));
        // Ends the line, so that later output does not continue behind the bar.
        if (final) terminal.WriteLine();
        terminal.Flush();
    }
}
