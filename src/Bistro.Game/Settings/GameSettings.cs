/*
 * Maps a JSON file onto an object of settings through one table, Fields, which ties a section and
 * name in the file to a getter, a setter and a rule for what is accepted. Load picks the path:
 * with nothing on disk it builds a default object and TryCreate writes it out through ToJson,
 * otherwise the text goes to Parse, which walks the sections and hands the known fields to
 * ReadField. Rejected input is logged and leaves the default standing, so a damaged or unreadable
 * file still yields a complete object. The setters are private, and nothing here changes an
 * instance once Load or Parse has returned it.
 */
using System.Globalization;
using System.Text.Json;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Settings;

/// <summary>
/// The game's configuration from settings.json in the data directory: ad unit ids, SDK and attribution keys, the
/// store page, and how the simulated ad networks behave. Created with defaults when absent; a damaged or partly
/// filled file is reported field by field (never with its values) and defaults fill the gaps. The file is never
/// rewritten once it exists, so a player's edits are not lost.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Decides which check ReadField applies: Text takes a JSON string, Number a JSON number within
    /// Min and Max, Host a string from which a store address can be built.
    /// </summary>
    private enum Kind { Text, Number, Host }

    /// <summary>
    /// Min and Max are read for Number alone; the other kinds pass 0, 0. Get and Set carry boxed
    /// values that differ by kind: Text and Host use a string both ways, while Number gives out a
    /// float and takes in a double.
    /// </summary>
    private sealed record Field(string Section, string Name, Kind Kind, double Min, double Max,
        Func<GameSettings, object> Get, Action<GameSettings, object> Set);

    /// <summary>
    /// Parse, ReadField and ToJson all work from this table, so a property without a row is neither
    /// read nor written. Row order is the order in a newly created file. The names are matched
    /// exactly against files already on players' disks: rename one and the old entry is ignored
    /// while the setting falls back to its default.
    /// </summary>
    private static readonly Field[] Fields =
    {
        Text("ads", "rewardAdMobIdT1", s => s.SecondRewardedUnitId, (s, v) => s.SecondRewardedUnitId = v),
        Text("ads", "interstitalAdMobIdT1", s => s.SecondInterstitialUnitId, (s, v) => s.SecondInterstitialUnitId = v),
        Text("ads", "bannerAdUnitId", s => s.SecondBannerUnitId, (s, v) => s.SecondBannerUnitId = v),
        Text("ads", "maxHighRewardID", s => s.MediationRewardedUnitId, (s, v) => s.MediationRewardedUnitId = v),
        Text("ads", "maxHighInterstitalID", s => s.MediationInterstitialUnitId, (s, v) => s.MediationInterstitialUnitId = v),
        Text("ads", "maxBannerID", s => s.MediationBannerUnitId, (s, v) => s.MediationBannerUnitId = v),
        Text("ads", "maxNativeID", s => s.MediationMRecUnitId, (s, v) => s.MediationMRecUnitId = v),
        Text("ads", "maxOpenAppId", s => s.MediationAppOpenUnitId, (s, v) => s.MediationAppOpenUnitId = v),
        Text("ads", "mediationSdkKey", s => s.MediationSdkKey, (s, v) => s.MediationSdkKey = v),
        Text("attribution", "firstServiceKey", s => s.FirstAttributionKey, (s, v) => s.FirstAttributionKey = v),
        Text("attribution", "secondServiceKey", s => s.SecondAttributionKey, (s, v) => s.SecondAttributionKey = v),
        new("store", "host", Kind.Host, 0, 0, s => s.StoreHost, (s, v) => s.StoreHost = (string)v),
        Text("store", "packageId", s => s.PackageId, (s, v) => s.PackageId = v),
        Number("simulatedAds", "fillRate", 0, 1, s => s.FillRate, (s, v) => s.FillRate = v),
        Number("simulatedAds", "loadFailureRate", 0, 1, s => s.LoadFailureRate, (s, v) => s.LoadFailureRate = v),
        Number("simulatedAds", "loadSeconds", 0, 600, s => s.LoadSeconds, (s, v) => s.LoadSeconds = v),
        Number("simulatedAds", "videoSeconds", 1, 600, s => s.VideoSeconds, (s, v) => s.VideoSeconds = v),
        Number("simulatedAds", "interstitialSeconds", 1, 600, s => s.InterstitialSeconds, (s, v) => s.InterstitialSeconds = v),
    };

    /// <summary>
    /// The wrapping lambdas adapt typed accessors to the object-based ones in Field; the cast holds
    /// because ReadField passes a string for this kind.
    /// </summary>
    private static Field Text(string section, string name, Func<GameSettings, string> get, Action<GameSettings, string> set) =>
        new(section, name, Kind.Text, 0, 0, s => get(s), (s, v) => set(s, (string)v));

    /// <summary>
    /// ReadField hands over a boxed double, which must be unboxed as double before it is narrowed;
    /// casting the object straight to float would throw. The getter boxes a float, which is how
    /// ToJson tells numbers from text.
    /// </summary>
    private static Field Number(string section, string name, double min, double max, Func<GameSettings, float> get, Action<GameSettings, float> set) =>
        new(section, name, Kind.Number, min, max, s => get(s), (s, v) => set(s, (float)(double)v));

    // Ad unit ids of the second network and of the mediation network, by the ad manager's field names.
    public string SecondRewardedUnitId { get; private set; } = "local-second-rewarded";
    public string SecondInterstitialUnitId { get; private set; } = "local-second-interstitial";
    public string SecondBannerUnitId { get; private set; } = "local-second-banner";
    public string MediationRewardedUnitId { get; private set; } = "local-mediation-rewarded";
    public string MediationInterstitialUnitId { get; private set; } = "local-mediation-interstitial";
    public string MediationBannerUnitId { get; private set; } = "local-mediation-banner";
    public string MediationMRecUnitId { get; private set; } = "local-mediation-mrec";
    public string MediationAppOpenUnitId { get; private set; } = "local-mediation-app-open";
    public string MediationSdkKey { get; private set; } = "";
    public string FirstAttributionKey { get; private set; } = "";
    public string SecondAttributionKey { get; private set; } = "";
    public string StoreHost { get; private set; } = "store.example.com";
    public string PackageId { get; private set; } = "com.example.bistrorush";
    /// <summary>
    /// ToJson writes these numeric defaults without checking them, so they must stay inside the
    /// ranges in Fields, or a newly created file would be rejected field by field at the next
    /// start.
    /// </summary>
    public float FillRate { get; private set; } = 0.9f;
    public float LoadFailureRate { get; private set; } = 0.1f;
    public float LoadSeconds { get; private set; } = 2f;
    public float VideoSeconds { get; private set; } = 15f;
    public float InterstitialSeconds { get; private set; } = 5f;

    /// <summary>The simulated networks' behaviour.</summary>
    public AdSimulationOptions ToSimulationOptions() => new()
    {
        FillRate = FillRate,
        LoadFailureRate = LoadFailureRate,
        LoadSeconds = LoadSeconds,
        VideoSeconds = VideoSeconds,
        InterstitialSeconds = InterstitialSeconds,
    };

    /// <summary>Reads settings.json from <paramref name="dataDirectory"/>, creating it with the defaults when absent.</summary>
    public static GameSettings Load(string dataDirectory, Logger log)
    {
        string path = Path.Combine(dataDirectory, FileName);
        // Only when nothing is there: a folder in its place is a file that cannot be read, not a missing one.
        if (!Bistro.Platform.Storage.StoredFile.Exists(path))
        {
            var defaults = new GameSettings();
            // A failed write is logged inside and does not stop the game: the defaults are
            // returned either way.
            defaults.TryCreate(path, log);
            return defaults;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName} could not be read ({ex.GetType().Name}); defaults are used for every setting");
            // The unreadable file is left as it is; no attempt is made to replace it.
            return new GameSettings();
        }
        return Parse(text, log);
    }

    /// <summary>Settings from the text of a settings file; every field that is wrong or missing is reported and keeps its default.</summary>
    public static GameSettings Parse(string text, Logger log)
    {
        // Starts out full of defaults and is overwritten only by accepted values, so every early
        // return below hands back a usable object.
        var settings = new GameSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // The parser's message may quote the file, which can hold keys: only the place is reported.
            log.Error($"{FileName} is damaged near line {(ex.LineNumber ?? 0) + 1}; defaults are used for every setting");
            return settings;
        }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // values are taken out as strings and numbers inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // Text such as [] or 3 is valid JSON and gets this far, but enumerating its properties
            // would throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{FileName} must hold one JSON object; defaults are used for every setting");
                return settings;
            }
            // Names are compared with case: a section written "Ads" is reported as not a setting,
            // and "ads" is then reported missing.
            var sections = Fields.Select(f => f.Section).Distinct().ToArray();
            foreach (var top in root.EnumerateObject())
                if (!sections.Contains(top.Name)) log.Info($"{FileName}: \"{top.Name}\" is not a setting and is ignored");
            foreach (var section in sections)
            {
                // If a section appears twice, the last one is used.
                if (!root.TryGetProperty(section, out var body))
                {
                    log.Info($"{FileName}: \"{section}\" is missing; its defaults are used");
                    // One message covers the whole section instead of one for each field in it.
                    continue;
                }
                // Looking up a property on anything but an object throws, so a null, a list or a
                // plain value has to stop here.
                if (body.ValueKind != JsonValueKind.Object)
                {
                    log.Error($"{FileName}: \"{section}\" must be an object; its defaults are used");
                    continue;
                }
                foreach (var prop in body.EnumerateObject())
                    if (!Fields.Any(f => f.Section == section && f.Name == prop.Name))
                        log.Info($"{FileName}: \"{section}.{prop.Name}\" is not a setting and is ignored");
                foreach (var field in Fields.Where(f => f.Section == section))
                    ReadField(settings, field, body, log);
            }
        }
        return settings;
    }

    /// <summary>
    /// Sets one field from its section, or logs why not and leaves the default. The messages name
    /// the setting and the expected form, not the value found, since it may be a key.
    /// </summary>
    private static void ReadField(GameSettings settings, Field field, JsonElement section, Logger log)
    {
        string where = $"{FileName}: \"{field.Section}.{field.Name}\"";
        if (!section.TryGetProperty(field.Name, out var value))
        {
            log.Info($"{where} is missing; the default is used");
            return;
        }
        // Order matters: a guarded case accepts a good value, and the bare case of the same kind
        // after it catches what the guard refused. Number has no bare case, so its refusals reach
        // default, as would a new Kind added without cases of its own.
        switch (field.Kind)
        {
            case Kind.Text when value.ValueKind == JsonValueKind.String:
                field.Set(settings, value.GetString()!);
                return;
            case Kind.Text:
                log.Error($"{where} must be a text in quotes; the default is used");
                return;
            // The host is tried out by building an address with a throwaway second argument; only
            // whether the result is null counts, and the host is stored as written.
            case Kind.Host when value.ValueKind == JsonValueKind.String && StorePage.BuildUrl(value.GetString()!, "x") != null:
                field.Set(settings, value.GetString()!);
                return;
            case Kind.Host:
                log.Error($"{where} must be a bare host name such as store.example.com; the default is used");
                return;
            // Both ends of the range are allowed: a fillRate of 1 passes and 1.01 does not. A
            // number in quotes is a JSON string and is refused too.
            case Kind.Number when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && d >= field.Min && d <= field.Max:
                field.Set(settings, d);
                return;
            default:
                log.Error($"{where} must be a number from {field.Min.ToString(CultureInfo.InvariantCulture)} to {field.Max.ToString(CultureInfo.InvariantCulture)}; the default is used");
                return;
        }
    }

    /// <summary>The settings as the text of a settings file.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the buffer
        // must not be read before that.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Grouping keeps the order of first appearance and writes a section once, even if its
            // rows in Fields are not next to each other.
            foreach (var section in Fields.GroupBy(f => f.Section))
            {
                w.WriteStartObject(section.Key);
                foreach (var f in section)
                {
                    // Widening a float shows its rounding error: 0.9f becomes 0.89999997..., and
                    // rounding to four places writes 0.9.
                    if (f.Get(this) is float number) w.WriteNumber(f.Name, Math.Round((double)number, 4));
                    else w.WriteString(f.Name, (string)f.Get(this));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes a temporary file and then renames it, so a half-written settings.json is not left
    /// behind for the next start to read as damaged.
    /// </summary>
    private void TryCreate(string path, Logger log)
    {
        // In the same folder as the target, so the move is a plain rename; the random part keeps
        // two starts at once from sharing a file.
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // It will hold keys: readable by the player only.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                stream.Write(System.Text.Encoding.UTF8.GetBytes(ToJson()));
                // The bytes must reach the disk before the rename, or a power cut could leave the
                // final name on an empty file.
                stream.Flush(flushToDisk: true);
            }
            // If settings.json has appeared in the meantime, this throws an IOException and that
            // file is kept.
            File.Move(temp, path, overwrite: false);
            log.Info($"{FileName} created with the default settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Removes what a failed attempt left. A failure here is swallowed so that the first
            // error is still the one reported.
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            log.Error($"{FileName} could not be created ({ex.GetType().Name}); the defaults are used");
        }
    }
}
