namespace Bistro.Balance;

/// <summary>A span of more than five game minutes in which nothing was bought or levelled.</summary>
internal sealed record Stall(int Seed, int StartMinute, int EndMinute, int Restaurant, int Level, bool RunsToEnd)
{
    public int Minutes => EndMinute - StartMinute;
}

/// <summary>What one game reached, and when (game hours from the start of the run).</summary>
internal sealed class GameProgress
{
    public required int Seed { get; init; }
    public Dictionary<int, double> RestaurantReached { get; } = new();
    public Dictionary<(int Restaurant, int Level), double> LevelReached { get; } = new();
    public Dictionary<(int Restaurant, int No), double> BuyPointPaid { get; } = new();
    /// <summary>When every buy point of a restaurant was paid.</summary>
    public Dictionary<int, double> AllPaid { get; } = new();
    public List<Stall> Stalls { get; } = new();
    public int[] Rewards { get; set; } = Array.Empty<int>();
    public int LastMinute { get; set; }
}

/// <summary>The figures of a set of games: per game what it reached, and per minute the spread over the games.</summary>
internal sealed class Analysis
{
    /// <summary>A span must be longer than this to count as a stall.</summary>
    public const int StallMinutes = 5;
    public static readonly int[] Levels = { 5, 10, 15, 20 };

    public IReadOnlyList<GameProgress> Games { get; }
    public int Minutes { get; }
    /// <summary>Per minute: 10 %, 50 % and 90 % over the games.</summary>
    public Band Level { get; }
    public Band Money { get; }
    /// <summary>Income per minute, averaged over five minutes in each game before the spread is taken.</summary>
    public Band Income { get; }

    public sealed record Band(double[] Hours, double[] Low, double[] Median, double[] High);

    public Analysis(IEnumerable<Sample> samples)
    {
        var bySeed = samples.GroupBy(s => s.Seed).OrderBy(g => g.Key).Select(g => g.OrderBy(s => s.Minute).ToList()).ToList();
        Games = bySeed.Select(Progress).ToList();
        Minutes = bySeed.Count == 0 ? 0 : bySeed.Min(g => g[^1].Minute);
        Level = Spread(bySeed, g => g.Select(s => (double)s.Level).ToArray());
        Money = Spread(bySeed, g => g.Select(s => (double)s.Money).ToArray());
        Income = Spread(bySeed, g => Smooth(g.Select(s => (double)s.Income).ToArray(), 5));
    }

    private Band Spread(List<List<Sample>> games, Func<List<Sample>, double[]> series)
    {
        var all = games.Select(series).ToList();
        int n = Minutes + 1;
        var hours = new double[n];
        double[] low = new double[n], median = new double[n], high = new double[n];
        var column = new double[all.Count];
        for (int m = 0; m < n; m++)
        {
            hours[m] = m / 60.0;
            if (all.Count == 0) continue;
            for (int g = 0; g < all.Count; g++) column[g] = all[g][m];
            Array.Sort(column);
            low[m] = Quantile(column, 0.1);
            median[m] = Quantile(column, 0.5);
            high[m] = Quantile(column, 0.9);
        }
        return new Band(hours, low, median, high);
    }

    /// <summary>Mean over the last <paramref name="width"/> values (the first minute has none: it starts the run).</summary>
    private static double[] Smooth(double[] values, int width)
    {
        var smooth = new double[values.Length];
        for (int i = 1; i < values.Length; i++)
        {
            int from = Math.Max(1, i - width + 1);
            double sum = 0;
            for (int j = from; j <= i; j++) sum += values[j];
            smooth[i] = sum / (i - from + 1);
        }
        return smooth;
    }

    /// <summary>The <paramref name="q"/> quantile of sorted values, interpolated between neighbours.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        double at = q * (sorted.Count - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }

    private static GameProgress Progress(List<Sample> game)
    {
        var p = new GameProgress { Seed = game[0].Seed, Rewards = game[^1].Rewards, LastMinute = game[^1].Minute };
        int lastChange = game[0].Minute;
        for (int i = 0; i < game.Count; i++)
        {
            var s = game[i];
            p.RestaurantReached.TryAdd(s.Restaurant, s.Hours);
            for (int level = 1; level <= s.Level; level++) p.LevelReached.TryAdd((s.Restaurant, level), s.Hours);
            for (int r = 0; r < s.PaidBy.Length; r++)
            {
                foreach (int no in s.PaidBy[r]) p.BuyPointPaid.TryAdd((r + 1, no), s.Hours);
                if (s.BuyPointsBy[r] > 0 && s.PaidBy[r].Length >= s.BuyPointsBy[r]) p.AllPaid.TryAdd(r + 1, s.Hours);
            }
            if (i == 0) continue;
            var before = game[i - 1];
            if (s.ProgressedSince(before))
            {
                if (s.Minute - lastChange > StallMinutes) p.Stalls.Add(StallFrom(game, lastChange, s.Minute, runsToEnd: false));
                lastChange = s.Minute;
            }
        }
        if (game[^1].Minute - lastChange > StallMinutes) p.Stalls.Add(StallFrom(game, lastChange, game[^1].Minute, runsToEnd: true));
        return p;
    }

    private static Stall StallFrom(List<Sample> game, int start, int end, bool runsToEnd)
    {
        var at = game.First(s => s.Minute == start);
        return new Stall(at.Seed, start, end, at.Restaurant, at.Level, runsToEnd);
    }

    /// <summary>The median over the games that reached it, and how many did.</summary>
    public (double Median, int Reached) Median(Func<GameProgress, double?> when)
    {
        var times = Games.Select(when).Where(t => t != null).Select(t => t!.Value).OrderBy(t => t).ToList();
        return (Quantile(times, 0.5), times.Count);
    }

    public Stall? LongestStall => Games.SelectMany(g => g.Stalls).OrderByDescending(s => s.Minutes).ThenBy(s => s.Seed).ThenBy(s => s.StartMinute).FirstOrDefault();

    public IEnumerable<(int Restaurant, int No)> BuyPoints => Games.SelectMany(g => g.BuyPointPaid.Keys).Distinct().OrderBy(k => k.Restaurant).ThenBy(k => k.No);

    public int[] RewardTotals(int kinds)
    {
        var totals = new int[kinds];
        foreach (var g in Games)
        {
            for (int i = 0; i < kinds && i < g.Rewards.Length; i++) totals[i] += g.Rewards[i];
        }
        return totals;
    }
}
