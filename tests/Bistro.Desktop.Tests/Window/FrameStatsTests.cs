/*
 * Checks the figures that describe how smoothly the game draws: the percentiles of a run, the list
 * of its slowest frames and the short text of the overlay. Frames are fed in by hand as
 * milliseconds, so no window or clock is involved and the expected texts can be worked out on
 * paper.
 */
using Bistro.Desktop.Window;

namespace Bistro.Desktop.Tests.Window;

public sealed class FrameStatsTests
{
    [Fact]
    public void TheMedianAndThe99thPercentileComeFromEveryFrameOfTheRun()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(0.5));
        // 990 smooth frames and ten hitches; the game's work is a tenth of each.
        for (int i = 0; i < 990; i++) stats.Add(16.7, 1.67);
        for (int i = 0; i < 10; i++) stats.Add(50, 5);
        Assert.Equal(1000, stats.Count);
        Assert.Equal(16.7, stats.Percentile(0.5), 1);
        // Sorted by length, the ten hitches take places 991 to 1000. The 99th percentile falls on
        // place 990, still a smooth frame, while 0.995 falls on 995, a hitch.
        Assert.Equal(16.7, stats.Percentile(0.99), 1);
        Assert.Equal(50, stats.Percentile(0.995), 1);
        Assert.Equal(1.67, stats.Percentile(0.5, work: true), 2);
        Assert.Equal(5, stats.Percentile(1, work: true), 2);
        Assert.Contains("frame time median 16.7 ms, 99th percentile 16.7 ms; game work per frame median 1.67 ms", stats.Summary());

        // A stall beyond the last bin, nonsense and zero still count, at the ends.
        stats.Add(10_000, double.NaN);
        stats.Add(0, -1);
        Assert.Equal(1002, stats.Count);
        // The 10,000 ms stall reads back as 250, the top of the range, so a maximum of 250 means
        // that long or longer.
        Assert.Equal(250, stats.Percentile(1), 0);
    }

    [Fact]
    public void TheSlowestFramesAreKeptSlowestFirstWithWhatOfThemWasCompilingOrACollection()
    {
        var slow = new SlowFrames();
        Assert.Equal("none", slow.Summary());
        // Many ordinary frames around the stalls, which arrive out of order; a tie keeps the earlier one.
        for (int i = 0; i < 100; i++) slow.Add(0.1 + i * 0.001, 0, 0, 5 + i * 0.1);
        slow.Add(2.5, 2.25, 0, 20);
        slow.Add(9, 0, 1, 21);
        slow.Add(1.5, 0, 0, 22);
        slow.Add(1.5, 0.5, 2, 23);
        slow.Add(0.5, 0, 0, 24);
        slow.Add(3, 0, 0, 25);
        slow.Add(0.4, 0, 0, 26);
        // Six frames are kept, so the 0.4 ms one drops out. The bracket appears when either cause
        // is nonzero, which is why the 9 ms frame shows JIT 0.00 beside its collection.
        Assert.Equal("9.00 ms at 21.0 s (JIT 0.00 ms, 1 collection), 3.00 ms at 25.0 s, 2.50 ms at 20.0 s (JIT 2.25 ms), "
            + "1.50 ms at 22.0 s, 1.50 ms at 23.0 s (JIT 0.50 ms, 2 collections), 0.50 ms at 24.0 s", slow.Summary());
    }

    [Fact]
    public void TheReadoutSaysFramesPerSecondTheFrameTimeAndTheGamesShare()
    {
        Assert.Equal("60 fps  16.7 ms  game 0.42 ms (3%)", FrameOverlay.Describe(60, 16.66, 0.42));
        var overlay = new FrameOverlay { Shown = true };
        // Forty frames of 20 ms make 0.8 s, enough for the text to be set; 1000 / 20 gives 50 fps
        // and 5 / 20 gives 25%.
        for (int i = 0; i < 40; i++) overlay.Add(20, 5);
        Assert.Equal("50 fps  20.0 ms  game 5.00 ms (25%)", overlay.Text);
    }
}
