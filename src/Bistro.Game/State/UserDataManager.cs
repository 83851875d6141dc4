using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Tools;

namespace Bistro.Game.State;

/// <summary>The player's progress: current restaurant, its level and experience, the record file and the offline stamp.</summary>
public static class UserDataManager
{
    public const float VIP_WAITER_TIME = 3600;
    public const float VIP_CUSTOMER_TIMER = 120;
    public const float VIP_FOOD_TIME = 120;
    public const float SPIN_COOL_TIME = 120;
    public const float WAITER_CASHIER_TIME = 120;
    public const float AD_CASHIER_TIME = 100;
    public const float DOUBLE_BUFFER_TIME = 90.0f;
    public const string kNewPlayerLevel = "_NEW_IDLE_GAME_LV";
    public const string kPlayerExp = "IDLE_GAME_EXP";
    public const string kPlayerCity = "IDLE_GAME_CITY";
    public const string kOfflineEarnMoney = "kOfflineEarnMoney";
    public const string kVipWaiterTime = "VIP_WAITER_TIME";

    /// <summary>Experience needed for levels past the end of the table.</summary>
    public const int MaxLevelExp = 19800;

    private static readonly int[] ToNext =
    {
        3, 5, 8, 12, 17, 23, 30, 38, 44, 50, 55, 63, 78, 94, 111, 129, 138, 148, 169, 201,
        244, 298, 333, 369, 426, 484, 553, 613, 664, 764, 954, 1064, 1144, 1234, 1324, 1424, 1534, 1654, 1720, 1850,
        1990, 2000, 2020, 2050, 2080, 2100, 2150, 2230, 2350, 2400, 2450, 2500, 1020, 1280, 1330, 1450, 1200, 1280, 1290, 1350,
        1420, 1490, 1510, 1580, 1650, 1680, 1760, 1840, 1920, 1940, 1970, 2050, 2080, 2170, 2260, 2360, 2390, 2480, 2580, 2690,
        2720, 2830, 2930, 3000, 3080, 3200, 3300, 3350, 3500, 3600, 3640, 3780, 3900, 4050, 4140, 4280, 4400, 4460, 4620, 4800,
        5200, 6800, 7800, 8800, 9800, 10800, 11100, 11300, 11500, 11700, 11900, 12000, 12800, 13800, 14800, 15800, 19800,
    };

    // These names read and write the current world's profile and economy.
    public static PlayerData? _PlayerData { get => Profile.Current.Record; set => Profile.Current.Record = value; }
    public static string PlayeyAssetConfigPath { get => Profile.Current.RecordPath; set => Profile.Current.RecordPath = value; }
    public static int _PlayerLevel { get => Economy.Current.Level; set => Economy.Current.Level = value; }
    public static float _PlayerCurExp { get => Economy.Current.Exp; set => Economy.Current.Exp = value; }
    public static int _curCity { get => Economy.Current.City; set => Economy.Current.City = value; }
    public static readonly Dictionary<int, TotalLevelClass> TotalLevelTable = BuildLevelTable();
    private static bool _leftoversRemoved { get => Profile.Current.LeftoversRemoved; set => Profile.Current.LeftoversRemoved = value; }

    private static World W => World.Current;
    private static IPreferenceStore Prefs => W.Prefs;

    private static Dictionary<int, TotalLevelClass> BuildLevelTable()
    {
        var table = new Dictionary<int, TotalLevelClass>(ToNext.Length);
        for (int level = 1; level <= ToNext.Length; level++)
        {
            // Rows past 100 carry 100 as their level number, as the table always has.
            table[level] = new TotalLevelClass(Math.Min(level, 100), ToNext[level - 1], level * 10f);
        }
        return table;
    }

    /// <summary>The current world's profile and level back to a fresh run of the app, with the record in <paramref name="dataDirectory"/>.</summary>
    public static void ResetState(string dataDirectory)
    {
        _PlayerData = null;
        _leftoversRemoved = false;
        PlayeyAssetConfigPath = Path.Combine(dataDirectory, PlayerData.FileName);
        _PlayerLevel = 1;
        _PlayerCurExp = 0;
        _curCity = 1;
    }

    public static string onFormatKeyString(string originStr) => KeyFor(originStr, _curCity);

    private static CityKey LevelKey => Economy.LevelKey;
    private static CityKey ExpKey => Economy.ExpKey;

    internal static string KeyFor(string originStr, int city) => string.Format("{0}_{1}", originStr, city);

    public static void InitPlayer() => LoadPlayerConfig();

    /// <summary>
    /// Reads the current restaurant ahead of the profile, so the scene is built (and its buy points restored) for the
    /// restaurant the player is in, not for the first one.
    /// </summary>
    public static void LoadCurrentCity() => _curCity = Math.Clamp(Prefs.GetInt(kPlayerCity, 1), 1, 4);

    public static void LoadPlayerConfig()
    {
        if (!_leftoversRemoved)
        {
            _leftoversRemoved = true;
            AtomicFile.RemoveTemporaries(PlayeyAssetConfigPath, W.Log);
        }
        // Level and experience live in the store, whatever became of the record.
        LoadCurrentCity();
        _PlayerLevel = Math.Max(1, Prefs.GetInt(LevelKey.Current, 1));
        _PlayerCurExp = ReadFinite(ExpKey.Current);
        // Without the record but with its previous generation, this is no first start: the .bak is read.
        bool stored = StoredFile.Exists(PlayeyAssetConfigPath) || StoredFile.Exists(PlayeyAssetConfigPath + AtomicFile.BackupSuffix);
        PlayerData? read;
        try { read = stored ? SerializHelp.TryReadWithRecovery<PlayerData>(PlayeyAssetConfigPath, W.Log, W.WallClock.Now) : null; }
        catch (UnreachableFileException ex) when (_PlayerData != null)
        {
            // A reload: the record in memory is this run's newest; nothing is set aside, and the next save writes it.
            W.Log.Error($"The record file {ex.FilePath} cannot be reached ({ex.Reason}); the record in memory is kept");
            return;
        }
        _PlayerData = read;
        if (_PlayerData == null)
        {
            if (stored) W.Log.Error($"The player record could not be read; starting a new record at {PlayeyAssetConfigPath}");
            _PlayerData = CreateNewPlayer();
            SaveNewRecord();
        }
        else _PlayerData.TaskItems = TaskList.Reconcile(_PlayerData.TaskItems, GameManager.tasks);
    }

    /// <summary>
    /// Saves a record just created. What the store already holds stays as it is (the VIP waiter time and the offline
    /// stamp are read after the record): only missing stamps are written.
    /// </summary>
    private static void SaveNewRecord()
    {
        if (!Prefs.HasKey(kOfflineEarnMoney)) Prefs.SetString(kOfflineEarnMoney, StoredTime.Format(W.WallClock.Now));
        if (!Prefs.HasKey(kVipWaiterTime)) Prefs.SetFloat(kVipWaiterTime, 0f);
        Prefs.Commit();
        WriteRecord();
    }

    /// <summary>A stored float that must be a number: NaN or infinity (a damaged store) reads as 0, with an error line.</summary>
    public static float ReadFinite(string key)
    {
        float value = Prefs.GetFloat(key, 0f);
        if (float.IsFinite(value)) return value;
        W.Log.Error($"The stored \"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number; it reads as 0");
        return 0f;
    }

    private static void WriteRecord()
    {
        if (_PlayerData == null || SerializHelp.SerializeFile(_PlayerData, PlayeyAssetConfigPath, W.Log)) return;
        W.GetService<SaveStatus>()?.ReportFailure($"{PlayeyAssetConfigPath} cannot be written");
    }

    public static PlayerData CreateNewPlayer() => new()
    {
        Gold = "300",
        Bonus = 1.0f,
        NowCity = 1,
        _time = StoredTime.Format(W.WallClock.Now),
        TaskItems = GameManager.CopyScriptableToSerial(),
    };

    public static void SavePlayer()
    {
        Prefs.SetString(kOfflineEarnMoney, StoredTime.Format(W.WallClock.Now));
        var gm = GameManager.instance;
        if (gm != null && !gm.IsDestroyed) Prefs.SetFloat(kVipWaiterTime, gm.leftVipTime);
        else if (!Prefs.HasKey(kVipWaiterTime)) Prefs.SetFloat(kVipWaiterTime, 0f);
        // Saves come at the end of an action (quit, focus loss, a switch): its writes land before the record.
        Prefs.Save();
        Prefs.Commit();
        WriteRecord();
    }

    public static int GetLevelExpLimit() => ExpLimitOf(_PlayerLevel);

    public static int ExpLimitOf(int level) =>
        TotalLevelTable.TryGetValue(level, out var row) ? (int)MathF.Ceiling(row.upgrade_ticket) : MaxLevelExp;

    public static int OnGetLevelUpRewardMoney() => _PlayerLevel * 10 + 100;

    public static void AddExp(float exp)
    {
        var economy = Economy.Current;
        economy.Exp += economy.ExpGained(exp);
        economy.AnnounceLevel();
        Prefs.SetFloat(ExpKey.Current, economy.Exp);
    }

    public static void OnRecordLevelup()
    {
        if (_PlayerCurExp >= GetLevelExpLimit())
        {
            _PlayerLevel++;
            _PlayerCurExp = 0;
            Prefs.SetFloat(ExpKey.Current, _PlayerCurExp);
        }
        Prefs.SetInt(LevelKey.Current, _PlayerLevel);
        Prefs.Save();
        Economy.Current.AnnounceLevel();
    }

    public static int OnGetCityLevel(int CityNO) => Prefs.GetInt(LevelKey.For(CityNO), 1);

    public static void OnSwitchCity(int CityNO)
    {
        // Paid in the restaurant they were earned in, before the current one changes.
        Simulation.PlayerManager.instance?.PayBillsOnFloor();
        GameManager.SettleInFlightMoney();
        _curCity = CityNO;
        Prefs.SetInt(kPlayerCity, CityNO);
        Prefs.Save();
        ZADManager_ver1.instance?.ShowInterstitial("");
        SaveAndReload();
    }

    /// <summary>Saves the profile, then reloads the scene at the end of the frame, so nothing earned since the last save is lost.</summary>
    public static void SaveAndReload()
    {
        Simulation.PlayerManager.instance?.PayBillsOnFloor();
        GameManager.SettleInFlightMoney();
        SavePlayer();
        W.ReloadScene();
    }

    public static int DiffSecondByTwoDateTime(DateTime dateTime1, DateTime dateTime2, int MaxSecond)
    {
        var span = (dateTime2 - dateTime1).Duration();
        long seconds = (long)span.Days * 86400 + span.Hours * 3600 + span.Minutes * 60 + span.Seconds;
        return (int)Math.Min(seconds, MaxSecond);
    }

    public static int GetOfflineTime()
    {
        string stored = Prefs.GetString(kOfflineEarnMoney, "");
        if (string.IsNullOrEmpty(stored)) return 0;
        var now = W.WallClock.Now;
        int seconds = 0;
        if (StoredTime.TryParse(stored, out var last))
        {
            W.Log.Info("last:  " + StoredTime.Format(last));
            // A stamp ahead of now means the clock went back: no time away, or each move back and forth would pay.
            if (last > now) W.Log.Info($"The offline stamp '{stored}' is later than now; counting no time away");
            else seconds = DiffSecondByTwoDateTime(last, now, 7200);
        }
        else W.Log.Info($"The offline stamp '{stored}' is not a date; counting no time away");
        Prefs.SetString(kOfflineEarnMoney, StoredTime.Format(now));
        return seconds;
    }

    /// <summary>
    /// False only once a later day has come than the stored one (or the stored time cannot be read): a clock moved
    /// back and forth never counts as a new day, so the tasks are not reset and paid again.
    /// </summary>
    public static bool IsTheSameDay()
    {
        if (_PlayerData == null || !StoredTime.TryParse(_PlayerData._time, out var last)) return false;
        var today = W.WallClock.Now.Date;
        // A stored day in the future (the clock was ahead) becomes today, without a reset.
        if (last.Date > today) _PlayerData._time = StoredTime.Format(W.WallClock.Now);
        return last.Date >= today;
    }

    public static void OnResetTaskConfig()
    {
        if (_PlayerData == null) return;
        _PlayerData._time = StoredTime.Format(W.WallClock.Now);
        foreach (var item in _PlayerData.TaskItems)
        {
            item.curValue = 0;
            item.status = TaskItem.TASK_STATUS.TASK_BEGIN;
        }
    }
}
