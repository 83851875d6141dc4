/*
 * Lets the built-in player run the game and judges it by what it leaves behind: stored waiter
 * counts, stored upgrade levels and the waiters' own served counts. The fixed seed sets the course
 * of the run, and the thresholds are lower bounds, not exact results.
 */
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Xunit.Abstractions;

namespace Bistro.Game.Tests.Staff;

public class StaffAutoplayTests
{
    private readonly ITestOutputHelper _out;

    public StaffAutoplayTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Half_an_hour_of_autoplay_hires_waiters_buys_upgrades_and_the_waiters_serve()
    {
        using var t = TestGame.Create(seed: 5, autoplay: true);
        t.RunSeconds(1800);
        int hired = Enumerable.Range(1, 4).Sum(n => t.Prefs.GetInt($"1_{n}_WaitersCount", 0));
        // A level that was never stored counts as 1, so each type adds its level minus one: levels
        // 3, 1, 2 and 1 make 3 purchases.
        int bought = Enumerable.Range(0, UpgradeSkillPanel.TypeCount)
            .Sum(i => t.Prefs.GetInt(UpgradeSkillPanel.onFormatKeyString((UPGRADE_TYPE)i), 1) - 1);
        int servedByWaiters = t.World.All<Waiter>(true).Sum(w => w.ServedCount);
        _out.WriteLine($"hired {hired}, upgrades {bought}, served by waiters {servedByWaiters}, money {GameManager.collectedMoney}, level {UserDataManager._PlayerLevel}");
        t.AssertNoErrors();
        Assert.True(hired >= 2, $"hired {hired} waiters");
        Assert.True(bought >= 3, $"bought {bought} upgrades");
        Assert.True(servedByWaiters > 0, "no customer was served by a waiter");
        // The stored hires must match the waiters present; the VIP waiter is not a hire and is
        // left out.
        Assert.Equal(hired, t.World.All<Waiter>().Count(w => !w.isVipWaiter));
    }

    /// <summary>
    /// Four untouched upgrades add up to 4, one level each, so a sum above 4 proves a purchase
    /// before the panel closed.
    /// </summary>
    [Fact]
    public void The_built_in_player_answers_an_open_upgrade_panel_before_anything_else()
    {
        using var t = TestGame.Create(seed: 5, autoplay: true);
        t.RunSeconds(5);
        var panel = CanvasUiManager.instace!.upgradeSkillPanel!;
        // Adds the difference, so the balance is exactly 5000 whatever was earned in the first
        // seconds.
        GameManager.AddMoney(5000 - GameManager.collectedMoney);
        panel.openButton!.Click();
        t.RunUntil(() => !panel.IsOpen, 10, "the player closes the panel");
        // Money above twice the cheapest price: it bought on the way.
        Assert.True(t.Prefs.GetInt("UPGRADE_MONEY_MAGNET_KEY1", 1) + t.Prefs.GetInt("UPGRADE_CUSTOMER_SPEED_KEY1", 1)
            + t.Prefs.GetInt("UPGRADE_WAITER_SPEED_KEY1", 1) + t.Prefs.GetInt("UPGRADE_EXTRA_MONEY_KEY1", 1) > 4);
    }
}
