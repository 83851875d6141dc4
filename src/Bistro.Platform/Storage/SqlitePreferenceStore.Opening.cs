using Bistro.Platform.Runtime;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Bistro.Platform.Storage;

/// <summary>
/// Opening the store: a file whose content is proved damaged (not a database, a failed integrity check, the wrong
/// layout, empty) is set aside and replaced from the previous generation; a file that cannot be reached (a folder
/// or a pipe in its place, access refused, an I/O error, another program holding it) ends the open with a
/// <see cref="PreferenceStoreException"/>, every file left as it was.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    private const string What = "The preference store file";

    // SQLite primary result codes that prove the content damaged; any other failure is no proof.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // SQLite primary result codes of another connection holding the file.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Every file of the store can be opened as the store needs it, before anything is touched.</summary>
    private void EnsureReachable()
    {
        try
        {
            foreach (string file in StoreFiles(FilePath)) StoredFile.EnsureReachable(What, file, FileAccess.ReadWrite);
            StoredFile.EnsureReachable(What, BackupPath, FileAccess.Read);
        }
        catch (UnreachableFileException ex)
        {
            throw new PreferenceStoreException(ex.Message, ex);
        }
    }

    /// <summary>
    /// Opens the store, recovering from a file that is damaged or missing beside its previous generation; true
    /// when it was read cleanly (then it is backed up), false when it was recovered or started fresh.
    /// </summary>
    private bool OpenOrRecover()
    {
        // A store missing beside its previous generation is no first start (which has neither).
        if (!StoredFile.Exists(FilePath) && !StoredFile.Exists(FilePath + "-wal") && StoredFile.Exists(BackupPath))
        {
            return Recover($"The preference store {FilePath} is missing", "; restored it from the previous generation ");
        }

        if (TryOpen(out string? fault)) return true;

        string aside = MoveAside(FilePath, fault!);
        return Recover($"The preference store {FilePath} cannot be read ({fault}); kept it as {aside}", " and restored it from the previous generation ");
    }

    /// <summary>Replaces the store from its previous generation, or starts it empty when that is damaged too; false.</summary>
    private bool Recover(string start, string restored)
    {
        if (StoredFile.Exists(BackupPath))
        {
            string? backupFault = RestoreFromBackup();
            if (backupFault is null)
            {
                _logger.Error($"{start}{restored}{BackupPath}.");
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

    /// <summary>
    /// Copies the previous generation in place of the store and opens it; the damage found in it when it is
    /// damaged (nothing then remains of the copy). A copy that cannot be made is no damage of the previous generation.
    /// </summary>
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
            throw Unreachable(BackupPath, ex);
        }

        if (TryOpen(out string? fault)) return null;
        // The restored copy is the .bak byte for byte, and the .bak is kept aside: the copy can go.
        foreach (string file in StoreFiles(FilePath)) TryDelete(file);
        return fault;
    }

    /// <summary>
    /// Opens and loads <c>prefs.db</c>; false, with the damage, when its content is proved damaged. Any other
    /// failure throws a <see cref="PreferenceStoreException"/>. On failure the store is closed and emptied again.
    /// </summary>
    private bool TryOpen(out string? fault)
    {
        try
        {
            Open();
            fault = null;
            return true;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            Reset();
            fault = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Reset();
            throw Unreachable(FilePath, ex);
        }
    }

    private void Reset()
    {
        Close();
        _table.Clear();
        _pending.Clear();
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
        StoredFileKind kind = StoredFile.KindOf(FilePath);
        if (kind is StoredFileKind.Folder or StoredFileKind.Other) StoredFile.EnsureReachable(What, FilePath, FileAccess.ReadWrite);
        bool wasEmpty = File.Exists(FilePath) && new FileInfo(FilePath).Length == 0
            && !(File.Exists(FilePath + "-wal") && new FileInfo(FilePath + "-wal").Length > 0);

        _connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
        _connection.Open();
        // SQLite falls back to reading only when the file may not be written: the game could save nothing.
        if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1) throw new IOException("it can be read but not written");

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

    private static IEnumerable<string> StoreFiles(string path)
    {
        yield return path;
        foreach (string suffix in Companions) yield return path + suffix;
    }

    /// <summary>Moves a damaged file aside with its companions; throws when it cannot be moved (it would then be overwritten).</summary>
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

    /// <summary>The one-line failure for a store file that cannot be reached, with what to do about it.</summary>
    private static PreferenceStoreException Unreachable(string path, Exception ex)
    {
        UnreachableFileException line = ex is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked
            ? new UnreachableFileException(What, path, "another program holds it: " + s.Message, "close the program that holds it", ex)
            : StoredFile.Unreachable(What, path, ex is SqliteException sql ? new IOException(sql.Message, sql) : ex);
        return new PreferenceStoreException(line.Message, ex);
    }

    private static bool IsDamage(Exception ex) => ex switch
    {
        DamagedStoreException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    private sealed class DamagedStoreException(string message) : Exception(message);
}
