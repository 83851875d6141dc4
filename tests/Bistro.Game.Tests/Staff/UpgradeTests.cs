/*
 * Checks the four upgrades: their price, effect, texts, caps and the two ways to pay, with money
 * or by watching a video. Levels live in the preferences under a key per type and restaurant, and
 * a missing key counts as level 1, so tests set up a case by writing the level. The static
 * functions of UpgradeSkillPanel work from that stored level, while the panel's labels and buttons
 * are arrays indexed by the numeric value of UPGRADE_TYPE. Money is static in GameManager, so Game
 * sets the balance by adding the difference.
 */
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Staff;

public class UpgradeTests
{
    private static UpgradeSkillPanel Panel(TestGame t) => t.World.All<UpgradeSkillPanel>(true).Single();

    private static TestGame Game(int money = 100)
    {
        var t = TestGame.Create();
        t.Frame(2);
        GameManager.AddMoney(money - GameManager.collectedMoney);
        return t;
    }

    /// <summary>
    /// The price is a base times the level: 600 for EXTRA_MONEY, 500 for the others, so level 3
    /// costs 1800. The value in force is (level - 1) steps and the next one is level steps. For
    /// CUSTOMER_SPEED at level 8 with a step of 0.105 that gives 7 * 0.105 = 0.735 and 8 * 0.105 =
    /// 0.84.
    /// </summary>
    [Theory]
    [InlineData(UPGRADE_TYPE.EXTRA_MONEY, 1, 600, 0f, 1f)]
    [InlineData(UPGRADE_TYPE.EXTRA_MONEY, 3, 1800, 2f, 3f)]
    [InlineData(UPGRADE_TYPE.MONEY_MAGNET, 1, 500, 0f, 5f)]
    [InlineData(UPGRADE_TYPE.MONEY_MAGNET, 4, 2000, 15f, 20f)]
    [InlineData(UPGRADE_TYPE.CUSTOMER_SPEED, 8, 4000, 0.735f, 0.84f)]
    [InlineData(UPGRADE_TYPE.WAITER_SPEED, 2, 1000, 0.105f, 0.21f)]
    public void Costs_and_values_follow_the_stored_level(UPGRADE_TYPE type, int level, int cost, float inForce, float next)
    {
        using var t = Game();
        t.Prefs.SetInt(UpgradeSkillPanel.onFormatKeyString(type), level);
        Assert.Equal(cost, UpgradeSkillPanel.onGetUpgradeSkillCost(type));
        // The second argument picks the value: true for the one in force, false for the one the
        // next purchase brings.
        Assert.Equal(inForce, UpgradeSkillPanel.onGetUpgradeSkillValue(type, true), 5);
        Assert.Equal(next, UpgradeSkillPanel.onGetUpgradeSkillValue(type, false), 5);
    }

    [Fact]
    public void Levels_are_kept_per_restaurant_under_the_key_followed_by_its_number()
    {
        using var t = Game();
        // The current restaurant is static, so it is set back to 1 at the end.
        UserDataManager._curCity = 2;
        Assert.Equal("UPGRADE_EXTRA_MONEY_KEY2", UpgradeSkillPanel.onFormatKeyString(UPGRADE_TYPE.EXTRA_MONEY));
        Assert.Equal("UPGRADE_WAITER_SPEED_KEY2", UpgradeSkillPanel.onFormatKeyString(UPGRADE_TYPE.WAITER_SPEED));
        UserDataManager._curCity = 1;
    }

    [Fact]
    public void A_new_restaurant_shows_the_first_prices_and_the_four_texts_with_their_markup()
    {
        using var t = Game();
        var panel = Panel(t);
        panel.openButton!.Click();
        Assert.True(panel.IsOpen);
        Assert.Equal(new[] { "600", "500", "500", "500" }, panel.upgradeButtonTxt.Select(l => l.text));
        // Compared character by character, including the trailing space that the second and third
        // texts have and the fourth lacks.
        Assert.Equal(new[]
        {
            "<#34adfc><size=110%>+1 $ </size></color> from each customer",
            "Increase the waiter collection money time <#34adfc><size=110%>+5 second</size></color> ",
            "Increase from <#34adfc><size=110%>0 to 0.105</size></color> ",
            "Increase from <#34adfc><size=110%>0 to 0.105</size></color>",
        }, panel.upgradeDescrptionTxt.Select(l => l.text));
    }

    [Fact]
    public void Customer_speed_at_level_8_shows_the_step_from_0735_to_084()
    {
        using var t = Game();
        t.Prefs.SetInt("UPGRADE_CUSTOMER_SPEED_KEY1", 8);
        var panel = Panel(t);
        panel.OnShowUpgradeSkillPanel();
        Assert.Equal("Increase from <#34adfc><size=110%>0.735 to 0.84</size></color> ", panel.upgradeDescrptionTxt[2].text);
    }

    [Fact]
    public void With_599_the_extra_money_button_does_nothing_with_600_it_buys_a_level_worth_a_dollar_a_bill()
    {
        using var t = Game(599);
        var panel = Panel(t);
        panel.OnShowUpgradeSkillPanel();
        t.Frame();
        Assert.False(panel.moneyButtons[0].interactable);
        // Called directly, past the disabled button, so the method itself has to refuse when the
        // money is one short.
        panel.OnClickMoneyButton(0);
        Assert.Equal(599, GameManager.collectedMoney);
        // The bill is read at level 1 as a base, since an EXTRA_MONEY level adds a fixed 1 to it.
        // The dollar added next brings the balance to exactly the price, which is enough and
        // leaves 0.
        int bill = PlayerManager.BillWorth(1f);
        GameManager.AddMoney(1);
        t.Frame();
        Assert.True(panel.moneyButtons[0].Click());
        Assert.Equal(0, GameManager.collectedMoney);
        Assert.Equal(2, t.Prefs.GetInt("UPGRADE_EXTRA_MONEY_KEY1", 1));
        Assert.Equal("1200", panel.upgradeButtonTxt[0].text);
        Assert.Equal(bill + 1, PlayerManager.BillWorth(1f));
    }

    /// <summary>
    /// At the cap the text shows the value in force: (7 - 1) * 1 = 6 dollars, or (10 - 1) * 0.105 =
    /// 0.945.
    /// </summary>
    [Theory]
    [InlineData(UPGRADE_TYPE.EXTRA_MONEY, 7, "Maximum reached: <#34adfc><size=110%>+6 $</size></color>")]
    [InlineData(UPGRADE_TYPE.CUSTOMER_SPEED, 10, "Maximum reached: <#34adfc><size=110%>0.945</size></color>")]
    [InlineData(UPGRADE_TYPE.WAITER_SPEED, 10, "Maximum reached: <#34adfc><size=110%>0.945</size></color>")]
    public void At_its_maximum_an_upgrade_says_so_charges_nothing_and_plays_no_video(UPGRADE_TYPE type, int level, string text)
    {
        using var t = Game(100000);
        // With a video loaded and plenty of money, only the cap can be the reason for the disabled
        // buttons.
        t.WaitForVideo();
        t.Prefs.SetInt(UpgradeSkillPanel.onFormatKeyString(type), level);
        var panel = Panel(t);
        panel.OnShowUpgradeSkillPanel();
        t.Frame();
        int i = (int)type;
        Assert.Equal("MAX", panel.upgradeButtonTxt[i].text);
        Assert.Equal(text, panel.upgradeDescrptionTxt[i].text);
        Assert.False(panel.moneyButtons[i].interactable);
        Assert.False(panel.videoButtons[i].interactable);
        // The handlers are called directly as well, so the cap has to hold without the help of the
        // buttons.
        panel.OnClickMoneyButton(i);
        panel.OnClickWatchAdsButton(i);
        Assert.Null(t.World.GetService<Bistro.Platform.Services.AdStage>()?.Current);
        Assert.False(UpgradeSkillPanel.OnUpgradeSkill(type));
        Assert.Equal(100000, GameManager.collectedMoney);
        Assert.Equal(level, t.Prefs.GetInt(UpgradeSkillPanel.onFormatKeyString(type), 1));
    }

    [Fact]
    public void The_money_magnet_has_no_cap_and_each_level_makes_a_waiter_cashier_grant_5_s_longer()
    {
        using var t = Game();
        // Level 30 is far beyond the caps of the other types and must still go up.
        t.Prefs.SetInt("UPGRADE_MONEY_MAGNET_KEY1", 30);
        Assert.True(UpgradeSkillPanel.OnUpgradeSkill(UPGRADE_TYPE.MONEY_MAGNET));
        t.Prefs.SetInt("UPGRADE_MONEY_MAGNET_KEY1", 3);
        var gm = GameManager.instance!;
        float before = gm.curWaiterCashierTime;
        GameManager.OnActiveWaiterCashier();
        // At level 3 the magnet is worth (3 - 1) * 5 = 10 s, which leaves 120 s of the 130 for the
        // grant itself.
        Assert.Equal(before + 130f, gm.curWaiterCashierTime, 3);
    }

    /// <summary>
    /// The valid types are 0 to 3, so these are the nearest values outside either end.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_unknown_upgrade_is_refused_before_anything_is_spent_or_written(int type)
    {
        using var t = Game(100000).ExpectErrors();
        var panel = Panel(t);
        // An unchanged number of keys shows that no level was stored under a made-up key.
        int keys = t.Prefs.Count;
        panel.OnClickMoneyButton(type);
        panel.OnClickWatchAdsButton(type);
        Assert.False(UpgradeSkillPanel.OnUpgradeSkill((UPGRADE_TYPE)type));
        Assert.Equal(100000, GameManager.collectedMoney);
        Assert.Equal(keys, t.Prefs.Count);
        // This has to come before the key lookup below, which does log. Up to here the refusals
        // must have been silent.
        t.AssertNoErrors();
        // Asked for its key, the value function logs the fault and answers with nothing.
        Assert.Equal("", UpgradeSkillPanel.onFormatKeyString((UPGRADE_TYPE)type));
        Assert.Contains(t.Log.Lines, l => l.Contains("⚠️不存在的升级类型"));
    }

    [Fact]
    public void A_video_buys_one_level_once_without_money_and_an_unfinished_one_buys_nothing()
    {
        using var t = Game(0);
        t.WaitForVideo();
        var panel = Panel(t);
        panel.OnShowUpgradeSkillPanel();
        t.Frame();
        // Index 3 is WAITER_SPEED. The balance is 0, so the level can only come from the video.
        Assert.True(panel.videoButtons[3].Click());
        t.WatchVideo();
        Assert.Equal(2, t.Prefs.GetInt("UPGRADE_WAITER_SPEED_KEY1", 1));
        Assert.Equal(0, GameManager.collectedMoney);

        t.WaitForVideo();
        var stage = t.World.GetService<Bistro.Platform.Services.AdStage>()!;
        // Keeps the video open so that the test can close it before it has finished.
        stage.AutoClose = false;
        panel.OnClickWatchAdsButton(3);
        t.RunUntil(() => stage.Current != null, 5, "the video shows");
        Assert.True(stage.RequestClose());
        // Leaves time for a late reward to arrive; the level must still be 2 afterwards.
        t.RunSeconds(5);
        Assert.Equal(2, t.Prefs.GetInt("UPGRADE_WAITER_SPEED_KEY1", 1));
    }

    [Fact]
    public void The_hud_button_opens_the_panel_and_escape_closes_it()
    {
        using var t = Game();
        var panel = Panel(t);
        Assert.True(panel.openButton!.Click());
        Assert.True(panel.IsOpen);
        // Unlike a pop-up, this panel leaves the flag that freezes the chef unset.
        Assert.False(CanvasUiManager.isUIPopUp);
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(Key.Escape, true);
        t.Game.InputBegun();
        t.Frame();
        Assert.False(panel.IsOpen);
    }
}
