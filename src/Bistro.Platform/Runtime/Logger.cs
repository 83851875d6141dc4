namespace Bistro.Platform.Runtime;

/// <summary>The game's info and error log: every line goes to standard error and, once a file is attached, to it.</summary>
public sealed class Logger : IDisposable
{
    private TextWriter? _file;
    private readonly List<string>? _captured;

    /// <param name="capture">Keep every line in memory (tests read them back).</param>
    /// <param name="echoToStandardError">Write every line to standard error as well.</param>
    public Logger(bool capture = false, bool echoToStandardError = true)
    {
        _captured = capture ? new List<string>() : null;
        EchoToStandardError = echoToStandardError;
    }

    /// <summary>Whether lines are also written to standard error.</summary>
    public bool EchoToStandardError { get; set; }

    /// <summary>Writes echoed lines instead of standard error directly (a progress line keeps itself below them).</summary>
    public Action<string>? Echo { get; set; }

    /// <summary>Number of error lines written since creation.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Lines kept in memory when created with capture on; empty otherwise.</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_captured ?? Array.Empty<string>();

    /// <summary>Raised for every line, with its level.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Appends every later line to the file at <paramref name="path"/>.</summary>
    public void AttachFile(string path)
    {
        _file?.Dispose();
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message)
    {
        string line = (level == LogLevel.Error ? "[error] " : "[info] ") + message;
        _captured?.Add(line);
        if (EchoToStandardError)
        {
            if (Echo != null) Echo(line);
            else Console.Error.WriteLine(line);
        }
        _file?.WriteLine(line);
        LineWritten?.Invoke(level, message);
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
