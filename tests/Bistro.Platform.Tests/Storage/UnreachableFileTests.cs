/*
 * Puts a folder, a pipe, a device or a simulated refusal where the game expects a file, and checks
 * how the preference store, the record reader, the events file, the log and the instance lock
 * respond. The store and record tests take a folder from Fixture and pass the failing call to
 * WhileUnreachable, which brackets it with Make and Remove and compares a Snapshot from before and
 * after; the test then opens the same folder again. Make sets the static StoredFile.Refuse hook
 * for refusals and Remove clears it, so the two belong together. mkfifo and /dev/null need a
 * Unix-like system.
 */
using System.Runtime.InteropServices;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Storage;
using Bistro.Platform.Tests.Storage.Records;
using Tools;

namespace Bistro.Platform.Tests.Storage;

/// <summary>
/// A saved file that cannot be reached (a folder or a pipe in its place, access refused, an I/O error) is no
/// damaged file: nothing is set aside or replaced, the failure names the file, and once the cause is gone the next
/// open finds everything as it was. The tests run as root, so refused access comes through the file layer's seam.
/// </summary>
public sealed class UnreachableFileTests
{
    private static readonly ManualWallClock Clock = new(new DateTime(2024, 5, 6, 7, 8, 9));
    private const string Money = "1_CITY_MONEY_AMOUNT";
    private const string Level = "_NEW_IDLE_GAME_LV_1";
    /// <summary>
    /// Committed after the back-up and still only in the write-ahead log, so this key tells what a
    /// later open has read: it is 1 with the log and absent without it.
    /// </summary>
    private const string Session = "written after the last back-up";
    private const string Record = "PlayerData.dat";

    /// <summary>
    /// A data folder as a kill leaves it: money and level checkpointed into <c>prefs.db</c> and in its <c>.bak</c>,
    /// the last session's commit still in <c>prefs.db-wal</c>, and a record (Ticks 2) with its previous generation (Ticks 1).
    /// </summary>
    private static TempDirectory Fixture()
    {
        var dir = new TempDirectory();
        using var live = new TempDirectory();
        using (var store = new SqlitePreferenceStore(live.Path, TestLog.New(), Clock))
        {
            store.SetInt(Money, 520);
            store.SetInt(Level, 7);
            store.Save();
            store.BackUp();
            store.SetInt(Session, 1);
            store.Commit();
            SerializHelp.SerializeFile(new Stamp { Ticks = 1 }, live.File(Record));
            // The second save turns the first record into the .bak, which gives the two
            // generations different Ticks.
            SerializHelp.SerializeFile(new Stamp { Ticks = 2 }, live.File(Record));
            // The copy is made while the store is open, because SQLite normally moves the
            // write-ahead log into the database and deletes it when the last connection closes.
            foreach (string file in Directory.GetFiles(live.Path)) File.Copy(file, dir.File(Path.GetFileName(file)));
        }

        Assert.True(File.Exists(dir.File("prefs.db-wal")) && File.Exists(dir.File(Record + ".bak")));
        return dir;
    }

    /// <summary>
    /// The file to block, the cause, and a part of the message the player must see. The .bak row
    /// shows that an unreachable back-up stops the open even though prefs.db itself can be read.
    /// </summary>
    public static TheoryData<string, string, string> StoreCauses => new()
    {
        { "prefs.db-wal", "a folder", "it is a folder, not a file" },
        { "prefs.db-wal", "a pipe", "not a regular file" },
        { "prefs.db-wal", "may not be read", "access is refused" },
        { "prefs.db", "of another owner", "access is refused" },
        { "prefs.db", "a folder", "it is a folder, not a file" },
        { "prefs.db.bak", "an I/O error", "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(StoreCauses))]
    public void A_store_file_that_cannot_be_reached_changes_nothing_and_the_next_open_finds_the_same_progress(string name, string cause, string reason)
    {
        using var dir = Fixture();
        string culprit = dir.File(name);
        var log = TestLog.New();

        var ex = WhileUnreachable(dir, culprit, cause, () => Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(dir.Path, log, Clock)));

        Assert.StartsWith("The preference store file " + culprit + " cannot be reached (", ex.Message);
        Assert.Contains(reason, ex.Message);
        Assert.Contains("then start the game again", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // The failure is reported through the exception alone, with no log line besides.
        Assert.Empty(log.Lines);

        // The cause is gone by now, but a file that Make deleted to put a folder or a pipe in its
        // place stays deleted. For prefs.db-wal the Session key is therefore lost and reads 0;
        // after a mere refusal it still reads 1.
        using var reopened = new SqlitePreferenceStore(dir.Path, log, Clock);
        Assert.Equal(520, reopened.GetInt(Money));
        Assert.Equal(7, reopened.GetInt(Level));
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".damaged-", StringComparison.Ordinal));
        if (name == "prefs.db" && cause == "a folder")
        {
            // The store itself was gone: its previous generation is read, with one line, rather than a fresh store.
            Assert.False(reopened.HasKey(Session));
            string line = Assert.Single(log.Lines);
            Assert.StartsWith($"[error] The preference store {culprit} is missing; restored it from the previous generation {culprit}.bak", line);
            TestLog.ExpectErrors();
        }
        else
        {
            // Nothing of the last session was lost, unless the cause stood in the place of its log.
            Assert.Equal(name == "prefs.db-wal" && cause is "a folder" or "a pipe" ? 0 : 1, reopened.GetInt(Session));
            Assert.Empty(log.Lines);
        }
    }

    /// <summary>
    /// The last value is the Ticks expected once the cause is gone. A folder at the main name costs
    /// the main file, so the .bak with 1 is read; in the other rows the main file survives and
    /// gives 2.
    /// </summary>
    public static TheoryData<string, string, string, long> RecordCauses => new()
    {
        { Record, "a folder", "it is a folder, not a file", 1 },
        { Record, "may not be read", "access is refused", 2 },
        { Record + ".bak", "an I/O error", "Input/output error", 2 },
        { Record + ".bak", "a pipe", "not a regular file", 2 },
    };

    [Theory]
    [MemberData(nameof(RecordCauses))]
    public void A_record_generation_that_cannot_be_reached_is_never_set_aside(string name, string cause, string reason, long ticksAfter)
    {
        using var dir = Fixture();
        string culprit = dir.File(name);
        var log = TestLog.New();

        // A blocked .bak throws here even when the main record is good, so the caller learns of it
        // before any file is touched.
        var ex = WhileUnreachable(dir, culprit, cause, () => Assert.Throws<UnreachableFileException>(() => SerializHelp.TryReadWithRecovery<Stamp>(dir.File(Record), log, Clock.Now)));

        Assert.StartsWith("The record file " + culprit + " cannot be reached (", ex.Message);
        Assert.Contains(reason, ex.Message);
        Assert.Empty(log.Lines);

        Assert.Equal(ticksAfter, SerializHelp.TryReadWithRecovery<Stamp>(dir.File(Record), log, Clock.Now)!.Ticks);
        if (ticksAfter == 1)
        {
            // The filter looks at error lines alone, so lines of other levels do not break the
            // count.
            Assert.StartsWith("[error] The record " + dir.File(Record) + " is missing", Assert.Single(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal)));
            TestLog.ExpectErrors();
        }
    }

    public static TheoryData<string> NotFiles => new() { "a folder", "a pipe", "a device" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void An_events_file_that_is_no_regular_file_is_one_error_line_and_is_never_written(string what)
    {
        using var dir = new TempDirectory();
        string path = dir.File(EventsFile.FileName);
        // No Remove is needed: these three causes do not set the Refuse hook, and they go away
        // with the temporary folder.
        Make(path, what);
        var log = TestLog.New();
        var events = new EventsFile(path, Clock, () => 1, log);

        // Three appends must give a single line, so the failure is reported once and not for each
        // event.
        for (int i = 0; i < 3; i++) events.Append("attribution", "event");

        string line = Assert.Single(log.Lines);
        Assert.Equal($"[error] events.jsonl: {path} cannot be written ({(what == "a folder" ? "it is a folder, not a file" : "it is a pipe, a device or a socket, not a regular file")}); "
            + "the game goes on without writing the attribution events", line);
        // The folder, pipe or device must still be there: it was not replaced by a new file.
        Assert.Equal(StoredFile.KindOf(path), what == "a folder" ? StoredFileKind.Folder : StoredFileKind.Other);
        TestLog.ExpectErrors();
    }

    [Fact]
    public void A_log_file_that_is_a_pipe_is_one_error_line_and_the_log_goes_on()
    {
        using var dir = new TempDirectory();
        string path = dir.File("game.log");
        Make(path, "a pipe");
        var stderr = new StringWriter();
        using var log = new Logger(standardError: stderr);

        // Opening a pipe normally waits until its other end is opened, so a logger that did so
        // could hang here. It has to return false, and later lines still reach standard error.
        Assert.False(log.AttachFile(path));
        log.Info("still here");

        Assert.StartsWith($"[error] The log file {path} cannot be written (The file {path} cannot be reached (it is a pipe or a socket", stderr.ToString());
        Assert.EndsWith("[info] still here" + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void A_lock_file_that_is_a_folder_is_named_and_not_taken_for_another_game()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File(SingleInstanceLock.FileName));

        // Assert.Throws fails if TryAcquire returns normally with whatever result, so the folder
        // has to surface as an error of its own.
        var ex = Assert.Throws<DataDirectoryException>(() => SingleInstanceLock.TryAcquire(dir.Path, out _));

        Assert.Contains(dir.File(SingleInstanceLock.FileName) + " is a folder, not a file", ex.Message);
    }

    /// <summary>Runs <paramref name="open"/> while <paramref name="cause"/> stands at <paramref name="culprit"/>; checks that no file changed, then takes the cause away.</summary>
    private static Exception WhileUnreachable(TempDirectory dir, string culprit, string cause, Func<Exception> open)
    {
        try
        {
            // Make runs inside the try so that the hook is cleared even if it fails halfway.
            Make(culprit, cause);
            // Taken after Make, so the cause itself is part of both snapshots and only changes
            // made by the open can differ.
            var before = Snapshot(dir.Path);
            Exception ex = open();
            Assert.Equal(before, Snapshot(dir.Path));
            return ex;
        }
        finally
        {
            Remove(culprit, cause);
        }
    }

    private static void Make(string path, string cause)
    {
        // The hook compares paths as plain text, so it needs the full path; all other paths get
        // null and go ahead.
        string full = Path.GetFullPath(path);
        switch (cause)
        {
            case "a folder":
                // A name can be reused only once its file is gone. The log is deleted as well, so
                // that a replaced prefs.db leaves none beside it; for other names that second file
                // does not exist, and File.Delete then does nothing.
                foreach (string file in new[] { path, path + "-wal" }) File.Delete(file);
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                File.Delete(path);
                // mkfifo returns 0 on success and fails if the name is taken, hence the delete
                // before it. The mode 0x1B6 is octal 666, read and write for everyone, less the
                // process's umask.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "a device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "may not be read":
            case "of another owner":
                StoredFile.Refuse = (p, _) => p == full ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
                break;
            case "an I/O error":
                StoredFile.Refuse = (p, _) => p == full ? new IOException("Input/output error : '" + p + "'") : null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(cause));
        }
    }

    private static void Remove(string path, string cause)
    {
        // After a refusal this line is the whole clean-up: the real file was never touched and
        // must stay for the next open. Deleting a device here removes the symbolic link, not
        // /dev/null.
        StoredFile.Refuse = null;
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else if (cause is "a pipe" or "a device") File.Delete(path);
    }

    /// <summary>Every entry of the folder with its bytes (a folder as "folder"), sorted: equal means nothing changed.</summary>
    private static string[] Snapshot(string directory) =>
        Directory.GetFileSystemEntries(directory, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => Path.GetRelativePath(directory, p) + ": " + (StoredFile.KindOf(p) switch
            {
                StoredFileKind.Folder => "folder",
                StoredFileKind.Regular => Convert.ToBase64String(File.ReadAllBytes(p)),
                _ => "not a file",
            }))
            .ToArray();

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
