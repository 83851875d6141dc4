using System.Text.Json;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Platform.Services;

/// <summary>The first install-attribution service: initialised and started once, then sent every event.</summary>
public interface IInstallAttribution
{
    /// <summary>Initialises the service with its developer key, without an app id and without a conversion-data receiver.</summary>
    void Initialize(string devKey);

    /// <summary>Starts the service.</summary>
    void Start();

    /// <summary>Sends an event with its string values.</summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>The service's own logger: a tag and a text.</summary>
    void Log(string tag, string message);
}

/// <summary>The second install-attribution service, reached through a client per API key.</summary>
public interface ISecondAttribution
{
    /// <summary>The client for <paramref name="apiKey"/>; the same one on every call with that key.</summary>
    ISecondAttributionClient GetInstance(string apiKey);
}

/// <summary>A client of the second install-attribution service.</summary>
public interface ISecondAttributionClient
{
    /// <summary>Opts in the listed parameters, before connecting.</summary>
    void OptIn(IReadOnlyList<string> parameters);

    /// <summary>Connects to the service.</summary>
    void Connect();

    /// <summary>Sends an event by name.</summary>
    void SendEvent(string eventName);
}

/// <summary>
/// The attribution stand-ins' record: one JSON object a line, appended to a file (<c>events.jsonl</c> in the data
/// directory). Each line holds the local time, the game time, the service, the call and its parameters; never a
/// key. The file is rotated like the log at 1 MB (one old generation, <c>events.jsonl.1</c>), and a file that ends
/// in half a line gets a line break before the next one. A write that fails is logged and the game goes on; a folder,
/// a pipe or a device in the file's place is one error line, and nothing more is written to it in the run.
/// </summary>
public sealed class EventsFile
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "events.jsonl";

    private readonly IWallClock _clock;
    private readonly Func<double> _gameTime;
    private readonly Logger _log;
    private readonly LineFile _file;
    private bool _notAFile;
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _writer;

    /// <summary>Creates the record appending to <paramref name="path"/>.</summary>
    /// <param name="path">The file to append to; created on the first line.</param>
    /// <param name="clock">Local time for each line.</param>
    /// <param name="gameTime">Game seconds for each line.</param>
    /// <param name="log">Where a failed write is reported.</param>
    /// <param name="rotateAt">Size in bytes at which the file is rotated.</param>
    public EventsFile(string path, IWallClock clock, Func<double> gameTime, Logger log, long rotateAt = LineFile.DefaultRotateAt)
    {
        Path = path;
        _file = new LineFile(path, rotateAt, keepOpen: false);
        _clock = clock;
        _gameTime = gameTime;
        _log = log;
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>Appends one line for <paramref name="call"/> of <paramref name="service"/>; <paramref name="fields"/> writes its parameters.</summary>
    public void Append(string service, string call, Action<Utf8JsonWriter>? fields = null) =>
        Append(service, call, fields, static (w, f) => f?.Invoke(w));

    /// <summary>
    /// Appends one line like <see cref="Append(string, string, Action{Utf8JsonWriter})"/>, its parameters written by
    /// <paramref name="fields"/> from <paramref name="state"/>: with a static lambda, a line costs no garbage.
    /// </summary>
    public void Append<TState>(string service, string call, TState state, Action<Utf8JsonWriter, TState> fields)
    {
        if (_notAFile) return;
        // One buffer and one writer serve every line.
        var buffer = _buffer;
        buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[32];
        _clock.Now.TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString("time", time[..timeLength]);
        w.WriteNumber("gameTime", Math.Round(_gameTime(), 3));
        w.WriteString("service", service);
        w.WriteString("call", call);
        fields(w, state);
        w.WriteEndObject();
        w.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        StoredFileKind kind = StoredFile.KindOf(Path);
        if (kind is StoredFileKind.Folder or StoredFileKind.Other)
        {
            NotAFile(kind == StoredFileKind.Folder ? "it is a folder, not a file" : "it is a pipe, a device or a socket, not a regular file");
            return;
        }

        try
        {
            _file.Append(buffer.WrittenSpan);
        }
        catch (UnreachableFileException ex)
        {
            NotAFile(ex.Reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{FileName}: could not append the {service} {call} line: {ex.Message}");
        }
    }

    // What stands in the file's place stays there for the run: said once, and nothing more is written.
    private void NotAFile(string reason)
    {
        _notAFile = true;
        _log.Error($"{FileName}: {Path} cannot be written ({reason}); the game goes on without writing the attribution events");
    }
}

/// <summary>Stand-in for the first attribution service: every call becomes a line of the <see cref="EventsFile"/>.</summary>
public sealed class FileInstallAttribution : IInstallAttribution
{
    /// <summary>The service's name in the record.</summary>
    public const string ServiceName = "attribution";

    private readonly EventsFile _file;
    private readonly Logger _log;

    /// <summary>Creates the stand-in writing to <paramref name="file"/>; its logger writes to <paramref name="log"/>.</summary>
    public FileInstallAttribution(EventsFile file, Logger log)
    {
        _file = file;
        _log = log;
    }

    /// <inheritdoc />
    public void Initialize(string devKey) =>
        _file.Append(ServiceName, "initialize", w => w.WriteBoolean("keyConfigured", !string.IsNullOrEmpty(devKey)));

    /// <inheritdoc />
    public void Start() => _file.Append(ServiceName, "start");

    /// <inheritdoc />
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        _file.Append(ServiceName, "event", (eventName, values), static (w, e) =>
        {
            w.WriteString("name", e.eventName);
            w.WriteStartObject("values");
            // A dictionary's own enumerator is a struct; through the interface it is an object a line.
            if (e.values is Dictionary<string, string> dictionary)
                foreach (var pair in dictionary) w.WriteString(pair.Key, pair.Value);
            else
                foreach (var pair in e.values) w.WriteString(pair.Key, pair.Value);
            w.WriteEndObject();
        });

    /// <inheritdoc />
    public void Log(string tag, string message) => _log.Info(tag + ": " + message);
}

/// <summary>Stand-in for the second attribution service: every call becomes a line of the <see cref="EventsFile"/>.</summary>
public sealed class FileSecondAttribution : ISecondAttribution
{
    /// <summary>The service's name in the record.</summary>
    public const string ServiceName = "attribution-2";

    private readonly EventsFile _file;
    private readonly Dictionary<string, Client> _clients = new();

    /// <summary>Creates the stand-in writing to <paramref name="file"/>.</summary>
    public FileSecondAttribution(EventsFile file) => _file = file;

    /// <inheritdoc />
    public ISecondAttributionClient GetInstance(string apiKey)
    {
        if (!_clients.TryGetValue(apiKey, out var client)) _clients[apiKey] = client = new Client(_file, !string.IsNullOrEmpty(apiKey));
        return client;
    }

    private sealed class Client : ISecondAttributionClient
    {
        private readonly EventsFile _file;
        private readonly bool _keyConfigured;

        public Client(EventsFile file, bool keyConfigured)
        {
            _file = file;
            _keyConfigured = keyConfigured;
        }

        public void OptIn(IReadOnlyList<string> parameters) =>
            _file.Append(ServiceName, "optIn", w =>
            {
                w.WriteStartArray("parameters");
                foreach (var p in parameters) w.WriteStringValue(p);
                w.WriteEndArray();
            });

        public void Connect() => _file.Append(ServiceName, "connect", w => w.WriteBoolean("keyConfigured", _keyConfigured));

        public void SendEvent(string eventName) => _file.Append(ServiceName, "event", eventName, static (w, name) => w.WriteString("name", name));
    }
}
