namespace Bistro.Game.State;

/// <summary>What <see cref="GameManager.EconomyChanged"/> announces.</summary>
public enum EconomyChange
{
    /// <summary>The current restaurant's money went up or down.</summary>
    Money,
    /// <summary>The current restaurant's level rose.</summary>
    Level,
    /// <summary>A buy point was paid off (what it hides has appeared).</summary>
    BuyPointPaid,
}
