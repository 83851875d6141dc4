using System.Text.Json;
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Settings;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.AdsAndAnalytics;

/// <summary>
/// The ad manager, the analytics sender and the task list on a world with scripted networks, an in-memory store,
/// a set clock and a temporary data directory. The networks answer nothing unless the test says so.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 3, 12, 0, 0);
    public const float Dt = 0.01f;

    private AdRig(string dir)
    {
        Directory = dir;
        Clock = new ManualWallClock(Start);
        Log = new Logger(capture: true, echoToStandardError: false);
        World = new World(new WorldOptions { Seed = 3, WallClock = Clock, Log = Log, Prefs = Prefs, DataDirectory = dir });
        Max = new ScriptedMediationNetwork(World);
        Second = new ScriptedSecondNetwork(World);
        World.SetService<IMediationNetwork>(Max);
        World.SetService<ISecondNetwork>(Second);
    }

    public string Directory { get; }
    public MemoryPreferenceStore Prefs { get; } = new();
    public ManualWallClock Clock { get; }
    public Logger Log { get; }
    public World World { get; }
    public ScriptedMediationNetwork Max { get; }
    public ScriptedSecondNetwork Second { get; }
    public ZADManager_ver1 Ads { get; private set; } = null!;
    public SerialTaskItem WatchTask { get; } = new()
    {
        tYPE = TaskItem.TASK_TYPE.COUNT_TYPE, countID = TaskItem.COUNT_TASK.AD_Advertising, taskValue = 100, status = TaskItem.TASK_STATUS.TASK_BEGIN,
    };

    public string RewardedUnit => Ads.maxHighRewardID;
    public string InterstitialUnit => Ads.maxHighInterstitalID;

    /// <summary>
    /// Builds the rig; <paramref name="arrange"/> runs before anything is created (script answers, stored prefs).
    /// The managers start in the first frame.
    /// </summary>
    public static AdRig Create(Action<AdRig>? arrange = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-ads-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        var rig = new AdRig(dir);
        UserDataManager.ResetState(dir);
        // Reset today, so the task list's daily check leaves the count alone.
        UserDataManager._PlayerData = new PlayerData { TaskItems = new[] { rig.WatchTask }, _time = StoredTime.Format(rig.Clock.Now) };
        ZADManager_ver1._totalAdsCount = 0;
        arrange?.Invoke(rig);
        rig.World.CreateObject("TaskManager").AddComponent<UQRTask_Config_ver1>();
        rig.Ads = rig.World.CreateObject("AdManager").AddComponent<ZADManager_ver1>();
        rig.World.Step(Dt);
        return rig;
    }

    /// <summary>Both rewarded videos loaded: the second network's fills at once, the mediation unit is marked ready.</summary>
    public static void BothRewardedReady(AdRig rig)
    {
        rig.Second.Answer(AdFormat.Rewarded, LoadAnswer.Fill);
        rig.Max.SetReady(AdFormat.Rewarded, new GameSettings().MediationRewardedUnitId, true);
    }

    /// <summary>A launch after the first: the launch time is stored <paramref name="ago"/> before now.</summary>
    public static Action<AdRig> LaunchedBefore(TimeSpan ago) => rig =>
        rig.Prefs.SetString(ZADManager_ver1.kLaunchDateTime, (Start - ago).ToString(ZADManager_ver1.LaunchTimeFormat, System.Globalization.CultureInfo.InvariantCulture));

    public double Now => World.Time.Time;

    public void Run(double seconds)
    {
        double end = World.Time.Time + seconds;
        while (World.Time.Time < end - 1e-6) World.Step(Dt);
    }

    /// <summary>The lines of events.jsonl, parsed.</summary>
    public List<JsonElement> Lines()
    {
        string path = Path.Combine(Directory, EventsFile.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Names of the events sent to <paramref name="service"/>, in order.</summary>
    public List<string> EventNames(string service = FileInstallAttribution.ServiceName) =>
        Lines().Where(l => l.GetProperty("service").GetString() == service && l.GetProperty("call").GetString() == "event")
            .Select(l => l.GetProperty("name").GetString()!).ToList();

    public List<string> Calls(string service) =>
        Lines().Where(l => l.GetProperty("service").GetString() == service).Select(l => l.GetProperty("call").GetString()!).ToList();

    private bool _errorsExpected;

    /// <summary>This test provokes error lines on purpose; without it, any error line fails the test at disposal.</summary>
    public AdRig ExpectErrors()
    {
        _errorsExpected = true;
        return this;
    }

    public void AssertNoErrors() => Assert.True(Log.ErrorCount == 0, "errors logged:\n" + string.Join("\n", Log.Lines));

    public void Dispose()
    {
        try { if (!_errorsExpected) AssertNoErrors(); }
        finally
        {
            try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
        }
    }
}
