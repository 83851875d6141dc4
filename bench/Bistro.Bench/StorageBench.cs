/*
 * Times two ways of keeping game state on disk, in a temporary folder: one integer preference
 * committed to SQLite, and a whole player record serialized to a file. Setup builds the folder,
 * store and record once, and both benchmarks reuse them until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Bistro.Game.Decoration;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Tools;

namespace Bistro.Bench;

/// <summary>A preference write to the SQLite store, and saving the player record with ten tasks.</summary>
[MemoryDiagnoser]
public class StorageBench
{
    private string _dir = "";
    private SqlitePreferenceStore _prefs = null!;
    private PlayerData _record = null!;
    private string _recordPath = "";
    /// <summary>
    /// Raised before each write in both benchmarks, so consecutive writes carry different values.
    /// </summary>
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bistro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _prefs = new SqlitePreferenceStore(_dir, new Logger(echoToStandardError: false));
        _recordPath = Path.Combine(_dir, "PlayerData.dat");
        // Index 9, the last task, reads "Serve 100 customers" with taskValue 100 and rewardValue
        // 1000.
        _record = new PlayerData
        {
            _time = "2026-12-22 12:00:00",
            TaskItems = Enumerable.Range(0, 10).Select(i => new SerialTaskItem
            {
                tYPE = TaskItem.TASK_TYPE.COUNT_TYPE,
                countID = TaskItem.COUNT_TASK.Serve_Client,
                taskName = "serve" + i,
                taskDescribe = "Serve " + (i + 1) * 10 + " customers",
                taskValue = (i + 1) * 10,
                rewardValue = 100 * (i + 1),
                Index = i,
            }).ToArray(),
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed before the folder goes, because Windows refuses to delete a database file that
        // is still open.
        _prefs.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A write and the end-of-frame commit that takes it to the file.</summary>
    [Benchmark]
    public void PreferenceWrite()
    {
        _prefs.SetInt("1_CITY_MONEY_AMOUNT", ++_n);
        _prefs.Commit();
    }

    [Benchmark]
    public void RecordSave()
    {
        // Only the first task changes, yet the whole record is passed to the serializer again.
        _record.TaskItems[0].curValue = ++_n;
        SerializHelp.SerializeFile(_record, _recordPath);
    }
}
