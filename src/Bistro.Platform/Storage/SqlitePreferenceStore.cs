using System.Text;
using Bistro.Platform.Runtime;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Bistro.Platform.Storage;

/// <summary>
/// The preference store of the game: <c>prefs.db</c> in the data directory, an SQLite database in WAL mode with
/// <c>synchronous=NORMAL</c> holding one table of typed entries. Every entry is loaded at open and every read is
/// served from memory; writes are kept in memory and written in one transaction by <see cref="Commit"/> (the
/// runtime commits at the end of every frame), so the writes of one action land together or not at all.
/// After a clean read at open, and whenever <see cref="BackUp"/> is called (at quit), the database is copied with
/// SQLite's backup API to <c>prefs.db.bak</c>. A <c>prefs.db</c> that cannot be opened or read (damaged, empty,
/// not a file) is moved aside as <c>prefs.db.damaged-&lt;time&gt;</c> and replaced from <c>prefs.db.bak</c>, with
/// an error line; only without a readable <c>.bak</c> does the store start empty. One entry of the wrong type reads
/// as missing, with an error line naming its key; the rest of the store is kept.
/// The database is held in exclusive locking mode while the store is open (one game per data directory; it also
/// halves the cost of a write): other programs can read it once the game has ended.
/// Used from the game's main thread only.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Name of the database file in the data directory.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Name of the previous generation in the data directory.</summary>
    public const string BackupFileName = FileName + AtomicFile.BackupSuffix;

    private const string TableName = "prefs";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    // SQLite primary result codes of another connection holding the file: that is no damage.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private const string CommittedPoint = FileName + " committed";

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly PreferenceTable _table = new();
    private readonly Logger _logger;
    private readonly IWallClock? _clock;
    private readonly SaveStatus? _saves;

    // Keys changed since the last commit that reached the file (a failed commit keeps them for the next one).
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;

    // The writes go through SQLite's own prepared statements (the raw binding under Microsoft.Data.Sqlite): bound
    // from reused UTF-8 buffers, a commit allocates nothing.
    private sqlite3_stmt? _setInt;
    private sqlite3_stmt? _setFloat;
    private sqlite3_stmt? _setString;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _checkpoint;
    private byte[] _keyBytes = new byte[128];
    private byte[] _valueBytes = new byte[256];
    private bool _reportedWriteFailure;
    private bool _checkpointWanted;

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="dataDirectory"/>, which must exist, loads every entry
    /// and, when it was read cleanly, copies it to <c>prefs.db.bak</c>. A file that cannot be read is moved aside,
    /// named with the time of <paramref name="clock"/> (the machine's clock when none is given), and replaced from
    /// <c>prefs.db.bak</c> (or by a fresh store), with an error line to <paramref name="logger"/>. Failed writes are
    /// reported to <paramref name="saves"/>. Throws a <see cref="PreferenceStoreException"/> naming the file only
    /// when no store can be opened there at all.
    /// </summary>
    public SqlitePreferenceStore(string dataDirectory, Logger logger, IWallClock? clock = null, SaveStatus? saves = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
        _clock = clock;
        _saves = saves;
        FilePath = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        BackupPath = FilePath + AtomicFile.BackupSuffix;
        AtomicFile.RemoveTemporaries(FilePath, logger);
        AtomicFile.RemoveTemporaries(BackupPath, logger);
        try
        {
            if (OpenOrRecover()) BackUp();
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the previous generation, <c>prefs.db.bak</c>.</summary>
    public string BackupPath { get; }

    /// <summary>Number of entries held.</summary>
    public int Count => _table.Count;

    /// <summary>Whether writes wait for the next <see cref="Commit"/>.</summary>
    public bool HasPendingWrites => _pending.Count != 0;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    /// <inheritdoc />
    public bool HasKey(string key) => _table.Contains(key);

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        EnsureOpen();
        if (_table.SetInt(key, value)) _pending.Add(key);
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        EnsureOpen();
        if (_table.SetFloat(key, value)) _pending.Add(key);
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        EnsureOpen();
        if (_table.SetString(key, value)) _pending.Add(key);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        EnsureOpen();
        if (_table.Remove(key)) _pending.Add(key);
    }

    /// <summary>The next <see cref="Commit"/> also runs a passive WAL checkpoint, which makes the commits durable against a power cut.</summary>
    public void Save()
    {
        EnsureOpen();
        _checkpointWanted = true;
    }

    /// <summary>
    /// Writes every change since the last commit in one transaction. When that fails (disk full) nothing of it is
    /// in the file, the values stay in memory and the next commit tries them all again; the first failure is an
    /// error line and is reported to the <see cref="SaveStatus"/>.
    /// </summary>
    public void Commit()
    {
        EnsureOpen();
        if (_pending.Count != 0 && !WritePending()) return;
        if (_checkpointWanted)
        {
            _checkpointWanted = false;
            int rc = Step(_checkpoint!);
            if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
            {
                _logger.Error($"The preference store {FilePath} could not be checkpointed: {ErrorMessage(rc)}");
            }
        }
    }

    /// <summary>
    /// Commits, then copies the database with SQLite's backup API to <c>prefs.db.bak</c> (a temporary file renamed
    /// over the old copy, so a kill leaves the old copy whole). A failure is an error line; play goes on.
    /// </summary>
    public void BackUp()
    {
        EnsureOpen();
        Commit();
        string temp = AtomicFile.TemporaryName(BackupPath);
        try
        {
            using (var copy = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
            {
                copy.Open();
                _connection!.BackupDatabase(copy);
                // A single file that opens as it is, without companions, whatever mode the original runs in.
                Exec(copy, "PRAGMA journal_mode=DELETE;");
            }

            File.Move(temp, BackupPath, overwrite: true);
            AtomicFile.FlushDirectory(Path.GetDirectoryName(BackupPath)!);
            WritePoints.Reach(BackupFileName + " replaced");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            foreach (string file in new[] { temp, temp + "-journal" }) TryDelete(file);
            _logger.Error($"The preference store {FilePath} could not be copied to {BackupPath}: {ex.Message}");
            _saves?.ReportFailure($"{BackupPath} cannot be written: {ex.Message}");
        }
    }

    /// <summary>Commits what is pending and closes the database.</summary>
    public void Dispose()
    {
        if (_connection is not null) Commit();
        Close();
    }

    /// <summary>Runs one statement on the open database: tests fill the disk with it (<c>PRAGMA max_page_count</c>).</summary>
    internal object? ExecuteScalar(string sql)
    {
        EnsureOpen();
        return Scalar(sql);
    }

    private void EnsureOpen() => ObjectDisposedException.ThrowIf(_connection is null, this);

    /// <summary>One transaction with every pending key; false (and rolled back) when any step fails.</summary>
    private bool WritePending()
    {
        int rc = Step(_begin!);
        string? failedKey = null;
        if (rc == raw.SQLITE_DONE)
        {
            foreach (string key in _pending)
            {
                rc = WriteEntry(key);
                if (rc != raw.SQLITE_DONE)
                {
                    failedKey = key;
                    break;
                }
            }

            if (rc == raw.SQLITE_DONE) rc = Step(_commit!);
        }

        if (rc != raw.SQLITE_DONE)
        {
            string message = ErrorMessage(rc);
            // SQLite may have rolled back already (a full disk does); then this one just fails.
            if (raw.sqlite3_get_autocommit(_connection!.Handle) == 0) Step(_rollback!);
            if (!_reportedWriteFailure)
            {
                _reportedWriteFailure = true;
                string what = failedKey is null ? $"{_pending.Count} changed entries" : $"\"{failedKey}\" and {_pending.Count - 1} other changed entries";
                _logger.Error($"The preference store {FilePath} could not store {what}: {message}; they stay in memory and are written with the next commit.");
                _saves?.ReportFailure($"{FilePath} cannot be written: {message}");
            }

            return false;
        }

        _pending.Clear();
        _reportedWriteFailure = false;
        WritePoints.Reach(CommittedPoint);
        return true;
    }

    private int WriteEntry(string key)
    {
        if (!_table.TryGet(key, out PreferenceEntry e))
        {
            BindKey(_delete!, key);
            return Step(_delete!);
        }

        switch (e.Kind)
        {
            case PreferenceKind.Int:
                BindKey(_setInt!, key);
                raw.sqlite3_bind_int64(_setInt!, 2, e.IntValue);
                return Step(_setInt!);
            case PreferenceKind.Float:
                BindKey(_setFloat!, key);
                // A REAL holds every float exactly. SQLite turns a NaN into NULL, so a NaN is kept as its bit pattern.
                if (float.IsNaN(e.FloatValue)) raw.sqlite3_bind_int64(_setFloat!, 2, BitConverter.SingleToInt32Bits(e.FloatValue));
                else raw.sqlite3_bind_double(_setFloat!, 2, e.FloatValue);
                return Step(_setFloat!);
            default:
                BindKey(_setString!, key);
                raw.sqlite3_bind_text(_setString!, 2, Utf8(e.StringValue!, ref _valueBytes));
                return Step(_setString!);
        }
    }

    private void BindKey(sqlite3_stmt statement, string key) => raw.sqlite3_bind_text(statement, 1, Utf8(key, ref _keyBytes));

    private static ReadOnlySpan<byte> Utf8(string text, ref byte[] buffer)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > buffer.Length)
        {
            int needed = Encoding.UTF8.GetByteCount(text);
            if (needed > buffer.Length) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text, buffer);
        return buffer.AsSpan(0, length);
    }

    private static int Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    private string ErrorMessage(int rc) =>
        raw.sqlite3_errstr(rc).utf8_to_string() + " (" + raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string() + ")";

    /// <summary>
    /// Opens the store, recovering from a file that cannot be read; true when it was read cleanly (then it is
    /// backed up), false when it was recovered or started fresh.
    /// </summary>
    private bool OpenOrRecover()
    {
        if (TryOpen(out string? fault)) return true;

        string aside = MoveAside(FilePath, fault!);
        string start = $"The preference store {FilePath} cannot be read ({fault}); kept it as {aside}";
        if (File.Exists(BackupPath) || Directory.Exists(BackupPath))
        {
            string? backupFault = RestoreFromBackup();
            if (backupFault is null)
            {
                _logger.Error($"{start} and restored it from the previous generation {BackupPath}.");
                return false;
            }

            string backupAside = MoveAside(BackupPath, backupFault);
            _logger.Error($"{start}; the previous generation {BackupPath} cannot be read either ({backupFault}); "
                + $"kept it as {backupAside} and started with an empty store.");
        }
        else
        {
            _logger.Error($"{start}; there is no previous generation {BackupPath}, so the store starts empty.");
        }

        if (!TryOpen(out string? freshFault))
        {
            throw new PreferenceStoreException($"The preference store {FilePath} cannot be created: {freshFault}");
        }

        return false;
    }

    /// <summary>Copies the previous generation in place of the store and opens it; the fault when that fails (nothing then remains of the copy).</summary>
    private string? RestoreFromBackup()
    {
        string temp = AtomicFile.TemporaryName(FilePath);
        try
        {
            File.Copy(BackupPath, temp);
            File.Move(temp, FilePath);
            AtomicFile.FlushDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return ex.Message;
        }

        if (TryOpen(out string? fault)) return null;
        // The restored copy is the .bak byte for byte, and the .bak is kept aside: the copy can go.
        foreach (string file in StoreFiles(FilePath)) TryDelete(file);
        return fault;
    }

    /// <summary>Opens and loads <c>prefs.db</c>; on any fault closes it again, empties the table and says why.</summary>
    private bool TryOpen(out string? fault)
    {
        try
        {
            Open();
            fault = null;
            return true;
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            Close();
            _table.Clear();
            _pending.Clear();
            fault = ex.Message;
            return false;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Without pooling, closing really closes the file: it can then be moved aside or deleted.
        Pooling = false,
        // Nothing else should hold the file (one game per data directory): do not wait the default 30 s for it.
        DefaultTimeout = 5,
    }.ToString();

    private void Open()
    {
        if (Directory.Exists(FilePath)) throw new DamagedStoreException("it is a folder, not a file");
        bool wasEmpty = File.Exists(FilePath) && new FileInfo(FilePath).Length == 0
            && !(File.Exists(FilePath + "-wal") && new FileInfo(FilePath + "-wal").Length > 0);

        _connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
        _connection.Open();

        // Before the first read, so that WAL mode keeps its index in memory and never makes a -shm file.
        Exec(_connection, "PRAGMA locking_mode=EXCLUSIVE;");

        // Only reads until the file has proved sound: a damaged file is moved aside exactly as it was found.
        string check = Scalar("PRAGMA quick_check;") as string ?? "";
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException("integrity check: " + check);
        }

        bool exists = CheckSchema();
        // An empty file is what is left of a store that lost its content, not a first start (which has no file).
        if (!exists && wasEmpty) throw new DamagedStoreException("the file is empty");
        if (exists) Load();

        string journal = Scalar("PRAGMA journal_mode=WAL;") as string ?? "";
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            _logger.Info($"The preference store {FilePath} runs in journal mode '{journal}': this file system has no WAL support.");
        }

        Exec(_connection, "PRAGMA synchronous=NORMAL;");
        // No declared type on value: a column without affinity keeps every value exactly as bound.
        if (!exists) Exec(_connection, $"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;");
        Prepare();
    }

    /// <summary>Whether the table exists (with the right columns); throws when something else has its name.</summary>
    private bool CheckSchema()
    {
        using (SqliteCommand kind = _connection!.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = $name;";
            kind.Parameters.AddWithValue("$name", TableName);
            object? found = kind.ExecuteScalar();
            if (found is null) return false;
            if (found is not string s || s != "table") throw new DamagedStoreException($"'{TableName}' is a {found}, not a table");
        }

        var columns = new List<string>();
        using (SqliteCommand info = _connection.CreateCommand())
        {
            info.CommandText = $"SELECT name FROM pragma_table_info('{TableName}') ORDER BY cid;";
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }

        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "type" || columns[2] != "value")
        {
            throw new DamagedStoreException($"table '{TableName}' has the columns ({string.Join(", ", columns)}), not (key, type, value)");
        }

        return true;
    }

    /// <summary>Loads every entry; one of the wrong type reads as missing (an error line names it), the rest is kept.</summary>
    private void Load()
    {
        using SqliteCommand select = _connection!.CreateCommand();
        select.CommandText = $"SELECT key, type, value FROM {TableName};";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                _logger.Error($"The preference store {FilePath} has an entry without a key; it is left out.");
                continue;
            }

            string key = reader.GetString(0);
            string? type = reader.IsDBNull(1) ? null : reader.GetString(1);
            Type stored = reader.IsDBNull(2) ? typeof(DBNull) : reader.GetFieldType(2);
            switch (type)
            {
                case IntType when stored == typeof(long):
                    long l = reader.GetInt64(2);
                    int clamped = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
                    if (clamped != l)
                    {
                        _logger.Error($"The preference store {FilePath}: \"{key}\" holds {l.ToString(System.Globalization.CultureInfo.InvariantCulture)}, "
                            + $"beyond what it can hold; it reads as {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
                    }

                    _table.SetInt(key, clamped);
                    break;
                case FloatType when stored == typeof(double):
                    double d = reader.GetDouble(2);
                    if (double.IsFinite(d) && !float.IsFinite((float)d))
                    {
                        WrongType(key, type, "a number beyond a float");
                        break;
                    }

                    _table.SetFloat(key, (float)d);
                    break;
                case FloatType when stored == typeof(long):
                    long bits = reader.GetInt64(2);
                    if (bits < int.MinValue || bits > uint.MaxValue)
                    {
                        WrongType(key, type, "a whole number that is no float's bits");
                        break;
                    }

                    _table.SetFloat(key, BitConverter.Int32BitsToSingle(unchecked((int)bits)));
                    break;
                case StringType when stored == typeof(string):
                    _table.SetString(key, reader.GetString(2));
                    break;
                default:
                    WrongType(key, type, stored == typeof(DBNull) ? "NULL" : stored == typeof(byte[]) ? "bytes" : "a " + SqlTypeName(stored));
                    break;
            }
        }
    }

    private void WrongType(string key, string? type, string holds) =>
        _logger.Error($"The preference store {FilePath}: \"{key}\" is of type '{type ?? "NULL"}' but holds {holds}; it reads as missing.");

    private static string SqlTypeName(Type t) => t == typeof(long) ? "whole number" : t == typeof(double) ? "real number" : t == typeof(string) ? "text" : t.Name;

    private void Prepare()
    {
        _setInt = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{IntType}', ?2);");
        _setFloat = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{FloatType}', ?2);");
        _setString = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{StringType}', ?2);");
        _delete = PrepareStatement($"DELETE FROM {TableName} WHERE key = ?1;");
        _begin = PrepareStatement("BEGIN;");
        _commit = PrepareStatement("COMMIT;");
        _rollback = PrepareStatement("ROLLBACK;");
        _checkpoint = PrepareStatement("PRAGMA wal_checkpoint(PASSIVE);");
    }

    private sqlite3_stmt PrepareStatement(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_connection!.Handle, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException($"Could not prepare \"{sql}\": {ErrorMessage(rc)}", rc);
        }

        return statement;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using SqliteCommand command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Close()
    {
        // Statements are finalised before their connection closes.
        sqlite3_stmt?[] statements = [_setInt, _setFloat, _setString, _delete, _begin, _commit, _rollback, _checkpoint];
        foreach (sqlite3_stmt? statement in statements) statement?.Dispose();
        _setInt = _setFloat = _setString = _delete = _begin = _commit = _rollback = _checkpoint = null;
        if (_connection is not null)
        {
            SqliteConnection connection = _connection;
            _connection = null;
            connection.Dispose();
            SqliteConnection.ClearPool(connection);
        }
    }

    private static IEnumerable<string> StoreFiles(string path)
    {
        yield return path;
        foreach (string suffix in Companions) yield return path + suffix;
    }

    /// <summary>Moves an unreadable file aside with its companions; throws when it cannot be moved (it would then be overwritten).</summary>
    private string MoveAside(string path, string fault)
    {
        DateTime now = _clock?.Now ?? DateTime.Now;
        try
        {
            string aside = AtomicFile.MoveAsideDamaged(path, now);
            // The companions go with it under names that SQLite pairs with the copy, so it can still be opened.
            foreach (string suffix in Companions)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }

            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"The preference store {path} cannot be read ({fault}) and cannot be moved aside: {ex.Message}", ex);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsUnreadable(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is not (SqliteBusy or SqliteLocked),
        IOException or UnauthorizedAccessException => true,
        _ => false,
    };

    private sealed class DamagedStoreException(string message) : Exception(message);
}

/// <summary>No preference store can be opened in the data directory; the message names the file and says why.</summary>
public sealed class PreferenceStoreException : IOException
{
    /// <summary>Creates the exception with its message.</summary>
    public PreferenceStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
