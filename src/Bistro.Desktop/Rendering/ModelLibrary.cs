namespace Bistro.Desktop.Rendering;

/// <summary>Builds the geometry of one model into a builder, in model space.</summary>
internal delegate void ModelBuild(MeshBuilder into, in ModelLook look);

/// <summary>
/// The procedural models the renderer draws by name. Every model stands on its origin (bottom centre at y = 0),
/// except the floor, whose top is at y = 0. A name like "dish:burger" that is not in the library falls back to its
/// family ("dish"), then to the generic box. A look that leaves both colours at white (the component's default)
/// gets the model's own colours.
/// </summary>
internal static class ModelLibrary
{
    private const uint Unset = 0xFFFFFF;

    private static readonly Dictionary<string, (ModelBuild Build, uint Color, uint Accent)> Entries = new(StringComparer.Ordinal)
    {
        ["floor"] = (Models.FloorModel.Build, RoomPalette.FloorLight, RoomPalette.FloorDark),
        ["wall"] = (Models.WallModel.Build, RoomPalette.Wall, RoomPalette.WallCap),
        ["box"] = (Models.BoxModel.Build, 0xF7E3C6, 0xF7E3C6),
        ["counter"] = (Models.CounterModel.Build, RoomPalette.CounterBody, RoomPalette.CounterTop),
        ["table"] = (Models.TableModel.Build, RoomPalette.TableTop, RoomPalette.TableLeg),
        ["chair"] = (Models.ChairModel.Build, RoomPalette.ChairTeal, RoomPalette.ChairLeg),
        ["porch"] = (Models.PorchModel.Build, RoomPalette.PorchLight, RoomPalette.PorchDark),
        ["fence"] = (Models.FenceModel.Build, RoomPalette.WallCap, RoomPalette.Wall),
    };

    public static IEnumerable<string> Names => Entries.Keys;

    public static bool Has(string name) => Entries.ContainsKey(name);

    /// <summary>Whether <paramref name="name"/> or its family is in the library (else the fallback box draws it).</summary>
    public static bool Knows(string name) => Entries.ContainsKey(name) || (Family(name) is { } f && Entries.ContainsKey(f));

    /// <summary>Builds <paramref name="name"/> (or its family, or the fallback box) with <paramref name="look"/>.</summary>
    public static void Build(string name, MeshBuilder into, ModelLook look)
    {
        if (Entries.TryGetValue(name, out var entry) || (Family(name) is { } f && Entries.TryGetValue(f, out entry)))
        {
            if (IsUnset(look)) look = look with { Color = ModelLook.Rgb(entry.Color), Accent = ModelLook.Rgb(entry.Accent) };
            entry.Build(into, look);
            return;
        }

        Models.FallbackModel.Build(into, look);
    }

    private static bool IsUnset(in ModelLook look) => Pack(look.Color) == Unset && Pack(look.Accent) == Unset;

    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 16 | c.G << 8 | c.B);

    private static string? Family(string name)
    {
        int colon = name.IndexOf(':');
        return colon > 0 ? name[..colon] : null;
    }
}
