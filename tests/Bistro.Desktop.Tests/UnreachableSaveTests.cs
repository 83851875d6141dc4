using System.Runtime.InteropServices;
using Bistro.Desktop.Tests.Process;
using Bistro.Platform.Storage;

namespace Bistro.Desktop.Tests;

/// <summary>
/// The program on a data folder with progress in it, one of whose saved files cannot be reached: one error line
/// naming it, exit status 1, every saved file as it was, and once the cause is gone the same money and level.
/// </summary>
public sealed class UnreachableSaveTests
{
    private const int Money = 4321;
    private const int Level = 6;

    public static TheoryData<string, string, string> Causes => new()
    {
        { "prefs.db-wal", "a folder", "it is a folder, not a file" },
        { "prefs.db-wal", "may not be read", "access is refused" },
        { "prefs.db", "of another owner", "access is refused" },
        { "PlayerData.dat", "a folder", "it is a folder, not a file" },
        { "PlayerData.dat.bak", "an I/O error", "Input/output error" },
        { "settings.json", "may not be read", "access is refused" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_saved_file_that_cannot_be_reached_ends_the_start_with_one_line_and_changes_nothing(string name, string cause, string reason)
    {
        using var dir = Fixture();
        string culprit = dir.File(name);
        string[] before;
        int code;
        var stderr = new StringWriter();
        try
        {
            Make(culprit, cause);
            before = Saved(dir.Path);
            code = Run(dir, stderr);
        }
        finally
        {
            StoredFile.Refuse = null;
        }

        Assert.Equal(ExitCode.Failure, code);
        string[] errors = stderr.ToString().Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(errors);
        Assert.Contains(culprit + " cannot be reached (", line);
        Assert.Contains(reason, line);
        Assert.Contains("then start the game again", line);
        Assert.DoesNotContain("   at ", stderr.ToString());
        Assert.Equal([line], GameLog.LastRun(dir.Path).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)));
        Assert.Equal(before, Saved(dir.Path));

        if (Directory.Exists(culprit)) Directory.Delete(culprit);
        Assert.Equal(ExitCode.Ok, Run(dir, TextWriter.Null));
        var after = SaveSnapshot.Read(dir.Path);
        Assert.Equal(Money, after.Money);
        Assert.Equal(Level, after.Level);
        Assert.Empty(GameLog.Damaged(dir.Path));
    }

    [Fact]
    public void An_events_file_that_is_a_pipe_is_one_error_line_and_the_game_runs_and_saves()
    {
        using var dir = Fixture();
        string events = dir.File("events.jsonl");
        File.Delete(events);
        Assert.Equal(0, mkfifo(events, 0x1B6));
        var stderr = new StringWriter();

        int code = Launcher.Run(["--headless", "--autoplay", "--seconds", "20", "--seed", "3", "--data-dir", dir.Path], TextWriter.Null, stderr, () => 1);

        Assert.Equal(ExitCode.Ok, code);
        Assert.DoesNotContain("   at ", stderr.ToString());
        string line = Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.StartsWith($"[error] events.jsonl: {events} cannot be written (it is a pipe, a device or a socket, not a regular file)", line);
        Assert.Contains("[info] Bistro Rush quit; the profile is saved", stderr.ToString());
        File.Delete(events); // the snapshot copies every file, and reading a pipe would wait for a writer
        var save = SaveSnapshot.Read(dir.Path);
        Assert.NotNull(save.Record);
        Assert.NotEqual(Money, save.Money); // the built-in player earned and spent
    }

    /// <summary>A data folder after one short run on a store holding some money and a level.</summary>
    private static TempDirectory Fixture()
    {
        var dir = new TempDirectory();
        using (var store = new SqlitePreferenceStore(dir.Path, new Bistro.Platform.Runtime.Logger(echoToStandardError: false)))
        {
            store.SetInt(SaveSnapshot.MoneyKey, Money);
            store.SetInt("_NEW_IDLE_GAME_LV_1", Level);
        }

        Assert.Equal(ExitCode.Ok, Run(dir, TextWriter.Null));
        Assert.True(File.Exists(dir.File("PlayerData.dat.bak")) && File.Exists(dir.File("settings.json")));
        return dir;
    }

    private static int Run(TempDirectory dir, TextWriter stderr) =>
        Launcher.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path], TextWriter.Null, stderr, () => 1);

    private static void Make(string path, string cause)
    {
        string full = Path.GetFullPath(path);
        switch (cause)
        {
            case "a folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "may not be read":
            case "of another owner":
                // A companion left by a kill may be there; one that may not be read is refused all the same.
                if (!File.Exists(path)) File.WriteAllBytes(path, []);
                StoredFile.Refuse = (p, _) => p == full ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
                break;
            case "an I/O error":
                StoredFile.Refuse = (p, _) => p == full ? new IOException("Input/output error : '" + p + "'") : null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(cause));
        }
    }

    /// <summary>Every entry of the folder but the log and the lock, with its bytes: equal means no saved file changed.</summary>
    private static string[] Saved(string directory) =>
        Directory.GetFileSystemEntries(directory, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p) is not ("game.log" or SingleInstanceLock.FileName))
            .Order(StringComparer.Ordinal)
            .Select(p => Path.GetRelativePath(directory, p) + ": " + (File.Exists(p) ? Convert.ToBase64String(File.ReadAllBytes(p)) : "folder"))
            .ToArray();

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
