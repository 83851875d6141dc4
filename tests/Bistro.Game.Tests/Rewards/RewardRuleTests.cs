using Bistro.Game.Features;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Rewards;

/// <summary>The pure rules of the rewards: the weighted pick, the wheel's turn, the time texts.</summary>
public class RewardRuleTests
{
    [Theory]
    [InlineData(new[] { 10f, 20f, 30f }, 0f, 0)]
    [InlineData(new[] { 10f, 20f, 30f }, 10f, 0)] // a shared boundary goes to the lower index
    [InlineData(new[] { 10f, 20f, 30f }, 10.01f, 1)]
    [InlineData(new[] { 10f, 20f, 30f }, 30f, 1)]
    [InlineData(new[] { 10f, 20f, 30f }, 60f, 2)]
    [InlineData(new[] { 30f }, 30f, 0)] // a single weight is a chance in percent
    [InlineData(new[] { 30f }, 30.5f, 1)]
    [InlineData(new[] { 0f, 0f, 5f }, 2f, 2)] // a zero weight is never landed on inside its neighbours
    [InlineData(new float[0], 0f, 0)]
    [InlineData(new[] { -5f, -5f }, 3f, 0)]
    public void The_weighted_pick_lands_where_the_draw_falls(float[] weights, float draw, int expected) =>
        Assert.Equal(expected, LuckySpinPanel.PickAt(weights, draw));

    [Fact]
    public void The_draw_runs_to_100_for_one_weight_and_to_the_sum_for_more() =>
        Assert.Equal((100f, 60f), (LuckySpinPanel.DrawTop(new[] { 30f }), LuckySpinPanel.DrawTop(new[] { 10f, 20f, 30f })));

    [Fact]
    public void A_pick_of_prize_8_stops_on_prize_0_and_a_pick_past_the_prizes_is_clamped()
    {
        var random = new GameRandom(4);
        // Only prize 8 has weight: every draw lands on it, and the wheel gives prize 0 instead.
        var onlyEight = new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 5f };
        for (int i = 0; i < 50; i++) Assert.Equal(0, LuckySpinPanel.PickPrize(onlyEight, 9, random));
        // Three weights for two prizes: the third never comes out.
        var extra = new[] { 0f, 0f, 5f };
        for (int i = 0; i < 50; i++) Assert.Equal(0, LuckySpinPanel.PickPrize(extra, 2, random));
    }

    [Theory]
    [InlineData(0, -1440f, 0f)]
    [InlineData(1, -1395f, 45f)]
    [InlineData(7, -1125f, 315f)]
    public void The_wheel_turns_four_times_less_a_sector_per_prize_and_ends_on_the_prize(int index, float turn, float end)
    {
        Assert.Equal(turn, LuckySpinPanel.TurnFor(index));
        Assert.Equal(end, MathUtil.Wrap360(LuckySpinPanel.TurnFor(index)));
    }

    [Theory]
    [InlineData(90f, "1:30")]
    [InlineData(65.2f, "1:06")]
    [InlineData(9f, "0:09")]
    [InlineData(0.4f, "0:01")]
    [InlineData(125f, "2:05")]
    public void The_sand_clock_shows_minutes_and_seconds_rounded_up(float seconds, string text) =>
        Assert.Equal(text, DoubleBuffPanel.GetTimeString(seconds));

    [Theory]
    [InlineData(3600f, "1:0:0")]
    [InlineData(3599f, "0:59:59")]
    [InlineData(7261f, "2:1:1")]
    [InlineData(2.5f, "0:0:2")] // halves go to the even neighbour
    [InlineData(1f, "")]
    [InlineData(-40f, "")]
    public void The_VIP_waiter_time_is_unpadded_and_empty_at_one_second_or_less(float seconds, string text) =>
        Assert.Equal(text, VIPWaiterPanel.LeftTimeText(seconds));

    [Theory]
    [InlineData(240f, 1f)]
    [InlineData(120f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(0f, 0f)]
    public void A_timed_reward_bar_is_full_from_one_period_and_empties_linearly(float left, float fill) =>
        Assert.Equal(fill, TimedRewardBar.Fill(left, 120f), 4);
}
