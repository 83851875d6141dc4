/*
 * Checks what SqlitePreferenceStore makes of a folder in which prefs.db, its previous generation
 * prefs.db.bak or a single entry cannot be read, or in which a commit finds no room. The tests put
 * a bad state on disk through Damage or hand-written SQL, open a store there, and look at the
 * values, the log lines and the files left behind. Several then open the folder again to show that
 * the outcome lasts. Disposing a store writes out what is pending, so a store is closed before the
 * next one opens on its folder. ReadBackup examines the previous generation without involving the
 * store.
 */
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Bistro.Platform.Tests.Storage;

/// <summary>The second generation of prefs.db, and what a damaged, empty, unopenable or partly wrong store reads as.</summary>
public sealed class PreferenceStoreRecoveryTests
{
    /// <summary>
    /// A fixed time makes the name of a set-aside copy predictable. Stamp is that time as year,
    /// month and day, a hyphen, then hour, minute and second, so 7, 8 and 9 become 070809.
    /// </summary>
    private static readonly ManualWallClock Clock = new(new DateTime(2024, 5, 6, 7, 8, 9));
    private const string Stamp = ".damaged-20240506-070809";

    // A folder in the store's place is no damage but a store that cannot be reached (UnreachableFileTests).
    public static TheoryData<string> Damages => new() { "garbage bytes", "zero length", "wrong schema", "truncated" };

    /// <summary>
    /// The damage comes after a back up, so recovery has good values to return to. The store is
    /// opened three times: to fill it, to recover it, and to show that the recovery holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_prefs_db_that_cannot_be_read_is_kept_aside_and_replaced_from_its_previous_generation(string damage)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        var log = NewLog();
        using (var store = new SqlitePreferenceStore(dir.Path, log, Clock))
        {
            store.SetInt("1_CITY_MONEY_AMOUNT", 480);
            store.SetInt("1_3_KPointStrPurchaseAmount", 75);
            // The filler adds about 20,000 characters, so the database spans many pages and
            // cutting it in half loses real content.
            for (int i = 0; i < 200; i++) store.SetString("filler " + i, new string('x', 100));
            // Without this call the previous generation would still be the empty one taken when
            // the store opened, and 480 and 75 could not come back.
            store.BackUp();
        }

        Damage(path, damage);
        using (var store = new SqlitePreferenceStore(dir.Path, log, Clock))
        {
            Assert.Equal(480, store.GetInt("1_CITY_MONEY_AMOUNT", -1));
            Assert.Equal(75, store.GetInt("1_3_KPointStrPurchaseAmount", -1));
            // A value that differs from the backed-up 480 tells the two sources apart: reading 500
            // below proves that the last open used the live database and did not restore the old
            // generation again.
            store.SetInt("1_CITY_MONEY_AMOUNT", 500);
        }

        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[error] The preference store " + path + " cannot be read", line);
        Assert.Contains("kept it as " + path + Stamp, line);
        Assert.Contains("restored it from the previous generation " + path + ".bak", line);
        // Stack trace frames start with this text, so the check keeps the error a single readable
        // message without a trace.
        Assert.DoesNotContain("   at ", line);
        Assert.True(File.Exists(path + Stamp) || Directory.Exists(path + Stamp), $"{damage}: the damaged copy is kept");

        using var again = new SqlitePreferenceStore(dir.Path, log, Clock);
        Assert.Equal(500, again.GetInt("1_CITY_MONEY_AMOUNT", -1));
        // Still the one line from the recovery, so opening the repaired store reported nothing.
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage bytes")]
    [InlineData("zero length")]
    public void Without_a_readable_previous_generation_the_store_starts_empty_and_says_so(string backup)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        Damage(path, "zero length");
        // "missing" is not a name Damage knows and would make it throw, so that case simply leaves
        // the .bak file uncreated.
        if (backup != "missing") Damage(path + ".bak", backup);
        var log = NewLog();

        using (var store = new SqlitePreferenceStore(dir.Path, log, Clock))
        {
            Assert.Equal(0, store.Count);
            store.SetInt("money", 100);
        }

        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[error] The preference store " + path + " cannot be read (the file is empty)", line);
        Assert.Contains(path + Stamp, line);
        if (backup == "missing")
        {
            Assert.Contains("there is no previous generation", line);
        }
        else
        {
            Assert.Contains($"the previous generation {path}.bak cannot be read either", line);
            // An unreadable previous generation is kept aside too, under its own name plus the
            // same stamp.
            Assert.True(File.Exists(path + ".bak" + Stamp));
        }

        // The fresh store works, and the next clean start gives it a previous generation again.
        using var reopened = new SqlitePreferenceStore(dir.Path, log, Clock);
        Assert.Equal(100, reopened.GetInt("money", -1));
        Assert.Equal(100, ReadBackup(path + ".bak")["money"]);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Follows one value through the backup: 7 is committed but absent until BackUp, and 8 is
    /// written after BackUp, so it arrives only when the next open has read the store cleanly.
    /// </summary>
    [Fact]
    public void The_previous_generation_is_taken_after_a_clean_read_and_at_each_back_up_as_one_plain_file()
    {
        using var dir = new TempDirectory();
        string backup = dir.File(SqlitePreferenceStore.BackupFileName);
        var log = NewLog();
        using (var store = new SqlitePreferenceStore(dir.Path, log))
        {
            // Opening a store in a new folder already leaves a backup with a prefs table and no
            // int entries; were there no file, the read-only connection in ReadBackup would fail.
            Assert.Empty(ReadBackup(backup));
            store.SetInt("money", 7);
            store.Commit();
            // Commit writes to the live database only, so the backup still lacks the 7.
            Assert.Empty(ReadBackup(backup));
            store.BackUp();
            Assert.Equal(7, ReadBackup(backup)["money"]);
            store.SetInt("money", 8);
        }

        using (new SqlitePreferenceStore(dir.Path, log))
        {
            Assert.Equal(8, ReadBackup(backup)["money"]);
        }

        // A rollback-journal database on its own: it opens without companions, whatever the store runs in.
        Assert.Equal(1, File.ReadAllBytes(backup)[18]);
        // Byte 18 of an SQLite header is the write version, 1 for a rollback journal and 2 for
        // write-ahead logging. A companion such as -wal or -shm beside the backup would mean it is
        // not complete by itself.
        Assert.DoesNotContain(dir.FileNames(), n => n.StartsWith("prefs.db.bak-", StringComparison.Ordinal));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Temporary_copies_left_by_a_kill_during_a_back_up_are_removed_at_the_next_open()
    {
        using var dir = new TempDirectory();
        // The names that get removed have 32 hexadecimal digits between the database or backup
        // name and .tmp.
        string ours = dir.File("prefs.db.bak.0123456789abcdef0123456789abcdef.tmp");
        string[] leftovers = [ours, ours + "-journal", dir.File("prefs.db.fedcba9876543210fedcba9876543210.tmp")];
        // Near misses that must survive: one has no hexadecimal id, the other has a further
        // extension after .tmp. A looser pattern in the clean-up would delete files that are not
        // the store's.
        string[] strangers = [dir.File("prefs.db.bak.notmine.tmp"), dir.File("prefs.db.bak.0123456789abcdef0123456789abcdef.tmp.keep")];
        foreach (string file in leftovers.Concat(strangers)) File.WriteAllText(file, "half a copy");
        var log = NewLog();

        new SqlitePreferenceStore(dir.Path, log).Dispose();

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(strangers, f => Assert.True(File.Exists(f), f));
        // One info line for each of the three leftovers, the -journal companion included.
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("[info] Removed ", StringComparison.Ordinal)));
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Each row is a label, a type and a value. The last two are SQL literals pasted into the
    /// INSERT, which is why 'int' carries its own quotes and NULL has none. The 1e300 row fits
    /// SQLite's 64-bit real but exceeds the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> WrongEntries => new()
    {
        { "text where a number is kept", "'int'", "'lots'" },
        { "NULL", "'int'", "NULL" },
        { "bytes", "'float'", "x'0102'" },
        { "a real number for an int", "'int'", "2.5" },
        { "a number for text", "'string'", "42" },
        { "a type the store does not know", "'colour'", "1" },
        { "no type", "NULL", "1" },
        { "a number beyond a float", "'float'", "1e300" },
    };

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void One_entry_of_the_wrong_type_reads_as_missing_with_one_error_line_naming_it(string what, string type, string value)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        // The type column accepts NULL here so that the "no type" row can be inserted. The value
        // column has no declared type, so SQLite keeps each value as given: 42 stays an integer
        // instead of turning into text.
        Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT, value) WITHOUT ROWID;"
            + "INSERT INTO prefs VALUES ('1_CITY_MONEY_AMOUNT', 'int', 480);"
            + "INSERT INTO prefs VALUES ('VIP_WAITER_TIME', 'float', 12.5);"
            + "INSERT INTO prefs VALUES ('kOfflineEarnMoney', 'string', '2024-05-06 07:00:00');"
            + $"INSERT INTO prefs VALUES ('the bad one', {type}, {value});");
        var log = NewLog();

        using (var store = new SqlitePreferenceStore(dir.Path, log, Clock))
        {
            Assert.False(store.HasKey("the bad one"), what);
            Assert.Equal(-1, store.GetInt("the bad one", -1));
            Assert.Equal(480, store.GetInt("1_CITY_MONEY_AMOUNT", -1));
            Assert.Equal(12.5f, store.GetFloat("VIP_WAITER_TIME", -1));
            Assert.Equal("2024-05-06 07:00:00", store.GetString("kOfflineEarnMoney"));
            // Writing a neighbouring key shows that the bad entry does not stop the rest of the
            // store from being saved.
            store.SetInt("1_CITY_MONEY_AMOUNT", 490);
        }

        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[error] ", line);
        Assert.Contains("\"the bad one\"", line);
        Assert.Contains("reads as missing", line);
        // One bad entry does not count as a damaged database, so nothing is set aside and the good
        // entries stay where they are.
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".damaged-", StringComparison.Ordinal));

        // Written again, the key is whole once more.
        using var reopened = new SqlitePreferenceStore(dir.Path, log, Clock);
        Assert.Equal(490, reopened.GetInt("1_CITY_MONEY_AMOUNT", -1));
        reopened.SetInt("the bad one", 3);
        // The write must be on disk before the next store opens, so the store is closed here; the
        // using declaration disposes it a second time at the end of the test, which has to be
        // harmless.
        reopened.Dispose();
        using var mended = new SqlitePreferenceStore(dir.Path, log, Clock);
        Assert.Equal(3, mended.GetInt("the bad one", -1));
        // The first two opens each report the bad entry. The third reports nothing, because by
        // then the entry holds a proper int.
        Assert.Equal(2, log.ErrorCount);
    }

    /// <summary>
    /// Unlike an entry of the wrong type, a whole number outside the int range still gives a value:
    /// 3,000,000,000 is above 2,147,483,647 and reads as that limit. It is logged as an error all
    /// the same, while the neighbouring 12 is not.
    /// </summary>
    [Theory]
    [InlineData(3_000_000_000L, int.MaxValue)]
    [InlineData(long.MaxValue, int.MaxValue)]
    [InlineData(-3_000_000_000L, int.MinValue)]
    public void A_whole_number_too_large_for_an_int_reads_as_the_nearest_one_it_can_hold(long stored, int expected)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;"
            + $"INSERT INTO prefs VALUES ('1_CITY_MONEY_AMOUNT', 'int', {stored});"
            + "INSERT INTO prefs VALUES ('level', 'int', 12);");
        var log = NewLog();

        using var store = new SqlitePreferenceStore(dir.Path, log, Clock);

        Assert.Equal(expected, store.GetInt("1_CITY_MONEY_AMOUNT"));
        Assert.Equal(12, store.GetInt("level"));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[error] ", line);
        Assert.Contains("\"1_CITY_MONEY_AMOUNT\"", line);
    }

    [Fact]
    public void A_commit_that_finds_the_disk_full_keeps_the_values_in_memory_says_so_once_and_lands_whole_later()
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        using var killed = new TempDirectory();
        var log = NewLog();
        var saves = new SaveStatus();
        using (var store = new SqlitePreferenceStore(dir.Path, log, Clock, saves))
        {
            store.SetInt("money", 1);
            store.Commit();
            // Capping the database at its present page count imitates a full disk: updating a row
            // in place may still succeed, but anything that needs a new page fails.
            long pages = (long)store.ExecuteScalar("PRAGMA page_count;")!;
            store.ExecuteScalar($"PRAGMA max_page_count={pages};");

            store.SetInt("money", 2);
            // At 100,000 characters this cannot fit in the pages already there, so the whole
            // commit fails, the small change to money included.
            store.SetString("big", new string('x', 100_000));
            store.Commit();
            // The second attempt fails like the first but must not add a second log line.
            store.Commit();

            Assert.Equal(2, store.GetInt("money"));
            Assert.True(store.HasPendingWrites);
            Assert.True(saves.CannotSave);
            Assert.Contains(store.FilePath, saves.Reason);
            string line = Assert.Single(log.Lines);
            Assert.StartsWith("[error] The preference store " + store.FilePath + " could not store", line);
            // Copied while the store is open and its writes are still pending, these files are
            // what a kill at this moment would leave.
            foreach (string file in Directory.GetFiles(dir.Path)) File.Copy(file, killed.File(Path.GetFileName(file)));

            // With room again, a plain Commit is enough: the pending values were kept in memory
            // and nothing has to be set anew.
            store.ExecuteScalar("PRAGMA max_page_count=1000000;");
            store.Commit();
            Assert.False(store.HasPendingWrites);
        }

        using (var afterKill = new SqlitePreferenceStore(killed.Path, NewLog()))
        {
            // The last successful commit survives whole. Seeing 2 here without "big" would mean
            // that half of the failed commit had landed.
            Assert.Equal(1, afterKill.GetInt("money"));
            Assert.False(afterKill.HasKey("big"));
        }

        using var reopened = new SqlitePreferenceStore(dir.Path, log);
        Assert.Equal(2, reopened.GetInt("money"));
        Assert.Equal(100_000, reopened.GetString("big").Length);
        Assert.Single(log.Lines);
    }

    private static Logger NewLog() => TestLog.New();

    /// <summary>
    /// Puts a file with the named kind of damage at the path. Anything already there is deleted
    /// first, since File.Copy refuses to overwrite and CREATE TABLE fails when the table exists.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (damage)
        {
            case "garbage bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(11).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "zero length":
                File.WriteAllBytes(path, []);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            // A sound SQLite database whose prefs table lacks the key, type and value columns, so
            // it opens but cannot be read as a store.
            case "wrong schema":
                Sql(path, "CREATE TABLE prefs (name TEXT, number INTEGER); INSERT INTO prefs VALUES ('a', 1);");
                break;
            // Needs an existing .bak beside the path. Half of a good copy keeps a valid header
            // while later pages are gone.
            case "truncated":
                File.Copy(path + ".bak", path);
                using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(stream.Length / 2);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>The int entries of a previous generation, read as any program would read it.</summary>
    private static Dictionary<string, long> ReadBackup(string path)
    {
        // Read-only mode neither creates nor changes the file, and without pooling the handle is
        // released on dispose, so the store can replace the backup afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs WHERE type = 'int';";
        using SqliteDataReader rows = select.ExecuteReader();
        var values = new Dictionary<string, long>();
        while (rows.Read()) values[rows.GetString(0)] = rows.GetInt64(1);
        return values;
    }

    /// <summary>
    /// Runs one or more statements on the database, creating the file if it is absent. Pooling is
    /// off so that no open handle remains when the store, or the removal of the folder, needs the
    /// file.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
