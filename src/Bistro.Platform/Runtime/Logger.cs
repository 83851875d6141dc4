using Bistro.Platform.Storage;

namespace Bistro.Platform.Runtime;

/// <summary>
/// The game's info and error log: every line goes to standard error and, once a file is attached, to it. The log
/// never stops the game: when the file cannot be written (a full disk) one error line says so and the lines go on to
/// standard error only. The file is rotated at 1 MB, one old generation kept (<see cref="LineFile"/>).
/// </summary>
public sealed class Logger : IDisposable
{
    private LineFile? _file;
    private readonly List<string>? _captured;
    private readonly TextWriter? _standardError;

    /// <param name="capture">Keep every line in memory (tests read them back).</param>
    /// <param name="echoToStandardError">Write every line to standard error as well.</param>
    /// <param name="standardError">Where standard error is; the process's own when null.</param>
    public Logger(bool capture = false, bool echoToStandardError = true, TextWriter? standardError = null)
    {
        _captured = capture ? new List<string>() : null;
        EchoToStandardError = echoToStandardError;
        _standardError = standardError;
    }

    /// <summary>Whether lines are also written to standard error.</summary>
    public bool EchoToStandardError { get; set; }

    /// <summary>Writes echoed lines instead of standard error directly (a progress line keeps itself below them).</summary>
    public Action<string>? Echo { get; set; }

    /// <summary>Number of error lines written since creation.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Whether the attached file could not be written, so that lines go to standard error only.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>Lines kept in memory when created with capture on; empty otherwise.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_captured ?? Array.Empty<string>();

    /// <summary>Raised for every line, with its level.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Appends every later line to the file at <paramref name="path"/>, rotated at <paramref name="rotateAt"/> bytes.
    /// Returns false, after an error line on standard error, when the file cannot be opened; the log goes on without it.
    /// </summary>
    public bool AttachFile(string path, long rotateAt = LineFile.DefaultRotateAt)
    {
        _file?.Dispose();
        _file = new LineFile(path, rotateAt);
        FileFailed = false;
        try
        {
            _file.Open();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FileLost(ex);
            return false;
        }
    }

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes the info line <paramref name="message"/> followed by <paramref name="more"/> (a name, an error's
    /// words), made as one string only for a sink that keeps strings: a line of two known parts costs no garbage.</summary>
    public void Info(string message, string? more)
    {
        if (string.IsNullOrEmpty(more)) { Write(LogLevel.Info, message); return; }
        if (_captured != null || (EchoToStandardError && Echo != null) || LineWritten != null || message.Length + more.Length > 200)
        {
            Write(LogLevel.Info, message + more);
            return;
        }
        Span<char> both = stackalloc char[message.Length + more.Length];
        message.AsSpan().CopyTo(both);
        more.AsSpan().CopyTo(both[message.Length..]);
        Write(LogLevel.Info, both, null);
    }

    /// <summary>Writes an error line.</summary>
    public void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message) => Write(level, message, message);

    // The message as characters, and as a string when there is one: without one, no sink that keeps or hands on
    // strings is attached (see Info(string, string)).
    private void Write(LogLevel level, ReadOnlySpan<char> text, string? message)
    {
        string prefix = level == LogLevel.Error ? "[error] " : "[info] ";
        // The line is made as a string only for a sink that keeps or hands on strings; the others take characters,
        // so a game that logs to nowhere (or to the file alone) makes no garbage per line.
        string? line = null;
        if (_captured != null) _captured.Add(line ??= prefix + message);
        char[]? rented = null;
        int length = prefix.Length + text.Length;
        Span<char> chars = line != null || (EchoToStandardError && Echo != null) ? default
            : length <= 256 ? stackalloc char[256] : rented = System.Buffers.ArrayPool<char>.Shared.Rent(length);
        if (line == null && chars.Length > 0)
        {
            prefix.AsSpan().CopyTo(chars);
            text.CopyTo(chars[prefix.Length..]);
            chars = chars[..length];
        }
        try
        {
            WriteLine(line, chars, message, level, prefix);
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
        }
    }

    private void WriteLine(string? line, ReadOnlySpan<char> chars, string? message, LogLevel level, string prefix)
    {
        if (EchoToStandardError)
        {
            try
            {
                if (Echo != null) Echo(line ??= prefix + message);
                else if (line != null) (_standardError ?? Console.Error).WriteLine(line);
                else (_standardError ?? Console.Error).WriteLine(chars);
            }
            catch (IOException)
            {
                // A closed standard error is no reason to stop.
            }
        }

        if (_file is not null)
        {
            try
            {
                if (line != null) _file.Append(line);
                else _file.Append(chars);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                FileLost(ex);
            }
        }

        if (message != null) LineWritten?.Invoke(level, message);
    }

    private void FileLost(Exception ex)
    {
        LineFile? lost = _file;
        _file = null;
        lost?.Dispose();
        FileFailed = true;
        Error($"The log file {lost?.Path} cannot be written ({ex.Message}); the log goes on on standard error only.");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary information.</summary>
    Info,
    /// <summary>Something went wrong.</summary>
    Error,
}
