using System.Globalization;
using System.Runtime.InteropServices;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Storage;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old or the new content, never a torn mix, and
/// keeps the previous good generation as <c>&lt;name&gt;.bak</c>; moves unreadable files aside instead of
/// overwriting them.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the previous generation kept beside a file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Start of the suffix of a file kept aside because it could not be read.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Format of the time in a damaged file's suffix (local time, invariant culture).</summary>
    public const string DamagedTimeFormat = "yyyyMMdd-HHmmss";

    /// <summary>Suffix of the temporary file a replacement is written to.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>: writes a uniquely named
    /// temporary file in the same folder, flushes it to disk, keeps the current file (if any) as
    /// <c>&lt;path&gt;.bak</c> (replacing the older one), renames the temporary file over the target and flushes
    /// the folder. On failure the target and its <c>.bak</c> are as they were, the temporary file is removed and
    /// the exception is thrown.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("The path has no folder.", nameof(path));
        string temp = TemporaryName(fullPath);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            WritePoints.Reach("temporary " + Path.GetFileName(fullPath) + " written");

            if (File.Exists(fullPath))
            {
                // On Unix this hard-links the current file as the .bak and then renames the temporary file over
                // it, so the target exists at every moment; on Windows it is the system's ReplaceFile.
                File.Replace(temp, fullPath, fullPath + BackupSuffix, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, fullPath, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushDirectory(directory);
        WritePoints.Reach(Path.GetFileName(fullPath) + " replaced");
    }

    /// <summary>A uniquely named temporary file beside <paramref name="path"/>: <c>&lt;path&gt;.&lt;32 hex digits&gt;.tmp</c>.</summary>
    public static string TemporaryName(string path) => path + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> (see <see cref="TemporaryName"/>, with SQLite's
    /// <c>-journal</c>, <c>-wal</c> and <c>-shm</c> companions) that a game killed while replacing it left behind.
    /// Each removal is an info line of <paramref name="log"/>; a file that cannot be removed stays. Returns how many were removed.
    /// </summary>
    public static int RemoveTemporaries(string path, Logger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(fullPath);
        if (directory is null || !Directory.Exists(directory)) return 0;
        string stem = Path.GetFileName(fullPath) + ".";
        int removed = 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(directory, stem + "*" + TemporarySuffix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (string candidate in candidates)
        {
            if (!IsTemporaryOf(Path.GetFileName(candidate), stem)) continue;
            if (!TryDelete(candidate)) continue;
            removed++;
            log?.Info($"Removed {candidate}, left behind by a save that was interrupted.");
        }

        return removed;
    }

    // "<name>." + 32 hex digits + ".tmp", optionally followed by one of SQLite's companion suffixes.
    private static bool IsTemporaryOf(string name, string stem)
    {
        if (!name.StartsWith(stem, StringComparison.Ordinal)) return false;
        ReadOnlySpan<char> rest = name.AsSpan(stem.Length);
        if (rest.Length < 32 + TemporarySuffix.Length) return false;
        foreach (char c in rest[..32])
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        rest = rest[32..];
        if (!rest.StartsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        rest = rest[TemporarySuffix.Length..];
        return rest.IsEmpty || rest is "-journal" or "-wal" or "-shm";
    }

    /// <summary>
    /// Moves the file (or a folder standing where the file should be) at <paramref name="path"/> aside as <c>&lt;path&gt;.damaged-&lt;yyyyMMdd-HHmmss&gt;</c>
    /// (with <c>-1</c>, <c>-2</c>... added when that name is taken) and returns the new path.
    /// </summary>
    public static string MoveAsideDamaged(string path, DateTime now)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string target = DamagedName(path, now);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }

    /// <summary>A free name <c>&lt;path&gt;.damaged-&lt;time&gt;[-n]</c> for a damaged copy of <paramref name="path"/>.</summary>
    public static string DamagedName(string path, DateTime now)
    {
        string stem = path + DamagedSuffix + now.ToString(DamagedTimeFormat, CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    /// <summary>
    /// Makes the renames in <paramref name="directory"/> durable (fsync of the folder). Does nothing where the
    /// system offers no such call.
    /// </summary>
    public static void FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = NativeMethods.open(directory, NativeMethods.O_RDONLY | NativeMethods.O_CLOEXEC);
            if (fd < 0) return;
            try
            {
                NativeMethods.fsync(fd);
            }
            finally
            {
                NativeMethods.close(fd);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static class NativeMethods
    {
        public const int O_RDONLY = 0;
        public const int O_CLOEXEC = 0x80000; // the same on x86-64 and arm64 Linux

        // DllImport rather than LibraryImport: the generated marshalling of LibraryImport needs unsafe code in
        // the project, and these three calls marshal nothing but a string and ints.
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
