namespace Bistro.Balance;

/// <summary>The state of one game at the end of one game minute.</summary>
internal sealed record Sample
{
    public int Seed { get; init; }
    public int Minute { get; init; }
    /// <summary>The restaurant being played, 1 to 4.</summary>
    public int Restaurant { get; init; }
    /// <summary>Level of the restaurant being played (levels are per restaurant).</summary>
    public int Level { get; init; }
    public float Exp { get; init; }
    public int Money { get; init; }
    /// <summary>Money earned since the start of the run, in every restaurant together.</summary>
    public long Earned { get; init; }
    /// <summary>Money earned in this minute.</summary>
    public long Income { get; init; }
    /// <summary>Per restaurant (index 0 is restaurant 1): numbers of the buy points paid there, ascending.</summary>
    public int[][] PaidBy { get; init; } = { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() };
    /// <summary>Per restaurant: how many buy points it has.</summary>
    public int[] BuyPointsBy { get; init; } = new int[4];

    /// <summary>Buy points paid in the restaurant being played.</summary>
    public int[] Paid => PaidBy[Restaurant - 1];
    public int BuyPoints => BuyPointsBy[Restaurant - 1];
    private int PaidAll => PaidBy.Sum(p => p.Length);
    public int Waiters { get; init; }
    /// <summary>Levels of extra money, money magnet, customer speed and waiter speed.</summary>
    public int[] Upgrades { get; init; } = new int[4];
    /// <summary>Decoration variants bought in the restaurant being played.</summary>
    public int Decorations { get; init; }
    /// <summary>Rewards taken so far, in the order of <see cref="Bistro.Game.Features.RewardLedger.Kinds"/>.</summary>
    public int[] Rewards { get; init; } = Array.Empty<int>();

    public double Hours => Minute / 60.0;

    /// <summary>Whether anything was bought or levelled since <paramref name="before"/>.</summary>
    public bool ProgressedSince(Sample before) =>
        Restaurant != before.Restaurant || Level != before.Level || PaidAll != before.PaidAll || Waiters != before.Waiters
        || Decorations != before.Decorations || !Upgrades.AsSpan().SequenceEqual(before.Upgrades);
}
