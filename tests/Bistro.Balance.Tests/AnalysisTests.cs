/*
 * Checks the figures that Analysis derives from samples, the CSV round trip and the parsing of
 * command lines into RunSettings; no game is played here. Game builds the samples of one seed from
 * a list of purchase minutes, so the expected stalls and median times can be worked out by hand
 * from that list. The argument tests compare the whole error message or the whole settings value,
 * so a changed wording or default shows up here.
 */
namespace Bistro.Balance.Tests;

/// <summary>What the report makes of samples: stalls, times to reach things, spreads.</summary>
public sealed class AnalysisTests
{
    /// <summary>One game: at each listed minute something is bought; the level rises with every purchase.</summary>
    private static List<Sample> Game(int seed, int minutes, params int[] buyAt)
    {
        var samples = new List<Sample>();
        int bought = 0;
        // Minute 0 is included, so a game of 60 minutes gives 61 samples.
        for (int m = 0; m <= minutes; m++)
        {
            if (Array.IndexOf(buyAt, m) >= 0) bought++;
            // The first three purchases pay buy points 1 to 3 of restaurant 1; the fourth moves
            // the game to restaurant 2 and pays buy point 1 there. After four, PaidBy is [1, 2,
            // 3], [1], [], [] and the level is 5.
            samples.Add(new Sample
            {
                Seed = seed, Minute = m, Restaurant = bought >= 4 ? 2 : 1, Level = 1 + bought,
                PaidBy = new[] { Enumerable.Range(1, Math.Min(bought, 3)).ToArray(), Enumerable.Range(1, Math.Max(0, bought - 3)).ToArray(), Array.Empty<int>(), Array.Empty<int>() },
                BuyPointsBy = new[] { 3, 3, 3, 3 }, Rewards = new int[10],
            });
        }
        return samples;
    }

    /// <summary>
    /// In the last row the purchase at minute 40 closes the second stall on the final minute, so it
    /// carries no plus; in the first row nothing follows minute 3 and it does.
    /// </summary>
    public static TheoryData<int[], int, string> StallCases => new()
    {
        // buy minutes, minutes played, stalls as start-end (+ when it runs to the end)
        { new[] { 1, 2, 3 }, 9, "3-9+" },
        { new[] { 1, 6, 7 }, 7, "" },          // five minutes without progress is no stall yet
        { new[] { 1, 7, 8 }, 8, "1-7" },       // six minutes is
        { new[] { 10 }, 12, "0-10" },          // from the start of the run
        { new[] { 2, 20, 21, 40 }, 40, "2-20 21-40" },
    };

    [Theory]
    [MemberData(nameof(StallCases))]
    public void A_stall_is_a_span_of_more_than_five_minutes_with_nothing_bought_or_levelled(int[] buyAt, int minutes, string expected)
    {
        var game = new Analysis(Game(1, minutes, buyAt)).Games.Single();
        Assert.Equal(expected, string.Join(' ', game.Stalls.Select(s => $"{s.StartMinute}-{s.EndMinute}{(s.RunsToEnd ? "+" : "")}")));
    }

    [Fact]
    public void Times_to_reach_a_level_a_restaurant_and_a_buy_point_are_medians_over_the_seeds_that_got_there()
    {
        // Three seeds buy their first things at minutes 6, 12 and 18; only two of them reach the second restaurant.
        var samples = Game(1, 60, 6, 7, 8, 9).Concat(Game(2, 60, 12, 13, 14, 15)).Concat(Game(3, 60, 18, 30, 40)).ToList();
        var a = new Analysis(samples);

        // Level 2 comes with the first purchase, at 6, 12 and 18 minutes, so the median is 12
        // minutes, or 0.2 hours.
        Assert.Equal((0.2, 3), a.Median(g => g.LevelReached.TryGetValue((1, 2), out var t) ? t : null));
        Assert.Equal((0.2, 3), a.Median(g => g.BuyPointPaid.TryGetValue((1, 1), out var t) ? t : null));
        // Restaurant 2 takes a fourth purchase, which seeds 1 and 2 make at minutes 9 and 15 and
        // seed 3 never makes. Seed 3 is left out, not counted as zero, and the median of two
        // values is their mean.
        var (median, reached) = a.Median(g => g.RestaurantReached.TryGetValue(2, out var t) ? t : null);
        Assert.Equal(2, reached);
        Assert.Equal((9 + 15) / 2 / 60.0, median, 9);
        Assert.Equal(3, a.Median(g => g.AllPaid.TryGetValue(1, out var t) ? t : null).Reached);
        Assert.Equal((0, 0), (a.Median(g => g.RestaurantReached.TryGetValue(3, out var t) ? t : null).Reached, 0));
        // Seed 1 buys nothing after minute 9, which leaves 51 minutes up to 60; the longest stalls
        // of seeds 2 and 3 are 45 and 20.
        Assert.Equal((1, 9, 51, true), (a.LongestStall!.Seed, a.LongestStall.StartMinute, a.LongestStall.Minutes, a.LongestStall.RunsToEnd));
    }

    [Fact]
    public void The_band_over_seeds_is_the_ten_fifty_and_ninety_percent_quantile_of_each_minute()
    {
        // With eleven seeds the quantiles fall on whole ranks: at minute 1 the money runs 10, 20
        // up to 110, and ranks 1, 5 and 9, counted from 0, hold 20, 60 and 100.
        var samples = Enumerable.Range(1, 11).SelectMany(seed => Enumerable.Range(0, 3).Select(m => new Sample
        {
            Seed = seed, Minute = m, Restaurant = 1, Level = 1, Money = seed * 10 * m, Rewards = new int[10],
        })).ToList();
        var band = new Analysis(samples).Money;

        Assert.Equal(new[] { 0, 1 / 60.0, 2 / 60.0 }, band.Hours);
        Assert.Equal(new double[] { 0, 20, 40 }, band.Low);
        Assert.Equal(new double[] { 0, 60, 120 }, band.Median);
        Assert.Equal(new double[] { 0, 100, 200 }, band.High);
    }

    [Fact]
    public void A_csv_read_back_writes_the_same_bytes()
    {
        using var dir = new TempDirectory();
        var samples = Game(4, 3, 1, 2).Select((s, i) => s with { Exp = 2.5f * i, Money = -3 + i, Earned = 1L << 40, Upgrades = new[] { 1, 2, 3, i }, Rewards = Enumerable.Range(i, 10).ToArray() }).ToList();
        SamplesCsv.Write(dir.File("a.csv"), samples);
        // A value altered in reading would make the second file differ from the first.
        SamplesCsv.Write(dir.File("b.csv"), SamplesCsv.Read(dir.File("a.csv")));
        Assert.Equal(File.ReadAllBytes(dir.File("a.csv")), File.ReadAllBytes(dir.File("b.csv")));
    }

    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--seeds", "0" }, "--seeds needs a whole number above 0, not '0'" },
        { new[] { "--hours", "0" }, "--hours needs a number of hours from 1/60 to 1000, not '0'" },
        { new[] { "--hours" }, "--hours needs a value" },
        { new[] { "--colour", "red" }, "unknown option '--colour'" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_is_named(string[] args, string expected)
    {
        Assert.False(RunSettings.TryParse(args, out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        // Half an hour becomes 30 minutes, and the -2 after --first-seed is taken as its value,
        // not as an option.
        Assert.True(RunSettings.TryParse(new[] { "--seeds", "4", "--hours", "0.5", "--out", "r", "--content", "c", "--baseline", "b", "--jobs", "3", "--first-seed", "-2" },
            out var s, out string error), error);
        Assert.Equal(new RunSettings { Seeds = 4, Minutes = 30, Out = "r", ContentFolder = "c", Baseline = "b", Jobs = 3, FirstSeed = -2 }, s);
    }
}
