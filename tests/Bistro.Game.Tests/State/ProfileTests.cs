/*
 * Checks the player profile kept in UserDataManager's static state, from the level table and
 * experience to offline time, daily tasks and the record file. Apart from the two table tests,
 * each test creates a TestGame, steps a frame so the game has loaded its state, then drives the
 * static managers directly. Results are read back from those managers, from the preference store
 * or from PlayerData.dat. The clock stands at TestGame.Start until a test assigns it, so stamps
 * can be compared exactly. Disposing the TestGame fails the test on any logged error unless
 * ExpectErrors was called.
 */
using Bistro.Game.Decoration;
using Bistro.Game.State;

namespace Bistro.Game.Tests.State;

public class ProfileTests
{
    /// <summary>
    /// The rows pin the places where the table does not simply rise: level 52 needs 2500 but 53
    /// only 1020, and 56 needs 1450 but 57 only 1200. Levels 118 and 500 lie past the last row and
    /// get the 19800 of level 117 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(52, 2500)]
    [InlineData(53, 1020)]
    [InlineData(56, 1450)]
    [InlineData(57, 1200)]
    [InlineData(100, 4800)]
    [InlineData(101, 5200)]
    [InlineData(117, 19800)]
    [InlineData(118, 19800)]
    [InlineData(500, 19800)]
    public void Level_table_gives_the_experience_to_the_next_level(int level, int expected)
    {
        Assert.Equal(expected, UserDataManager.ExpLimitOf(level));
    }

    /// <summary>
    /// The table is looked up by the level itself, so entry 12 carries lv 12. The lv field stops at
    /// 100, so it cannot serve as the key for the rows above that.
    /// </summary>
    [Fact]
    public void Level_table_has_every_row_and_rows_past_100_carry_100()
    {
        Assert.Equal(117, UserDataManager.TotalLevelTable.Count);
        Assert.Equal(100, UserDataManager.TotalLevelTable[117].lv);
        Assert.Equal(12, UserDataManager.TotalLevelTable[12].lv);
    }

    [Fact]
    public void First_start_creates_the_record_and_the_stamps()
    {
        using var t = TestGame.Create();
        t.Frame();
        Assert.True(File.Exists(Path.Combine(t.Directory, "PlayerData.dat")));
        Assert.True(t.Prefs.HasKey("kOfflineEarnMoney"));
        // The default of -1 tells a stored zero from a key that was not written at all.
        Assert.Equal(0f, t.Prefs.GetFloat("VIP_WAITER_TIME", -1f));
        Assert.Equal(1, UserDataManager._PlayerLevel);
        Assert.Equal(0f, UserDataManager._PlayerCurExp);
        Assert.Equal(1, UserDataManager._curCity);
        Assert.Equal(0, UserDataManager.GetOfflineTime());
        Assert.Equal(GameManager.tasks.Length, UserDataManager._PlayerData!.TaskItems.Length);
        Assert.Equal(100, GameManager.collectedMoney);
        t.AssertNoErrors();
    }

    /// <summary>
    /// Level 1 needs 3 points. After 1 + 1 the bar holds 2, so the first OnRecordLevelup leaves the
    /// level alone; 2 more make 4, and the level-up sets experience to 0 instead of carrying the 1
    /// over.
    /// </summary>
    [Fact]
    public void Experience_fills_the_bar_and_the_surplus_is_dropped_at_level_up()
    {
        using var t = TestGame.Create();
        t.Frame();
        UserDataManager.AddExp(1);
        UserDataManager.AddExp(1);
        UserDataManager.OnRecordLevelup(); // 2 of 3: nothing changes, but the level is still stored
        Assert.Equal(1, UserDataManager._PlayerLevel);
        Assert.Equal(1, t.Prefs.GetInt("_NEW_IDLE_GAME_LV_1", -1));
        UserDataManager.AddExp(2);
        Assert.True(Bistro.Game.Features.CanvasUiManager.instace!.CanLevelUp);
        UserDataManager.OnRecordLevelup();
        Assert.Equal(2, UserDataManager._PlayerLevel);
        Assert.Equal(0f, UserDataManager._PlayerCurExp);
        Assert.Equal(0f, t.Prefs.GetFloat("IDLE_GAME_EXP_1", -1));
        // The reward is read after the level rose, so it is worked out for level 2 and comes to
        // 120.
        Assert.Equal(2 * 10 + 100, UserDataManager.OnGetLevelUpRewardMoney());
    }

    [Fact]
    public void Double_experience_counts_twice()
    {
        using var t = TestGame.Create();
        t.Frame();
        Bistro.Game.Features.DoubleBuffPanel.instance!.isDoublingExp = true;
        UserDataManager.AddExp(1);
        UserDataManager.AddExp(1);
        // The total of 4 also exceeds the 3 that level 1 needs: AddExp does not cap it, and the
        // surplus goes only when the level-up is recorded.
        Assert.Equal(4f, UserDataManager._PlayerCurExp);
    }

    [Fact]
    public void Experience_and_level_survive_a_restart()
    {
        using var t = TestGame.Create();
        t.Frame();
        UserDataManager.AddExp(1);
        UserDataManager.AddExp(1);
        t.Restart();
        t.Frame();
        Assert.Equal(1, UserDataManager._PlayerLevel);
        Assert.Equal(2f, UserDataManager._PlayerCurExp);
        // The third point reaches the limit of 3 exactly, which is already enough to level up.
        UserDataManager.AddExp(1);
        UserDataManager.OnRecordLevelup();
        t.Restart();
        t.Frame();
        Assert.Equal(2, UserDataManager._PlayerLevel);
        Assert.Equal(0f, UserDataManager._PlayerCurExp);
    }

    [Fact]
    public void Each_restaurant_has_its_own_level_and_money()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Written straight to the store under restaurant 1's keys. Switching away and back must
        // leave both values as they are here.
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_1", 12);
        t.Prefs.SetFloat("IDLE_GAME_EXP_1", 7);
        // Restaurant 1 now holds 100 + 400 = 500, while restaurant 2 starts with its own 100.
        GameManager.AddMoney(400);
        t.SwitchCity(2);
        Assert.Equal(2, UserDataManager._curCity);
        Assert.Equal(1, UserDataManager._PlayerLevel);
        Assert.Equal(0f, UserDataManager._PlayerCurExp);
        Assert.Equal(100, GameManager.collectedMoney);
        // A restaurant not yet visited has no stored level and reads as level 1.
        Assert.Equal(1, UserDataManager.OnGetCityLevel(3));
        Assert.Equal(12, UserDataManager.OnGetCityLevel(1));
        t.SwitchCity(1);
        Assert.Equal(12, UserDataManager._PlayerLevel);
        Assert.Equal(7f, UserDataManager._PlayerCurExp);
        Assert.Equal(500, GameManager.collectedMoney);
        t.AssertNoErrors();
    }

    [Fact]
    public void Task_progress_and_vip_waiter_time_survive_a_restaurant_switch()
    {
        using var t = TestGame.Create();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 4);
        GameManager.instance!.leftVipTime = 3000;
        t.SwitchCity(2);
        var serve = UserDataManager._PlayerData!.TaskItems.First(i => i.countID == TaskItem.COUNT_TASK.Serve_Client);
        Assert.Equal(4, serve.curValue);
        // The instance is fetched again because the switch starts a new scene. The range leaves
        // room for the two frames that SwitchCity steps, during which the timer may run.
        Assert.InRange(GameManager.instance!.leftVipTime, 2999f, 3000f);
    }

    [Theory]
    [InlineData(3 * 3600, 7200)]
    [InlineData(240, 240)]
    [InlineData(-600, 0)] // a stamp in the future: the clock went back
    [InlineData(-3 * 3600, 0)]
    [InlineData(0, 0)]
    public void Offline_time_is_the_time_since_the_stamp_capped_at_two_hours(int secondsAway, int expected)
    {
        using var t = TestGame.Create();
        t.Frame();
        // The stamp is set relative to the unmoved clock: 3 * 3600 puts it three hours back and is
        // capped to 7200, while -600 puts it ten minutes ahead and gives 0.
        t.Prefs.SetString("kOfflineEarnMoney", StoredTime.Format(TestGame.Start.AddSeconds(-secondsAway)));
        Assert.Equal(expected, UserDataManager.GetOfflineTime());
        Assert.Equal(StoredTime.Format(TestGame.Start), t.Prefs.GetString("kOfflineEarnMoney"));
        Assert.Equal(0, UserDataManager.GetOfflineTime()); // the reading rewrote the stamp
    }

    [Fact]
    public void Moving_the_clock_back_and_forth_pays_only_for_time_that_passed_on_the_clock()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Looks the panel up through t.World on each call, since every relaunch replaces the game
        // and its world.
        bool PanelOpen() => t.World.One<Bistro.Game.Features.OfflineRewardPanel>(_ => true).IsOpen;
        var visits = new List<(double hours, bool paid)>();
        // Each start: quit, move the clock, start again and see whether the reward shows.
        foreach (double hours in new[] { -3, 0, -3, 0, 1 })
        {
            // Quitting comes before the clock moves, so whatever the old run still stores carries
            // the old time.
            t.Game.Quit();
            t.Clock.Now = TestGame.Start.AddHours(hours);
            t.Relaunch();
            t.Frame(3);
            visits.Add((hours, PanelOpen()));
        }
        // Back 3 h: nothing. Forward to where it was: 3 h did pass on the clock since the last stamp, so that pays,
        // as real time away would; never the move back.
        Assert.Equal(new[] { (-3.0, false), (0.0, true), (-3.0, false), (0.0, true), (1.0, true) }, visits);
    }

    /// <summary>
    /// The second text is a real date in another layout. Read leniently it would lie one hour
    /// before the clock and give 3600, so the 0 shows that only the stored format is accepted.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("03.03.2026 11:00:00")]
    public void An_unreadable_offline_stamp_counts_as_no_time_away_and_is_rewritten(string stored)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.Prefs.SetString("kOfflineEarnMoney", stored);
        Assert.Equal(0, UserDataManager.GetOfflineTime());
        Assert.Equal(StoredTime.Format(TestGame.Start), t.Prefs.GetString("kOfflineEarnMoney"));
    }

    /// <summary>
    /// The false rows each isolate one part: the same day number in another month, the same day and
    /// month in another year, and one second across midnight. Text that cannot be parsed counts as
    /// another day.
    /// </summary>
    [Theory]
    [InlineData("2026-03-03 08:00:00", "2026-03-03 23:59:59", true)]
    [InlineData("2026-03-03 08:00:00", "2026-04-03 08:00:00", false)]
    [InlineData("2026-03-03 08:00:00", "2027-03-03 08:00:00", false)]
    [InlineData("2026-03-03 23:59:59", "2026-03-04 00:00:00", false)]
    [InlineData("garbage", "2026-03-03 08:00:00", false)]
    public void Same_day_compares_the_whole_date(string last, string now, bool expected)
    {
        using var t = TestGame.Create();
        t.Frame();
        UserDataManager._PlayerData!._time = last;
        StoredTime.TryParse(now, out var n);
        t.Clock.Now = n;
        Assert.Equal(expected, UserDataManager.IsTheSameDay());
    }

    [Fact]
    public void Daily_reset_clears_every_task()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Fetched once and checked again after the reset, so the reset has to clear these same
        // items.
        var items = UserDataManager._PlayerData!.TaskItems;
        items[0].curValue = 5;
        items[1].status = TaskItem.TASK_STATUS.TASK_CLAIMED;
        t.Clock.Now = TestGame.Start.AddDays(1);
        UserDataManager.OnResetTaskConfig();
        Assert.All(items, i => Assert.Equal((0, TaskItem.TASK_STATUS.TASK_BEGIN), (i.curValue, i.status)));
        // The reset also stores the new date; without that the day would still count as changed.
        Assert.True(UserDataManager.IsTheSameDay());
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_the_previous_generation_is_read()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 3);
        UserDataManager.SavePlayer(); // .bak now holds the first record, the file the progress
        UserDataManager.SavePlayer(); // .bak holds the progress too
        t.Game.Quit();
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        // Damaged only after the quit, because quitting saves and would replace these bytes with a
        // good record.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        t.Relaunch();
        t.Frame();
        Assert.Contains(Directory.GetFiles(t.Directory), f => Path.GetFileName(f).StartsWith("PlayerData.dat.damaged-"));
        Assert.Equal(3, UserDataManager._PlayerData!.TaskItems.First(i => i.countID == TaskItem.COUNT_TASK.Serve_Client).curValue);
        Assert.True(t.Log.ErrorCount > 0);
    }

    [Fact]
    public void A_record_with_no_readable_generation_starts_a_new_one_and_play_goes_on()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        t.Game.Quit();
        File.WriteAllBytes(path, new byte[] { 9, 9, 9 });
        File.WriteAllBytes(path + ".bak", new byte[] { 9, 9 });
        t.Relaunch();
        t.Frame(30);
        Assert.NotNull(UserDataManager._PlayerData);
        // Reading the file back proves that the new record reached the disk and is not only in
        // memory.
        Assert.NotNull(Tools.SerializHelp.DeserializeFileToObj<PlayerData>(path));
    }
}
