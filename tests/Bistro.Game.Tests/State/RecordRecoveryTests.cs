/*
 * Plays a first launch, damages or removes what it saved, launches again on the same directory,
 * store and clock, and checks what came back; only the last test stays within one launch. Progress
 * lives in two places: the record PlayerData.dat with its .bak, and the preference store, which
 * holds level, experience and VIP time. Relaunch does not quit first, so no farewell save
 * overwrites the damage a test has just done. Tests that provoke error lines call ExpectErrors,
 * because TestGame otherwise fails them at disposal.
 */
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.State;

/// <summary>What the game finds when the record is missing, damaged or cannot be written, and what it keeps of the store.</summary>
public sealed class RecordRecoveryTests
{
    /// <summary>
    /// Reads the record in memory, not the file, so it tells what was on disk only after a
    /// relaunch. It throws when the record or a Serve_Client task is absent.
    /// </summary>
    internal static int ServeProgress() =>
        UserDataManager._PlayerData!.TaskItems.First(i => i.countID == TaskItem.COUNT_TASK.Serve_Client).curValue;

    [Fact]
    public void A_missing_record_with_a_previous_generation_is_no_first_start_the_bak_is_read()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 3);
        UserDataManager.SavePlayer();
        UserDataManager.SavePlayer(); // the .bak holds the progress too
        // The level is read from the store while the task count comes from the record, so 12 and 3
        // together show that both sources were used.
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_1", 12);
        t.Game.Quit();
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        File.Delete(path);

        t.Relaunch();
        t.Frame();

        Assert.Equal(3, ServeProgress());
        Assert.Equal(12, UserDataManager._PlayerLevel);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("[error] The record " + path + " is missing", StringComparison.Ordinal));
        // Reading the .bak costs exactly one error line; a second would mean the fallback itself
        // had trouble.
        Assert.Equal(1, t.Log.ErrorCount);
    }

    [Fact]
    public void A_record_with_one_flipped_byte_fails_its_checksum_and_the_previous_generation_is_read()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 3);
        UserDataManager.SavePlayer();
        UserDataManager.SavePlayer();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 2);
        UserDataManager.SavePlayer(); // the file holds 5, the .bak 3 (no quit: that would save again)
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        byte[] bytes = File.ReadAllBytes(path);
        // Flipping the lowest bit of the middle byte leaves the length as it was, so only a check
        // over the content can notice.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        t.Relaunch();
        t.Frame();

        Assert.Equal(3, ServeProgress());
        Assert.Contains(t.Log.Lines, l => l.StartsWith("[error] The record " + path + " cannot be read", StringComparison.Ordinal));
        // The damaged file is kept under a new name, not deleted.
        Assert.Contains(Directory.GetFiles(t.Directory), f => Path.GetFileName(f).StartsWith("PlayerData.dat.damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_record_the_level_and_experience_in_the_store_are_kept()
    {
        // No ExpectErrors here: with both generations gone the launch must pass without a single
        // error line.
        using var t = TestGame.Create();
        t.Frame();
        t.Prefs.SetInt("_NEW_IDLE_GAME_LV_1", 12);
        t.Prefs.SetFloat("IDLE_GAME_EXP_1", 5);
        t.Game.Quit();
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        File.Delete(path);
        File.Delete(path + ".bak");

        t.Relaunch();
        t.Frame();
        // A whole level's experience on top of the stored 5 is enough for one level-up, and 12 + 1
        // = 13 shows that the stored level was the starting point.
        UserDataManager.AddExp(UserDataManager.ExpLimitOf(12));
        UserDataManager.OnRecordLevelup();

        Assert.Equal(13, UserDataManager._PlayerLevel);
        Assert.Equal(13, t.Prefs.GetInt("_NEW_IDLE_GAME_LV_1"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_new_record_made_when_no_generation_reads_keeps_what_the_store_holds()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        GameManager.instance!.leftVipTime = 1800;
        t.Game.Quit();
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        File.WriteAllBytes(path, [9, 9, 9]);
        File.WriteAllBytes(path + ".bak", [9, 9]);
        // The clock moves only while the game is down, so this hour is time away, not time played.
        t.Clock.Now = TestGame.Start.AddHours(1);

        t.Relaunch();
        t.Frame();

        Assert.NotNull(Tools.SerializHelp.DeserializeFileToObj<PlayerData>(path));
        // One frame may take a sixtieth of a second off the timer, but the hour away must not.
        Assert.InRange(GameManager.instance!.leftVipTime, 1799f, 1800f);
        Assert.Equal(1800f, t.Prefs.GetFloat(UserDataManager.kVipWaiterTime));
        // The hour away is still paid for.
        Assert.True(t.World.All<OfflineRewardPanel>(includeInactive: true).Single().IsOpen);
    }

    [Fact]
    public void A_temporary_record_left_by_a_kill_during_a_save_is_removed_at_the_next_start()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.Game.Quit();
        // This name carries 32 hexadecimal digits between the record's name and .tmp, the other
        // only a word: the clean-up must go by that shape and not by the ending.
        string leftover = Path.Combine(t.Directory, "PlayerData.dat.0123456789abcdef0123456789abcdef.tmp");
        string stranger = Path.Combine(t.Directory, "PlayerData.dat.mine.tmp");
        File.WriteAllText(leftover, "half a record");
        File.WriteAllText(stranger, "not the game's");

        t.Relaunch();
        t.Frame();

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(stranger));
        Assert.Contains(t.Log.Lines, l => l.StartsWith("[info] Removed " + leftover, StringComparison.Ordinal));
        t.AssertNoErrors();
    }

    /// <summary>
    /// Between them the two rows give each of the two stored values a NaN and an infinity.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void Timers_and_experience_that_are_no_number_read_as_zero(float vipTime, float exp)
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        t.Game.Quit();
        // Written after the quit, since a save on the way out could replace the values.
        t.Prefs.SetFloat(UserDataManager.kVipWaiterTime, vipTime);
        t.Prefs.SetFloat("IDLE_GAME_EXP_1", exp);

        t.Relaunch();
        t.Frame();

        Assert.Equal(0f, UserDataManager._PlayerCurExp);
        // The frame just stepped may carry a timer at zero slightly below it.
        Assert.InRange(GameManager.instance!.leftVipTime, -0.1f, 0f);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("[error] The stored \"VIP_WAITER_TIME\"", StringComparison.Ordinal));
        Assert.Contains(t.Log.Lines, l => l.StartsWith("[error] The stored \"IDLE_GAME_EXP_1\"", StringComparison.Ordinal));
        // NaN plus 1 is still NaN, so reaching exactly 1 proves the bad value was replaced and not
        // merely shown as zero.
        UserDataManager.AddExp(1);
        Assert.Equal(1f, UserDataManager._PlayerCurExp);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_said_once_in_the_window_and_play_goes_on()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        var notice = t.World.All<SaveNotice>().Single();
        Assert.False(notice.notice.ActiveSelf);
        string path = Path.Combine(t.Directory, "PlayerData.dat");
        File.Delete(path);
        Directory.CreateDirectory(path); // in the way of the record, as a full disk would be

        // Losing the focus makes the game save, which here runs into the folder.
        t.Game.Focus(false);
        t.Frame();

        Assert.True(t.World.GetService<SaveStatus>()!.CannotSave);
        Assert.True(notice.notice.ActiveInHierarchy);
        t.RunSeconds(SaveNotice.ShowSeconds + 0.5f);
        Assert.False(notice.notice.ActiveSelf);

        // Once a run: further failed saves and a new scene do not bring it back.
        t.Game.Focus(false);
        t.SwitchCity(2);
        t.Frame(30);
        Assert.All(t.World.All<SaveNotice>(), n => Assert.False(n.notice.ActiveSelf));
        Assert.Single(t.Log.Lines, l => l.Contains("Telling the player that progress cannot be saved", StringComparison.Ordinal));
        Assert.Equal(2, UserDataManager._curCity);
    }
}
