using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Tools;

/// <summary>
/// Writes one object graph (a record class: public fields and public settable properties of ints, floats, strings,
/// bools, enums, nested record objects and arrays of them) to a file in the game's own self-describing binary
/// format, and reads it back. Holds no state; every call makes its own serializer.
/// </summary>
public static class SerializHelp
{
    /// <summary>
    /// Writes <paramref name="classObj"/> to <paramref name="filePath"/> atomically: temporary file, flush, rename
    /// over the old file, flush of the folder, the previous generation kept as <c>.bak</c>. On any error logs
    /// <c>filePath + "保存 " + classObj + "数据失败"</c> (to <paramref name="logger"/>, or standard error when none
    /// is given) and returns false; the old file is then left as it was.
    /// </summary>
    public static bool SerializeFile<T>(T? classObj, string filePath, Logger? logger = null)
        where T : class
    {
        try
        {
            ArgumentNullException.ThrowIfNull(classObj);
            ArgumentException.ThrowIfNullOrEmpty(filePath);
            byte[] buffer = RecordFormat.Write(classObj, out int length);
            AtomicFile.WriteAllBytes(filePath, buffer.AsSpan(0, length));
            return true;
        }
        catch (Exception ex)
        {
            string line = filePath + "保存 " + TextOf(classObj) + "数据失败";
            if (logger is not null)
            {
                logger.Error(line);
                logger.Info($"{filePath}: {ex.GetType().Name}: {ex.Message}");
            }
            else
            {
                Console.Error.WriteLine("[error] " + line);
            }

            return false;
        }
    }

    /// <summary>
    /// Reads the record at <paramref name="filePath"/>; returns it when the file holds a <typeparamref name="T"/>,
    /// else null. Any error (missing file, damaged or foreign content) gives null without a message. Only
    /// <typeparamref name="T"/> and the classes of its members are ever created from the file.
    /// </summary>
    public static T? DeserializeFileToObj<T>(string filePath)
        where T : class
    {
        try
        {
            return Read<T>(filePath);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The recovery rule of the record file: reads <paramref name="filePath"/>; when its content is damaged (not a
    /// record, a checksum that does not match), moves it aside as <c>&lt;filePath&gt;.damaged-&lt;time of now&gt;</c>,
    /// logs an error line and reads <c>&lt;filePath&gt;.bak</c> instead (a damaged <c>.bak</c> is moved aside the
    /// same way). When the file is missing but a <c>.bak</c> exists, the <c>.bak</c> is read, with an error line.
    /// Returns null when no generation can be read: the caller then creates a new record. A generation that cannot
    /// be reached (a folder in its place, access refused, an I/O error) is no damage: an
    /// <see cref="UnreachableFileException"/> is thrown and nothing is moved. <paramref name="source"/> tells which
    /// file the record came from.
    /// </summary>
    public static T? TryReadWithRecovery<T>(string filePath, Logger logger, DateTime now, out RecordSource source)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(logger);
        source = RecordSource.None;
        string backup = filePath + AtomicFile.BackupSuffix;
        // Nothing is set aside before both generations have proved that they can be read.
        EnsureReachable(filePath);

        if (StoredFile.Exists(filePath))
        {
            if (TryRead(filePath, out T? record, out string? fault))
            {
                source = RecordSource.File;
                return record;
            }

            string kept = MoveAside(filePath, now);
            logger.Error($"The record {filePath} cannot be read ({fault}); {kept}; trying {backup}.");
        }
        else if (StoredFile.Exists(backup))
        {
            logger.Error($"The record {filePath} is missing; reading the previous generation {backup}.");
        }
        else
        {
            return null;
        }

        if (!StoredFile.Exists(backup))
        {
            logger.Info($"There is no previous generation {backup}; a new record will be created.");
            return null;
        }

        if (TryRead(backup, out T? previous, out string? backupFault))
        {
            source = RecordSource.Backup;
            logger.Info($"Read the record from {backup}.");
            return previous;
        }

        string backupKept = MoveAside(backup, now);
        logger.Error($"The previous generation {backup} cannot be read either ({backupFault}); {backupKept}; "
            + "a new record will be created.");
        return null;
    }

    /// <summary><see cref="TryReadWithRecovery{T}(string, Logger, DateTime, out RecordSource)"/> without the source.</summary>
    public static T? TryReadWithRecovery<T>(string filePath, Logger logger, DateTime now)
        where T : class => TryReadWithRecovery<T>(filePath, logger, now, out _);

    /// <summary>
    /// Proves that the record at <paramref name="filePath"/> and its <c>.bak</c>, where they exist, can be read;
    /// changes nothing. Throws an <see cref="UnreachableFileException"/> naming the one that cannot.
    /// </summary>
    public static void EnsureReachable(string filePath)
    {
        StoredFile.EnsureReachable(RecordWhat, filePath, FileAccess.Read);
        StoredFile.EnsureReachable(RecordWhat, filePath + AtomicFile.BackupSuffix, FileAccess.Read);
    }

    private const string RecordWhat = "The record file";

    private static T? Read<T>(string filePath)
        where T : class
    {
        byte[] data = File.ReadAllBytes(filePath);
        return RecordFormat.Read(data, typeof(T)) as T;
    }

    /// <summary>False with the damage when the content is no record; throws when the file cannot be read at all.</summary>
    private static bool TryRead<T>(string filePath, out T? record, out string? fault)
        where T : class
    {
        byte[] data;
        try
        {
            data = StoredFile.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw StoredFile.Unreachable(RecordWhat, filePath, ex);
        }

        try
        {
            record = RecordFormat.Read(data, typeof(T)) as T;
            fault = record is null ? "it holds no record" : null;
            return record is not null;
        }
        catch (Exception ex)
        {
            record = null;
            fault = ex.Message;
            return false;
        }
    }

    /// <summary>Moves a damaged file aside; returns what became of it, for the log line.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        try
        {
            return "kept it as " + AtomicFile.MoveAsideDamaged(path, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it could not be moved aside (" + ex.Message + ") and stays where it is";
        }
    }

    private static string TextOf(object? value)
    {
        if (value is null) return "";
        try
        {
            return value.ToString() ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }
}

/// <summary>Which file <see cref="SerializHelp.TryReadWithRecovery{T}(string, Logger, DateTime, out RecordSource)"/> read.</summary>
public enum RecordSource
{
    /// <summary>No generation could be read; the caller creates a new record.</summary>
    None,
    /// <summary>The record file itself.</summary>
    File,
    /// <summary>The previous generation, <c>&lt;file&gt;.bak</c>.</summary>
    Backup,
}
