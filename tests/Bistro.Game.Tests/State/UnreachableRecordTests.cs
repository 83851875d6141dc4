/*
 * Makes the record unreachable, by a folder in its place or by a refusal from the storage layer,
 * and checks that the game leaves the files alone. A launch then throws UnreachableFileException,
 * while a reload in a running game logs one error and goes on with the record in memory. Each test
 * afterwards clears the obstacle and launches again to find the progress of 3. StoredFile.Refuse
 * is static, so the test that sets it clears it in a finally block.
 */
using Bistro.Game.Decoration;
using Bistro.Game.State;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.State;

/// <summary>A record that cannot be reached is never taken for a missing or damaged one: nothing is set aside or made new.</summary>
public sealed class UnreachableRecordTests
{
    [Fact]
    public void A_record_that_is_a_folder_ends_the_start_before_anything_is_written()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 3);
        UserDataManager.SavePlayer();
        t.Game.Quit(); // saves again: the .bak holds the progress too
        string path = Path.Combine(t.Directory, PlayerData.FileName);
        File.Delete(path);
        Directory.CreateDirectory(path);
        var before = Files(t.Directory);

        var ex = Assert.Throws<UnreachableFileException>(() => t.Relaunch());

        Assert.StartsWith($"The record file {path} cannot be reached (it is a folder, not a file)", ex.Message);
        Assert.Equal(before, Files(t.Directory));
        // With the folder gone the record is merely missing, so this launch may read the .bak and
        // log that one kind of error.
        Directory.Delete(path);
        t.Relaunch();
        t.Frame();
        Assert.Equal(3, RecordRecoveryTests.ServeProgress());
        t.Log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList().ForEach(l => Assert.StartsWith($"[error] The record {path} is missing", l));
    }

    /// <summary>
    /// Lists each entry by name with its whole content, in a fixed order, so comparing two lists
    /// shows a file added, removed, renamed or changed.
    /// </summary>
    private static string[] Files(string directory) =>
        Directory.GetFileSystemEntries(directory).Order(StringComparer.Ordinal)
            .Select(p => Path.GetFileName(p) + ": " + (File.Exists(p) ? Convert.ToBase64String(File.ReadAllBytes(p)) : "folder")).ToArray();

    [Fact]
    public void A_record_that_cannot_be_read_at_a_reload_keeps_the_one_in_memory_and_the_next_save_writes_it()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        UQRTask_Config_ver1.instance!.NotfiyCountTask(TaskItem.COUNT_TASK.Serve_Client, 3);
        // The hook below compares paths as plain strings, so this must be the full path.
        string path = Path.GetFullPath(Path.Combine(t.Directory, PlayerData.FileName));
        try
        {
            StoredFile.Refuse = (p, _) => p == path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
            UserDataManager.SaveAndReload();
            t.Frame(2);
        }
        finally
        {
            StoredFile.Refuse = null;
        }

        Assert.Equal(3, RecordRecoveryTests.ServeProgress());
        string line = Assert.Single(t.Log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal($"[error] The record file {path} cannot be reached (access is refused: Access to the path '{path}' is denied.); the record in memory is kept", line);
        Assert.DoesNotContain(Directory.GetFiles(t.Directory), f => f.Contains(".damaged-", StringComparison.Ordinal));

        // The refusal is lifted by now; the relaunch can find 3 only if this save reached the
        // disk.
        UserDataManager.SavePlayer();
        t.Relaunch();
        t.Frame();
        Assert.Equal(3, RecordRecoveryTests.ServeProgress());
    }
}
