namespace Bistro.Game.Features;

/// <summary>The bars of the timed rewards.</summary>
public static class TimedRewardBar
{
    /// <summary>Share of a period left, full at one period or more.</summary>
    public static float Fill(float secondsLeft, float period) => Math.Clamp(secondsLeft / period, 0f, 1f);
}
