/*
 * Drives ProgressLine with a hand-set clock and a StringWriter, and compares the exact characters
 * sent to the terminal. Each step sets Now, calls the line and then takes the output, which
 * empties the writer for the next step.
 */
namespace Bistro.Desktop.Tests;

public sealed class ProgressLineTests
{
    /// <summary>
    /// The terminal sequence that erases from the cursor to the end of the line, so a shorter text
    /// leaves no remains of a longer one.
    /// </summary>
    private const string Clear = "\u001b[K";

    private sealed class Rig
    {
        public double Now;
        public readonly StringWriter Out = new();
        public readonly ProgressLine Line;

        public Rig(double? total) => Line = new ProgressLine(Out, () => Now, total, interval: 0.1);

        public string Take()
        {
            string s = Out.ToString();
            Out.GetStringBuilder().Clear();
            return s;
        }
    }

    [Fact]
    public void The_line_shows_game_time_rate_money_and_level_and_is_redrawn_at_most_ten_times_a_second()
    {
        var rig = new Rig(total: 3600);
        rig.Now = 2.0;
        rig.Line.Update(7384.5, 12345, 7);
        // 7384.5 s is 2 h 3 min 4 s with the fraction dropped, and 7384.5 over 2.0 s of clock time
        // is 3692.25, shown as 3,692.
        Assert.Equal("\rgame time 2:03:04 / 1:00:00 | 3,692 game s/s | money 12,345 | level 7" + Clear, rig.Take());
        rig.Now = 2.05;
        rig.Line.Update(7400, 12400, 7);
        Assert.Equal("", rig.Take());
        rig.Now = 2.15;
        rig.Line.Update(7500, 12500, 8);
        Assert.Contains("level 8", rig.Take());
    }

    [Fact]
    public void Log_lines_go_above_the_line_and_the_last_state_stays_when_the_run_ends()
    {
        var rig = new Rig(total: null);
        rig.Line.Echo("[info] before");
        Assert.Equal("[info] before" + Environment.NewLine, rig.Take());
        rig.Now = 1;
        rig.Line.Update(60, 5, 1);
        string drawn = rig.Take().TrimStart('\r').Replace(Clear, "");
        Assert.Equal("game time 0:01:00 | 60 game s/s | money 5 | level 1", drawn);

        rig.Line.Echo("[info] vibrate 30 ms");
        // The drawn line is wiped, the message takes its place and the same state is drawn again
        // below.
        Assert.Equal("\r" + Clear + "[info] vibrate 30 ms" + Environment.NewLine + drawn, rig.Take());

        // Only 0.01 s after the last drawing, yet Finish still draws.
        rig.Now = 1.01;
        rig.Line.Finish(61, 6, 1);
        Assert.EndsWith("money 6 | level 1" + Clear + Environment.NewLine, rig.Take());
        rig.Line.Echo("[info] quit");
        // Once finished, even a forced update writes nothing.
        rig.Line.Update(62, 7, 1, force: true);
        Assert.Equal("[info] quit" + Environment.NewLine, rig.Take());
    }
}
