using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Bistro.Desktop;

/// <summary>
/// One line at the bottom of a terminal that a headless run keeps rewriting: game time reached, game seconds per
/// wall second, money and level. Log lines echoed meanwhile are written above it. Only used when standard error is
/// a terminal, so a redirected run prints nothing extra.
/// </summary>
internal sealed class ProgressLine
{
    // Erases from the cursor to the end of the line.
    private const string ClearToEnd = "\u001b[K";

    private readonly TextWriter _out;
    private readonly Func<double> _wallSeconds;
    private readonly double _interval;
    private readonly double? _totalSeconds;
    private readonly double _startWall;
    private readonly StringBuilder _text = new();
    private double _nextDraw;
    private bool _shown;
    private bool _finished;

    /// <param name="wallSeconds">Seconds on a steady wall clock; tests pass a set one.</param>
    /// <param name="totalSeconds">The game time the run stops at, if any.</param>
    public ProgressLine(TextWriter output, Func<double> wallSeconds, double? totalSeconds, double interval = 0.1)
    {
        _out = output;
        _wallSeconds = wallSeconds;
        _interval = interval;
        _totalSeconds = totalSeconds;
        _startWall = wallSeconds();
        _nextDraw = _startWall;
    }

    /// <summary>A progress line on standard error, or null when standard error is not a terminal.</summary>
    public static ProgressLine? ForStandardError(double? totalSeconds)
    {
        if (Console.IsErrorRedirected) return null;
        return new ProgressLine(Console.Error, () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, totalSeconds);
    }

    /// <summary>The state after a frame; the line is drawn again at most every <c>interval</c> wall seconds.</summary>
    public void Update(double gameSeconds, long money, int level, bool force = false)
    {
        if (_finished) return;
        double now = _wallSeconds();
        if (!force && now < _nextDraw) return;
        _nextDraw = now + _interval;
        _text.Clear();
        _text.Append("game time ").Append(Clock(gameSeconds));
        if (_totalSeconds is double total) _text.Append(" / ").Append(Clock(total));
        double wall = now - _startWall;
        if (wall > 0) _text.Append(" | ").Append((gameSeconds / wall).ToString("N0", CultureInfo.InvariantCulture)).Append(" game s/s");
        _text.Append(" | money ").Append(money.ToString("N0", CultureInfo.InvariantCulture));
        _text.Append(" | level ").Append(level.ToString(CultureInfo.InvariantCulture));
        Draw();
    }

    /// <summary>Writes a log line above the progress line.</summary>
    public void Echo(string line)
    {
        if (_shown && !_finished) _out.Write("\r" + ClearToEnd);
        _out.WriteLine(line);
        if (_shown && !_finished) _out.Write(_text);
        _out.Flush();
    }

    /// <summary>Leaves the last state on its own line; later lines go below it.</summary>
    public void Finish(double gameSeconds, long money, int level)
    {
        if (_finished) return;
        Update(gameSeconds, money, level, force: true);
        _out.WriteLine();
        _out.Flush();
        _finished = true;
    }

    private void Draw()
    {
        _out.Write("\r");
        _out.Write(_text);
        _out.Write(ClearToEnd);
        _out.Flush();
        _shown = true;
    }

    private static string Clock(double seconds)
    {
        long s = (long)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }
}
