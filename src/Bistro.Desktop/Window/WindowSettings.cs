using System.Text.Json;
using System.Text.Json.Serialization;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Desktop.Window;

/// <summary>
/// Where and how the window was left, and how often it draws while in the background: <c>window.json</c> in the
/// data directory, read at start and written when the window closes.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultUnfocusedFps = 20;

    /// <summary>Top-left corner of the window's drawing area on the desktop, in pixels; null before the first quit.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public int Width { get; init; } = WindowRunner.StartWidth;
    public int Height { get; init; } = WindowRunner.StartHeight;
    /// <summary>Left in full screen (the size and place are then those it goes back to).</summary>
    public bool FullScreen { get; init; }
    /// <summary>Frames a second drawn while the window is open but not focused (1 to 60).</summary>
    public int UnfocusedFps { get; init; } = DefaultUnfocusedFps;

    /// <summary>
    /// Reads the file; a missing one gives the defaults. A damaged one is moved aside as
    /// <c>window.json.damaged-&lt;time&gt;</c> with an error line and the defaults are used (the window's place is
    /// worth no more than that); one that cannot be reached is left alone, with an error line.
    /// </summary>
    internal static WindowSettings Load(string directory, Logger log, DateTime now)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path) && !Directory.Exists(path)) return new WindowSettings();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be reached is not a damaged one: it is left as it is.
            log.Error($"The window settings '{path}' could not be read ({ex.Message}); using the defaults");
            return new WindowSettings();
        }
        try
        {
            var read = JsonSerializer.Deserialize(bytes, WindowJson.Default.WindowSettings) ?? throw new JsonException("the file holds null");
            return read.Checked();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            try
            {
                string aside = AtomicFile.MoveAsideDamaged(path, now);
                log.Error($"The window settings '{path}' could not be read ({ex.Message}); kept as '{Path.GetFileName(aside)}', using the defaults");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                log.Error($"The window settings '{path}' could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); using the defaults");
            }
            return new WindowSettings();
        }
    }

    /// <summary>Writes the file atomically; a failure is one error line and the game goes on.</summary>
    internal void Save(string directory, Logger log)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowJson.Default.WindowSettings));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The window settings could not be saved to '{path}': {ex.Message}");
        }
    }

    // Hand-edited values outside what a window can be are put back in range rather than refused.
    private WindowSettings Checked() => this with
    {
        Width = Width > 0 ? Width : WindowRunner.StartWidth,
        Height = Height > 0 ? Height : WindowRunner.StartHeight,
        UnfocusedFps = Math.Clamp(UnfocusedFps, 1, 60),
    };
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowJson : JsonSerializerContext;
