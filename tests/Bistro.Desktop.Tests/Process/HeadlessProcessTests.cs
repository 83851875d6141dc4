/*
 * Runs the game as a child process on a temporary data directory and judges it from outside, by
 * its exit code, its standard error, its log and the save it leaves on disk. GameProcess.Run waits
 * for the end and hands back the code and the output, while GameProcess.Start returns a live
 * process that a test polls, signals or kills. SaveSnapshot and GameLog then read the directory,
 * so a save is compared between two runs by taking a snapshot after each. The tests share no state
 * except the collection at the end, which keeps them from running side by side.
 */
using System.Globalization;
using Bistro.Game.State;

namespace Bistro.Desktop.Tests.Process;

/// <summary>The built program run headless as a child process.</summary>
[Collection(ProcessCollection.Name)]
public sealed class HeadlessProcessTests
{
    /// <summary>
    /// Upper bound for a single wait on a started process. A wait that succeeds returns earlier, so
    /// a larger value costs time only when a test is failing.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    [Fact]
    public void AHeadlessRunQuitsCleanlyAndLeavesTheStoreAndTheRecord()
    {
        using var dir = new TempDirectory();
        // The standard error is kept even where success is expected, because it is the message of
        // the exit code assertion and shows why a run failed.
        var (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "30", "--data-dir", dir.Path, "--seed", "5"]);
        Assert.True(code == 0, stderr);
        var save = SaveSnapshot.Read(dir.Path);
        Assert.True(save.HasOfflineStamp);
        Assert.True(save.HasVipWaiterTime);
        Assert.NotNull(save.Record);
        Assert.Equal(0, save.StoreErrors);
        GameLog.AssertNoErrors(dir.Path);
        Assert.Contains(GameLog.LastRun(dir.Path), l => l.Contains("profile is saved"));
        // Standard error is a pipe here, not a terminal: no progress line.
        Assert.DoesNotContain("game s/s", stderr);
        Assert.DoesNotContain('\r', stderr);
    }

    [Fact]
    public void ASecondGameOnTheSameDataDirectorySaysOneIsRunningAndLeavesItAlone()
    {
        using var dir = new TempDirectory();
        // Without --seconds this game keeps running while the second one is tried.
        using var first = GameProcess.Start(["--headless", "--data-dir", dir.Path]);
        // The store's file shows that the first game has got hold of the directory. Starting the
        // second one sooner would leave open which of the two is refused.
        Assert.True(first.WaitUntil(() => File.Exists(dir.File("prefs.db")), Deadline), first.StandardError);

        var (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path]);
        Assert.Equal(1, code);
        Assert.Contains("already running", stderr);
        Assert.Contains(dir.Path, stderr);
        Assert.False(first.HasExited);
        // Both games are given the same log path, so exactly one starting line proves that the
        // refused game wrote none of its own into it.
        Assert.Single(File.ReadAllLines(dir.File("game.log")), l => l.Contains("Bistro Rush starting"));
    }

    /// <summary>
    /// Each case puts its obstacle under the root it is given and returns the path to pass as data
    /// directory. In the first the path runs through a regular file, so no folder can be made
    /// there; in the second the path is itself a file.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Unwritable => new()
    {
        { "a folder under a regular file", root => { File.WriteAllText(Path.Combine(root, "file"), "x"); return Path.Combine(root, "file", "data"); } },
        { "a regular file", root => { var f = Path.Combine(root, "plain"); File.WriteAllText(f, "x"); return f; } },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AnUnusableDataDirectoryIsNamedAndNothingIsWritten(string what, Func<string, string> make)
    {
        using var root = new TempDirectory();
        string target = make(root.Path);
        // Taken after the obstacle is made, so that the obstacle stands in both listings and
        // anything extra comes from the game. The listings hold paths, not contents.
        var before = Directory.GetFileSystemEntries(root.Path, "*", SearchOption.AllDirectories);
        var (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", target]);
        Assert.True(code == 1, $"{what}: exit {code}");
        Assert.Contains(target, stderr);
        // Trim removes the closing line break, which would otherwise count as a second, empty
        // line. One line left means a plain message without a stack trace.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal(before, Directory.GetFileSystemEntries(root.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AGameKilledMidRunStartsAgainWithTheMoneyItHadStored()
    {
        using var dir = new TempDirectory();
        // The run is far longer than the deadline, so it ends by the kill and not by itself.
        using (var run = GameProcess.Start(["--headless", "--autoplay", "--seconds", "100000", "--data-dir", dir.Path, "--seed", "3"]))
        {
            // Kill it while it plays: once the record exists and the store's log has taken several writes since.
            string wal = dir.File("prefs.db-wal");
            // No file has this size, so the first sight of the log counts as a change. Polled
            // sizes of 0, 4000, 4000, 8000 and 12000 give counts of 1, 2, 2, 3 and 4, and the
            // fourth ends the wait.
            long lastSize = -1;
            int changes = 0;
            bool playing = run.WaitUntil(() =>
            {
                // Both files have to exist before sizes are looked at, since FileInfo.Length
                // throws for a missing file.
                if (!File.Exists(dir.File("PlayerData.dat")) || !File.Exists(wal)) return false;
                long size = new FileInfo(wal).Length;
                if (size != lastSize) { changes++; lastSize = size; }
                return changes >= 4;
            }, Deadline);
            Assert.True(playing, "the game never stored anything while playing:\n" + run.StandardError);
            run.Kill();
        }

        // Read before the restart, because the next run writes to the same store and this is the
        // state it has to bring back.
        var crashed = SaveSnapshot.Read(dir.Path);
        Assert.NotNull(crashed.Money);
        Assert.NotNull(crashed.Record);

        // The restart has no --autoplay and lasts one second, so the stored money can be expected
        // to come through unchanged.
        var (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path]);
        Assert.True(code == 0, stderr);
        GameLog.AssertNoErrors(dir.Path);
        Assert.Empty(GameLog.Damaged(dir.Path));
        var after = SaveSnapshot.Read(dir.Path);
        Assert.Equal(crashed.Money, after.Money);
        Assert.NotNull(after.Record);
        Assert.Equal(0, after.StoreErrors);
    }

    [Fact]
    public void AFolderInPlaceOfTheStoreEndsTheStartWithOneLineAndOnceGoneTheStoreComesBackFromItsPreviousGeneration()
    {
        using var dir = new TempDirectory();
        // A complete run first, so that there is a store with money in it and a previous
        // generation beside it.
        var (code, _, stderr) = GameProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--data-dir", dir.Path, "--seed", "3"]);
        Assert.True(code == 0, stderr);
        var saved = SaveSnapshot.Read(dir.Path);
        Assert.NotNull(saved.Money);
        // Removes the store and its side files, such as prefs.db-wal, but spares prefs.db.bak,
        // from which the last part of the test expects the money back.
        foreach (var file in Directory.GetFiles(dir.Path, "prefs.db*").Where(f => !f.EndsWith(".bak", StringComparison.Ordinal))) File.Delete(file);
        Directory.CreateDirectory(dir.File("prefs.db"));
        byte[] backup = File.ReadAllBytes(dir.File("prefs.db.bak"));

        (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path]);

        // A folder is no damaged store: nothing is moved aside, the player is told what to do.
        Assert.True(code == 1, stderr);
        // Stack trace lines in .NET begin with this indent, so its absence shows that no exception
        // text reached the player.
        Assert.DoesNotContain("   at ", stderr);
        string line = Assert.Single(GameLog.LastRun(dir.Path), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(dir.File("prefs.db") + " cannot be reached (it is a folder, not a file)", line);
        Assert.Contains(line, stderr);
        Assert.Empty(GameLog.Damaged(dir.Path));
        Assert.Equal(backup, File.ReadAllBytes(dir.File("prefs.db.bak")));

        // This overload deletes an empty folder only and throws otherwise, so it also proves that
        // the refused start put nothing inside.
        Directory.Delete(dir.File("prefs.db"));
        (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        // The restore is logged as an error although the run succeeds, which is why this asks for
        // exactly one error line where other tests call AssertNoErrors.
        line = Assert.Single(GameLog.LastRun(dir.Path), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(dir.File("prefs.db") + " is missing; restored it from the previous generation", line);
        Assert.Equal(saved.Money, SaveSnapshot.Read(dir.Path).Money);
    }

    [Fact]
    public void ALogThatCannotBeWrittenNeverStopsTheGame()
    {
        if (!File.Exists("/dev/full")) return; // the disk that is always full
        using var dir = new TempDirectory();
        // The link can be opened like a file, but each write through it fails for lack of space.
        File.CreateSymbolicLink(dir.File("game.log"), "/dev/full");

        var (code, _, stderr) = GameProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--data-dir", dir.Path, "--seed", "3"]);

        Assert.True(code == 0, stderr);
        // Exactly one line in the whole run: the failure is reported once, not again for each
        // message that cannot be logged.
        Assert.Single(stderr.Split('\n'), l => l.Contains("game.log cannot be written", StringComparison.Ordinal));
        Assert.Contains("[info] Bistro Rush quit; the profile is saved", stderr);
        File.Delete(dir.File("game.log")); // the link, not the device
        var save = SaveSnapshot.Read(dir.Path);
        Assert.NotNull(save.Money);
        Assert.NotNull(save.Record);
    }

    /// <summary>
    /// The writers differ in more than words: the default calendar of th-TH counts 543 years ahead,
    /// so 2024 is 2567 there, and ar-SA has an Islamic calendar. A date formatted by the current
    /// culture would be misread by the next one.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE", "en_US.UTF-8", "en-US")]
    [InlineData("th_TH.UTF-8", "th-TH", "de_DE.UTF-8", "de-DE")]
    [InlineData("ar_SA.UTF-8", "ar-SA", "fr_FR.UTF-8", "fr-FR")]
    public void ASaveMadeUnderOneLanguageReadsTheSameUnderAnother(string writerLocale, string writer, string readerLocale, string reader)
    {
        using var dir = new TempDirectory();
        var (code, _, stderr) = GameProcess.Run(["--headless", "--autoplay", "--seconds", "120", "--data-dir", dir.Path, "--seed", "9"], Locale(writerLocale));
        Assert.True(code == 0, stderr);
        // Proves that the locale took effect. If the process fell back to another culture, the
        // rest would pass without testing anything.
        Assert.Contains(GameLog.LastRun(dir.Path), l => l.Contains("culture " + writer));
        var written = SaveSnapshot.Read(dir.Path);
        // Stored stamps are in the one invariant pattern, whatever the calendar of the language.
        AssertRecentStamp(written.OfflineStamp);
        AssertRecentStamp(written.Record!._time);

        (code, _, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", dir.Path], Locale(readerLocale));
        Assert.True(code == 0, stderr);
        var lastRun = GameLog.LastRun(dir.Path);
        Assert.Contains(lastRun, l => l.Contains("culture " + reader));
        Assert.DoesNotContain(lastRun, l => l.Contains("is not a date"));
        GameLog.AssertNoErrors(dir.Path);
        var read = SaveSnapshot.Read(dir.Path);
        Assert.Equal(written.Money, read.Money);
        Assert.Equal(written.Level, read.Level);
        Assert.Equal(written.Exp, read.Exp);
        Assert.Equal(written.Record.Gold, read.Record!.Gold);
        Assert.Equal(written.Record.Bonus, read.Record.Bonus);
        Assert.Equal(written.Record.NowCity, read.Record.NowCity);
        // The second comparison holds within one day only. When midnight falls between the first
        // run's stamp and this check, the tasks and the time are left out of it.
        if (DateTime.Now.Date == DateTime.ParseExact(written.Record._time, StoredTime.Pattern, CultureInfo.InvariantCulture).Date)
        {
            // Same day: the daily tasks carry over as they were.
            Assert.Equal(written.Record._time, read.Record._time);
            Assert.Equal(written.Record.TaskItems.Select(t => (t.taskName, t.curValue, t.status)), read.Record.TaskItems.Select(t => (t.taskName, t.curValue, t.status)));
        }
    }

    [Theory]
    [SignalData(15, "SIGTERM")]
    [SignalData(2, "SIGINT")]
    public void ASignalQuitsAnEndlessRunCleanly(int signal, string name)
    {
        using var dir = new TempDirectory();
        using var run = GameProcess.Start(["--headless", "--data-dir", dir.Path]);
        // The record file serves as the sign that the game is up, so this signal arrives in a
        // running game and not during its start.
        Assert.True(run.WaitUntil(() => File.Exists(dir.File("PlayerData.dat")), Deadline), run.StandardError);
        run.Signal(signal);
        Assert.Equal(0, run.WaitForExit(Deadline));
        var lines = GameLog.LastRun(dir.Path);
        Assert.Contains(lines, l => l.Contains("Quitting on " + name));
        Assert.Contains(lines, l => l.Contains("profile is saved"));
        GameLog.AssertNoErrors(dir.Path);
    }

    [Theory]
    [SignalData(15, "SIGTERM")]
    [SignalData(2, "SIGINT")]
    public void ASignalDuringStartUpQuitsCleanlyOnceTheStartHasCompleted(int signal, string name)
    {
        using var dir = new TempDirectory();
        // Leaves a save with progress in it, so that a start cut short and then saved over with
        // fresh values would show up in the comparisons below.
        var (code, _, stderr) = GameProcess.Run(["--headless", "--autoplay", "--seconds", "60", "--data-dir", dir.Path, "--seed", "4"]);
        Assert.True(code == 0, stderr);
        var before = SaveSnapshot.Read(dir.Path);

        using var run = GameProcess.Start(["--headless", "--data-dir", dir.Path]);
        // The first line is written as the start begins, before the store is opened and the scene is built.
        Assert.True(run.WaitUntil(() => run.StandardError.Contains("Bistro Rush starting"), Deadline), run.StandardError);
        run.Signal(signal);
        Assert.True(run.WaitForExit(Deadline) == 0, run.StandardError);
        var lines = GameLog.LastRun(dir.Path);
        Assert.Contains(lines, l => l.Contains("Quitting on " + name));
        Assert.Contains(lines, l => l.Contains("profile is saved"));
        GameLog.AssertNoErrors(dir.Path);
        var after = SaveSnapshot.Read(dir.Path);
        Assert.Equal(before.Money, after.Money);
        Assert.Equal((before.Level, before.Exp), (after.Level, after.Exp));
        Assert.Equal(before.Record!.Gold, after.Record!.Gold);
    }

    /// <summary>
    /// LC_ALL takes precedence over LANG, so both are set to keep the caller's settings out. The
    /// last variable turns off .NET's invariant globalization mode, in which every culture formats
    /// like the invariant one.
    /// </summary>
    private static Dictionary<string, string> Locale(string locale) => new()
    {
        ["LANG"] = locale,
        ["LC_ALL"] = locale,
        ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "0",
    };

    /// <summary>
    /// The pattern checks the shape and the parse checks the digits and the calendar date. The
    /// range of a day either way then catches a year written in another calendar, which has the
    /// right shape but lies centuries off.
    /// </summary>
    private static void AssertRecentStamp(string stamp)
    {
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", stamp);
        var at = DateTime.ParseExact(stamp, StoredTime.Pattern, CultureInfo.InvariantCulture);
        Assert.InRange(at, DateTime.Now.AddDays(-1), DateTime.Now.AddDays(1));
    }

    [Fact]
    public void AHeadlessAutoplayRunClaimsEveryTaskItFinishesAndTheClaimsAreOnDisk()
    {
        using var dir = new TempDirectory();
        var (code, _, stderr) = GameProcess.Run(["--headless", "--autoplay", "--seconds", "1500", "--data-dir", dir.Path, "--seed", "5"]);
        Assert.True(code == 0, stderr);
        GameLog.AssertNoErrors(dir.Path);
        var tasks = SaveSnapshot.Read(dir.Path).Record!.TaskItems;
        // A task counts as finished once its current value reaches its target, so 5 of 5 and 6 of
        // 5 both have to be claimed.
        foreach (var task in tasks.Where(t => t.curValue >= t.taskValue))
            Assert.True(task.status == Bistro.Game.Decoration.TaskItem.TASK_STATUS.TASK_CLAIMED, $"{task.taskName} was finished but not claimed");
        // Keeps the loop above from passing on nothing: if no task were finished, it would have
        // nothing to check. The message lists the progress of all tasks.
        Assert.True(tasks.Count(t => t.status == Bistro.Game.Decoration.TaskItem.TASK_STATUS.TASK_CLAIMED) >= 3,
            string.Join(", ", tasks.Select(t => $"{t.taskName} {t.curValue}/{t.taskValue} {t.status}")));
    }
}

/// <summary>
/// xUnit runs the test classes of one collection one after another. Classes outside it may still
/// run at the same time, since parallel running is not disabled here.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessCollection
{
    // Child processes of the game run one at a time: each is busy on every core it gets.
    public const string Name = "game process";
}
