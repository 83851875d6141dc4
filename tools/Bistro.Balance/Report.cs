/*
 * Writes an analysis out twice: as a Markdown page for people and as JSON for programs. The page's
 * table comes from Rows, which pairs each name with a function of an analysis, so that one
 * definition fills both the column of this run and that of the baseline. The JSON covers this run
 * only and keeps plain numbers where the page has formatted text. Both take the failed games
 * separately, because the analysis does not contain them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bistro.Game.Features;

namespace Bistro.Balance;

/// <summary>The one-page report.md and the small summary.json beside the pictures.</summary>
internal static class Report
{
    public const string MarkdownName = "report.md", SummaryName = "summary.json";

    /// <summary>One figure of the table: its name and, per analysis, its value as text.</summary>
    private sealed record Row(string Name, Func<Analysis, string> Value);

    /// <summary>Game hours as h:mm, or "not reached".</summary>
    public static string Time(double hours) => double.IsNaN(hours) ? "not reached"
        : string.Create(CultureInfo.InvariantCulture, $"{(int)Math.Floor(hours)}:{(int)Math.Round(hours * 60 % 60):00}");

    /// <summary>
    /// Adds the count only when some games fell short: a median of 3.5 hours reached by 7 of 10
    /// games reads "3:30 (7/10 seeds)".
    /// </summary>
    private static string MedianText(Analysis a, Func<GameProgress, double?> when)
    {
        var (median, reached) = a.Median(when);
        if (reached == 0) return "not reached";
        return reached == a.Games.Count ? Time(median) : $"{Time(median)} ({reached}/{a.Games.Count} seeds)";
    }

    /// <summary>
    /// Decides which figures the table shows. The choice looks at both runs together, so the two
    /// columns always have the same rows.
    /// </summary>
    private static List<Row> Rows(Analysis now, Analysis? baseline)
    {
        var rows = new List<Row>();
        // True when at least one game of either run got there; a missing baseline counts as zero.
        bool Reached(Func<GameProgress, double?> when) => now.Median(when).Reached > 0 || (baseline?.Median(when).Reached ?? 0) > 0;
        for (int r = 1; r <= 4; r++)
        {
            // The rows' functions run only after this loop has ended. They need a copy of their
            // own, since the loop variable is shared by all of them and would have moved on by
            // then.
            int restaurant = r;
            if (r > 1)
            {
                double? Reach(GameProgress g) => g.RestaurantReached.TryGetValue(restaurant, out var t) ? t : null;
                rows.Add(new Row($"reach restaurant {r}", a => MedianText(a, Reach)));
                // Comes after the row is added, so the first restaurant nobody reached is listed
                // as "not reached" and those beyond it are left out.
                if (!Reached(Reach)) break;
            }
            foreach (int level in Analysis.Levels)
            {
                double? When(GameProgress g) => g.LevelReached.TryGetValue((restaurant, level), out var t) ? t : null;
                // Levels that neither run reached get no row, which keeps the table short.
                if (Reached(When)) rows.Add(new Row($"level {level} in restaurant {r}", a => MedianText(a, When)));
            }
            double? Last(GameProgress g) => g.AllPaid.TryGetValue(restaurant, out var t) ? t : null;
            rows.Add(new Row($"last buy point of restaurant {r} paid", a => MedianText(a, Last)));
        }
        // The stall's start is kept in minutes and turned into hours for Time: minute 90 reads
        // 1:30.
        rows.Add(new Row("longest stall", a => a.LongestStall is { } s
            ? $"{s.Minutes} min, seed {s.Seed}, restaurant {s.Restaurant} at level {s.Level}, from {Time(s.StartMinute / 60.0)}{(s.RunsToEnd ? " to the end" : "")}"
            : "none"));
        // The counts are sorted before Quantile takes the middle. Games without a stall take part
        // as zeros.
        rows.Add(new Row("stalls per game (median)", a => Analysis.Quantile(a.Games.Select(g => (double)g.Stalls.Count).OrderBy(n => n).ToList(), 0.5)
            .ToString("0.#", CultureInfo.InvariantCulture)));
        // The position in Kinds is also the position in the totals, just as each sample's rewards
        // are filled in the order of Kinds.
        for (int k = 0; k < RewardLedger.Kinds.Length; k++)
        {
            // A copy for the same reason as the restaurant above: the function is called after the
            // loop.
            int kind = k;
            string name = RewardLedger.Kinds[k] == RewardLedger.Task ? "tasks claimed (all games)" : $"videos watched: {RewardLedger.Kinds[k]} (all games)";
            rows.Add(new Row(name, a => a.RewardTotals(RewardLedger.Kinds.Length)[kind].ToString(CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    public static void WriteMarkdown(string path, RunSettings settings, Analysis now, Analysis? baseline, IReadOnlyList<GameResult> failed,
        IReadOnlyList<(string File, string Caption)> pictures, TimeSpan wall)
    {
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        // The number of games is that of the analysed ones, while the seeds are the range asked
        // for, so failed games make the first smaller. Ten seeds from 5 read "5 to 14".
        md.AppendLine(string.Create(c, $"{now.Games.Count} games of the built-in player, seeds {settings.FirstSeed} to {settings.FirstSeed + settings.Seeds - 1}, ")
            + string.Create(c, $"{settings.Minutes / 60.0:0.##} game hours each, content: {settings.ContentFolder ?? "the game's own"}")
            + (settings.Baseline != null ? $"; baseline: {settings.Baseline}" : "") + ".");
        md.AppendLine("Times are game hours from the start of the run (h:mm), the median over the seeds that got there.");
        md.AppendLine();
        // The heading, the separator and every row must have the same number of columns, so all
        // three depend on whether there is a baseline.
        md.AppendLine(baseline != null ? "| figure | this run | baseline |" : "| figure | median |");
        md.AppendLine(baseline != null ? "|---|---|---|" : "|---|---|");
        foreach (var row in Rows(now, baseline))
        {
            md.AppendLine(baseline != null ? $"| {row.Name} | {row.Value(now)} | {row.Value(baseline)} |" : $"| {row.Name} | {row.Value(now)} |");
        }
        md.AppendLine();
        if (failed.Count > 0)
        {
            md.AppendLine("## Games that ended with an error line");
            md.AppendLine();
            md.AppendLine("They are left out of every figure above.");
            md.AppendLine();
            // The error stands in a code span, which a backtick inside it would end early, so
            // backticks become apostrophes.
            foreach (var f in failed) md.AppendLine(string.Create(c, $"- seed {f.Seed}: `{f.Error!.Replace('`', '\'')}`"));
            md.AppendLine();
        }
        foreach (var (file, caption) in pictures)
        {
            md.AppendLine($"## {caption}");
            md.AppendLine();
            // Links by bare file name, which works as long as the page lies in the same folder as
            // the pictures.
            md.AppendLine($"![{caption}]({file})");
            md.AppendLine();
        }
        md.AppendLine(string.Create(c, $"Played in {wall.TotalSeconds:0} s of wall time on {settings.Jobs} threads "
            + $"({settings.Seeds * settings.Minutes * 60 / Math.Max(wall.TotalSeconds, 1e-9):0} game seconds per second)."));
        // AppendLine uses the platform's line ending; turning it into a plain newline gives the
        // same layout everywhere.
        File.WriteAllText(path, md.ToString().Replace("\r\n", "\n"));
    }

    public static void WriteSummary(string path, RunSettings settings, Analysis now, IReadOnlyList<GameResult> failed, TimeSpan wall)
    {
        // JSON has no NaN, so a time that was not reached becomes null.
        static JsonNode? Hours(double h) => double.IsNaN(h) ? null : JsonValue.Create(Math.Round(h, 4));
        JsonObject Figure((double Median, int Reached) m) => new() { ["median_hours"] = Hours(m.Median), ["reached"] = m.Reached };

        var restaurants = new JsonObject();
        // Lists all four restaurants and each level even when nobody got there, unlike the table,
        // so a program reading the summary finds the same keys after every run.
        for (int r = 1; r <= 4; r++)
        {
            int restaurant = r;
            var levels = new JsonObject();
            foreach (int level in Analysis.Levels)
                levels[level.ToString(CultureInfo.InvariantCulture)] = Figure(now.Median(g => g.LevelReached.TryGetValue((restaurant, level), out var t) ? t : null));
            restaurants[r.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["reached"] = Figure(now.Median(g => g.RestaurantReached.TryGetValue(restaurant, out var t) ? t : null)),
                ["levels"] = levels,
                ["last_buy_point"] = Figure(now.Median(g => g.AllPaid.TryGetValue(restaurant, out var t) ? t : null)),
            };
        }
        var rewards = new JsonObject();
        var totals = now.RewardTotals(RewardLedger.Kinds.Length);
        for (int k = 0; k < totals.Length; k++) rewards[RewardLedger.Kinds[k]] = totals[k];
        // Null when no game stalled, and then written as null below.
        var stall = now.LongestStall;
        // A null content entry means the game's own content was played. Each failed seed is listed
        // with its error, since it appears in no other figure here.
        var summary = new JsonObject
        {
            ["seeds"] = settings.Seeds,
            ["first_seed"] = settings.FirstSeed,
            ["game_hours"] = Math.Round(settings.Minutes / 60.0, 4),
            ["content"] = settings.ContentFolder,
            ["games_played"] = now.Games.Count,
            ["failed"] = new JsonArray(failed.Select(f => (JsonNode)new JsonObject { ["seed"] = f.Seed, ["error"] = f.Error }).ToArray()),
            ["restaurants"] = restaurants,
            ["longest_stall"] = stall == null ? null : new JsonObject
            {
                ["seed"] = stall.Seed, ["minutes"] = stall.Minutes, ["from_hours"] = Hours(stall.StartMinute / 60.0),
                ["restaurant"] = stall.Restaurant, ["level"] = stall.Level, ["runs_to_end"] = stall.RunsToEnd,
            },
            ["rewards_total"] = rewards,
            ["wall_seconds"] = Math.Round(wall.TotalSeconds, 1),
        };
        File.WriteAllText(path, summary.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
