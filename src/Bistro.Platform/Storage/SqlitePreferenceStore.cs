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
/// SQLite's backup API to <c>prefs.db.bak</c>. A <c>prefs.db</c> whose content is proved damaged (not a database,
/// a failed integrity check, the wrong layout, empty) is moved aside as <c>prefs.db.damaged-&lt;time&gt;</c> and
/// replaced from <c>prefs.db.bak</c>, with an error line, and so is a missing one beside a <c>prefs.db.bak</c>;
/// only without a readable <c>.bak</c> does the store start empty. A file of the store that cannot be reached (a
/// folder or a pipe in its place, access refused, an I/O error) is no damage: the open fails, every file left as it
/// was (see <c>SqlitePreferenceStore.Opening.cs</c>). One entry of the wrong type reads as missing, with an error
/// line naming its key; the rest of the store is kept.
/// The database is held in exclusive locking mode while the store is open (one game per data directory; it also
/// halves the cost of a write): other programs can read it once the game has ended.
/// Used from the game's main thread only.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Name of the database file in the data directory.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Name of the previous generation in the data directory.</summary>
    public const string BackupFileName = FileName + AtomicFile.BackupSuffix;

    private const string TableName = "prefs";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private const string CommittedPoint = FileName + " committed";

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
    /// and, when it was read cleanly, copies it to <c>prefs.db.bak</c>. A damaged file is moved aside, named with the
    /// time of <paramref name="clock"/> (the machine's clock when none is given), and replaced from
    /// <c>prefs.db.bak</c> (or by a fresh store), with an error line to <paramref name="logger"/>. Failed writes are
    /// reported to <paramref name="saves"/>. Throws a <see cref="PreferenceStoreException"/> whose message is one
    /// line naming the file, the reason and what to do when a file of the store cannot be reached (then nothing in
    /// the folder was changed) or no store can be made there at all.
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
        EnsureReachable();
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
}

/// <summary>No preference store can be opened in the data directory; the message is one line naming the file, saying why and what to do.</summary>
public sealed class PreferenceStoreException : IOException
{
    /// <summary>Creates the exception with its message.</summary>
    public PreferenceStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
