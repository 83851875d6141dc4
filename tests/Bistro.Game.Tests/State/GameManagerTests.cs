/*
 * Checks the money, reward timers, income factor and saving that GameManager handles, mostly by
 * setting its state directly, stepping a simulated game and reading back fields, stored
 * preferences or on-screen text. A frame runs after creation before GameManager.instance is used.
 * Switching city or relaunching shows what is kept per restaurant and what survives a new start,
 * so the tests fetch GameManager.instance again afterwards instead of keeping the old reference.
 */
using Bistro.Game.Features;
using Bistro.Game.State;

namespace Bistro.Game.Tests.State;

public class GameManagerTests
{
    [Fact]
    public void Money_starts_at_100_in_every_restaurant_and_is_stored_at_each_change()
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.Equal("100", CanvasUiManager.instace!.MoneyText);
        GameManager.AddMoney(25);
        // 100 + 25 - 200 = -75. Balance, stored value and text are all checked without another
        // frame, so each change must reach them at once.
        GameManager.SpendMoney(200); // callers check the balance; the manager does not
        Assert.Equal(-75, GameManager.collectedMoney);
        Assert.Equal(-75, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT"));
        Assert.Equal("-75", CanvasUiManager.instace.MoneyText);
        t.SwitchCity(2);
        Assert.Equal(100, GameManager.collectedMoney);
    }

    [Fact]
    public void Timers_floor_at_the_fixed_step_and_vip_waiter_time_goes_negative()
    {
        using var t = TestGame.Create();
        t.Frame();
        var gm = GameManager.instance!;
        gm.curGoldenVipTime = 0.03f;
        gm.curSpinCoolTime = 0.05f;
        gm.leftVipTime = 0.01f;
        // The spin timer goes from 0.05 to 0.03, still above the 0.02 step, so it is kept; the
        // second step leaves 0.01 and it becomes 0. The VIP waiter time has no such floor: 0.01
        // less two steps is about -0.03.
        t.Game.Step(0.02f);
        // 0.03 - 0.02 leaves 0.01, which is not above the step, so it is set to exactly 0
        Assert.Equal(0f, gm.curGoldenVipTime);
        Assert.Equal(0.03f, gm.curSpinCoolTime, 4);
        t.Game.Step(0.02f);
        Assert.Equal(0f, gm.curSpinCoolTime);
        Assert.True(gm.leftVipTime < 0);
    }

    /// <summary>
    /// Golden food and VIP customer each multiply by 1.2 and double cash by 2, so all three give
    /// 1.2 * 1.2 * 2 = 2.88.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1.0f)]
    [InlineData(true, false, false, 1.2f)]
    [InlineData(false, true, false, 1.2f)]
    [InlineData(true, true, false, 1.44f)]
    [InlineData(false, false, true, 2.0f)]
    [InlineData(true, false, true, 2.4f)]
    [InlineData(true, true, true, 2.88f)]
    public void Income_factor_multiplies_the_running_rewards(bool golden, bool vip, bool doubleCash, float expected)
    {
        using var t = TestGame.Create();
        t.Frame();
        if (golden) GameManager.OnActiveGoldenFood();
        if (vip) GameManager.OnActiveVipCustomer();
        DoubleBuffPanel.instance!.isDoublingCash = doubleCash;
        Assert.Equal(expected, GameManager.OnGetUserVIPAddition(), 4);
    }

    [Fact]
    public void A_timed_reward_that_ran_out_does_not_come_back_after_a_switch()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.OnActiveGoldenFood();
        // A second activation adds to the time left instead of restarting it, which gives 240 s
        // for the two.
        GameManager.OnActiveGoldenFood();
        Assert.Equal(240f, GameManager.instance!.curGoldenVipTime, 1);
        t.RunSeconds(0.5f);
        // About 239.5 s remain, and the text drops the fraction rather than rounding up to
        // 00:04:00.
        Assert.Equal("00:03:59", CanvasUiManager.instace!.GoldenFoodText);
        t.RunSeconds(250);
        Assert.Equal(0f, GameManager.instance.curGoldenVipTime);
        Assert.Equal("", CanvasUiManager.instace.GoldenFoodText);
        t.SwitchCity(2);
        // Coming back loads the first restaurant's time again, so the expired value must have been
        // stored as well, not just cleared in memory.
        t.SwitchCity(1);
        Assert.Equal(0f, GameManager.instance!.curGoldenVipTime);
    }

    [Fact]
    public void Time_left_of_a_reward_stays_with_its_restaurant()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.OnActiveVipCustomer();
        t.RunSeconds(20);
        t.SwitchCity(2);
        Assert.Equal(0f, GameManager.instance!.curVipCutomerTime);
        t.SwitchCity(1);
        // One activation gives 120 s, so 20 s of play leave about 100. Time spent in the other
        // restaurant must not be taken off.
        Assert.InRange(GameManager.instance!.curVipCutomerTime, 98f, 100f);
        Assert.Equal(0f, GameManager.instance.curSpinCoolTime);
    }

    [Fact]
    public void Floating_bonus_waits_70_to_130_s_and_does_not_show_without_a_video()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var gm = GameManager.instance!;
        float gap = gm.NextADFloatingBonusGapTime;
        Assert.InRange(gap, 70f, 130f);
        // Runs just past the random gap. With no video to offer, the wait starts over: the
        // accumulated time is back near 0 and a new gap is drawn from the same range.
        t.RunSeconds(gap + 0.5f);
        Assert.False(gm.IsFloatShowing);
        Assert.False(gm.cashierGameObject!.ActiveSelf);
        Assert.InRange(gm.ADFlotingBonusAccumulate, 0f, 1f);
        Assert.InRange(gm.NextADFloatingBonusGapTime, 70f, 130f);
    }

    [Fact]
    public void Focus_loss_and_quit_save_the_profile()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.instance!.leftVipTime = 50;
        // Moves the wall clock without stepping the game, so the 50 s do not run down, while the
        // stored offline time must be the moment of the focus loss.
        t.Clock.Advance(TimeSpan.FromMinutes(5));
        t.Game.Focus(false);
        Assert.Equal(50f, t.Prefs.GetFloat("VIP_WAITER_TIME"), 1);
        Assert.Equal(StoredTime.Format(t.Clock.Now), t.Prefs.GetString("kOfflineEarnMoney"));
        GameManager.instance.leftVipTime = 20;
        t.Game.Quit();
        Assert.Equal(20f, t.Prefs.GetFloat("VIP_WAITER_TIME"), 1);
    }

    /// <summary>
    /// Uses three launches: the first saves a profile, the second quits before loading it in a
    /// frame, and the third must still find the first one's money, VIP time and bonus.
    /// </summary>
    [Fact]
    public void A_quit_before_the_first_frame_saves_what_was_stored_not_an_empty_profile()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.AddMoney(400);
        GameManager.instance!.leftVipTime = 900;
        UserDataManager._PlayerData!.Bonus = 2.5f;
        t.Game.Quit();
        int money = GameManager.collectedMoney;

        t.Relaunch();
        t.Game.Quit(); // asked to quit during start-up: no frame has run yet

        t.Relaunch();
        t.Frame();
        Assert.Equal(money, GameManager.collectedMoney);
        Assert.Equal(900f, GameManager.instance!.leftVipTime, 1);
        Assert.Equal(2.5f, UserDataManager._PlayerData!.Bonus);
    }

    /// <summary>
    /// Anything below 2 s gives an empty text, so a countdown never shows one second. Hours do not
    /// wrap into days: 360000 s is 100:00:00.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(2, "00:00:02")]
    [InlineData(1, "")]
    [InlineData(0, "")]
    public void Countdown_text(int seconds, string expected) => Assert.Equal(expected, Ads.ZADManager_ver1.FormatTime(seconds));
}
