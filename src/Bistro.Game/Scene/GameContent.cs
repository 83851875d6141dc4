/*
 * Loads the JSON content into one GameContent and reports missing, malformed or inconsistent
 * content as a ContentException. Load is the way in and sends each file through Read; the order
 * matters, because layouts are checked against the dish names and decorations are loaded with the
 * finished layouts. Read takes its parsers from ContentJson, so a new content type has to be
 * listed there first. DishData and Tuning are plain values whose initializers stand for keys the
 * JSON leaves out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Bistro.Game.Decoration;

namespace Bistro.Game.Scene;

/// <summary>A content file that is missing or wrong; the message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    /// <summary>
    /// The inner exception is the JSON or file error that Read wrapped; it stays null where a rule
    /// on the content failed, such as a dish without a name.
    /// </summary>
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Everything the game reads from its content folder at start, checked before play begins.</summary>
public sealed class GameContent
{
    /// <summary>
    /// Upper bound of the loop in Load, which counts from 1. Raising it to 5 without adding
    /// restaurant5.json gives city 5 the layout of restaurant 1.
    /// </summary>
    public const int CityCount = 4;

    public TaskItem[] Tasks { get; init; } = Array.Empty<TaskItem>();
    /// <summary>
    /// Keyed by dish name, with case counting: "Soup" and "soup" would be two dishes.
    /// </summary>
    public Dictionary<string, DishData> Dishes { get; init; } = new();
    public Tuning Tuning { get; init; } = new();
    /// <summary>The lucky spin's nine prizes, prize 0 first.</summary>
    public SpinPrize[] SpinPrizes { get; init; } = Array.Empty<SpinPrize>();
    /// <summary>Layouts by restaurant number, 1 to 4.</summary>
    public Dictionary<int, RestaurantLayout> Restaurants { get; init; } = new();
    public DecorationContent Decorations { get; init; } = new();

    /// <summary>
    /// An unknown city number gets restaurant 1. Load either fills key 1 or throws, so the fallback
    /// holds for loaded content; on an instance with no layouts it throws KeyNotFoundException.
    /// </summary>
    public RestaurantLayout Restaurant(int city) =>
        Restaurants.TryGetValue(city, out var r) ? r : Restaurants[1];

    /// <summary>The content folder next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// The first problem throws, so a caller gets complete content or none. A null folder means
    /// DefaultFolder.
    /// </summary>
    public static GameContent Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var tasks = Read<TaskItem[]>(folder, "tasks.json");
        for (int i = 0; i < tasks.Length; i++)
        {
            var t = tasks[i];
            // Messages count entries from 0, so "task 2" is the third one in the file.
            if (t.taskValue <= 0) throw new ContentException($"tasks.json: task {i} ('{t.taskName}') needs a taskValue above 0");
            // The index is the position in tasks.json, so inserting or moving an entry changes the
            // index of those after it.
            t.Index = i;
        }
        var dishes = new Dictionary<string, DishData>();
        var dishList = Read<DishData[]>(folder, "dishes.json");
        for (int i = 0; i < dishList.Length; i++)
        {
            // A missing name key leaves the initializer's empty string, so it is caught here too.
            if (string.IsNullOrEmpty(dishList[i].name)) throw new ContentException($"dishes.json: dish {i} has no name");
            if (!dishes.TryAdd(dishList[i].name, dishList[i])) throw new ContentException($"dishes.json: dish '{dishList[i].name}' is listed twice");
        }
        var tuning = Read<Tuning>(folder, "tuning.json");
        var prizes = SpinPrize.Check(Read<SpinPrize[]>(folder, SpinPrize.File));
        var restaurants = new Dictionary<int, RestaurantLayout>();
        // City 1 has to be first, because later cities may borrow its layout. They then hold the
        // same object, not a copy: a change made through one city shows in the others.
        for (int city = 1; city <= CityCount; city++)
        {
            // A restaurant without its own layout file uses the first one's, with its own saved state.
            string file = Path.Combine("restaurants", $"restaurant{city}.json");
            // Only when nothing is there: a layout that cannot be read is an error, not a missing file.
            if (city > 1 && !Bistro.Platform.Storage.StoredFile.Exists(Path.Combine(folder, file))) { restaurants[city] = restaurants[1]; continue; }
            // City 1 reaches this line even when its file is absent, so a missing restaurant1.json
            // is an error.
            var layout = Read<RestaurantLayout>(folder, file);
            layout.File = file;
            layout.Check(dishes.Keys.ToHashSet());
            restaurants[city] = layout;
        }
        // Last, because it needs the finished layouts, including the borrowed ones.
        var decorations = DecorationContent.Load(folder, restaurants);
        return new GameContent { Tasks = tasks, Dishes = dishes, Tuning = tuning, Restaurants = restaurants, Decorations = decorations, SpinPrizes = prizes };
    }

    /// <summary>
    /// The file may include a subfolder, as the layouts do. A T that ContentJson does not list
    /// raises InvalidOperationException, which passes the catches below unwrapped: it is a mistake
    /// in the program, not in the content.
    /// </summary>
    public static T Read<T>(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        // Asked first because File.Exists is false for a folder, which would otherwise be reported
        // as missing.
        if (Directory.Exists(path)) throw new ContentException($"{file}: a folder, not a file (looked in {folder})");
        if (!File.Exists(path)) throw new ContentException($"{file}: missing (looked in {folder})");
        try
        {
            // The content types' readers are generated at build time: no reflection (a native build has none to use,
            // and it would cost tens of milliseconds at start).
            var info = ContentJson.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
                       ?? throw new InvalidOperationException($"{typeof(T).Name} is not a content type: list it on ContentJson");
            // Only the JSON literal null gives a null result here; a file of zero bytes raises
            // JsonException and is reported below.
            return JsonSerializer.Deserialize(File.ReadAllText(path), info)
                   ?? throw new ContentException($"{file}: empty");
        }
        catch (ContentException)
        {
            throw;
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{file}: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Covers a file that is locked, forbidden, or removed after the Exists check.
            throw new ContentException($"{file}: cannot be read ({ex.Message})", ex);
        }
    }
}

/// <summary>Enum values in content are their names; a number is a mistake.</summary>
internal sealed class ContentEnum<T> : JsonStringEnumConverter<T> where T : struct, Enum
{
    /// <summary>
    /// With integers refused, a 1 where a name belongs raises JsonException, which Read reports
    /// with the file name. The converter acts only for the enums listed on ContentJson.
    /// </summary>
    public ContentEnum() : base(namingPolicy: null, allowIntegerValues: false) { }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    Converters = new[] { typeof(ContentEnum<TaskItem.TASK_TYPE>), typeof(ContentEnum<TaskItem.COUNT_TASK>), typeof(ContentEnum<TaskItem.TASK_STATUS>),
        typeof(ContentEnum<Features.REWARD_TYPE>) })]
[JsonSerializable(typeof(TaskItem[]))]
[JsonSerializable(typeof(SpinPrize[]))]
[JsonSerializable(typeof(DecorationContent))]
[JsonSerializable(typeof(DishData[]))]
[JsonSerializable(typeof(Tuning))]
[JsonSerializable(typeof(RestaurantLayout))]
internal sealed partial class ContentJson : JsonSerializerContext;

public sealed class DishData
{
    public string name { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string accent { get; set; } = "#ffffff";

    public uint Color => Hex(color);
    public uint Accent => Hex(accent);

    /// <summary>
    /// "#ff8000" loses its # and parses to 0xFF8000. Text that is not hex gives white instead of an
    /// error, and short forms are not widened: "#fff" becomes 0x000FFF.
    /// </summary>
    public static uint Hex(string s) =>
        uint.TryParse(s.TrimStart('#'), System.Globalization.NumberStyles.HexNumber, null, out var v) ? v : 0xFFFFFF;
}

/// <summary>Speeds, durations and camera settings of the simulation.</summary>
public sealed class Tuning
{
    /// <summary>
    /// Load takes these numbers as read, with no range check; a key absent from tuning.json keeps
    /// the value written here.
    /// </summary>
    public float chefSpeed { get; set; } = 6f;
    public float chefGravity { get; set; } = 20f;
    public float customerSpeed { get; set; } = 3.4f;
    public float customerStoppingDistance { get; set; } = 0.05f;
    public float waiterSpeed { get; set; } = 3.6f;
    public float waiterStoppingDistance { get; set; } = 0.1f;
    public float eatingTime { get; set; } = 3f;
    public float dishPaySpeed { get; set; } = 0.3f;
    public float dishJumpPower { get; set; } = 1.4f;
    public float cashThrow { get; set; } = 0.5f;
    public float cashJumpPower { get; set; } = 1.2f;
    public float cashJumpDuration { get; set; } = 0.45f;
    public float cashSpin { get; set; } = 1.6f;
    public float cashCollectAnimDuration { get; set; } = 0.25f;
    public float moneySpriteAnimSpeed { get; set; } = 0.55f;
    public float moneySpriteScaleAnimDuration { get; set; } = 0.3f;
    public int moneyUiVibrate { get; set; } = 8;
    public float joystickRange { get; set; } = 0.5f;
    public bool fixedJoystick { get; set; }
    public float cameraDistance { get; set; } = 9f;
    public float cameraHeight { get; set; } = 13f;
    public float cameraSmoothness { get; set; } = 0.25f;
    public float cameraPitch { get; set; } = 55f;
    public float cameraFieldOfView { get; set; } = 42f;
}
