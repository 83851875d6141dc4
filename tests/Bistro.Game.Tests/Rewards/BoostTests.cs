/*
 * Drives the boost panel through its life: the wait for an offer, the offer with its video, the
 * running boost and its end. Started and Watch come from RewardSceneTests and supply a running
 * scene and a watched video. Tests about offers call ShowDoubleBonusADEntrance, while tests about
 * effects call StartDoublingEffect directly and skip the video. Effects are checked where they
 * land, such as the bill factor, customer speeds, the camera's flashes and the experience count,
 * both during the boost and after it ends.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using static Bistro.Game.Tests.Rewards.RewardSceneTests;

namespace Bistro.Game.Tests.Rewards;

public class BoostTests
{
    private static DoubleBuffPanel Boost => CanvasUiManager.instace!.doubleBuffPanel!;

    [Fact]
    public void Offers_wait_below_level_3_and_while_a_boost_runs_and_come_at_the_gap_drawn_at_start()
    {
        using var t = Started();
        // The first gap lies within 30 percent of 90 s: 90 * 0.7 = 63 and 90 * 1.3 = 117.
        Assert.InRange(Boost.NextADDoubleBonusGapTime, 63f, 117f);
        t.RunSeconds(5);
        // Below level 3 the wait does not even accumulate, so reaching the level starts it from
        // zero.
        Assert.Equal(0f, Boost.ADDoubleBonusOccurAccumulate);
        UserDataManager._PlayerLevel = 3;
        t.RunSeconds(5);
        Assert.InRange(Boost.ADDoubleBonusOccurAccumulate, 4.9f, 5.1f);
        Boost.StartDoublingEffect(ADType.DoubleExp);
        // The wait is frozen during a boost, not reset: the same value must still be there five
        // seconds later.
        float held = Boost.ADDoubleBonusOccurAccumulate;
        t.RunSeconds(5);
        Assert.Equal(held, Boost.ADDoubleBonusOccurAccumulate);
        Boost.StopAlllDoubleEffects();
        // Puts the wait just short of the gap, so the next frames cross it without simulating more
        // than a minute.
        Boost.ADDoubleBonusOccurAccumulate = Boost.NextADDoubleBonusGapTime - 0.01f;
        t.RunUntil(() => Boost.isDoubleShowing, 1, "an offer");
        Assert.True(Boost.ADDoubleBonusButton.gameObject.ActiveSelf && Boost.ADDoubleBonusButton.interactable);
        Assert.True(Boost.ADMultiTwoGameObject.ActiveSelf);
        // A new gap has been drawn for the following offer, now within 30 percent of 150 s: 105 to
        // 195.
        Assert.InRange(Boost.NextADDoubleBonusGapTime, 105f, 195f);
    }

    [Fact]
    public void The_offer_keeps_its_boost_while_open_and_the_video_starts_exactly_that_boost()
    {
        using var t = Started();
        UserDataManager._PlayerLevel = 3;
        // The argument is the boost's enum value plus one, so 2 asks for DoubleExp.
        Boost.ShowDoubleBonusADEntrance(2);
        Assert.True(Boost.ADDoubleBonusButton.Click());
        Assert.True(Boost.IsOfferOpen && CanvasUiManager.isUIPopUp);
        Assert.Equal("Watch video to activate double experience for free", Boost.textDescriptionMeshProUI.text);
        // The gap passes while the offer is open: no re-roll under the player's eyes.
        Boost.ADDoubleBonusOccurAccumulate = Boost.NextADDoubleBonusGapTime + 1;
        t.RunSeconds(1);
        Assert.Equal(ADType.DoubleExp, Boost.currentDoubleADType);
        Watch(t, Boost.watchButton);
        Assert.False(Boost.IsOfferOpen);
        Assert.True(Boost.isDoublingExp);
        Assert.False(Boost.isDoublingCash || Boost.isDoublingSpeed || Boost.isWaiterMagnet);
        // The ledger is asked for the kind and the boost's name together, so a reward booked for
        // another boost would not satisfy this.
        Assert.Equal(1, RewardLedger.Of(t.World).Count(RewardLedger.Boost + ": DoubleExp"));
    }

    [Theory]
    [InlineData(ADType.DoubleCash, "Watch video to activate double income for free")]
    [InlineData(ADType.DoubleSpeed, "Watch video to activate double customer speed for free")]
    [InlineData(ADType.WaiterMagnet, "Watch video to activate the waiters cashier function")]
    public void Each_offer_says_what_its_boost_does(ADType type, string text)
    {
        using var t = Started();
        // Naming the boost bypasses the check for a working waiter: the magnet can be offered
        // here, though passing 0 in the same kind of scene never picks it.
        Boost.ShowDoubleBonusADEntrance((int)type + 1);
        Boost.OnShowDoubleBuffPanel();
        Assert.Equal(text, Boost.textDescriptionMeshProUI.text);
        Boost.closeButton.Click();
        Assert.False(Boost.IsOfferOpen || CanvasUiManager.isUIPopUp);
    }

    [Fact]
    public void Double_income_rains_forty_coins_in_eight_bursts_and_doubles_the_bills_until_the_clock_runs_out()
    {
        using var t = Started();
        Boost.StartDoublingEffect(ADType.DoubleCash);
        Assert.Equal(2f, GameManager.OnGetUserVIPAddition());
        t.Frame();
        // The clock starts at 90 s, and the text rounds up, so it still reads 1:30 after one
        // frame.
        Assert.Equal("1:30", Boost.DoubleBonusCountingDownText.text);
        t.RunSeconds(2.1f);
        // Each burst drops five coins, so five of the eight bursts are out by now.
        Assert.Equal(25, Coins(t));
        t.RunSeconds(3);
        Assert.Equal(40, Coins(t));
        // Every coin turns as it falls, a whole turn in 1.44 to 2.16 s, and holds no tween for it.
        var coins = Boost.ScreenEffectPanelTransform.GameObject.GetComponentsInChildren<CoinFallingOnUI>();
        // Rotations are copied into a list before the frames run, to measure how far each coin
        // turns in between.
        var before = coins.Select(c => c.transform.LocalRotation).ToList();
        t.Frame(6);
        for (int i = 0; i < coins.Count; i++)
        {
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value is needed because a quaternion and its negative are the same
            // rotation, and the clamp keeps a rounding error just above 1 from giving NaN.
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before[i], coins[i].transform.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
            // Six frames are 0.1 s, so the slowest coin turns 36 / 2.16 = 16.7 degrees and the
            // fastest 36 / 1.44 = 25, with one percent of slack on either side.
            Assert.InRange(turned, 0.1f * 360f / 2.16f * 0.99f, 0.1f * 360f / 1.44f * 1.01f);
            Assert.False(t.World.Tweens.IsTweening(coins[i].transform));
        }
        t.RunSeconds(45);
        // About 50.2 s of the 90 have passed, so 39.8 / 90 = 0.44 of the ring is left.
        Assert.InRange(Boost.ADDoubleProcessImage.fillAmount, 0.44f, 0.46f);
        t.RunSeconds(41);
        Assert.False(Boost.isDoublingCash);
        Assert.False(Boost.ADDoubleBonusButton.gameObject.ActiveSelf);
        Assert.Equal(1f, GameManager.OnGetUserVIPAddition());
        // The coins still falling leave at the bottom and are not reborn.
        t.RunSeconds(10);
        Assert.Equal(0, Coins(t));
    }

    private static int Coins(TestGame t) => Boost.ScreenEffectPanelTransform.GameObject.GetComponentsInChildren<CoinFallingOnUI>().Count;

    [Fact]
    public void Double_speed_flashes_the_screen_and_doubles_every_customer_s_pace_while_it_runs()
    {
        using var t = Started();
        t.RunSeconds(3);
        var walking = t.World.All<Customer>();
        // Customers may walk at different speeds, so each is compared with its own earlier pace
        // and not with a shared number.
        var before = walking.ToDictionary(c => c, c => c.agent.speed);
        var flashes = CameraFollow.Main!.gameObject.GetComponents<ScreenFlash>();
        Assert.DoesNotContain(flashes, f => f.On);
        Boost.StartDoublingEffect(ADType.DoubleSpeed);
        // Flashes and speeds are read after a frame has run, both when the boost starts and when
        // it stops.
        t.Frame();
        Assert.All(flashes, f => Assert.True(f.On));
        Assert.All(walking, c => Assert.Equal(before[c] * 2, c.agent.speed, 3));
        Boost.StopAlllDoubleEffects();
        t.Frame();
        Assert.All(flashes, f => Assert.False(f.On));
        Assert.All(walking, c => Assert.Equal(before[c], c.agent.speed, 3));
    }

    [Fact]
    public void Double_experience_glows_on_the_level_badge_and_counts_each_point_twice()
    {
        using var t = Started();
        Boost.StartDoublingEffect(ADType.DoubleExp);
        Assert.True(Boost.DoubleExpEffectGameObject.ActiveInHierarchy);
        float exp = UserDataManager._PlayerCurExp;
        UserDataManager.AddExp(1);
        // One point was added and the total rises by two, so the doubling happens inside AddExp
        // and callers pass the plain amount.
        Assert.Equal(exp + 2, UserDataManager._PlayerCurExp);
        Boost.StopAlllDoubleEffects();
        Assert.False(Boost.DoubleExpEffectGameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_waiter_magnet_is_offered_only_while_a_waiter_works_and_its_clock_shows_the_cashier_time_it_runs()
    {
        using var t = Started();
        // With 0 the panel chooses the boost itself, so the offer is repeated sixty times to give
        // the magnet ample chance to turn up.
        for (int i = 0; i < 60; i++)
        {
            Boost.ShowDoubleBonusADEntrance(0);
            Assert.NotEqual(ADType.WaiterMagnet, Boost.currentDoubleADType);
        }
        var gm = GameManager.instance!;
        Boost.StartDoublingEffect(ADType.WaiterMagnet);
        Assert.True(gm.curWaiterCashierTime >= UserDataManager.WAITER_CASHIER_TIME);
        // The magnet's clock copies the cashier time in the game manager, which may be longer than
        // the constant when time was already left.
        Assert.Equal(gm.curWaiterCashierTime, Boost.ADDoubleBonusSandClock);
        t.Frame();
        Assert.Equal(DoubleBuffPanel.GetTimeString(Boost.ADDoubleBonusSandClock), Boost.DoubleBonusCountingDownText.text);
    }

    [Fact]
    public void Closing_the_offer_shows_an_interstitial_only_from_level_25_about_three_times_in_ten()
    {
        using var t = Started();
        var ads = ZADManager_ver1.instance!;
        int before = ads.InterstitialRequests;
        // A single offer serves all the openings below; only opening and closing it is repeated.
        Boost.ShowDoubleBonusADEntrance(1);
        for (int i = 0; i < 100; i++)
        {
            Boost.OnShowDoubleBuffPanel();
            Boost.OnHidePanel();
        }
        Assert.Equal(before, ads.InterstitialRequests);
        UserDataManager._PlayerLevel = 25;
        for (int i = 0; i < 300; i++)
        {
            Boost.OnShowDoubleBuffPanel();
            Boost.OnHidePanel();
        }
        // At three in ten, 300 closings give about 90 requests. The range of 30 either way is
        // nearly four standard deviations, so chance alone will hardly fail it.
        Assert.InRange(ads.InterstitialRequests - before, 60, 120);
    }

    [Fact]
    public void Hiding_the_boosts_ends_the_one_running()
    {
        using var t = Started();
        Boost.StartDoublingEffect(ADType.DoubleSpeed);
        // The flashes sit on the camera's object, outside this one, so deactivating the panel has
        // to switch them off explicitly.
        Boost.gameObject.SetActive(false);
        Assert.False(Boost.IsBoosting);
        Assert.DoesNotContain(CameraFollow.Main!.gameObject.GetComponents<ScreenFlash>(), f => f.On);
    }
}
