namespace Bistro.Game.Simulation;

/// <summary>What the chef himself has just done (a waiter's work is not his).</summary>
public enum ChefAction
{
    PickedUpDish,
    ServedDish,
    CollectedCash,
}

public sealed partial class PlayerManager
{
    /// <summary>Raised as the chef picks up a dish, serves one or collects a bill; the first-session guide listens.</summary>
    public event Action<ChefAction>? Acted;

    private void Announce(ChefAction what) => Acted?.Invoke(what);
}
