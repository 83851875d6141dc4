namespace Bistro.Game.Features;

/// <summary>The four timed boosts a video buys.</summary>
public enum ADType
{
    DoubleCash = 0,
    DoubleExp = 1,
    DoubleSpeed = 2,
    WaiterMagnet = 3,
}
