using System.Text;
using Bistro.Platform.Runtime;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Bistro.Platform.Storage;

/// <summary>
/// The preference store of the game: <c>prefs.db</c> in the data directory, an SQLite database in WAL mode with
/// <c>synchronous=NORMAL</c> holding one table of typed entries. Every entry is loaded at open and every read is
/// served from memory; every write is committed at once through a prepared statement, so it survives a crash of
/// the game (a power cut can only roll back the last writes). A file that is not a readable preference database is
/// moved aside as <c>prefs.db.damaged-&lt;time&gt;</c> with an error line, and the store starts empty.
/// The database is held in exclusive locking mode while the store is open (one game per data directory; it also
/// halves the cost of a write): other programs can read it once the game has ended.
/// Used from the game's main thread only.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Name of the database file in the data directory.</summary>
    public const string FileName = "prefs.db";

    private const string TableName = "prefs";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    // SQLite primary result codes that mean "this file is not a (sound) database".
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly PreferenceTable _table = new();
    private readonly Logger _logger;
    private readonly IWallClock? _clock;

    // Keys whose last write did not reach the database; written again by the next write of the key or by Save.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;

    // The writes go through SQLite's own prepared statements (the raw binding under Microsoft.Data.Sqlite): bound
    // from reused UTF-8 buffers, a write allocates nothing.
    private sqlite3_stmt? _setInt;
    private sqlite3_stmt? _setFloat;
    private sqlite3_stmt? _setString;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _checkpoint;
    private byte[] _keyBytes = new byte[128];
    private byte[] _valueBytes = new byte[256];
    private bool _reportedWriteFailure;

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="dataDirectory"/>, which must exist, and loads every
    /// entry. A damaged file is moved aside, named with the time of <paramref name="clock"/> (the machine's clock
    /// when none is given), an error line goes to <paramref name="logger"/>, and a fresh store is created.
    /// </summary>
    public SqlitePreferenceStore(string dataDirectory, Logger logger, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(logger);
        _logger = logger;
        _clock = clock;
        FilePath = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        try
        {
            try
            {
                Open();
            }
            catch (Exception ex) when (IsDamage(ex))
            {
                Close();
                _table.Clear();
                string aside = MoveAside();
                _logger.Error($"The preference store {FilePath} is not a readable database ({ex.Message}); "
                    + $"kept it as {aside} and started with an empty store.");
                Open();
            }
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Number of entries held.</summary>
    public int Count => _table.Count;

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
        if (!_table.SetInt(key, value) && !IsUnsaved(key)) return;
        WriteInt(key, value);
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        EnsureOpen();
        if (!_table.SetFloat(key, value) && !IsUnsaved(key)) return;
        WriteFloat(key, value);
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        EnsureOpen();
        if (!_table.SetString(key, value) && !IsUnsaved(key)) return;
        WriteString(key, value);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        EnsureOpen();
        if (!_table.Remove(key) && !IsUnsaved(key)) return;
        WriteDelete(key);
    }

    /// <summary>
    /// Every write is already committed; this retries writes that failed and runs a passive WAL checkpoint, which
    /// also makes the last commits durable against a power cut.
    /// </summary>
    public void Save()
    {
        EnsureOpen();
        if (_unsaved.Count != 0)
        {
            foreach (string key in _unsaved.ToArray())
            {
                if (!_table.TryGet(key, out PreferenceEntry e)) WriteDelete(key);
                else if (e.Kind == PreferenceKind.Int) WriteInt(key, e.IntValue);
                else if (e.Kind == PreferenceKind.Float) WriteFloat(key, e.FloatValue);
                else WriteString(key, e.StringValue!);
            }
        }

        int rc = Step(_checkpoint!);
        if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
        {
            _logger.Error($"The preference store {FilePath} could not be checkpointed: {ErrorMessage(rc)}");
        }
    }

    /// <summary>Closes the database; the entries written so far stay in the file.</summary>
    public void Dispose() => Close();

    private bool IsUnsaved(string key) => _unsaved.Count != 0 && _unsaved.Contains(key);

    private void EnsureOpen() => ObjectDisposedException.ThrowIf(_connection is null, this);

    private void WriteInt(string key, int value)
    {
        BindKey(_setInt!, key);
        raw.sqlite3_bind_int64(_setInt!, 2, value);
        Execute(_setInt!, key);
    }

    private void WriteFloat(string key, float value)
    {
        BindKey(_setFloat!, key);
        // A REAL holds every float exactly. SQLite turns a NaN into NULL, so a NaN is kept as its bit pattern.
        if (float.IsNaN(value)) raw.sqlite3_bind_int64(_setFloat!, 2, BitConverter.SingleToInt32Bits(value));
        else raw.sqlite3_bind_double(_setFloat!, 2, value);
        Execute(_setFloat!, key);
    }

    private void WriteString(string key, string value)
    {
        BindKey(_setString!, key);
        raw.sqlite3_bind_text(_setString!, 2, Utf8(value, ref _valueBytes));
        Execute(_setString!, key);
    }

    private void WriteDelete(string key)
    {
        BindKey(_delete!, key);
        Execute(_delete!, key);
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

    private void Execute(sqlite3_stmt statement, string key)
    {
        int rc = Step(statement);
        if (rc == raw.SQLITE_DONE)
        {
            if (_unsaved.Count != 0) _unsaved.Remove(key);
            _reportedWriteFailure = false;
            return;
        }

        // The value stays visible in memory and play goes on; the next write of the key or Save retries.
        _unsaved.Add(key);
        if (!_reportedWriteFailure)
        {
            _reportedWriteFailure = true;
            _logger.Error($"The preference store {FilePath} could not store \"{key}\": {ErrorMessage(rc)}");
        }
    }

    private void Open()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing really closes the file: it can then be moved aside or deleted.
            Pooling = false,
            // Nothing else should hold the file (one game per data directory): do not wait the default 30 s for it.
            DefaultTimeout = 5,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        // Before the first read, so that WAL mode keeps its index in memory and never makes a -shm file.
        Exec("PRAGMA locking_mode=EXCLUSIVE;");

        // Only reads until the file has proved sound: a damaged file is moved aside exactly as it was found.
        string check = Scalar("PRAGMA quick_check;") as string ?? "";
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException("integrity check: " + check);
        }

        bool exists = CheckSchema();
        if (exists) Load();

        string journal = Scalar("PRAGMA journal_mode=WAL;") as string ?? "";
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            _logger.Info($"The preference store {FilePath} runs in journal mode '{journal}': this file system has no WAL support.");
        }

        Exec("PRAGMA synchronous=NORMAL;");
        // No declared type on value: a column without affinity keeps every value exactly as bound.
        if (!exists) Exec($"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;");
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

    private void Load()
    {
        using SqliteCommand select = _connection!.CreateCommand();
        select.CommandText = $"SELECT key, type, value FROM {TableName};";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) throw new DamagedStoreException("an entry without key or type");
            string key = reader.GetString(0);
            string type = reader.GetString(1);
            Type stored = reader.IsDBNull(2) ? typeof(DBNull) : reader.GetFieldType(2);
            switch (type)
            {
                case IntType when stored == typeof(long):
                    long l = reader.GetInt64(2);
                    if (l < int.MinValue || l > int.MaxValue) throw new DamagedStoreException($"\"{key}\" holds {l}, beyond an int");
                    _table.SetInt(key, (int)l);
                    break;
                case FloatType when stored == typeof(double):
                    _table.SetFloat(key, (float)reader.GetDouble(2));
                    break;
                case FloatType when stored == typeof(long):
                    _table.SetFloat(key, BitConverter.Int32BitsToSingle(unchecked((int)reader.GetInt64(2))));
                    break;
                case StringType when stored == typeof(string):
                    _table.SetString(key, reader.GetString(2));
                    break;
                default:
                    throw new DamagedStoreException($"\"{key}\" is of type '{type}' and holds a {stored.Name}");
            }
        }
    }

    private void Prepare()
    {
        _setInt = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{IntType}', ?2);");
        _setFloat = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{FloatType}', ?2);");
        _setString = PrepareStatement($"INSERT OR REPLACE INTO {TableName} (key, type, value) VALUES (?1, '{StringType}', ?2);");
        _delete = PrepareStatement($"DELETE FROM {TableName} WHERE key = ?1;");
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

    private void Exec(string sql)
    {
        using SqliteCommand command = _connection!.CreateCommand();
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
        _setInt?.Dispose();
        _setFloat?.Dispose();
        _setString?.Dispose();
        _delete?.Dispose();
        _checkpoint?.Dispose();
        _setInt = _setFloat = _setString = _delete = _checkpoint = null;
        if (_connection is not null)
        {
            SqliteConnection connection = _connection;
            _connection = null;
            connection.Dispose();
            SqliteConnection.ClearPool(connection);
        }
    }

    private string MoveAside()
    {
        DateTime now = _clock?.Now ?? DateTime.Now;
        string aside = AtomicFile.MoveAsideDamaged(FilePath, now);
        // The companions go with it under names that SQLite pairs with the copy, so it can still be opened.
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
        }

        return aside;
    }

    private static bool IsDamage(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteFormat,
        _ => false,
    };

    private sealed class DamagedStoreException(string message) : Exception(message);
}
