using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>
/// Every reward a video paid for, and every task claimed, counted by kind for the whole run (it outlives scene
/// reloads) and logged as an info line, so a run can be read back and a test can see what was granted.
/// </summary>
public sealed class RewardLedger
{
    public const string GoldenFood = "golden food", VipCustomers = "VIP customers", VipWaiter = "VIP waiter",
        LuckySpin = "lucky spin", Boost = "boost", LevelUp = "level-up", Offline = "offline", FreeCash = "free cash",
        Bonus = "bonus", Task = "task";

    /// <summary>The kinds of reward, in the order reports list them.</summary>
    public static readonly string[] Kinds = { LevelUp, Offline, FreeCash, LuckySpin, Boost, GoldenFood, VipCustomers, VipWaiter, Bonus, Task };

    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public static RewardLedger Of(World world)
    {
        var ledger = world.GetService<RewardLedger>();
        if (ledger == null) world.SetService(ledger = new RewardLedger());
        return ledger;
    }

    /// <summary>Grants of <paramref name="kind"/> so far.</summary>
    public int Count(string kind) => _counts.TryGetValue(kind, out var n) ? n : 0;

    /// <param name="detail">A finer kind counted as well, as "kind: detail" (the boost's type, the prize's kind).</param>
    public static void Granted(World world, string kind, string what, string? detail = null)
    {
        var ledger = Of(world);
        ledger._counts[kind] = ledger.Count(kind) + 1;
        if (detail != null)
        {
            string key = ledger.Text(kind, ": ", detail);
            ledger._counts[key] = ledger.Count(key) + 1;
        }
        world.Log.Info(ledger.Text("Reward: ", what, ""));
    }

    // The few keys and lines grants make, each made once: rewards come again and again with the same words.
    private readonly Dictionary<(string, string, string), string> _texts = new();

    private string Text(string a, string b, string c)
    {
        if (_texts.TryGetValue((a, b, c), out var text)) return text;
        // Words that keep changing (an offline sum) would only grow the table.
        if (_texts.Count >= 256) _texts.Clear();
        _texts[(a, b, c)] = text = a + b + c;
        return text;
    }
}
