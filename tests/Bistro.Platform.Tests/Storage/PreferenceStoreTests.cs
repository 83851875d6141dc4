/*
 * Checks the everyday contract of the preference stores: exact values, defaults, commits that land
 * whole, a plain table on disk, and a fresh start after damage. Tests of shared behaviour run once
 * per entry in Kinds through StoreHarness, which hides whether a store lives in memory or in
 * SQLite. The others create SqlitePreferenceStore directly, because they look at its files. Writes
 * are pending until a commit, save or dispose, so a test either closes the store before reading
 * its files or copies them while it is open to imitate a kill.
 */
using System.Globalization;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Bistro.Platform.Tests.Storage;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// Both stores face the same assertions, so one can stand in for the other. The strings are the
    /// ones StoreHarness.Open switches on.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    // Every kind of value the game stores, with the awkward ones: extremes, -0, subnormals, infinities, a NaN, the empty
    // string, text beyond ASCII, SQL-looking text and an embedded NUL.
    private static readonly (string Key, object Value)[] Values =
    [
        ("int.zero", 0),
        ("int.min", int.MinValue),
        ("int.max", int.MaxValue),
        ("int.negative", -123456),
        ("float.tenth", 0.1f),
        ("float.negative-zero", -0f),
        ("float.epsilon", float.Epsilon),
        ("float.subnormal", 1.1754942E-38f),
        ("float.max", float.MaxValue),
        ("float.min", float.MinValue),
        ("float.infinity", float.PositiveInfinity),
        ("float.negative-infinity", float.NegativeInfinity),
        ("float.money", 1234567.9f),
        ("float.third", 1f / 3f),
        ("float.nan-with-payload", BitConverter.Int32BitsToSingle(0x7FC00123)),
        ("string.empty", ""),
        ("string.number", "300"),
        ("string.decimal", "1.5"),
        ("string.unicode", "Grüße, 日本語 🍔 — ünïcødé"),
        ("string.sql", "it's \"quoted\"; DROP TABLE prefs;--"),
        ("string.nul", "a\0b"),
        ("ключ 🍕", 42),
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_exactly_now_after_reopening_and_under_another_culture(string kind)
    {
        using var harness = new StoreHarness(kind);
        // Writing under a culture with a decimal point and reading under one with a decimal comma
        // would expose any number stored as culture-dependent text: 0.1 could be written as "0.1"
        // and then misread.
        WithCulture("en-US", () =>
        {
            foreach ((string key, object value) in Values) Set(harness.Store, key, value);
            AssertValues(harness.Store, "right after writing");
        });

        WithCulture("de-DE", () =>
        {
            // For the memory store this returns the same instance, so there only the change of
            // culture is tested.
            harness.Reopen();
            AssertValues(harness.Store, "after reopening under de-DE");
        });

        Assert.Empty(harness.Log.Lines);
    }

    /// <summary>
    /// A read of the wrong type behaves like a read of a missing key: it returns the caller's
    /// default without converting the value or logging a line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_keys_and_keys_of_another_type_read_as_the_default(string kind)
    {
        using var harness = new StoreHarness(kind);
        IPreferenceStore store = harness.Store;

        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));

        store.SetInt("level", 5);
        store.SetFloat("exp", 12.5f);
        // An empty string is a stored value, unlike a missing key: HasKey is true and the read
        // gives "" and not the default.
        store.SetString("marker", "");
        store.SetInt("changes-type", 1);
        // The later write replaces the type along with the value, so the int read further down
        // gets its default of -1 and not the old 1.
        store.SetString("changes-type", "now text");
        store.SetInt("deleted", 3);
        store.DeleteKey("deleted");
        // Deleting a key that was never set must pass without an exception or a log line.
        store.DeleteKey("never-there");

        // The first pass reads the store that took the writes, the second one reopened from disk.
        // A mistake that shows only after loading, such as a deleted key coming back, fails in the
        // second pass.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(5, store.GetInt("level", -1));
            Assert.Equal(9f, store.GetFloat("level", 9f));
            Assert.Equal("x", store.GetString("level", "x"));
            Assert.Equal(12.5f, store.GetFloat("exp", -1f));
            Assert.Equal(-1, store.GetInt("exp", -1));
            Assert.True(store.HasKey("marker"));
            Assert.Equal("", store.GetString("marker", "default"));
            Assert.Equal("now text", store.GetString("changes-type", "x"));
            Assert.Equal(-1, store.GetInt("changes-type", -1));
            Assert.False(store.HasKey("deleted"));
            Assert.Equal(-1, store.GetInt("deleted", -1));
            Assert.False(store.HasKey("never-there"));

            store.Save();
            // The local must take the returned store, because Reopen has disposed the previous
            // SQLite one.
            store = harness.Reopen();
        }

        Assert.Empty(harness.Log.Lines);
    }

    /// <summary>
    /// Imitates a kill by copying the files of an open store just before and just after a commit.
    /// Each copy is then opened in its own folder: the first must show only the old state, the
    /// second the complete new one.
    /// </summary>
    [Fact]
    public void A_commit_puts_every_write_since_the_last_one_in_the_files_together_so_a_killed_game_keeps_all_or_none()
    {
        using var dir = new TempDirectory();
        using var before = new TempDirectory();
        using var after = new TempDirectory();
        var log = TestLog.New();
        using (var store = new SqlitePreferenceStore(dir.Path, log))
        {
            store.SetInt("money", 100);
            // Gives the earlier copy a known state to fall back to: one key, money at 100.
            store.Commit();

            // One action: money spent and the price left, plus a stamp and a key that comes and goes.
            store.SetInt("money", 250);
            store.SetFloat("VIP_WAITER_TIME", 3599.5f);
            store.SetString("kOfflineEarnMoney", "2024-03-01 13:45:00");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            // The second write to money in the same batch replaces the first, so 260 is committed
            // and 250 should not be seen again.
            store.SetInt("money", 260);
            Assert.True(store.HasPendingWrites);
            // Must run before Commit and while the store is open, since disposing the store would
            // save the pending writes.
            CopyFiles(dir.Path, before.Path);
            store.Commit();
            Assert.False(store.HasPendingWrites);
            // What a game killed right now leaves on disk: the files as they are, with no close or checkpoint.
            CopyFiles(dir.Path, after.Path);
        }

        // The writes were still in the write-ahead log, not yet checkpointed into prefs.db.
        Assert.True(File.Exists(after.File("prefs.db-wal")));

        using (var killedBefore = new SqlitePreferenceStore(before.Path, log))
        {
            Assert.Equal(100, killedBefore.GetInt("money", -1));
            Assert.Equal(1, killedBefore.Count);
        }

        using var killedAfter = new SqlitePreferenceStore(after.Path, log);
        Assert.Equal(260, killedAfter.GetInt("money", -1));
        Assert.Equal(3599.5f, killedAfter.GetFloat("VIP_WAITER_TIME", -1f));
        Assert.Equal("2024-03-01 13:45:00", killedAfter.GetString("kOfflineEarnMoney", "none"));
        Assert.False(killedAfter.HasKey("gone"));
        // Money, the waiter time and the stamp make three; the key that was set and deleted within
        // the batch left no row.
        Assert.Equal(3, killedAfter.Count);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Copies every file directly in the folder, companions such as prefs.db-wal included, because
    /// committed data may still be only there. The target must not already hold files of the same
    /// names, as File.Copy does not overwrite.
    /// </summary>
    private static void CopyFiles(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// Reads the table through a connection of its own, so the column names, type names and storage
    /// classes are pinned down as a format that other programs can read.
    /// </summary>
    [Fact]
    public void A_closed_store_is_an_ordinary_table_of_typed_entries()
    {
        using var dir = new TempDirectory();
        using (var store = new SqlitePreferenceStore(dir.Path, TestLog.New()))
        {
            store.SetInt("money", 250);
            store.SetFloat("VIP_WAITER_TIME", 3599.5f);
            store.SetString("kOfflineEarnMoney", "2024-03-01 13:45:00");
        }

        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dir.File(SqlitePreferenceStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        reader.Open();
        using SqliteCommand select = reader.CreateCommand();
        // typeof gives the storage class SQLite really used, which shows that numbers are kept as
        // numbers and not as text.
        select.CommandText = "SELECT key, type, typeof(value), value FROM prefs ORDER BY key";
        using SqliteDataReader rows = select.ExecuteReader();
        var seen = new List<string>();
        while (rows.Read())
        {
            // The invariant culture keeps the decimal point in 3599.5 whatever the machine's
            // settings.
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{rows.GetString(0)}={rows.GetString(1)}/{rows.GetString(2)}:{rows.GetValue(3)}"));
        }

        // SQLite compares text by bytes unless told otherwise, so the capital V sorts before the
        // lower-case k and m.
        Assert.Equal(["VIP_WAITER_TIME=float/real:3599.5", "kOfflineEarnMoney=string/text:2024-03-01 13:45:00", "money=int/integer:250"], seen);
    }

    /// <summary>
    /// In these cases there is no previous generation to restore, so the store has to start empty.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage bytes", "truncated", "wrong schema" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_prefs_db_is_moved_aside_with_an_error_line_and_a_fresh_store_works(string damage)
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        MakeDamaged(path, damage);
        // Taken before the store opens, so that the copy set aside can be compared byte for byte
        // with what was there.
        byte[] damagedBytes = File.ReadAllBytes(path);
        var clock = new ManualWallClock(new DateTime(2024, 5, 6, 7, 8, 9));
        var log = TestLog.New();

        using (var store = new SqlitePreferenceStore(dir.Path, log, clock))
        {
            Assert.Equal(0, store.Count);
            store.SetInt("money", 100);
        }

        string aside = path + ".damaged-20240506-070809";
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.Equal(1, log.ErrorCount);
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[error] ", line);
        Assert.Contains(path, line);
        Assert.Contains(aside, line);

        using var reopened = new SqlitePreferenceStore(dir.Path, log, clock);
        Assert.Equal(100, reopened.GetInt("money", -1));
        // The count has not moved since the first open, so the fresh store was read without
        // complaint.
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>
    /// The clock stands still, so both copies would get the same name. The first takes the plain
    /// stamp and the second gets "-1" added, and neither overwrites the other.
    /// </summary>
    [Fact]
    public void A_second_damage_at_the_same_second_keeps_both_copies()
    {
        TestLog.ExpectErrors();
        using var dir = new TempDirectory();
        string path = dir.File(SqlitePreferenceStore.FileName);
        var clock = new ManualWallClock(new DateTime(2024, 5, 6, 7, 8, 9));
        var log = TestLog.New();
        for (int i = 0; i < 2; i++)
        {
            // In the second round this overwrites the fresh database that the first round left, so
            // the store meets damage again.
            File.WriteAllText(path, "not a database, take " + i);
            new SqlitePreferenceStore(dir.Path, log, clock).Dispose();
        }

        Assert.Equal("not a database, take 0", File.ReadAllText(path + ".damaged-20240506-070809"));
        Assert.Equal("not a database, take 1", File.ReadAllText(path + ".damaged-20240506-070809-1"));
        Assert.Equal(2, log.ErrorCount);
    }

    /// <summary>
    /// Expects nothing at the path yet: the "wrong schema" case creates its table and would fail if
    /// one existed.
    /// </summary>
    private static void MakeDamaged(string path, string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
            {
                var bytes = new byte[8192];
                // A fixed seed makes the bytes the same on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            }

            case "truncated":
            {
                // A real store writes about 80,000 characters, so that half the file cuts into its
                // data. It is closed before the cut, and it has a log of its own so that its lines
                // do not enter the test's count.
                using (var store = new SqlitePreferenceStore(Path.GetDirectoryName(path)!, TestLog.New()))
                {
                    for (int i = 0; i < 400; i++) store.SetString("key " + i, new string('x', 200) + i);
                }

                using (var stream = new FileStream(path, FileMode.Open))
                {
                    stream.SetLength(stream.Length / 2);
                }

                // Without a previous generation to fall back on.
                File.Delete(path + ".bak");

                break;
            }

            // This is a valid database, so the trouble appears only when the expected columns are
            // looked for.
            case "wrong schema":
                Sql(path, "CREATE TABLE prefs (name TEXT, number INTEGER); INSERT INTO prefs VALUES ('a', 1);");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// Creates the database if needed. Without pooling the handle closes on dispose, which lets the
    /// store move the file aside.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Picks the setter by the runtime type of the boxed value, so 42 goes to SetInt and "300"
    /// stays a string. Another type throws, so a new row in Values cannot be skipped unnoticed.
    /// </summary>
    private static void Set(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            default: throw new ArgumentOutOfRangeException(nameof(value));
        }
    }

    /// <summary>
    /// Each read passes a default that differs from the expected value, so a lost entry cannot pass
    /// by returning its default.
    /// </summary>
    private static void AssertValues(IPreferenceStore store, string when)
    {
        foreach ((string key, object value) in Values)
        {
            Assert.True(store.HasKey(key), $"{key} {when}");
            switch (value)
            {
                case int i:
                    // The default is -1, or -2 should the expected value itself be -1.
                    Assert.Equal(i, store.GetInt(key, i == -1 ? -2 : -1));
                    break;
                // Comparing bits also checks the payload of the NaN, which an ordinary equality
                // test would not see.
                case float f:
                    // Bit for bit: -0 stays -0.
                    Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, 99f)));
                    break;
                case string s:
                    Assert.Equal(s, store.GetString(key, "default"));
                    break;
            }
        }
    }

    /// <summary>
    /// Restores the previous culture even when an assertion throws, so that it does not leak into
    /// code that runs later.
    /// </summary>
    private static void WithCulture(string name, Action action)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>A store of either kind in a temporary folder; Reopen starts a new SQLite store on the same file.</summary>
    private sealed class StoreHarness : IDisposable
    {
        /// <summary>
        /// Field and property initialisers run before the constructor body, so the folder and Log
        /// exist when the constructor calls Open.
        /// </summary>
        private readonly TempDirectory _dir = new();
        private readonly string _kind;

        public StoreHarness(string kind)
        {
            _kind = kind;
            Store = Open();
        }

        /// <summary>
        /// One log serves every store the harness opens, so a test's final check for no lines
        /// covers the reopened ones too.
        /// </summary>
        public Logger Log { get; } = TestLog.New();

        public IPreferenceStore Store { get; private set; }

        /// <summary>A new SQLite store on the same file; the memory store lives as long as the process, so it stays.</summary>
        public IPreferenceStore Reopen()
        {
            // The old store is disposed before the new one opens, which writes out pending values
            // and releases the file.
            if (_kind == "sqlite")
            {
                ((IDisposable)Store).Dispose();
                Store = Open();
            }

            return Store;
        }

        /// <summary>
        /// The store goes first, because a database still open could keep the folder from being
        /// deleted. The conditional cast allows for a store that is not disposable.
        /// </summary>
        public void Dispose()
        {
            (Store as IDisposable)?.Dispose();
            _dir.Dispose();
        }

        /// <summary>
        /// An unknown kind throws, and since the constructor calls this, the test fails at once.
        /// </summary>
        private IPreferenceStore Open() => _kind switch
        {
            "memory" => new MemoryPreferenceStore(),
            "sqlite" => new SqlitePreferenceStore(_dir.Path, Log),
            _ => throw new ArgumentOutOfRangeException(nameof(_kind)),
        };
    }
}
