/*
 * Tests the two line files on a real disk: the Logger's log, with its copies to standard error,
 * memory and listeners, and the EventsFile of JSON records. Most tests write through the class,
 * change or fill the file from outside, and read it back with plain File calls. Rotation moves the
 * full file to the same path with ".1" and begins a new one. Loggers are disposed before their
 * file is read, while EventsFile is read between appends. Several tests also require that repeated
 * writes allocate nothing.
 */
using System.Text.Json;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Storage;

namespace Bistro.Platform.Tests.Storage;

/// <summary>game.log and events.jsonl: rotated at their size, mended after half a line, and never a reason to stop.</summary>
public sealed class LineFileTests
{
    [Fact]
    public void Lines_reach_the_file_and_standard_error_whole_and_a_log_without_a_string_sink_makes_no_garbage()
    {
        using var dir = new TempDirectory();
        var stderr = new StringWriter();
        string longMessage = new string('x', 300) + " end";
        using (var log = new Logger(standardError: stderr))
        {
            Assert.True(log.AttachFile(dir.File("game.log")));
            log.Info("short");
            log.Error("bad");
            log.Info(longMessage);
        }
        string[] expected = ["[info] short", "[error] bad", "[info] " + longMessage];
        Assert.Equal(expected, File.ReadAllLines(dir.File("game.log")));
        Assert.Equal(expected, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // Without capture or echo the file is the one place the lines go, so the measure below
        // covers the file path alone.
        using var quiet = new Logger(capture: false, echoToStandardError: false);
        Assert.True(quiet.AttachFile(dir.File("quiet.log")));
        // A short and a long line go first, so that whatever is allocated on first use falls
        // outside the measure.
        quiet.Info("warm");
        quiet.Info(longMessage);
        // Counts how often the measured action is run, so the line total can be checked without
        // knowing that number: 2 warm-up lines plus 200 for each run.
        int runs = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            runs++;
            for (int i = 0; i < 100; i++)
            {
                quiet.Info("Rewarded ad loaded");
                quiet.Info(longMessage);
            }
        }));
        quiet.Dispose();
        Assert.Equal(2 + 200 * runs, File.ReadAllLines(dir.File("quiet.log")).Length);
    }

    [Fact]
    public void A_line_of_two_parts_reads_as_one_everywhere_and_to_a_file_alone_makes_no_garbage()
    {
        using var dir = new TempDirectory();
        var stderr = new StringWriter();
        var heard = new List<string>();
        using (var log = new Logger(capture: true, standardError: stderr))
        {
            log.LineWritten += (_, line) => heard.Add(line);
            Assert.True(log.AttachFile(dir.File("game.log")));
            log.Info("Toast: ", "Table bought!");
            // A null second part is written as empty text, which leaves the first part with its
            // trailing space.
            log.Info("empty: ", null);
            log.Info("long: ", new string('y', 300));
            Assert.Equal(["[info] Toast: Table bought!", "[info] empty: ", "[info] long: " + new string('y', 300)], log.Lines);
        }
        string[] expected = ["[info] Toast: Table bought!", "[info] empty: ", "[info] long: " + new string('y', 300)];
        Assert.Equal(expected, File.ReadAllLines(dir.File("game.log")));
        Assert.Equal(expected, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Listeners get the message without the level, while the file, standard error and Lines
        // carry the "[info] " prefix.
        Assert.Equal(["Toast: Table bought!", "empty: ", "long: " + new string('y', 300)], heard);

        using var quiet = new Logger(capture: false, echoToStandardError: false);
        Assert.True(quiet.AttachFile(dir.File("quiet.log")));
        string unit = "maxHighInterstitalID";
        quiet.Info("OnInterstitialFailedEvent ", unit);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++) quiet.Info("OnInterstitialFailedEvent ", unit);
        }));
        quiet.Dispose();
        Assert.All(File.ReadAllLines(dir.File("quiet.log")), l => Assert.Equal("[info] OnInterstitialFailedEvent maxHighInterstitalID", l));
    }

    [Fact]
    public void A_log_that_cannot_be_written_goes_on_to_standard_error_and_says_so_once()
    {
        // /dev/full is the disk that is always full: every write fails with "no space left on device".
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        using var log = new Logger(capture: true, standardError: stderr);
        // Opening the device works, so attaching succeeds and the failure comes with the first
        // write.
        Assert.True(log.AttachFile("/dev/full"));

        log.Info("first");
        log.Info("second");
        log.Error("a real error");

        Assert.True(log.FileFailed);
        string[] lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The line that met the failure still reaches standard error, followed by the one report.
        // Later lines appear with no further report.
        Assert.Equal("[info] first", lines[0]);
        Assert.StartsWith("[error] The log file /dev/full cannot be written", lines[1]);
        Assert.Equal(["[info] second", "[error] a real error"], lines[2..]);
        // The report about the file counts as an error, as does the line logged with Error.
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_one_error_line_and_the_log_goes_on()
    {
        using var dir = new TempDirectory();
        // A directory that already has the log's name makes opening the file fail.
        Directory.CreateDirectory(dir.File("game.log"));
        var stderr = new StringWriter();
        using var log = new Logger(standardError: stderr);

        Assert.False(log.AttachFile(dir.File("game.log")));
        log.Info("still here");

        Assert.StartsWith("[error] The log file " + dir.File("game.log"), stderr.ToString());
        Assert.EndsWith("[info] still here" + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void The_log_is_rotated_at_its_size_keeping_one_old_generation()
    {
        using var dir = new TempDirectory();
        string path = dir.File("game.log");
        using (var log = TestLog.New())
        {
            log.AttachFile(path, rotateAt: 100);
            // The two-digit number keeps all lines the same length: 14 characters and a line
            // break. Six lines take 90 bytes, and a seventh would make 105.
            for (int i = 0; i < 25; i++) log.Info("line " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        }

        // 15 bytes a line: six fit in 100 bytes, so the lines go 0-5, 6-11, 12-17, 18-23, 24.
        Assert.Equal(["game.log", "game.log.1"], dir.FileNames());
        Assert.Equal(["[info] line 24"], File.ReadAllLines(path));
        Assert.Equal(Enumerable.Range(18, 6).Select(i => $"[info] line {i}"), File.ReadAllLines(path + ".1"));

        // A file already at its size when the game starts is rotated before the first line.
        File.WriteAllText(path, new string('x', 99) + "\n");
        using (var log = TestLog.New())
        {
            log.AttachFile(path, rotateAt: 100);
            log.Info("new run");
        }

        Assert.Equal(["[info] new run"], File.ReadAllLines(path));
        // The 100 bytes are the 99 characters and the line break, so the old file was moved whole
        // and took the place of the earlier ".1".
        Assert.Equal(100, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Events_after_half_a_line_start_on_a_line_of_their_own_and_the_file_is_rotated_like_the_log()
    {
        using var dir = new TempDirectory();
        string path = dir.File(EventsFile.FileName);
        // Leaves a record cut off in the middle with no line break, as a stop during a write
        // would.
        File.WriteAllText(path, "{\"time\":\"2026-01-02T03:04:05.678\",\"gameTime\":1,\"serv");
        var log = TestLog.New();
        var events = new EventsFile(path, new ManualWallClock(new DateTime(2026, 1, 2)), () => 2, log, rotateAt: 400);

        events.Append("attribution", "start");
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The cut record stays as it was. A line break is put after it, so the new record parses
        // by itself.
        Assert.EndsWith("\"serv", lines[0]);
        Assert.Equal("start", JsonDocument.Parse(lines[1]).RootElement.GetProperty("call").GetString());

        // Ten more records pass the 400 byte limit, so at least one rotation happens on the way.
        for (int i = 0; i < 10; i++) events.Append("attribution", "event " + i);
        Assert.True(File.Exists(path + ".1"));
        Assert.True(new FileInfo(path).Length <= 400);
        // The cut record is left out because it can't be parsed; all other lines in both files
        // have to be whole JSON.
        Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(path + ".1")).Where(l => !l.EndsWith("\"serv", StringComparison.Ordinal)),
            l => JsonDocument.Parse(l));
        Assert.Equal("event 9", JsonDocument.Parse(File.ReadAllLines(path)[^1]).RootElement.GetProperty("call").GetString());
        // Neither the mending nor the rotation is reported in the log.
        Assert.Empty(log.Lines);
    }

    // What happens to events.jsonl between two lines, and the lines the file then holds: each line goes where the
    // path points at that moment, as if the file were opened for it.
    public static TheoryData<string, string[]> ChangesBetweenLines => new()
    {
        { "nothing", ["a", "b"] },
        { "removed", ["b"] },
        { "replaced", ["other", "b"] },
        { "truncated", ["b"] },
        { "appended by another", ["a", "x", "b"] },
        { "moved away", ["b"] },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenLines))]
    public void An_events_line_goes_to_the_file_the_path_names_at_that_line(string change, string[] calls)
    {
        using var dir = new TempDirectory();
        string path = dir.File(EventsFile.FileName);
        var log = TestLog.New();
        var events = new EventsFile(path, new ManualWallClock(new DateTime(2026, 1, 2)), () => 2, log);
        events.Append("attribution", "a");
        // "nothing" matches no case, so both records land in the untouched file.
        switch (change)
        {
            case "removed": File.Delete(path); break;
            case "replaced":
                File.WriteAllText(path + ".new", "{\"call\":\"other\"}\n");
                // The path now names a different file. A handle kept open on the old one would
                // send "b" where the path no longer leads.
                File.Move(path + ".new", path, overwrite: true);
                break;
            // The file stays the same but its length is 0. Writing at a remembered offset would
            // leave zero bytes before "b", and the line would not parse.
            case "truncated": new FileStream(path, FileMode.Truncate).Dispose(); break;
            case "appended by another": File.AppendAllText(path, "{\"call\":\"x\"}\n"); break;
            case "moved away": File.Move(path, path + ".old"); break;
        }
        events.Append("attribution", "b");
        Assert.Equal(calls, File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()));
        // The moved file keeps its one line, so "b" did not follow it to the new name.
        if (change == "moved away") Assert.Single(File.ReadAllLines(path + ".old"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_steady_events_line_makes_no_garbage()
    {
        using var dir = new TempDirectory();
        string path = dir.File(EventsFile.FileName);
        var log = TestLog.New();
        var events = new EventsFile(path, new ManualWallClock(new DateTime(2026, 1, 2)), () => 2, log);
        var install = new FileInstallAttribution(events, log);
        var values = new Dictionary<string, string> { ["Offer_City1_20"] = "1" };
        // Creates the file and does the first-time work before the measure starts. The name and
        // the dictionary are reused below, so the test itself adds no garbage.
        install.SendEvent("Offer_City1_20", values);
        int runs = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            runs++;
            for (int i = 0; i < 50; i++) install.SendEvent("Offer_City1_20", values);
        }));
        // One line from the first call and 50 for each run of the measured action, which shows
        // that saving allocations lost no record.
        Assert.Equal(1 + 50 * runs, File.ReadAllLines(path).Length);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Routine_vibration_pulses_are_counted_not_logged()
    {
        var log = TestLog.New();
        var vibration = new LogVibration(log);
        for (int i = 0; i < 50; i++) vibration.Vibrate(30);
        Assert.Equal(50, vibration.Count);
        // Fifty pulses leave a single line in the log; the rest show up in Count alone.
        Assert.Single(log.Lines);
    }
}
