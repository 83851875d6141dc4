/*
 * Plays the video rewards through the real panels, buttons and ad stage of a running game. Started
 * builds a game and waits for a loaded video, and Watch presses a button and runs until its reward
 * is in; LuckySpinTests uses both helpers too. The tests then compare timers, saved values, ledger
 * entries and objects in the scene. Timers keep falling while a video plays, which is why they are
 * checked against ranges and not exact values.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Rewards;

/// <summary>The video rewards in a running restaurant: golden food, VIP customers, the VIP waiter and the lucky spin.</summary>
public class RewardSceneTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;
    private static GameManager Gm => GameManager.instance!;

    /// <summary>
    /// The caller owns the returned game and must dispose it. The wait matters because a reward
    /// cannot be watched until a video has loaded.
    /// </summary>
    internal static TestGame Started()
    {
        var t = TestGame.Create();
        t.Frame();
        t.RunUntil(() => ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");
        return t;
    }

    /// <summary>Presses a watch button and plays its video to the end, its reward delivered.</summary>
    internal static void Watch(TestGame t, UiButton button)
    {
        // Waits for the button as well as the video, since a second call may come while the next
        // video is loading or the panel still blocks its button.
        t.RunUntil(() => ZADManager_ver1.instance!.IsAnyRewardedVideoReady() && button.interactable, 120, "a video to load");
        Assert.True(button.Click(), button.gameObject.Name + " could not be pressed");
        // One frame lets the ad reach the stage; without a current ad the wait for its end would
        // succeed at once and prove nothing.
        t.Frame();
        var stage = t.World.GetService<AdStage>()!;
        Assert.NotNull(stage.Current);
        t.RunUntil(() => stage.Current == null, 60, "the video to end");
        // Leaves time after the ad is gone for the reward to be delivered.
        t.RunSeconds(0.5f);
    }

    [Fact]
    public void The_countdown_pills_open_their_offers_and_each_video_adds_two_minutes_that_fill_the_bar()
    {
        using var t = Started();
        Assert.True(Hud.goldenFoodButton!.Click());
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_VIP_FOOD));
        Watch(t, Hud.goldenFoodPanel!.watchButton);
        Watch(t, Hud.goldenFoodPanel!.watchButton);
        // Two videos: about 240 s, the bar full; the panel stays open for more.
        Assert.InRange(Gm.curGoldenVipTime, 200f, 240f);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_VIP_FOOD));
        t.Frame();
        Assert.Equal(1f, Hud.goldenFoodPanel.slider.value);
        // One period is 120 s, so 60 s left fills half the bar; a tenth of a second later it
        // stands just below 0.5.
        Gm.curGoldenVipTime = 60f;
        t.RunSeconds(0.1f);
        Assert.InRange(Hud.goldenFoodPanel.slider.value, 0.49f, 0.5f);
        Assert.Equal(2, RewardLedger.Of(t.World).Count(RewardLedger.GoldenFood));
        Hud.goldenFoodPanel.closeButton.Click();

        Assert.True(Hud.vipCustomerButton!.Click());
        Watch(t, Hud.vipCustomerPanel!.watchButton);
        Assert.InRange(Gm.curVipCutomerTime, 100f, 120f);
        // Golden food and VIP customers each bring a factor of 1.2, and the factors multiply:
        // 1.44, not 1.4.
        Assert.Equal(1.2f * 1.2f, GameManager.OnGetUserVIPAddition(), 4);
    }

    [Fact]
    public void Dishes_made_during_golden_food_are_golden_and_customers_who_come_during_VIP_customers_wear_the_VIP_look()
    {
        using var t = Started();
        // Lets customers arrive before the rewards start. They must exist, or the check that
        // earlier customers stay ordinary would pass on an empty list.
        t.RunSeconds(3);
        var oldDishes = t.World.All<Food>();
        var oldCustomers = t.World.All<Customer>();
        Assert.NotEmpty(oldCustomers);
        GameManager.OnActiveGoldenFood();
        GameManager.OnActiveVipCustomer();
        var counter = t.World.All<FoodSpawner>().First();
        // Spawns one dish and one customer by hand; removing the earlier objects from the later
        // lists must then leave exactly one of each.
        counter.SpawnFood(0);
        t.World.All<CustomerSpawner>().First().SpawnCustomerOnce(1);
        t.RunSeconds(1);
        var newDish = t.World.All<Food>().Except(oldDishes).Single();
        Assert.True(newDish.vipGameObject!.ActiveSelf);
        Assert.All(oldDishes, d => Assert.False(d.vipGameObject!.ActiveSelf));
        var newcomer = t.World.All<Customer>().Except(oldCustomers).Single();
        Assert.True(newcomer.IsVip);
        Assert.True(newcomer.vipCharacter!.ActiveSelf && !newcomer.originCharacter!.ActiveSelf);
        Assert.All(oldCustomers, c => Assert.False(c.IsVip));
    }

    [Fact]
    public void Buying_the_VIP_waiter_creates_one_for_an_hour_and_buying_again_extends_him_without_a_second()
    {
        using var t = Started();
        Hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
        t.Frame();
        Assert.Equal("", Hud.vipWaiterPanel!.vTextLeftTime.text);
        Watch(t, Hud.vipWaiterPanel.watchButton);
        // Buying closes this panel, so it has to be opened again before each further purchase or
        // look at the time.
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));
        Assert.InRange(Gm.leftVipTime, 3590f, 3600f);
        Assert.InRange(t.Prefs.GetFloat(UserDataManager.kVipWaiterTime, 0f), 3590f, 3600f);
        var vip = t.World.All<Waiter>().Where(w => w.isVipWaiter).ToList();
        Assert.Single(vip);

        Hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
        Watch(t, Hud.vipWaiterPanel.watchButton);
        Assert.Single(t.World.All<Waiter>(), w => w.isVipWaiter);
        // Two hours are 7200 s, less what ran off during the second video.
        Assert.InRange(Gm.leftVipTime, 7150f, 7200f);
        // This is the waiter object found after the first purchase, so the check shows that his
        // own time grew and not only the shared counter.
        Assert.True(vip[0].SecondsLeft > 7000, "the VIP waiter at work stays for the time bought");
        Hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
        t.Frame();
        // The range above allows 7150 to 7200 s; 7150 s reads 1:59:10, so the seconds are left
        // open.
        Assert.StartsWith("1:59:", Hud.vipWaiterPanel.vTextLeftTime.text);
    }

    [Fact]
    public void The_VIP_spot_opens_its_offer_once_after_a_moment_unless_the_chef_steps_off_or_another_panel_is_up()
    {
        using var t = Started();
        var spot = t.World.All<VIPWaiterSpawner>().Single();
        Assert.Equal(0, spot.GetComponentInParent<Bistro.Game.Scene.Room>()!.roomNo);
        spot.onShowSpawnVipWaiterButton();
        // The repeated call must not restart the delay or open a second offer.
        spot.onShowSpawnVipWaiterButton();
        Assert.True(Hud.vipHireButton!.gameObject.ActiveInHierarchy);
        // Brackets the delay: the offer is still closed after 1.6 s and open by 1.9 s.
        t.RunSeconds(1.6f);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));
        t.RunSeconds(0.3f);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));
        Assert.False(Hud.vipHireButton.gameObject.ActiveInHierarchy);
        Hud.vipWaiterPanel!.closeButton.Click();

        // Stepped off before the moment passed: nothing opens.
        spot.onShowSpawnVipWaiterButton();
        // One second is well inside the delay, so stepping off must cancel the pending offer.
        t.RunSeconds(1f);
        spot.OnDisableSpawnButton();
        t.RunSeconds(2f);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));

        // Another pop-up came up meanwhile: the offer does not open over it.
        spot.onShowSpawnVipWaiterButton();
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        t.RunSeconds(2f);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));

        // The hire button opens it at once.
        Hud.OnClosePopupPanel((int)PANEL.PANEL_WORLD_MAP);
        spot.onShowSpawnVipWaiterButton();
        Assert.True(Hud.vipHireButton.Click());
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_VIP_WAITER));
    }

    [Fact]
    public void Closing_the_VIP_waiter_offer_below_level_15_never_shows_an_interstitial()
    {
        using var t = Started();
        int before = ZADManager_ver1.instance!.InterstitialRequests;
        for (int i = 0; i < 100; i++)
        {
            Hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
            Hud.vipWaiterPanel!.closeButton.Click();
        }
        // Compared with the count taken at the start, so requests made while the game was starting
        // do not matter.
        Assert.Equal(before, ZADManager_ver1.instance.InterstitialRequests);
        UserDataManager._PlayerLevel = 15;
        for (int i = 0; i < 200; i++)
        {
            Hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
            Hud.vipWaiterPanel!.closeButton.Click();
        }
        // From level 15 a closing asks for an interstitial only some of the time; 25 to 80 in 200
        // closings accepts a rate from 12.5 to 40 percent.
        Assert.InRange(ZADManager_ver1.instance.InterstitialRequests - before, 25, 80);
    }
}
