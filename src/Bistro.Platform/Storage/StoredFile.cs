using System.Runtime.InteropServices;

namespace Bistro.Platform.Storage;

/// <summary>What stands at a path of the data directory.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing.</summary>
    Missing,
    /// <summary>A regular file (or a link to one).</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A pipe, a device or a socket.</summary>
    Other,
}

/// <summary>
/// The one way the game's storage opens its files, so that a file that cannot be reached (a folder or a pipe in
/// its place, access refused, an I/O error) is told apart from a damaged one: only its content can prove damage,
/// and only a damaged file is ever set aside.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// Test seam: consulted before every open through this class, on this thread; a non-null result is thrown as
    /// that open's failure (the tests run as root, so a refused permission cannot be made with the file's mode).
    /// </summary>
    [ThreadStatic]
    internal static Func<string, FileAccess, Exception?>? Refuse;

    /// <summary>What stands at <paramref name="path"/>; links are followed.</summary>
    public static StoredFileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return StoredFileKind.Folder;
        if (!File.Exists(path)) return StoredFileKind.Missing;
        return IsRegular(path) ? StoredFileKind.Regular : StoredFileKind.Other;
    }

    /// <summary>Whether anything (a file, a folder, anything else) stands at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => KindOf(path) != StoredFileKind.Missing;

    /// <summary>
    /// Opens a file through the seam; a folder or a non-regular file in its place is refused with an
    /// <see cref="UnreachableFileException"/> (opening a pipe would wait for a writer, and it holds nothing to keep).
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        if (Refuse?.Invoke(Path.GetFullPath(path), access) is { } refused) throw refused;
        StoredFileKind kind = KindOf(path);
        if (kind is StoredFileKind.Folder or StoredFileKind.Other) throw NotAFile("The file", path, kind);
        return new FileStream(path, mode, access, share, bufferSize);
    }

    /// <summary>The whole content of a file, read through <see cref="Open"/>.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using FileStream stream = Open(path, FileMode.Open, FileAccess.Read);
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Proves that the file at <paramref name="path"/>, when anything stands there, can be opened with
    /// <paramref name="access"/>; changes nothing. Throws an <see cref="UnreachableFileException"/> naming it,
    /// <paramref name="what"/> it is, the reason and what to do, when it cannot.
    /// </summary>
    public static void EnsureReachable(string what, string path, FileAccess access)
    {
        StoredFileKind kind = KindOf(path);
        if (kind == StoredFileKind.Missing) return;
        if (kind != StoredFileKind.Regular) throw NotAFile(what, path, kind);
        try
        {
            // Open, never create or truncate: the file stays as it is.
            using (Open(path, FileMode.Open, access, FileShare.ReadWrite, bufferSize: 1))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unreachable(what, path, ex);
        }
    }

    /// <summary>The exception that says <paramref name="path"/> cannot be reached because of <paramref name="cause"/>.</summary>
    public static UnreachableFileException Unreachable(string what, string path, Exception cause) => cause switch
    {
        UnreachableFileException known => new UnreachableFileException(what, path, known.Reason, known.Advice, known),
        UnauthorizedAccessException => new UnreachableFileException(what, path, "access is refused: " + cause.Message,
            "give your user read and write access to it (it may belong to another user)", cause),
        _ => new UnreachableFileException(what, path, cause.Message, "check the disk and the file", cause),
    };

    private static UnreachableFileException NotAFile(string what, string path, StoredFileKind kind) =>
        new(what, path, kind == StoredFileKind.Folder ? "it is a folder, not a file" : "it is not a regular file but a pipe, a device or a socket",
            "move it out of the data directory");

    private static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return StatX.IsRegular(path) ?? true;
        }
        catch (DllNotFoundException)
        {
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// What <paramref name="path"/> names now, without a handle or garbage: its device, inode and size. False where
    /// the system cannot say (not Linux, no statx) or nothing is there.
    /// </summary>
    internal static bool TryIdentify(string path, out FileIdentity identity)
    {
        identity = default;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return StatX.TryIdentify(StatX.AtFdCwd, path, 0, out identity);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The device and inode of an open file (its size left 0).</summary>
    internal static bool TryIdentify(Microsoft.Win32.SafeHandles.SafeFileHandle handle, out FileIdentity identity)
    {
        identity = default;
        if (!OperatingSystem.IsLinux()) return false;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatX.TryIdentify((int)handle.DangerousGetHandle(), "", StatX.AtEmptyPath, out identity);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static class StatX
    {
        public const int AtFdCwd = -100, AtEmptyPath = 0x1000;
        private const uint TypeMask = 1; // STATX_TYPE
        private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture
        private const int FileTypeBits = 0xF000;
        private const int RegularFile = 0x8000;
        private const uint IdentityMask = 0x301; // STATX_TYPE | STATX_INO | STATX_SIZE
        private const int InoOffset = 32, SizeOffset = 40, DevMajorOffset = 136, DevMinorOffset = 140;

        public static bool? IsRegular(string path)
        {
            // On the stack: the events file asks before every line.
            Span<byte> buffer = stackalloc byte[256];
            if (statx(AtFdCwd, path, 0, TypeMask, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
            return (BitConverter.ToUInt16(buffer[ModeOffset..]) & FileTypeBits) == RegularFile;
        }

        public static bool TryIdentify(int dirfd, string path, int flags, out FileIdentity identity)
        {
            identity = default;
            Span<byte> buffer = stackalloc byte[256];
            if (statx(dirfd, path, flags, IdentityMask, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
            uint mask = BitConverter.ToUInt32(buffer);
            if ((mask & IdentityMask) != IdentityMask) return false;
            identity = new FileIdentity(
                BitConverter.ToUInt32(buffer[DevMajorOffset..]), BitConverter.ToUInt32(buffer[DevMinorOffset..]),
                BitConverter.ToUInt64(buffer[InoOffset..]), BitConverter.ToInt64(buffer[SizeOffset..]));
            return (BitConverter.ToUInt16(buffer[ModeOffset..]) & FileTypeBits) == RegularFile;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
    }
}

/// <summary>
/// A file of the data directory cannot be reached (not damaged: nothing was set aside or replaced). The message is
/// one line naming the file, the reason and what to do about it.
/// </summary>
public sealed class UnreachableFileException : IOException
{
    /// <summary>Creates the exception for <paramref name="path"/>, <paramref name="what"/> it is, with the reason and the advice.</summary>
    public UnreachableFileException(string what, string path, string reason, string advice, Exception? inner = null)
        : base($"{what} {path} cannot be reached ({reason}); the saved game is left as it is: {advice}, then start the game again.", inner)
    {
        FilePath = path;
        Reason = reason;
        Advice = advice;
    }

    /// <summary>The file concerned.</summary>
    public string FilePath { get; }

    /// <summary>Why it cannot be reached.</summary>
    public string Reason { get; }

    /// <summary>What to do about it.</summary>
    public string Advice { get; }
}

/// <summary>Which file a path names and how long it is: a kept handle is still the path's file while these hold.</summary>
internal readonly record struct FileIdentity(uint DevMajor, uint DevMinor, ulong Inode, long Size);
