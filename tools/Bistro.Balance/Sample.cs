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
    /// <summary>Numbers of the buy points paid in the restaurant being played, ascending.</summary>
    public int[] Paid { get; init; } = Array.Empty<int>();
    public int BuyPoints { get; init; }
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
        Restaurant != before.Restaurant || Level != before.Level || Paid.Length != before.Paid.Length || Waiters != before.Waiters
        || Decorations != before.Decorations || !Upgrades.AsSpan().SequenceEqual(before.Upgrades);
}
