namespace Bistro.Desktop.Rendering;

/// <summary>Builds the geometry of one model into a builder, in model space.</summary>
internal delegate void ModelBuild(MeshBuilder into, in ModelLook look);

/// <summary>
/// The procedural models the renderer draws by name. Every model stands on its origin (bottom centre at y = 0),
/// except the floor, whose top is at y = 0, and the bill, which tumbles about its middle. A name like
/// "dish:caviar" that is not in the library falls back to its family ("dish"), then to the generic box; so an
/// unknown floor pattern such as "floor:marble" is still a checkered floor. A look that
/// leaves both colours at white (the component's default) gets the model's own colours. Characters are also
/// <see cref="FigureParts"/>, which the renderer poses.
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
        ["chef"] = (Models.ChefModel.Build, 0xFFFFFF, 0xE53935),
        // Left at white, every customer takes its colours from its variant.
        ["customer"] = (Models.CustomerModel.Build, Unset, Unset),
        ["customer_vip"] = (Models.CustomerVipModel.Build, 0x7E57C2, 0xFFD54F),
        ["waiter"] = (Models.WaiterModel.Build, 0x3D4F7A, 0x2EAD8B),
        ["waiter_vip"] = (Models.WaiterModel.BuildVip, 0xFFC83D, 0x2B2436),
        ["waiter_spot"] = (Models.WaiterSpotModel.Build, 0x2EAD8B, 0xE86A4A),
        ["dish"] = (Models.DishModel.Build, 0xD8DEE6, 0xFFC94D),
        ["dish:burger"] = (Models.BurgerModel.Build, 0xD9894A, 0x5FAE4E),
        ["dish:soda"] = (Models.SodaModel.Build, 0xE8423F, 0xFFFFFF),
        ["dish:pizza"] = (Models.PizzaModel.Build, 0xF2B84B, 0xD8432F),
        ["dish:juice"] = (Models.JuiceModel.Build, 0xFFA726, 0x7CC36B),
        ["dish:cake"] = (Models.CakeModel.Build, 0xF7C6D9, 0xE85D8A),
        ["dish:coffee"] = (Models.CoffeeModel.Build, 0x7B4A2E, 0xF5E6D3),
        ["dish:noodles"] = (Models.NoodlesModel.Build, 0xF4D27A, 0xC0392B),
        ["dish:icecream"] = (Models.IcecreamModel.Build, 0x9AD7F0, 0xF4A3C0),
        ["golden"] = (Models.GoldenModel.Build, 0xFFC928, 0xFFF4B0),
        ["bill"] = (Models.BillModel.Build, 0x5DBB63, 0xF4E7C5),
        ["bubble"] = (Models.BubbleModel.Build, 0xFFFFFF, 0xFFFFFF),
        ["buypoint"] = (Models.BuyPointModel.Build, 0x3E8EDE, 0xFFFFFF),
        ["buypoint_area"] = (Models.BuyPointAreaModel.Build, 0xFF9F2E, 0xFFFFFF),
        // Decorations: the patterns and styles a room can take, the decoration point and each restaurant's scenery.
        ["floor:tiles"] = (Models.FloorModel.Tiles, RoomPalette.FloorLight, RoomPalette.FloorDark),
        ["floor:planks"] = (Models.FloorModel.Planks, 0xD9A066, 0xC68A52),
        ["floor:stripes"] = (Models.FloorModel.Stripes, RoomPalette.FloorLight, RoomPalette.FloorDark),
        ["wall:stripes"] = (Models.WallModel.Stripes, RoomPalette.Wall, RoomPalette.WallCap),
        ["wall:brick"] = (Models.WallModel.Brick, 0xE3896B, RoomPalette.Wall),
        ["wall:panel"] = (Models.WallModel.Panel, RoomPalette.Wall, RoomPalette.WallCap),
        ["table:square"] = (Models.TableModel.Square, 0xD9A066, RoomPalette.TableLeg),
        ["table:hex"] = (Models.TableModel.Hex, 0xF4F4F4, 0x9AA5B1),
        ["table:plank"] = (Models.TableModel.Plank, 0xC68A52, 0x5C3A24),
        ["pot"] = (Models.PotModel.Tulip, 0xE8734A, 0xFF5F8A),
        ["pot:tulip"] = (Models.PotModel.Tulip, 0xE8734A, 0xFF5F8A),
        ["pot:cactus"] = (Models.PotModel.Cactus, 0xD98C5F, 0x5FAE4E),
        ["pot:fern"] = (Models.PotModel.Fern, 0x7EC8E3, 0x3F9B4F),
        ["pot:sunflower"] = (Models.PotModel.Sunflower, 0xF2F2F2, 0xFFC928),
        ["paintstatue"] = (Models.PaintStatueModel.Build, 0xFFFFFF, 0xFFFFFF),
        ["scenery"] = (Models.SceneryModel.Sign, 0xF2845C, 0xFFF1DC),
        ["scenery:sign"] = (Models.SceneryModel.Sign, 0xF2845C, 0xFFF1DC),
        ["scenery:sunshade"] = (Models.SceneryModel.Sunshade, 0xF2845C, 0xFFFFFF),
        ["scenery:lighthouse"] = (Models.SceneryModel.Lighthouse, 0xE04F4F, 0xFFFFFF),
        ["scenery:tree"] = (Models.SceneryModel.Tree, 0x7A5C3E, 0x5FAE4E),
        ["scenery:lantern"] = (Models.SceneryModel.Lantern, 0x3D3564, 0xFFD23F),
    };

    private static readonly Dictionary<string, FigureParts> Figures = new(StringComparer.Ordinal)
    {
        ["chef"] = Models.ChefModel.Parts,
        ["customer"] = Models.CustomerModel.Parts,
        ["customer_vip"] = Models.CustomerVipModel.Parts,
        ["waiter"] = Models.WaiterModel.Parts,
        ["waiter_vip"] = Models.WaiterModel.VipParts,
    };

    public static IEnumerable<string> Names => Entries.Keys;

    public static bool Has(string name) => Entries.ContainsKey(name);

    /// <summary>Whether <paramref name="name"/> or its family is in the library (else the fallback box draws it).</summary>
    public static bool Knows(string name) => Entries.ContainsKey(name) || (Family(name) is { } f && Entries.ContainsKey(f));

    /// <summary>The parts of character <paramref name="name"/>, or null when it is no character.</summary>
    public static FigureParts? Figure(string name) => Figures.GetValueOrDefault(name);

    /// <summary>How many looks <paramref name="name"/> has to pick from per object (1 for most models).</summary>
    public static int Variants(string name) => Figures.TryGetValue(name, out var f) ? f.Variants : 1;

    /// <summary>Builds <paramref name="name"/> (or its family, or the fallback box) with <paramref name="look"/>.</summary>
    public static void Build(string name, MeshBuilder into, ModelLook look)
    {
        if (Lookup(name, out var entry))
        {
            entry.Build(into, Resolve(look, entry));
            return;
        }

        Models.FallbackModel.Build(into, look);
    }

    /// <summary>Builds one part of character <paramref name="name"/>, with the colours <see cref="Build"/> would give it.</summary>
    public static void BuildPart(string name, FigurePart part, MeshBuilder into, ModelLook look)
    {
        if (!Figures.TryGetValue(name, out var figure) || !Lookup(name, out var entry))
        {
            Models.FallbackModel.Build(into, look);
            return;
        }

        look = Resolve(look, entry);
        var build = part switch { FigurePart.Arm => figure.Arm, FigurePart.Leg => figure.Leg, _ => figure.Body };
        build(into, look);
    }

    private static bool Lookup(string name, out (ModelBuild Build, uint Color, uint Accent) entry) =>
        Entries.TryGetValue(name, out entry) || (Family(name) is { } f && Entries.TryGetValue(f, out entry));

    private static ModelLook Resolve(ModelLook look, (ModelBuild Build, uint Color, uint Accent) entry) =>
        IsUnset(look) ? look with { Color = ModelLook.Rgb(entry.Color), Accent = ModelLook.Rgb(entry.Accent) } : look;

    private static bool IsUnset(in ModelLook look) => ModelLook.Pack(look.Color) == Unset && ModelLook.Pack(look.Accent) == Unset;

    private static string? Family(string name)
    {
        int colon = name.IndexOf(':');
        return colon > 0 ? name[..colon] : null;
    }
}

/// <summary>The three meshes of a character.</summary>
internal enum FigurePart
{
    Body,
    Arm,
    Leg,
}
