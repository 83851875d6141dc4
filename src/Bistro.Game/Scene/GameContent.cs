using System.Text.Json;
using System.Text.Json.Serialization;
using Bistro.Game.Decoration;

namespace Bistro.Game.Scene;

/// <summary>A content file that is missing or wrong; the message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Everything the game reads from its content folder at start, checked before play begins.</summary>
public sealed class GameContent
{
    public TaskItem[] Tasks { get; init; } = Array.Empty<TaskItem>();

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>The content folder next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    public static GameContent Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var tasks = Read<TaskItem[]>(folder, "tasks.json");
        for (int i = 0; i < tasks.Length; i++)
        {
            var t = tasks[i];
            if (t.taskValue <= 0) throw new ContentException($"tasks.json: task {i} ('{t.taskName}') needs a taskValue above 0");
            t.Index = i;
        }
        return new GameContent { Tasks = tasks };
    }

    public static T Read<T>(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException($"{file}: missing (looked in {folder})");
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json)
                   ?? throw new ContentException($"{file}: empty");
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{file}: {ex.Message}", ex);
        }
    }
}
