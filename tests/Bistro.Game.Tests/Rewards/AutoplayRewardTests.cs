/*
 * Lets the built-in player run a game with a fixed seed and reads the reward ledger to see that
 * each kind of video reward was granted at least once.
 */
using Bistro.Game.Features;

namespace Bistro.Game.Tests.Rewards;

public class AutoplayRewardTests
{
    [Fact]
    public void A_headless_day_of_the_built_in_player_takes_every_video_reward_through_the_buttons()
    {
        using var t = TestGame.Create(seed: 3, autoplay: true);
        var ledger = RewardLedger.Of(t.World);
        string[] kinds = { RewardLedger.GoldenFood, RewardLedger.VipCustomers, RewardLedger.VipWaiter, RewardLedger.LuckySpin, RewardLedger.Boost };
        // Runs minute by minute and stops as soon as all five kinds are granted, with 15 minutes
        // of game time as the limit.
        for (int minute = 0; minute < 15 && !kinds.All(k => ledger.Count(k) > 0); minute++) t.RunSeconds(60);
        Assert.True(kinds.All(k => ledger.Count(k) > 0), "granted: " + string.Join(", ", kinds.Select(k => $"{k} {ledger.Count(k)}")));
    }
}
