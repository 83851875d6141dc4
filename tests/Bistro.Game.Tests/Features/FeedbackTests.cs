/*
 * Checks what the game tells the player on screen: toasts after a purchase, the reasons shown on
 * greyed video buttons, the offline reward's text, the level badge and notes in the menus. Each
 * test that needs a game creates its own TestGame, steps it by frames or seconds, presses the real
 * buttons and reads the HUD through Hud. Listen collects toasts from the moment it is called, so
 * it comes after the first frames and before the action under test. Money, stored preferences and
 * services are set directly to reach a state quickly.
 */
using System.Numerics;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

public class FeedbackTests
{
    /// <summary>
    /// Looked up at each use, so a test that restarts the game gets the HUD in place at that
    /// moment. It needs a running game, as there is no HUD before that.
    /// </summary>
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    /// <summary>Every toast said from now on.</summary>
    private static List<string> Listen()
    {
        var said = new List<string>();
        // The handler is tied to the toast object that exists now. A later restart could leave the
        // list attached to an old one, so restart first and listen afterwards.
        Hud.toast!.Shown += said.Add;
        return said;
    }

    [Theory]
    [InlineData(1, "Table bought!")]
    [InlineData(3, "New room opened!")]
    [InlineData(15, "Waiter spot opened!")]
    public void A_buy_point_paid_off_pops_what_it_opens_and_names_it_in_a_toast(int no, string toast)
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var said = Listen();
        var played = new List<string>();
        // Played is static and outlives the game of this test, so the handler is taken off again
        // in the finally block even when an assertion fails.
        AudioManager.Played += played.Add;
        try
        {
            var bp = t.World.One<BuyPoint>(b => b.srNo == no && !b.IsDestroyed);
            // Taken before paying, because the buy point is destroyed once it is paid.
            var target = bp.objectToUnlock;
            GameManager.collectedMoney = bp.purchaseAmount + 50;
            // The player is put on the spot, and standing there pays the amount over the following
            // frames. The extra 50 makes sure that the money does not run out.
            PlayerManager.instance!.transform.Position = bp.transform.Position;
            t.RunUntil(() => bp.IsDestroyed, 30, "the buy point is paid");
            Assert.True(target.ActiveInHierarchy);
            Assert.Contains("Unlock", played);
            // The whole list is compared, so a second toast for the same purchase would fail as
            // well.
            Assert.Equal(new[] { toast }, said);
            Assert.Equal(toast, Hud.toast!.Current);
            Assert.True(Hud.toast.pill.ActiveInHierarchy);
            // A tenth of a second past the showing time, so that the result does not hang on the
            // exact frame at which the toast ends.
            t.RunSeconds(Toast.ShowSeconds + 0.1f);
            Assert.Null(Hud.toast.Current);
            Assert.False(Hud.toast.pill.ActiveInHierarchy);
        }
        finally { AudioManager.Played -= played.Add; }
    }

    public static TheoryData<string, string> Purchases => new()
    {
        { "upgrade", "Extra money upgraded!" },
        { "hire", "Waiter hired!" },
        { "decoration", "New floor bought!" },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void An_upgrade_a_hire_and_a_decoration_each_show_a_toast(string what, string toast)
    {
        using var t = TestGame.Create();
        if (what == "hire")
        {
            // Marks buy point 15, the waiter spot, as already bought. The restart makes the game
            // start from that stored value.
            t.Prefs.SetString($"1_15_{BuyPoint.KPointStr}", "True");
            t.Restart();
        }
        t.Frame(2);
        // Enough for any of the three purchases; without it the buttons could not be paid for.
        GameManager.collectedMoney = 5000;
        var said = Listen();
        switch (what)
        {
            case "upgrade":
                Hud.upgradeSkillPanel!.OnShowUpgradeSkillPanel();
                t.Frame();
                // Click reports whether the press was taken, so a covered or disabled button fails
                // here and not later as a missing toast.
                Assert.True(Hud.upgradeSkillPanel.moneyButtons[(int)UPGRADE_TYPE.EXTRA_MONEY].Click());
                break;
            case "hire":
                var spot = t.World.All<WaiterSpawner>().Single(s => s.srNo == 1);
                spot.ShowMenu(true);
                t.Frame();
                Assert.True(spot.HireMenu().buyButton.Click());
                break;
            default:
                var point = t.World.One<PaintStatue>(p => p.roomNo == 0);
                RoomViewManager.instance!.OnShowRootViewPanel(0, point);
                RoomViewManager.instance.OnClickTabButton((int)DECORATE_TYPE.ROOM_FLOOR);
                t.Frame();
                // The list of floors counts from 0, so this buys the second one.
                Assert.True(RoomViewManager.instance.tabItems[(int)DECORATE_TYPE.ROOM_FLOOR][1].buyButton.Click());
                break;
        }
        t.Frame();
        Assert.Equal(new[] { toast }, said);
    }

    [Fact]
    public void Toasts_said_together_show_one_after_another_and_a_repeat_shows_once()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var said = Listen();
        Toast.Say("Table bought!");
        Toast.Say("Table bought!");
        Toast.Say("Waiter hired!");
        // No frame has run since the calls, so the first toast is shown from within Say itself.
        // The other texts wait their turn.
        Assert.Equal(new[] { "Table bought!" }, said);
        t.RunSeconds(Toast.ShowSeconds + 0.1f);
        // The repeated text was dropped and not queued; otherwise it would stand second here.
        Assert.Equal(new[] { "Table bought!", "Waiter hired!" }, said);
        Assert.Equal("Waiter hired!", Hud.toast!.Current);
        t.RunSeconds(Toast.ShowSeconds + 0.1f);
        Assert.Null(Hud.toast.Current);
    }

    [Fact]
    public void A_toast_said_under_a_full_screen_ad_waits_until_the_ad_has_gone()
    {
        using var t = TestGame.Create(show: "ad");
        // Asked anew at each call. Null means that no ad is on the stage, or that there is no
        // stage yet.
        var stage = () => t.World.GetService<Platform.Services.AdStage>()?.Current;
        t.RunUntil(() => stage() != null, 30, "the video shows");
        Toast.Say("Table bought!");
        t.RunSeconds(Toast.ShowSeconds + 0.5f);
        Assert.NotNull(stage());
        // More than the full showing time has passed, yet the toast is still the current one: its
        // time does not run while the ad covers it.
        Assert.Equal("Table bought!", Hud.toast!.Current);
        t.RunUntil(() => stage() == null, 120, "the video ends");
        t.RunSeconds(Toast.ShowSeconds * 0.4f);
        // Had the seconds under the ad been counted, the toast would be gone by now. Only 0.4 of
        // its time is used, and the full span that follows ends it.
        Assert.Equal("Table bought!", Hud.toast.Current);
        t.RunSeconds(Toast.ShowSeconds);
        Assert.Null(Hud.toast.Current);
    }

    /// <summary>
    /// Parts are cut off, not rounded: 359 s is 5 min. Two units at most are given, days with hours
    /// or hours with minutes, and a second unit of zero is left out. The note about two hours of
    /// earnings starts beyond 7200 s, so exactly two hours goes without it.
    /// </summary>
    [Theory]
    [InlineData(300, "Away 5 min")]
    [InlineData(359, "Away 5 min")]
    [InlineData(3599, "Away 59 min")]
    [InlineData(3600, "Away 1 h")]
    [InlineData(3600 + 25 * 60, "Away 1 h 25 min")]
    [InlineData(7200, "Away 2 h")]
    [InlineData(7260, "Away 2 h 1 min: two hours of earnings")]
    [InlineData(5 * 3600 + 10 * 60, "Away 5 h 10 min: two hours of earnings")]
    [InlineData(24 * 3600, "Away 1 d: two hours of earnings")]
    [InlineData(3 * 86400 + 2 * 3600 + 59, "Away 3 d 2 h: two hours of earnings")]
    public void The_offline_reward_says_how_long_the_player_was_away(int seconds, string text) =>
        Assert.Equal(text, OfflineRewardPanel.AwayText(seconds));

    /// <summary>
    /// The reward is one per 20 seconds: 1800 / 20 = 90. The longer absence is 18,600 s but counts
    /// as 7200, which gives 360, while the text still tells the true time.
    /// </summary>
    [Theory]
    [InlineData(1800, "Away 30 min", 90)]
    [InlineData(5 * 3600 + 10 * 60, "Away 5 h 10 min: two hours of earnings", 360)]
    public void The_offline_panel_shows_the_time_away_beside_its_reward(int seconds, string text, int reward)
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var panel = Hud.offlineRewardPanel!;
        panel.ShowWith(seconds);
        Assert.True(panel.IsOpen);
        Assert.Equal(text, panel._awayText!.text);
        Assert.Equal(reward.ToString(), panel._earnText!.text);
    }

    [Fact]
    public void While_the_badge_reads_LevelUp_the_level_stays_in_the_star()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        Assert.False(Hud.levelStarText!.gameObject.ActiveInHierarchy);
        // Adding the full limit makes the level-up due but does not carry it out. The level stays
        // 1 until OnRecordLevelup, and the star keeps that number visible while the badge is used
        // for LevelUp.
        UserDataManager.AddExp(UserDataManager.GetLevelExpLimit());
        t.Frame();
        Assert.Equal("LevelUp", Hud.LevelText);
        Assert.True(Hud.levelStarText.gameObject.ActiveInHierarchy);
        Assert.Equal("1", Hud.levelStarText.text);
        UserDataManager.OnRecordLevelup();
        t.Frame();
        Assert.Equal("Level 2", Hud.LevelText);
        Assert.False(Hud.levelStarText.gameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The two cases stand for a button with room for the full sentence and a small one on a card,
    /// which gets a shorter text.
    /// </summary>
    [Theory]
    [InlineData("free cash", VideoButton.NoVideoText)]
    [InlineData("decoration", VideoButton.NoVideoTinyText)]
    public void A_grey_video_button_says_no_video_is_ready_in_place_of_its_caption(string where, string text)
    {
        using var t = TestGame.Create(videos: false);
        t.Frame(2);
        UiButton watch;
        if (where == "free cash")
        {
            Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
            watch = Hud.getCashPanel!.watchVideoButton!;
        }
        else
        {
            RoomViewManager.instance!.OnShowRootViewPanel(0, t.World.One<PaintStatue>(p => p.roomNo == 0));
            watch = RoomViewManager.instance.tabItems[(int)DECORATE_TYPE.ROOM_FLOOR][1].watchButton;
        }
        t.Frame(2);
        var why = watch.GetComponent<VideoButton>()!;
        Assert.False(watch.interactable);
        Assert.True(why.SaysWhy);
        Assert.Equal(text, why.WhyText);
        // A card's video button shows only its icon, so it may have no caption at all.
        Assert.False(watch.transform.Find("Caption")?.GameObject.ActiveSelf ?? false);
        // The line stays inside the button.
        var face = watch.gameObject.GetComponent<UiRect>()!.CanvasRect;
        var line = watch.transform.Find("NoVideo")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        // Both rectangles are in canvas coordinates, so they can be compared directly although one
        // object is the child of the other.
        Assert.True(line.XMin >= face.XMin && line.XMax <= face.XMax && line.YMin >= face.YMin && line.YMax <= face.YMax);
    }

    [Fact]
    public void With_a_video_ready_the_button_shows_its_own_caption()
    {
        using var t = TestGame.Create();
        // Videos take time to load after the start. Opening the panel earlier could find the
        // button still grey.
        t.RunUntil(() => Ads.ZADManager_ver1.instance!.IsAnyRewardedVideoReady(), 30, "a video loads");
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        t.Frame(2);
        var watch = Hud.getCashPanel!.watchVideoButton!;
        Assert.True(watch.interactable);
        Assert.False(watch.GetComponent<VideoButton>()!.SaysWhy);
        Assert.True(watch.transform.Find("Caption")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_spin_the_upgrade_rows_and_a_video_hire_say_why_they_are_grey()
    {
        using var t = TestGame.Create(videos: false);
        // A waiter spot open with two waiters: its next hire is a video hire.
        t.Prefs.SetString($"1_15_{BuyPoint.KPointStr}", "True");
        // With the spot open and two waiters stored, the third hire is the one offered for a
        // video, as IsAdHire confirms further down.
        t.Prefs.SetInt($"1_1_{WaiterSpawner.KCurWaiterCount}", 2);
        t.Restart();
        t.Frame(2);

        Assert.True(Hud.luckySpinButton!.Click());
        t.RunSeconds(2f);
        var spin = Hud.luckySpinPanel!;
        Assert.False(spin.watchButton.interactable);
        Assert.Equal(VideoButton.NoVideoText, spin._spinButtonTxt.text);
        // Each panel is closed, with a frame run after it, before the next is opened, so that none
        // of them covers the next one's controls.
        spin.closeButton.Click();
        t.Frame();

        Hud.upgradeSkillPanel!.OnShowUpgradeSkillPanel();
        t.Frame();
        Assert.All(Hud.upgradeSkillPanel.videoButtons, b =>
        {
            Assert.False(b.interactable);
            // The rows have little room, so the reason replaces the words of the caption itself,
            // in its short form.
            Assert.Equal(VideoButton.NoVideoShortText, b.transform.Find("Caption")!.GameObject.GetComponent<UiLabel>()!.text);
        });
        Hud.upgradeSkillPanel.OnClickCloseButton();
        t.Frame();

        var spot = t.World.All<WaiterSpawner>().Single(s => s.srNo == 1);
        Assert.True(spot.IsAdHire);
        spot.ShowMenu(true);
        t.Frame();
        var menu = spot.HireMenu();
        Assert.False(menu.buyButton.interactable);
        Assert.Equal(VideoButton.NoVideoShortText, menu.buyWaiterTxt.text);
    }

    /// <summary>
    /// Stands in for a machine on which the store page cannot be opened: it answers false and
    /// counts how often it was asked.
    /// </summary>
    private sealed class NoBrowser : Platform.Services.IWebPageOpener
    {
        public string PackageId => "bistro";
        public int Tries;
        public bool OpenStorePage() { Tries++; return false; }
    }

    [Fact]
    public void Rate_us_without_a_browser_says_so_on_screen()
    {
        using var t = TestGame.Create();
        var opener = new NoBrowser();
        // Put in place before the first frame, so the game uses it from the start and no real
        // browser is opened.
        t.World.SetService<Platform.Services.IWebPageOpener>(opener);
        t.Frame(2);
        var said = Listen();
        Hud.OnPopupPanel((int)PANEL.PANEL_SETTING);
        t.Frame();
        Assert.True(Hud.settingPanel!.supportButton.Click());
        // One press, one attempt: a failed opening is not tried again.
        Assert.Equal(1, opener.Tries);
        Assert.Equal(new[] { CanvasUiManager.NoBrowserText }, said);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_settings_say_no_sound_device_when_the_game_runs_silent(bool device, bool noted)
    {
        using var t = TestGame.Create();
        t.World.SetService(new Platform.Audio.SoundOutput(device));
        t.Frame(2);
        Hud.OnPopupPanel((int)PANEL.PANEL_SETTING);
        t.Frame();
        // The count is checked first because Assert.All passes on an empty array, which would hide
        // missing notes.
        Assert.Equal(2, Hud.settingPanel!.noSoundNotes.Length);
        // The notes exist in both cases and are only switched on or off, so their text can be
        // compared even when they are hidden.
        Assert.All(Hud.settingPanel.noSoundNotes, n => Assert.Equal(noted, n.gameObject.ActiveInHierarchy));
        Assert.All(Hud.settingPanel.noSoundNotes, n => Assert.Equal(SettingPanel.NoSoundText, n.text));
    }

    [Fact]
    public void The_spin_button_is_there_while_the_wheel_appears()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var spin = Hud.luckySpinPanel!;
        Assert.True(Hud.luckySpinButton!.Click());
        // Early in the opening, while the wheel is still coming in. The button must be active by
        // then and not only after the animation.
        t.RunSeconds(0.2f);
        Assert.True(spin.spinObj.ActiveSelf);
        Assert.True(spin.btnWatch.ActiveSelf);
    }

    [Fact]
    public void The_hire_menu_title_keeps_clear_of_its_buy_button()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var menu = Hud.waiterHireMenu!;
        var title = menu.transform.Find("Title")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        var buy = menu.buyButton.gameObject.GetComponent<UiRect>()!.CanvasRect;
        // The gap runs from the title's right edge to the button's left edge, in canvas units. At
        // least 16 are required, so a longer title or a wider button can break this.
        Assert.True(buy.XMin - title.XMax >= 16, $"title ends at {title.XMax}, the button starts at {buy.XMin}");
    }
}
