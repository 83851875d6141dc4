namespace Bistro.Platform.Storage;

/// <summary>
/// The one folder that holds all of the game's state: <c>$XDG_DATA_HOME/bistro-rush</c>, else
/// <c>~/.local/share/bistro-rush</c>, or the folder given on the command line.
/// </summary>
public static class DataDirectory
{
    /// <summary>Name of the game's folder under the user's data folder.</summary>
    public const string FolderName = "bistro-rush";

    /// <summary>The default data directory from the process's environment.</summary>
    public static string ResolveDefault() => ResolveDefault(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The default data directory, reading environment variables through <paramref name="getEnvironmentVariable"/>:
    /// <c>$XDG_DATA_HOME/bistro-rush</c> when that variable holds an absolute path (the XDG rule: a relative one is
    /// ignored), else <c>$HOME/.local/share/bistro-rush</c>.
    /// </summary>
    public static string ResolveDefault(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string? xdg = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        string? home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            throw new DataDirectoryException(Path.Combine("~", ".local", "share", FolderName),
                "neither XDG_DATA_HOME nor HOME is set; give the folder with --data-dir");
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The data directory to use: <paramref name="option"/> (from <c>--data-dir</c>) when given, else the default; as a full path.</summary>
    public static string Resolve(string? option) =>
        Path.GetFullPath(string.IsNullOrEmpty(option) ? ResolveDefault() : option);

    /// <summary>
    /// Creates <paramref name="directory"/> when missing and proves that it can be written by writing and deleting
    /// a probe file. Throws a <see cref="DataDirectoryException"/> naming the folder when either fails.
    /// </summary>
    public static void EnsureWritable(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataDirectoryException(directory, "it cannot be created: " + ex.Message, ex);
        }

        string probe = Path.Combine(directory, ".write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException(directory, "it cannot be written: " + ex.Message, ex);
        }
    }
}

/// <summary>The data directory cannot be resolved, created or written; the message names the folder.</summary>
public sealed class DataDirectoryException : IOException
{
    /// <summary>Creates the exception for <paramref name="directory"/> with the reason <paramref name="reason"/>.</summary>
    public DataDirectoryException(string directory, string reason, Exception? inner = null)
        : base($"The data directory '{directory}' is not usable: {reason}", inner)
    {
        Directory = directory;
    }

    /// <summary>The folder concerned.</summary>
    public string Directory { get; }
}

/// <summary>
/// Ensures that one game runs per data directory: holds the file <c>.lock</c> in it open with no sharing (an
/// exclusive lock that the system releases when the process ends, even when it is killed).
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    /// <summary>Name of the lock file inside the data directory.</summary>
    public const string FileName = ".lock";

    private FileStream? _stream;

    private SingleInstanceLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>Full path of the lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (which must exist). Returns false, with
    /// <paramref name="held"/> null, when another game (another process, or another holder in this one) has it.
    /// Throws a <see cref="DataDirectoryException"/> when the lock file cannot be created or opened for another
    /// reason (a folder in its place, an I/O error): that is no sign of another game.
    /// </summary>
    public static bool TryAcquire(string directory, out SingleInstanceLock? held)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string path = System.IO.Path.Combine(directory, FileName);
        if (StoredFile.KindOf(path) == StoredFileKind.Folder)
        {
            throw new DataDirectoryException(directory, $"its lock file {path} is a folder, not a file; move it out of the data directory");
        }

        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            held = new SingleInstanceLock(stream, path);
            return true;
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new DataDirectoryException(directory, "its lock file cannot be created: " + ex.Message, ex);
        }
        catch (DirectoryNotFoundException ex)
        {
            throw new DataDirectoryException(directory, "it does not exist: " + ex.Message, ex);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            held = null;
            return false;
        }
        catch (IOException ex)
        {
            // Any other failure (an I/O error) says nothing of another game: it is not taken for one.
            throw new DataDirectoryException(directory, $"its lock file {path} cannot be opened: " + ex.Message, ex);
        }
    }

    // The lock of another holder: EWOULDBLOCK on Linux, EAGAIN on macOS, a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Takes the lock or throws <see cref="InvalidOperationException"/> saying that a game already runs there.</summary>
    public static SingleInstanceLock Acquire(string directory)
    {
        if (TryAcquire(directory, out SingleInstanceLock? held)) return held!;
        throw new InvalidOperationException($"Bistro Rush is already running with the data directory '{directory}'.");
    }

    /// <summary>Releases the lock (the file stays; removing it could race with another game taking it).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
