/*
 * Gives the process tests a view of what a game run left on disk. SaveSnapshot.Read copies the
 * folder, then opens the record and the SQLite store from the copy, while GameLog reads game.log
 * in place and narrows it to the last run.
 */
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Tools;

namespace Bistro.Desktop.Tests.Process;

/// <summary>What a data directory holds, read from a copy so that the files themselves stay as the game left them.</summary>
internal sealed record SaveSnapshot(
    bool HasOfflineStamp,
    bool HasVipWaiterTime,
    string OfflineStamp,
    int? Money,
    int Level,
    float Exp,
    PlayerData? Record,
    int StoreErrors)
{
    public const string MoneyKey = "1_CITY_MONEY_AMOUNT";

    public static SaveSnapshot Read(string directory)
    {
        using var copy = new TempDirectory();
        foreach (var file in Directory.GetFiles(directory))
        {
            // Only files directly in the folder are copied; subfolders are left out.
            if (Path.GetFileName(file) != SingleInstanceLock.FileName) File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }

        var log = new Logger(capture: true, echoToStandardError: false);
        PlayerData? record = File.Exists(copy.File("PlayerData.dat"))
            ? SerializHelp.DeserializeFileToObj<PlayerData>(copy.File("PlayerData.dat"))
            : null;
        // Declared after the copy, so it is disposed first and has closed its files before the
        // folder is deleted.
        using var store = new SqlitePreferenceStore(copy.Path, log);
        // Arguments are evaluated from left to right, so ErrorCount comes last and includes errors
        // logged by the reads before it. Money is null when the key is missing, which keeps "never
        // stored" apart from zero.
        return new SaveSnapshot(
            store.HasKey(UserDataManager.kOfflineEarnMoney),
            store.HasKey(UserDataManager.kVipWaiterTime),
            store.GetString(UserDataManager.kOfflineEarnMoney),
            store.HasKey(MoneyKey) ? store.GetInt(MoneyKey) : null,
            store.GetInt(UserDataManager.kNewPlayerLevel + "_1", 1),
            store.GetFloat(UserDataManager.kPlayerExp + "_1"),
            record,
            log.ErrorCount);
    }
}

internal static class GameLog
{
    /// <summary>Lines the last run wrote to game.log (the file keeps every run's).</summary>
    public static string[] LastRun(string directory)
    {
        var lines = File.ReadAllLines(Path.Combine(directory, "game.log"));
        int start = Array.FindLastIndex(lines, l => l.Contains("Bistro Rush starting"));
        // FindLastIndex gives -1 when there is no start line; Max turns that into 0 and the whole
        // file is returned.
        return lines[Math.Max(start, 0)..];
    }

    public static void AssertNoErrors(string directory)
    {
        var errors = LastRun(directory).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "game.log has errors:\n" + string.Join('\n', errors));
    }

    /// <summary>Files that the game set aside as unreadable.</summary>
    public static string[] Damaged(string directory) =>
        Directory.GetFiles(directory).Where(f => f.Contains(".damaged-", StringComparison.Ordinal)).ToArray();
}
