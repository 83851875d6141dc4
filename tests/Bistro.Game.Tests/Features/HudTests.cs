/*
 * Tests the canvas manager and its panels inside a running test game: level-up, free cash, offline
 * reward, restaurant list, drag hint and the Escape key. A typical test creates a game, runs a
 * frame so the canvas exists, sets level or experience through UserDataManager, opens a panel, and
 * compares collectedMoney before and after an action. Tests that watch a video must first wait
 * until one can be shown, and then run long enough for it to finish and pay. Level, money and the
 * pop-up flag are static, so the order of setup and reading matters.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

public class HudTests
{
    /// <summary>
    /// Read afresh on each use, because tests that relaunch or restart the game must not go on with
    /// the earlier canvas.
    /// </summary>
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    /// <summary>
    /// Adds just what is missing to reach the limit. Both figures are read at the call, so tests
    /// that need another level set it first.
    /// </summary>
    private static void FillBar() => UserDataManager.AddExp(UserDataManager.GetLevelExpLimit() - UserDataManager._PlayerCurExp);

    private static void WaitForVideo(TestGame t) =>
        t.RunUntil(() => ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");

    [Fact]
    public void A_full_bar_shows_level_up_enables_the_button_and_shakes_once()
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.False(Hud.buttonlv!.interactable);
        FillBar();
        Assert.Equal("LevelUp", Hud.levelText!.text);
        Assert.True(Hud.buttonlv.interactable);
        Assert.True(Hud.levelUpButtonIsShaking);
        // Kill returns how many tweens it stopped, which makes it a counter here: one shake was
        // running. Stopping it and clearing the flag gives the next steps a clean start.
        int tweens = t.World.Tweens.Kill(Hud.gameObject_lv!.Transform, false);
        Hud.levelUpButtonIsShaking = false;
        Hud.StartLevelUpShaking();
        // Adding nothing to a full bar must not stack a second shake on the running one; the count
        // further down stays at 1.
        UserDataManager.AddExp(0);
        UserDataManager.AddExp(0);
        Assert.Equal(1, tweens);
        Assert.Equal(1, t.World.Tweens.Kill(Hud.gameObject_lv.Transform, false));
        // Recording the level-up has to undo the full-bar state: text, button, shake flag and
        // slider.
        UserDataManager.OnRecordLevelup();
        Assert.Equal("Level 2", Hud.levelText.text);
        Assert.False(Hud.buttonlv.interactable);
        Assert.False(Hud.levelUpButtonIsShaking);
        Assert.Equal(0f, Hud.slider_lv!.value);
    }

    [Fact]
    public void Closing_one_of_two_panels_clears_the_pop_up_flag()
    {
        using var t = TestGame.Create();
        t.Frame();
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        Assert.True(CanvasUiManager.isUIPopUp);
        // The flag is a plain bool and not a count, so closing one panel clears it while the map
        // is still open. Code that needs to know whether a certain panel is open has to ask
        // IsPanelOpen.
        Hud.OnClosePopupPanel((int)PANEL.PANEL_GET_CASH);
        Assert.False(CanvasUiManager.isUIPopUp);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_WORLD_MAP));
    }

    /// <summary>
    /// 10 and 12 are even and open the panel, while 11 is odd and skips it.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void Free_cash_opens_its_panel_except_on_odd_levels_from_11_which_go_straight_to_a_video(int level, bool opensPanel)
    {
        using var t = TestGame.Create();
        t.Frame();
        WaitForVideo(t);
        UserDataManager._PlayerLevel = level;
        int money = GameManager.collectedMoney;
        Hud.GetRewardCash();
        Assert.Equal(opensPanel, Hud.IsPanelOpen(PANEL.PANEL_GET_CASH));
        t.RunSeconds(30);
        // The direct video pays a fixed 300, plus the single coin that comes when the video
        // closes.
        if (!opensPanel) Assert.Equal(money + 300 + 1, GameManager.collectedMoney);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watch_button_can_be_pressed_only_while_a_video_can_be_shown(bool videos)
    {
        using var t = TestGame.Create(videos: videos);
        t.Frame();
        // A fixed wait and not WaitForVideo, which would time out in the case without videos.
        t.RunSeconds(20);
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        t.Frame(2);
        Assert.Equal(videos, Hud.getCashPanel!.watchVideoButton!.interactable);
    }

    [Fact]
    public void The_free_cash_video_pays_the_offer_and_one_more_coin_when_it_closes()
    {
        using var t = TestGame.Create();
        t.Frame();
        WaitForVideo(t);
        Hud.GetRewardCash();
        var panel = Hud.getCashPanel!;
        // The offer is drawn from 200 to 499, so the payment is checked against panel.earnMoney
        // and not a constant.
        Assert.InRange(panel.earnMoney, 200, 499);
        int money = GameManager.collectedMoney;
        panel.OnClickWatchVideo();
        t.RunSeconds(30);
        Assert.Equal(money + panel.earnMoney + 1, GameManager.collectedMoney);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_GET_CASH));
    }

    /// <summary>
    /// The pay is 100 plus 10 times the level being left: 4 gives 140, 9 gives 190. Reaching 5 or
    /// 10 unrated opens the rating panel; reaching 10 with RATE_GAME set to 1 asks for an
    /// interstitial instead. Reaching 2 brings neither, reaching 4 an interstitial.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 140, 5, true, false)]
    [InlineData(9, 0, 190, 10, true, false)]
    [InlineData(9, 1, 190, 10, false, true)]
    [InlineData(1, 0, 110, 2, false, false)]
    [InlineData(3, 0, 130, 4, false, true)]
    public void Closing_the_level_up_panel_pays_the_old_level_and_may_ask_for_a_rating(int level, int rated, int pays, int newLevel, bool ratePrompt, bool interstitial)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.Prefs.SetInt("RATE_GAME", rated);
        UserDataManager._PlayerLevel = level;
        FillBar();
        Hud.buttonlv!.Click();
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_LEVELUP));
        Assert.True(CanvasUiManager.isUIPopUp);
        var panel = Hud.levelUpPanel!;
        // The panel already names the coming level, although the level itself changes only when
        // the panel is closed.
        Assert.Equal((level + 1).ToString(), panel._levelNumTxt!.text);
        Assert.False(panel.closeButton!.gameObject.ActiveSelf);
        // The close button is held back at first and must have appeared after 2.6 s.
        t.RunSeconds(2.6f);
        Assert.True(panel.closeButton.gameObject.ActiveSelf);
        int money = GameManager.collectedMoney;
        // Requests may have been made before, so only a rise over this count is judged.
        int asked = ZADManager_ver1.instance!.InterstitialRequests;
        panel.OnClickCloseButton();
        Assert.Equal(money + pays, GameManager.collectedMoney);
        Assert.Equal(newLevel, UserDataManager._PlayerLevel);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_LEVELUP));
        Assert.Equal(ratePrompt, Hud.IsPanelOpen(PANEL.PANEL_RATE_GAME));
        Assert.Equal(interstitial, ZADManager_ver1.instance.InterstitialRequests > asked);
    }

    [Fact]
    public void The_level_up_video_pays_three_times_the_new_level_reward()
    {
        using var t = TestGame.Create();
        t.Frame();
        WaitForVideo(t);
        UserDataManager._PlayerLevel = 4;
        FillBar();
        Hud.OnPopupPanel((int)PANEL.PANEL_LEVELUP);
        int money = GameManager.collectedMoney;
        int asked = ZADManager_ver1.instance!.InterstitialRequests;
        Hud.levelUpPanel!.OnClickWatchAdButton();
        t.RunSeconds(30);
        // The video goes by the new level: 100 + 5 * 10 = 150, times three is 450. The old level
        // would have given 420.
        Assert.Equal(money + 450, GameManager.collectedMoney);
        Assert.Equal(5, UserDataManager._PlayerLevel);
        // Level 5 would bring the rating panel if the player had closed the panel; the video path
        // brings neither that nor an interstitial.
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_RATE_GAME));
        Assert.Equal(asked, ZADManager_ver1.instance.InterstitialRequests);
    }

    [Fact]
    public void Closing_the_level_up_panel_below_the_requirement_pays_and_keeps_the_level()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Opened with the bar not full. Closing still pays 100 + 1 * 10 = 110, but the level stays
        // at 1.
        Hud.OnPopupPanel((int)PANEL.PANEL_LEVELUP);
        int money = GameManager.collectedMoney;
        Hud.levelUpPanel!.OnClickCloseButton();
        Assert.Equal(money + 110, GameManager.collectedMoney);
        Assert.Equal(1, UserDataManager._PlayerLevel);
    }

    /// <summary>
    /// 299 s is just too short. 300 / 20 = 15 and 1000 / 20 = 50; 7200 / 20 = 360 reaches the cap,
    /// and 20000 / 20 = 1000 is cut down to it.
    /// </summary>
    [Theory]
    [InlineData(299, false, 0)]
    [InlineData(300, true, 15)]
    [InlineData(1000, true, 50)]
    [InlineData(7200, true, 360)]
    [InlineData(20000, true, 360)]
    public void The_offline_reward_pays_a_twentieth_of_the_seconds_away_up_to_360(int away, bool shown, int amount)
    {
        using var t = TestGame.Create();
        t.Frame();
        // The order matters: quit first, then move the clock, then relaunch, so that the added
        // time counts as time away.
        t.Game.Quit();
        t.Clock.Advance(TimeSpan.FromSeconds(away));
        t.Relaunch();
        t.Frame();
        var panel = Hud.offlineRewardPanel!;
        Assert.Equal(shown, panel.IsOpen);
        Assert.Equal(shown, CanvasUiManager.isUIPopUp);
        // Below the threshold there is no open panel to pay out.
        if (!shown) return;
        Assert.Equal(amount, panel.earnMoney);
        int money = GameManager.collectedMoney;
        panel.OnClickCloseButton();
        Assert.Equal(money + amount, GameManager.collectedMoney);
        Assert.False(CanvasUiManager.isUIPopUp);
    }

    [Fact]
    public void A_first_start_shows_no_offline_reward_and_the_video_triples_it()
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.False(Hud.offlineRewardPanel!.IsOpen);
        WaitForVideo(t);
        t.Game.Quit();
        t.Clock.Advance(TimeSpan.FromHours(3));
        t.Relaunch();
        t.Frame();
        // The relaunched game must have its own video ready before the button is used.
        WaitForVideo(t);
        int money = GameManager.collectedMoney;
        Hud.offlineRewardPanel!.OnClickWatchVideo();
        t.RunSeconds(30);
        // Three hours are 10800 s, a twentieth is 540, capped to 360 and tripled to 1080. Unlike
        // the free cash video, no extra coin is added.
        Assert.Equal(money + 1080, GameManager.collectedMoney);
    }

    /// <summary>
    /// Takes restaurant numbers from 1, as the content does, and turns them into indexes from 0.
    /// </summary>
    private static CityItem City(TestGame t, int n) => Hud.worldMapPanel!.cities[n - 1];

    [Fact]
    public void The_restaurant_list_of_a_fresh_game_has_the_first_current_and_the_others_locked_by_level()
    {
        using var t = TestGame.Create();
        t.Frame();
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        Assert.Equal(("Current", "Level 1", false), (City(t, 1).textMeshButton!.text, City(t, 1).textMeshCurrentLv!.text, City(t, 1).switchButton!.interactable));
        Assert.False(City(t, 1).lockIcon!.ActiveSelf);
        var content = t.Game.Content;
        for (int n = 2; n <= 4; n++)
        {
            var city = City(t, n);
            // A locked restaurant has its button hidden, while the current one keeps a visible
            // button that cannot be pressed.
            Assert.False(city.switchButton!.gameObject.ActiveSelf);
            Assert.True(city.lockIcon!.ActiveSelf);
            // The level comes from the locked restaurant, but the name is that of the one before
            // it, where the level has to be reached.
            Assert.Equal($"Reach level {content.Restaurant(n).unlockNeedLevel} in {content.Restaurant(n - 1).name}", city.textMeshCurrentLv!.text);
        }
        // Pins the actual content, since the loop only compares the text with whatever the content
        // holds.
        Assert.Equal("Reach level 10 in Sunny Corner", City(t, 2).textMeshCurrentLv!.text);
    }

    [Fact]
    public void Each_restaurant_shows_its_own_level_or_new_before_it_is_played()
    {
        using var t = TestGame.Create();
        t.Frame();
        int need = t.Game.Content.Restaurant(2).unlockNeedLevel;
        UserDataManager._PlayerLevel = need + 2;
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        Assert.Equal(("Level " + (need + 2), "New", true), (City(t, 1).textMeshCurrentLv!.text, City(t, 2).textMeshCurrentLv!.text, City(t, 2).switchButton!.interactable));
        Assert.False(City(t, 2).lockIcon!.ActiveSelf);
        Hud.OnClosePopupPanel((int)PANEL.PANEL_WORLD_MAP);
        // Writes a saved level for restaurant 2 straight into the preferences. The panel is closed
        // before and reopened after, so that its texts are filled in again.
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_2", 7);
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        Assert.Equal("Level 7", City(t, 2).textMeshCurrentLv!.text);
    }

    [Fact]
    public void Reaching_the_unlock_level_opens_the_next_restaurant_which_starts_with_100_and_its_own_layout()
    {
        using var t = TestGame.Create();
        t.Frame();
        // A fresh game holds 100, so this makes 1000, a sum that cannot be mistaken for the new
        // restaurant's starting money.
        GameManager.AddMoney(900);
        int need = t.Game.Content.Restaurant(2).unlockNeedLevel;
        // The saved level of restaurant 1 is set along with the one in memory, so the two agree
        // when the restaurant is switched.
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_1", need);
        UserDataManager._PlayerLevel = need;
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        var two = City(t, 2);
        Assert.True(two.switchButton!.interactable);
        Assert.Equal("Go to", two.textMeshButton!.text);
        Assert.False(City(t, 3).switchButton!.interactable);
        two.switchButton.Click();
        t.Frame(2);
        Assert.Equal(2, UserDataManager._curCity);
        Assert.Equal(100, GameManager.collectedMoney);
        Assert.False(CanvasUiManager.isUIPopUp);
        // Single also demands that the first restaurant's layout is gone and not merely covered.
        Assert.Equal(t.Game.Content.Restaurant(2).name, t.World.All<Bistro.Game.Scene.RestaurantLook>().Single().Name);
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        Assert.Equal("Current", City(t, 2).textMeshButton!.text);
        City(t, 1).switchButton!.Click();
        t.Frame(2);
        // Money is kept per restaurant: going back brings the 1000 again, not the 100 of the
        // second.
        Assert.Equal(1000, GameManager.collectedMoney);
        t.AssertNoErrors();
    }

    [Fact]
    public void The_hint_goes_at_the_first_press_and_stays_away()
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.NotNull(Hud.dragToMoveWindow);
        // BeginFrame opens the new input frame, so it must come before the press is set;
        // InputBegun then tells the game, and the next frame acts on it.
        t.World.Input.BeginFrame();
        t.World.Input.SetMouse(new System.Numerics.Vector2(270, 700), true);
        t.Game.InputBegun();
        t.Frame();
        // The presence of the key is what is checked, not its value. It has to outlive the restart
        // below, after which the hint must be gone.
        Assert.True(t.Prefs.HasKey("DragWindow"));
        t.Restart();
        t.Frame(2);
        Assert.Null(Hud.dragToMoveWindow);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Left)]
    public void The_hint_also_goes_when_the_chef_walks_with_the_keys(Key key)
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.NotNull(Hud.dragToMoveWindow);
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(key, true);
        t.Game.InputBegun();
        t.Frame();
        // The keyboard removes the hint within one frame and leaves the same saved key as a press
        // does.
        Assert.Null(Hud.dragToMoveWindow);
        Assert.True(t.Prefs.HasKey("DragWindow"));
    }

    [Fact]
    public void Escape_closes_the_top_panel()
    {
        using var t = TestGame.Create();
        t.Frame();
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        t.World.Input.BeginFrame();
        // Escape must take the same effect as closing the panel by call: panel shut and pop-up
        // flag cleared.
        t.World.Input.SetKey(Key.Escape, true);
        t.Game.InputBegun();
        t.Frame();
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_WORLD_MAP));
        Assert.False(CanvasUiManager.isUIPopUp);
    }
}
