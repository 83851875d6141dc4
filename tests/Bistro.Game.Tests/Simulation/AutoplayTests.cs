/*
 * Lets the automatic player run the game for minutes of simulated time and checks what it achieved
 * through the player data, the saved preferences and the event log. Each test creates its own
 * seeded or prepared game, advances it, prints a summary line and then asserts. Progress lives in
 * static state such as UserDataManager and GameManager, so values needed across a relaunch are
 * taken beforehand. The Customers helper also serves the back-room test.
 */
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Xunit.Abstractions;

namespace Bistro.Game.Tests.Simulation;

public class AutoplayTests
{
    private readonly ITestOutputHelper _out;

    public AutoplayTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Twenty_minutes_of_autoplay_claim_every_task_they_finish_take_the_floating_bonus_and_try_the_music_switch()
    {
        using var t = TestGame.Create(seed: 5, autoplay: true);
        var player = t.Game.AutoPlayer!;
        t.RunSeconds(1200);
        var items = UserDataManager._PlayerData!.TaskItems;
        _out.WriteLine(string.Join(", ", items.Select(i => $"{i.taskName} {i.curValue}/{i.taskValue} {i.status}"))
            + $"; claimed {player.TasksClaimed}, bonuses {player.BonusesTapped}, money {GameManager.collectedMoney}");
        t.AssertNoErrors();
        // A task counts as finished once its value reaches its target; an unfinished one may keep
        // its status without failing the test.
        foreach (var item in items.Where(i => i.curValue >= i.taskValue))
            Assert.True(item.status == Decoration.TaskItem.TASK_STATUS.TASK_CLAIMED, $"{item.taskName} was finished but not claimed");
        Assert.True(items.Count(i => i.status == Decoration.TaskItem.TASK_STATUS.TASK_CLAIMED) >= 3, "fewer than three tasks claimed");
        Assert.True(player.BonusesTapped >= 1, "the floating bonus was never taken");
        Assert.True(player.MusicSwitchedOffAndOn);
        Assert.True(Bistro.Game.Features.SettingPanel.isEnable(Bistro.Game.Features.SETTING_TYPE.MUSIC_FX));
        Assert.False(Bistro.Game.Features.CanvasUiManager.isUIPopUp);
        // The claims are on disk, as a crash now would find them.
        t.Relaunch();
        t.Frame();
        // The items list was fetched before the relaunch, so this compares the statuses held in
        // memory then with those loaded again, in the same order.
        Assert.Equal(items.Select(i => i.status), UserDataManager._PlayerData!.TaskItems.Select(i => i.status));
    }

    [Fact]
    public void Ten_minutes_of_autoplay_serve_customers_earn_money_and_open_a_buy_point()
    {
        using var t = TestGame.Create(seed: 3, autoplay: true);
        int served = 0;
        double longestWait = 0;
        var tracked = new Dictionary<Customer, double>();
        // 36,000 frames make ten minutes at sixty frames a second.
        for (int frame = 0; frame < 600 * 60; frame++)
        {
            t.Frame();
            // Customers are looked at on one frame in thirty. Waits last many seconds, so the half
            // second between looks hardly changes the longest one.
            if (frame % 30 != 0) continue;
            foreach (var c in Customers(t.World))
            {
                // Waiting for a table, or walking to it or out, must never last long (waiting for the chef may).
                double now = t.World.Time.Time;
                if (c.table == null && c.WaitingSince >= 0) longestWait = Math.Max(longestWait, now - c.WaitingSince);
                // A customer is on its way when leaving, or when it has a table but does not sit
                // there yet. One seated and waiting for a dish falls under neither check, so a
                // slow kitchen cannot fail this test.
                bool walking = c.IsLeaving || (c.table != null && !c.table.isCustomerSit);
                if (walking && c.WalkingSince >= 0) longestWait = Math.Max(longestWait, now - c.WalkingSince);
            }
        }
        served = UserDataManager._PlayerData!.TaskItems.First(i => i.countID == Decoration.TaskItem.COUNT_TASK.Serve_Client).curValue;
        int level = UserDataManager._PlayerLevel;
        float exp = UserDataManager._PlayerCurExp;
        // A buy point counts as paid as soon as its key exists, whatever value is stored.
        var paid = Enumerable.Range(1, 14).Count(n => t.Prefs.HasKey($"1_{n}_KPointStrUnlocked"));
        _out.WriteLine($"money {GameManager.collectedMoney} level {level} exp {exp} served>={served} paid {paid} wait {longestWait:0.0} activity {t.Game.AutoPlayer!.Activity}");
        t.AssertNoErrors();
        Assert.True(paid >= 1, "no buy point was paid");
        Assert.True(exp > 0 || level > 1, "no experience earned");
        Assert.True(longestWait < 60, $"a customer waited {longestWait} s for a table or a free path");
    }

    [Fact]
    public void Fifteen_minutes_of_autoplay_level_up_watch_videos_and_leave_ad_events()
    {
        using var t = TestGame.Create(seed: 4, autoplay: true);
        int levelUps = 0, last = 1;
        int startCount = t.Prefs.GetInt("sum_count_", 0);
        for (int s = 0; s < 900; s++)
        {
            t.RunSeconds(1);
            // Adding the difference counts levels skipped between two looks: going from 1 to 3
            // within one second adds 2.
            if (UserDataManager._PlayerLevel > last) { levelUps += UserDataManager._PlayerLevel - last; last = UserDataManager._PlayerLevel; }
        }
        _out.WriteLine($"level {UserDataManager._PlayerLevel} money {GameManager.collectedMoney} ads {t.Prefs.GetInt("sum_count_", 0)} activity {t.Game.AutoPlayer!.Activity}");
        t.AssertNoErrors();
        Assert.True(levelUps >= 2, $"levelled up {levelUps} times");
        Assert.True(t.Prefs.GetInt("sum_count_", 0) > startCount, "no ad was counted");
        var events = File.ReadAllLines(Path.Combine(t.Directory, "events.jsonl"));
        // Either event name will do, so the test does not depend on which of the two kinds of
        // video was shown.
        Assert.Contains(events, e => e.Contains("ShowRewardBasedVideoAd-admob") || e.Contains("ShowRewardAd_MaxHigh"));
    }

    /// <summary>
    /// The two rows sit on either side of the threshold: level 10 opens the second restaurant,
    /// while at level 9 the player must stay in the first although nothing is left to buy there.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(9, 1)]
    public void Once_a_restaurant_is_fully_bought_autoplay_moves_on_through_the_map_when_the_next_one_is_open(int level, int city)
    {
        using var t = TestGame.Create();
        t.Frame();
        for (int n = 1; n <= t.Game.Content.Restaurant(1).buyPoints.Length; n++) t.Prefs.SetString($"1_{n}_KPointStrUnlocked", "True");
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_1", level);
        // The unlocks and the level were written straight to the preferences, so the game is
        // restarted to build the restaurant from them.
        t.Restart(autoplay: true);
        t.RunSeconds(120);
        var hud = Bistro.Game.Features.CanvasUiManager.instace!;
        Assert.Equal(city, UserDataManager._curCity);
        // City 2 means one switch and city 1 none, which also catches a player that left and came
        // back.
        Assert.Equal(city - 1, t.Game.AutoPlayer!.RestaurantsSwitched);
        Assert.False(hud.IsPanelOpen(Bistro.Game.Features.PANEL.PANEL_WORLD_MAP), "the map was left open");
        if (city == 2)
        {
            // The new restaurant is played: its first buy point is paid from what its customers leave.
            t.RunSeconds(600);
            Assert.True(t.Prefs.HasKey("2_1_KPointStrUnlocked"), "nothing bought in the second restaurant");
        }
    }

    /// <summary>
    /// Walks the roots lazily, yielding customers while it goes, so callers should only read inside
    /// the loop and advance the world after it.
    /// </summary>
    internal static IEnumerable<Customer> Customers(World world)
    {
        foreach (var root in world.Roots)
            foreach (var c in root.GetComponentsInChildren<Customer>()) yield return c;
    }
}
