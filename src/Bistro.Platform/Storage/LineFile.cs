namespace Bistro.Platform.Storage;

/// <summary>
/// A file that lines are appended to (<c>game.log</c>, <c>events.jsonl</c>). Once it reaches its size limit it is
/// renamed to <c>&lt;name&gt;.1</c> (replacing the older generation) and a new file is begun, so it never grows
/// without end. A file that ends in half a line (a kill during a write) gets a line break before the next line.
/// Writes go straight to the file, unbuffered, so a failure shows at the write that caused it. A pipe in its place
/// is refused with an <see cref="UnreachableFileException"/> (a device is written as a file: <c>/dev/full</c> is how
/// the tests fill a disk).
/// </summary>
public sealed class LineFile : IDisposable
{
    /// <summary>Size at which a file is rotated: 1 MB.</summary>
    public const long DefaultRotateAt = 1024 * 1024;

    /// <summary>Suffix of the one old generation kept.</summary>
    public const string OldSuffix = ".1";

    private readonly bool _keepOpen;
    private FileStream? _stream;
    private long _length;
    private FileIdentity _opened; // the open file's device and inode, when it is held only while the path names it
    private bool _held;
    private byte[] _buffer = new byte[256];

    /// <param name="path">The file; created with the first line.</param>
    /// <param name="rotateAt">Size in bytes from which the file is rotated before the next line.</param>
    /// <param name="keepOpen">
    /// Hold the file open between lines (a log). Otherwise each line goes to what the path names then, as if the file
    /// were opened for it: the file stays open only while the path names the same file at the length this one left
    /// it, and is opened again when it was removed, replaced, rotated, truncated or written by another.
    /// </param>
    public LineFile(string path, long rotateAt = DefaultRotateAt, bool keepOpen = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAt, 1L);
        Path = System.IO.Path.GetFullPath(path);
        RotateAt = rotateAt;
        _keepOpen = keepOpen;
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>The size limit.</summary>
    public long RotateAt { get; }

    /// <summary>Opens the file now (a log attached at start), so that a file that cannot be opened shows at once.</summary>
    public void Open()
    {
        if (_stream is null) OpenStream();
    }

    /// <summary>Appends <paramref name="line"/> and a line break; throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when the file cannot be written.</summary>
    public void Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        Append(line.AsSpan());
    }

    /// <summary>Appends <paramref name="line"/> as <see cref="Append(string)"/> does, from characters that need not be a string.</summary>
    public void Append(ReadOnlySpan<char> line)
    {
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (max > _buffer.Length) _buffer = new byte[Math.Max(max, _buffer.Length * 2)];
        int length = System.Text.Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[length++] = (byte)'\n';
        Append(_buffer.AsSpan(0, length));
    }

    /// <summary>Appends bytes that already end with a line break.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (_held && !PathNamesOpenFile()) CloseStream();
            FileStream stream = _stream ?? OpenStream();
            if (_length > 0 && _length + bytes.Length > RotateAt)
            {
                CloseStream();
                Rotate();
                stream = OpenStream();
            }

            stream.Write(bytes);
            _length += bytes.Length;
        }
        catch
        {
            CloseStream();
            throw;
        }
        finally
        {
            if (!_keepOpen && !_held) CloseStream();
        }
    }

    // Where the system cannot tell which file is open or what a path names, the file is opened for each line.
    private bool PathNamesOpenFile() =>
        StoredFile.TryIdentify(Path, out var now) && now == _opened with { Size = _length };

    /// <inheritdoc />
    public void Dispose() => CloseStream();

    private FileStream OpenStream()
    {
        var stream = NewStream();
        try
        {
            long length = stream.Length;
            if (length >= RotateAt)
            {
                stream.Dispose();
                Rotate();
                stream = NewStream();
                length = stream.Length;
            }

            if (length > 0)
            {
                stream.Position = length - 1;
                if (stream.ReadByte() != '\n')
                {
                    stream.Position = length;
                    stream.WriteByte((byte)'\n');
                    length++;
                }
            }

            stream.Position = length;
            _length = length;
            _stream = stream;
            _held = !_keepOpen && StoredFile.TryIdentify(stream.SafeFileHandle, out _opened);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private FileStream NewStream()
    {
        // Read and write: opening a pipe so never waits for its other end.
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new UnreachableFileException("The file", Path, "it is a pipe or a socket, not a regular file", "move it out of the data directory");
    }

    private void Rotate() => File.Move(Path, Path + OldSuffix, overwrite: true);

    private void CloseStream()
    {
        FileStream? stream = _stream;
        _stream = null;
        _held = false;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a failing close loses nothing.
        }
    }
}
