using Bistro.Platform.Runtime;

namespace Bistro.Balance;

/// <summary>
/// A wall clock that starts at a fixed date and moves with the game's own time, so a run repeats exactly and the
/// features that read the date (daily tasks, the ad gates) still see time pass as a player would.
/// </summary>
internal sealed class WallClockFromGameTime : IWallClock
{
    public static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public World? World { get; set; }

    public DateTime Now => Start.AddSeconds(World?.Time.Time ?? 0);
}
