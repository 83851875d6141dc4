/*
 * Checks that SerializHelp writes a record to a file and reads the same one back, and that a
 * damaged, cut, foreign or missing file gives null or the previous generation instead of a wrong
 * record. The byte-level tests save a SampleRecord in a TempDirectory of their own, alter the
 * bytes on disk and read them again. Describe turns both records into text, since the record
 * classes define no equality, and the texts are compared. The recovery test lays out a main file
 * and its .bak with Prepare, then checks the record, its source, the file names and the log
 * together.
 */
using Bistro.Platform.Runtime;
using Bistro.Platform.Tests.Storage.Records;
using Tools;

namespace Bistro.Platform.Tests.Storage;

public sealed class SerializHelpTests
{
    /// <summary>
    /// Passed to the recovery reader as the current time. It comes back in the names of files set
    /// aside, as the suffix .damaged-20240229-183005.
    /// </summary>
    private static readonly DateTime Now = new(2024, 2, 29, 18, 30, 5);

    [Fact]
    public void A_record_with_nested_objects_and_arrays_reads_back_member_for_member()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        PlayerRecord written = SampleRecord(taskCount: 10);

        SerializHelp.SerializeFile(written, path);
        PlayerRecord? read = SerializHelp.DeserializeFileToObj<PlayerRecord>(path);

        Assert.NotNull(read);
        Assert.Equal(Describe(written), Describe(read));
        Assert.Equal(0, read.Scratch);
        // A first save leaves the record alone in the folder: no .bak, since there was no earlier
        // generation to keep, and no temporary file.
        Assert.Equal(["PlayerData.dat"], dir.FileNames());
    }

    [Fact]
    public void Saving_again_keeps_the_previous_generation_as_bak_and_a_shorter_record_reads_back_whole()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        PlayerRecord first = SampleRecord(taskCount: 10);
        PlayerRecord second = SampleRecord(taskCount: 1);
        second.Gold = "second";

        SerializHelp.SerializeFile(first, path);
        SerializHelp.SerializeFile(second, path);

        Assert.Equal(Describe(second), Describe(SerializHelp.DeserializeFileToObj<PlayerRecord>(path)!));
        Assert.Equal(Describe(first), Describe(SerializHelp.DeserializeFileToObj<PlayerRecord>(path + ".bak")!));
    }

    [Fact]
    public void Members_are_matched_by_name_unknown_ones_skipped_and_missing_ones_keep_their_defaults()
    {
        using var dir = new TempDirectory();
        string path = dir.File("profile.dat");
        // The two Profile classes share a name but not a namespace, and the read still succeeds.
        // Removed has no counterpart in the new class; Added is not in the file and keeps its
        // initializer, 77.
        SerializHelp.SerializeFile(new Old.Profile { Level = 9, Name = "Chef", Removed = 3, Changed = "text" }, path);

        New.Profile? read = SerializHelp.DeserializeFileToObj<New.Profile>(path);

        Assert.NotNull(read);
        Assert.Equal(9, read.Level);
        Assert.Equal("Chef", read.Name);
        Assert.Equal(77, read.Added);
        Assert.Equal(5, read.Changed); // stored as a string: does not fit an int, so the default stays
    }

    [Fact]
    public void Bytes_after_the_end_marker_are_never_read()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        PlayerRecord written = SampleRecord(taskCount: 3);
        SerializHelp.SerializeFile(written, path);
        // Part of the tail is real record content, so it could be mistaken for more data. The
        // slice needs a file of at least 70 bytes, or AsSpan throws.
        using (var stream = new FileStream(path, FileMode.Append))
        {
            // What the old open-or-create writing left behind: the tail of a longer, older record.
            stream.Write(File.ReadAllBytes(path).AsSpan(10, 60));
            stream.Write(new byte[] { 0xFF, 0x00, 0x13, 0x37 });
        }

        Assert.Equal(Describe(written), Describe(SerializHelp.DeserializeFileToObj<PlayerRecord>(path)!));
    }

    [Fact]
    public void A_record_with_any_one_byte_flipped_reads_as_damaged_never_as_another_record()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        PlayerRecord written = SampleRecord(taskCount: 3);
        SerializHelp.SerializeFile(written, path);
        byte[] whole = File.ReadAllBytes(path);
        string flipped = dir.File("flipped.dat");
        // Counts the flips that read as null. Two masks per byte give 2 * whole.Length attempts,
        // and the range at the end lets at most 18 of them read: 9 characters in the flag's name
        // times 2 masks.
        int damaged = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            foreach (byte mask in new byte[] { 0x01, 0x80 })
            {
                // Each attempt starts from the undamaged bytes, so exactly one bit differs and
                // flips do not pile up.
                byte[] copy = (byte[])whole.Clone();
                copy[i] ^= mask;
                File.WriteAllBytes(flipped, copy);
                PlayerRecord? read = SerializHelp.DeserializeFileToObj<PlayerRecord>(flipped);
                if (read is null) damaged++;
                else Assert.True(Describe(written) == Describe(read), $"byte {i} ^ {mask:x2} read as another record");
            }
        }

        // Only a flip in the name of the checksum flag leaves a record that reads, and that one reads whole.
        Assert.InRange(damaged, 2 * whole.Length - 2 * 9, 2 * whole.Length);
    }

    [Fact]
    public void A_record_written_before_the_checksum_existed_still_reads()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        PlayerRecord written = SampleRecord(taskCount: 2);
        SerializHelp.SerializeFile(written, path);
        byte[] bytes = File.ReadAllBytes(path);
        // The old writer: no checksum flag in the root object, nothing after the end marker.
        byte[] flag = [0x05, 0x0A, .. "$checksum"u8, 0x01];
        int at = bytes.AsSpan().IndexOf(flag);
        // IndexOf gives -1 when the flag is not found; this stops the test before it slices at a
        // wrong place.
        Assert.True(at > 0);
        // Drops the 12 flag bytes and the last 36 bytes. With at = 50 in a 400-byte file, bytes 0
        // to 49 are joined with the 302 bytes from 62 on, 352 in all.
        byte[] legacy = [.. bytes.AsSpan(0, at), .. bytes.AsSpan(at + flag.Length, bytes.Length - at - flag.Length - 36)];
        // Proves that the 36 bytes were all that followed the end marker. If that length changes,
        // the test fails here and not in the read.
        Assert.Equal([0xFF, (byte)'E', (byte)'O', (byte)'R'], legacy[^4..]);
        File.WriteAllBytes(path, legacy);

        Assert.Equal(Describe(written), Describe(SerializHelp.DeserializeFileToObj<PlayerRecord>(path)!));
    }

    [Fact]
    public void Missing_empty_garbage_and_every_truncation_of_a_record_read_as_null()
    {
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(path));
        Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(dir.File(Path.Combine("no-such-folder", "x.dat"))));

        SerializHelp.SerializeFile(SampleRecord(taskCount: 2), path);
        byte[] whole = File.ReadAllBytes(path);
        string cut = dir.File("cut.dat");
        // Runs from an empty file to one byte short of the whole. Cuts inside the last 36 bytes
        // keep the record and its end marker complete, yet must read as null too: the checksum
        // flag in the root object sets them apart from the older format.
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(cut, whole.AsSpan(0, length).ToArray());
            Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(cut));
        }

        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(cut, garbage);
        Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(cut));

        byte[] wrongMagic = (byte[])whole.Clone();
        wrongMagic[0] ^= 0x20;
        File.WriteAllBytes(cut, wrongMagic);
        Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(cut));
    }

    [Fact]
    public void A_file_naming_a_class_outside_the_requested_record_creates_nothing()
    {
        using var dir = new TempDirectory();
        string nested = dir.File("nested.dat");
        string root = dir.File("root.dat");
        // Both files are well-formed, so a null read below comes from the class names in them and
        // not from damage.
        SerializHelp.SerializeFile(new Foreign.Holder { Items = [new Foreign.Canary { Value = 1 }] }, nested);
        SerializHelp.SerializeFile(new Foreign.Canary { Value = 2 }, root);
        // Taken after the saves, because building the samples has already run the Canary
        // constructor twice.
        int createdBefore = Foreign.Canary.Created;

        // The root class has the requested name (Holder), but its array names a class that a Holder never holds.
        Assert.Null(SerializHelp.DeserializeFileToObj<Holder>(nested));
        Assert.Null(SerializHelp.DeserializeFileToObj<PlayerRecord>(root));
        // Even asked for by its own type, a Canary is only made from a file that names a Canary.
        Assert.Null(SerializHelp.DeserializeFileToObj<Foreign.Canary>(nested));

        Assert.Equal(createdBefore, Foreign.Canary.Created);
        // Shows that root.dat does read when its own class is asked for. It has to follow the
        // count check, since this read constructs a Canary.
        Assert.Equal(2, SerializHelp.DeserializeFileToObj<Foreign.Canary>(root)!.Value);
    }

    /// <summary>
    /// The second value is the record's text in the log line: ToString of a PlayerRecord whose Gold
    /// is still the default 300, nothing for null, and the full type name for NotARecord, which
    /// does not override ToString.
    /// </summary>
    public static TheoryData<string, string> ErrorCases => new()
    {
        // The folder does not exist: the file cannot be written.
        { "unwritable path", "PlayerRecord(300)" },
        { "null record", "" },
        { "member type with no encoding", "Bistro.Platform.Tests.Storage.Records.NotARecord" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void A_failed_save_logs_the_error_line_and_returns_normally(string failure, string text)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        var log = TestLog.New();
        string path = failure == "unwritable path" ? dir.File(Path.Combine("missing", "PlayerData.dat")) : dir.File("PlayerData.dat");

        switch (failure)
        {
            case "unwritable path": SerializHelp.SerializeFile(SampleRecord(taskCount: 1), path, log); break;
            // The type argument is spelled out because null gives the compiler nothing to infer it
            // from.
            case "null record": SerializHelp.SerializeFile<PlayerRecord>(null, path, log); break;
            default: SerializHelp.SerializeFile(new NotARecord(), path, log); break;
        }

        Assert.Equal(1, log.ErrorCount);
        Assert.Contains("[error] " + path + "保存 " + text + "数据失败", log.Lines);
        // A failed save may leave no partial or temporary file behind.
        Assert.Empty(dir.FileNames());
    }

    public static TheoryData<string, string, RecordSource> RecoveryCases => new()
    {
        { "good", "good", RecordSource.File },
        { "good", "missing", RecordSource.File },
        { "missing", "missing", RecordSource.None },
        { "damaged", "good", RecordSource.Backup },
        { "missing", "good", RecordSource.Backup },
        { "damaged", "damaged", RecordSource.None },
        { "damaged", "missing", RecordSource.None },
    };

    [Theory]
    [MemberData(nameof(RecoveryCases))]
    public void The_recovery_reader_falls_back_to_bak_and_keeps_every_unreadable_file_aside(string main, string backup, RecordSource expected)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File("PlayerData.dat");
        var log = TestLog.New();
        PlayerRecord mainRecord = SampleRecord(taskCount: 4);
        PlayerRecord backupRecord = SampleRecord(taskCount: 2);
        // A Gold value of its own, besides two tasks against four, lets the final comparison tell
        // which file was read.
        backupRecord.Gold = "from the backup";
        Prepare(path, main, mainRecord);
        Prepare(path + ".bak", backup, backupRecord);
        // Builds the exact folder listing. A damaged file loses its old name, while a good .bak
        // stays in place and is not copied back to the main name: damaged and good give
        // PlayerData.dat.bak and PlayerData.dat.damaged-20240229-183005.
        var expectedFiles = new List<string>();
        if (main == "damaged") expectedFiles.Add("PlayerData.dat.damaged-20240229-183005");
        if (main == "good") expectedFiles.Add("PlayerData.dat");
        if (backup == "good") expectedFiles.Add("PlayerData.dat.bak");
        if (backup == "damaged" && main != "good") expectedFiles.Add("PlayerData.dat.bak.damaged-20240229-183005");
        if (backup == "damaged" && main == "good") expectedFiles.Add("PlayerData.dat.bak");

        PlayerRecord? read = SerializHelp.TryReadWithRecovery<PlayerRecord>(path, log, Now, out RecordSource source);

        Assert.Equal(expected, source);
        PlayerRecord? expectedRecord = expected switch
        {
            RecordSource.File => mainRecord,
            RecordSource.Backup => backupRecord,
            _ => null,
        };
        Assert.Equal(expectedRecord is null ? null : Describe(expectedRecord), read is null ? null : Describe(read));
        Assert.Equal(expectedFiles.OrderBy(n => n, StringComparer.Ordinal), dir.FileNames());
        // Nothing is logged as an error when the main file is good or when neither file exists, as
        // before a first save. A missing main file with a good .bak does count as an error.
        bool quiet = main == "good" || (main == "missing" && backup == "missing");
        Assert.Equal(quiet, log.ErrorCount == 0);
        if (main == "damaged")
        {
            Assert.Equal("not a record", File.ReadAllText(dir.File("PlayerData.dat.damaged-20240229-183005")));
            Assert.Contains(log.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains(path + ".damaged-20240229-183005"));
        }
    }

    /// <summary>
    /// The state "missing" matches neither branch and writes nothing. A good back-up is saved
    /// directly under its .bak name, so it does not depend on a second save of the main file.
    /// </summary>
    private static void Prepare(string path, string state, PlayerRecord record)
    {
        if (state == "good") SerializHelp.SerializeFile(record, path);
        else if (state == "damaged") File.WriteAllText(path, "not a record");
    }

    /// <summary>
    /// With more than two tasks the entry at index 2 becomes null, so taskCount 10 gives nine tasks
    /// and one null. Gold keeps its default, which ErrorCases relies on.
    /// </summary>
    private static PlayerRecord SampleRecord(int taskCount)
    {
        var tasks = new TaskItem?[taskCount];
        for (int i = 0; i < taskCount; i++)
        {
            // The types alternate between 7 and 1. UPGRADE stands third in its enum but has the
            // value 7, so storing positions instead of values would show.
            tasks[i] = new TaskItem
            {
                tYPE = (TaskType)(i % 2 == 0 ? 7 : 1),
                countID = i * 3,
                taskName = "Task " + i + " 🍔",
                taskDescribe = i == 1 ? null : "Serve " + (i + 1) + " customers",
                taskValue = 10 + i,
                curValue = i,
                status = (TaskState)(i % 4),
                rewardValue = 100 * i,
                Index = i,
            };
        }

        if (taskCount > 2) tasks[2] = null;
        return new PlayerRecord
        {
            Bonus = 1.25f,
            NowCity = 3,
            _time = "2024-02-29 18:30:05",
            TaskItems = tasks,
            Last = new Stamp { Ticks = long.MinValue + 1, Ratio = Math.PI, Seen = true },
            Counts = [int.MinValue, 0, int.MaxValue],
            Notes = ["", null, "Grüße"],
            Grid = [[1.5f, -0f], [], [float.MaxValue]],
        };
    }

    /// <summary>Every stored member as text, so that two records compare member for member.</summary>
    private static string Describe(PlayerRecord r)
    {
        // Nulls are written as a word because Join and interpolation print them as nothing, just
        // like an empty string. A member added to PlayerRecord must be added here too, or no test
        // compares it.
        string tasks = r.TaskItems is null ? "null" : string.Join(" | ", r.TaskItems.Select(t => t is null ? "null"
            : $"{t.tYPE},{t.countID},{t.taskName ?? "null"},{t.taskDescribe ?? "null"},{t.taskValue},{t.curValue},{t.status},{t.rewardValue},{t.Index}"));
        string last = r.Last is null ? "null" : FormattableString.Invariant($"{r.Last.Ticks},{r.Last.Ratio:R},{r.Last.Seen}");
        string counts = r.Counts is null ? "null" : string.Join(",", r.Counts);
        string notes = r.Notes is null ? "null" : string.Join(",", r.Notes.Select(n => n ?? "null"));
        // Floats are compared by their bits, since -0f == 0f is true while the bits differ:
        // -2147483648 against 0.
        string grid = r.Grid is null ? "null" : string.Join(";", r.Grid.Select(row => string.Join(",", row.Select(f => BitConverter.SingleToInt32Bits(f)))));
        return FormattableString.Invariant($"{r.Gold}/{BitConverter.SingleToInt32Bits(r.Bonus)}/{r.NowCity}/{r._time}/[{tasks}]/{last}/{counts}/{notes}/{grid}");
    }
}
