/*
 * Saves samples as comma-separated text and loads them back for comparison. Write depends on
 * column order, while Read looks columns up by their header names. Lists inside a cell are
 * separated by spaces, which leaves commas to divide columns and makes plain splitting enough. The
 * hours, buy_points_paid and buy_points columns are not read back, since Sample computes them from
 * other values.
 */
using System.Globalization;
using System.Text;
using Bistro.Game.Features;

namespace Bistro.Balance;

/// <summary>The samples as one CSV file, a row per game and minute, in the invariant culture so it reads back anywhere.</summary>
internal static class SamplesCsv
{
    public const string FileName = "samples.csv";

    /// <summary>
    /// The order must match the values Write appends, as nothing checks it. Read looks up most of
    /// these names, so renaming one makes older reports unreadable.
    /// </summary>
    private static readonly string[] Fixed =
    {
        "seed", "minute", "hours", "restaurant", "level", "exp", "money", "earned", "income_per_minute", "buy_points_paid",
        "buy_points", "paid_1", "paid_2", "paid_3", "paid_4", "buy_points_all", "waiters", "upgrade_extra_money", "upgrade_money_magnet", "upgrade_customer_speed",
        "upgrade_waiter_speed", "decorations",
    };

    /// <summary>
    /// Spaces and hyphens in a kind become underscores, so "a-b c" gives "rewards_a_b_c". Read
    /// repeats this conversion and must change with it.
    /// </summary>
    public static string Header => string.Join(",", Fixed.Concat(RewardLedger.Kinds.Select(k => "rewards_" + k.Replace(' ', '_').Replace('-', '_'))));

    /// <summary>
    /// Replaces an existing file. Each sample needs four PaidBy lists, four upgrades and one reward
    /// per kind, or its row will not line up with the header.
    /// </summary>
    public static void Write(string path, IEnumerable<Sample> samples)
    {
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        writer.WriteLine(Header);
        var line = new StringBuilder();
        foreach (var s in samples)
        {
            line.Clear();
            var c = CultureInfo.InvariantCulture;
            // Exp is rounded to three decimals, so a value read back can differ slightly from the
            // one in memory.
            line.Append(c, $"{s.Seed},{s.Minute},{s.Hours.ToString("0.####", c)},{s.Restaurant},{s.Level},{s.Exp.ToString("0.###", c)},{s.Money},{s.Earned},{s.Income},");
            // PaidBy fills four cells: lists {3, 7}, {}, {1}, {} become "3 7,,1,".
            line.Append(c, $"{s.Paid.Length},{s.BuyPoints},{string.Join(',', s.PaidBy.Select(p => string.Join(' ', p)))},{string.Join(' ', s.BuyPointsBy)},{s.Waiters},{string.Join(',', s.Upgrades)},{s.Decorations}");
            foreach (int r in s.Rewards) line.Append(',').Append(r.ToString(c));
            writer.WriteLine(line);
        }
    }

    /// <summary>Reads a file this tool wrote (a baseline report); reward columns it lacks read as 0.</summary>
    public static List<Sample> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) throw new InvalidDataException($"{path} is empty");
        var header = lines[0].Split(',');
        // A missing required column stops the read here, before any row is parsed.
        int Col(string name) => Array.IndexOf(header, name) is var i and >= 0 ? i : throw new InvalidDataException($"{path} has no column '{name}'");
        int seed = Col("seed"), minute = Col("minute"), restaurant = Col("restaurant"), level = Col("level"), exp = Col("exp"), money = Col("money"),
            earned = Col("earned"), income = Col("income_per_minute"), points = Col("buy_points_all"), waiters = Col("waiters"),
            decorations = Col("decorations");
        int[] paid = { Col("paid_1"), Col("paid_2"), Col("paid_3"), Col("paid_4") };
        int[] upgrades = { Col("upgrade_extra_money"), Col("upgrade_money_magnet"), Col("upgrade_customer_speed"), Col("upgrade_waiter_speed") };
        // A kind absent from the header gets index -1, which becomes a reward of 0 below.
        int[] rewards = RewardLedger.Kinds.Select(k => Array.IndexOf(header, "rewards_" + k.Replace(' ', '_').Replace('-', '_'))).ToArray();
        var samples = new List<Sample>(lines.Length - 1);
        var c = CultureInfo.InvariantCulture;
        for (int n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0) continue;
            var f = lines[n].Split(',');
            if (f.Length != header.Length) throw new InvalidDataException($"{path} line {n + 1} has {f.Length} fields, not {header.Length}");
            samples.Add(new Sample
            {
                Seed = int.Parse(f[seed], c),
                Minute = int.Parse(f[minute], c),
                Restaurant = int.Parse(f[restaurant], c),
                Level = int.Parse(f[level], c),
                Exp = float.Parse(f[exp], c),
                Money = int.Parse(f[money], c),
                Earned = long.Parse(f[earned], c),
                Income = long.Parse(f[income], c),
                PaidBy = paid.Select(i => Numbers(f[i])).ToArray(),
                BuyPointsBy = Numbers(f[points]),
                Waiters = int.Parse(f[waiters], c),
                Upgrades = upgrades.Select(i => int.Parse(f[i], c)).ToArray(),
                Decorations = int.Parse(f[decorations], c),
                Rewards = rewards.Select(i => i < 0 ? 0 : int.Parse(f[i], c)).ToArray(),
            });
        }
        return samples;

        // The empty case comes first because splitting "" yields one empty string, which int.Parse
        // rejects.
        int[] Numbers(string field) => field.Length == 0 ? Array.Empty<int>() : field.Split(' ').Select(p => int.Parse(p, c)).ToArray();
    }
}
