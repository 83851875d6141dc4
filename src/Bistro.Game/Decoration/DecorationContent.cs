/*
 * Reads the decoration data and refuses content that the scene builder could not use. Load reads
 * the JSON and runs Check, which compares it with the restaurant layouts and throws a
 * ContentException naming the path of the first problem, such as restaurants.1.floors[2]. After
 * that, For can look up any restaurant that has a layout, and the builder can index rooms and
 * variants without testing them again. The classes at the end are plain data holders filled from
 * the file.
 */
using System.Globalization;
using Bistro.Game.Scene;

namespace Bistro.Game.Decoration;

/// <summary>
/// decorations.json: per restaurant, the variants every room can take (floors, walls, flower pots, table styles,
/// each with a price), where each room's decoration point and pots stand, and the restaurant's own scenery.
/// </summary>
public sealed class DecorationContent
{
    public const string FileName = "decorations.json";
    /// <summary>
    /// Limits on list lengths: floors and walls need at least MinSurfaces, pots and tables at least
    /// MinPieces, and all four lists stop at MaxVariants.
    /// </summary>
    public const int MinSurfaces = 6, MinPieces = 4, MaxVariants = 8;

    /// <summary>
    /// Keyed by the restaurant number as invariant text, so restaurant 1 is under "1".
    /// </summary>
    public Dictionary<string, RestaurantDecor> restaurants { get; set; } = new();

    /// <summary>
    /// Throws when the restaurant has no entry. Check rules that out for the restaurants that have
    /// a layout.
    /// </summary>
    public RestaurantDecor For(int city) => restaurants[city.ToString(CultureInfo.InvariantCulture)];

    public static DecorationContent Load(string folder, IReadOnlyDictionary<int, RestaurantLayout> layouts)
    {
        var decor = GameContent.Read<DecorationContent>(folder, FileName);
        decor.Check(layouts);
        return decor;
    }

    /// <summary>
    /// Driven by the layouts: each one must have an entry here, while entries without a layout are
    /// not looked at. It stops at the first problem, so a file with several needs several passes.
    /// </summary>
    public void Check(IReadOnlyDictionary<int, RestaurantLayout> layouts)
    {
        foreach (var (city, layout) in layouts)
        {
            string where = $"{FileName}: restaurants.{city}";
            if (!restaurants.TryGetValue(city.ToString(CultureInfo.InvariantCulture), out var r))
                throw new ContentException($"{where}: missing");
            Variants(r.floors, $"{where}.floors", MinSurfaces, "floor");
            Variants(r.walls, $"{where}.walls", MinSurfaces, "wall");
            // A room's default pot style is its own room number, so there must be at least as many
            // styles as rooms: a layout with 5 rooms needs 5 pot styles, one with 3 rooms still
            // needs 4.
            Variants(r.pots, $"{where}.pots", Math.Max(MinPieces, layout.rooms.Length), "pot");
            Variants(r.tables, $"{where}.tables", MinPieces, "table");
            // The builder pairs rooms with this list by index, so the counts have to be equal.
            if (r.rooms.Length != layout.rooms.Length)
                throw new ContentException($"{where}.rooms: {layout.File} has {layout.rooms.Length} rooms, found {r.rooms.Length}");
            for (int i = 0; i < r.rooms.Length; i++)
            {
                var room = r.rooms[i];
                Point(room.point, $"{where}.rooms[{i}].point");
                if (room.pots.Length == 0) throw new ContentException($"{where}.rooms[{i}].pots: a room needs at least one pot spot");
                for (int p = 0; p < room.pots.Length; p++) Point(room.pots[p], $"{where}.rooms[{i}].pots[{p}]");
            }
            for (int i = 0; i < r.scenery.Length; i++)
            {
                var s = r.scenery[i];
                string at = $"{where}.scenery[{i}]";
                if (!s.model.StartsWith("scenery:", StringComparison.Ordinal)) throw new ContentException($"{at}: model must be 'scenery:...', found '{s.model}'");
                Colour(s.color, $"{at}.color");
                Colour(s.accent, $"{at}.accent");
                Point(s.at, $"{at}.at");
            }
        }
    }

    /// <summary>
    /// Checks one list of variants. The family is the model name the list must use, either bare or
    /// followed by a colon: for floors, "floor" and "floor:x" pass, "floors" does not.
    /// </summary>
    private static void Variants(DecorVariant[] list, string where, int min, string family)
    {
        if (list.Length < min || list.Length > MaxVariants)
            throw new ContentException($"{where}: needs {min} to {MaxVariants} variants, found {list.Length}");
        for (int i = 0; i < list.Length; i++)
        {
            var v = list[i];
            string at = $"{where}[{i}]";
            if (string.IsNullOrWhiteSpace(v.name)) throw new ContentException($"{at}: name is missing");
            if (v.model != family && !v.model.StartsWith(family + ":", StringComparison.Ordinal))
                throw new ContentException($"{at} ('{v.name}'): model must be '{family}' or '{family}:...', found '{v.model}'");
            Colour(v.color, $"{at}.color");
            Colour(v.accent, $"{at}.accent");
            // Chair colours are read for tables alone, so the other families may leave them out.
            if (family == "table")
            {
                Colour(v.chair, $"{at}.chair");
                Colour(v.chairAccent, $"{at}.chairAccent");
            }
            if (v.price <= 0) throw new ContentException($"{at} ('{v.name}'): price must be above 0");
            // Strictly rising, so equal prices fail too: with 100, 250, 250 the third variant is
            // reported.
            if (i > 0 && v.price <= list[i - 1].price)
                throw new ContentException($"{at} ('{v.name}'): prices rise along the list; {v.price} is not above {list[i - 1].price}");
        }
    }

    /// <summary>
    /// Takes six hex digits with or without a leading '#'. The length is tested separately because
    /// a short form such as #fff would parse as a number.
    /// </summary>
    private static void Colour(string hex, string where)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw new ContentException($"{where}: '{hex}' is not a colour like #a1b2c3");
    }

    /// <summary>
    /// Null, a wrong number of values, NaN and infinity are all refused, so positions built from a
    /// checked point are finite.
    /// </summary>
    private static void Point(float[]? p, string where)
    {
        if (p == null || p.Length != 3 || p.Any(v => !float.IsFinite(v))) throw new ContentException($"{where}: a point needs three numbers");
    }
}

/// <summary>
/// One restaurant's choices. A variant's position in its array is the number saved in the
/// preferences, so reordering or inserting entries changes what existing saves show: a saved 2
/// means whatever is third in the list.
/// </summary>
public sealed class RestaurantDecor
{
    public DecorVariant[] floors { get; set; } = Array.Empty<DecorVariant>();
    public DecorVariant[] walls { get; set; } = Array.Empty<DecorVariant>();
    public DecorVariant[] pots { get; set; } = Array.Empty<DecorVariant>();
    public DecorVariant[] tables { get; set; } = Array.Empty<DecorVariant>();
    public RoomDecor[] rooms { get; set; } = Array.Empty<RoomDecor>();
    public SceneryPiece[] scenery { get; set; } = Array.Empty<SceneryPiece>();

    /// <summary>
    /// The last arm serves tables and also any value outside the enum, where DecorKeys.KeyName
    /// gives null instead.
    /// </summary>
    public DecorVariant[] Of(DECORATE_TYPE type) => type switch
    {
        DECORATE_TYPE.ROOM_FLOOR => floors,
        DECORATE_TYPE.ROOM_WALL => walls,
        DECORATE_TYPE.ROOM_FLOWERPOT => pots,
        _ => tables,
    };
}

/// <summary>One look a room can take; tables also name their chairs' colours.</summary>
public sealed class DecorVariant
{
    public string name { get; set; } = "";
    public string model { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string accent { get; set; } = "#ffffff";
    public string chair { get; set; } = "#ffffff";
    public string chairAccent { get; set; } = "#ffffff";
    /// <summary>
    /// Left at 0 it fails Check, so every variant needs a price in the file, the default one
    /// included.
    /// </summary>
    public int price { get; set; }

    /// <summary>
    /// Builds a new record and parses both colours on each read; the builder reads it once per
    /// variant and shares the result between rooms.
    /// </summary>
    public DecorMaterial Material => new(model, DishData.Hex(color), DishData.Hex(accent));
}

public sealed class RoomDecor
{
    public float[] point { get; set; } = new float[3];
    /// <summary>
    /// Each inner array is one spot of three numbers, and every pot style puts a pot there.
    /// </summary>
    public float[][] pots { get; set; } = Array.Empty<float[]>();
}

public sealed class SceneryPiece
{
    public string model { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string accent { get; set; } = "#ffffff";
    public float[] at { get; set; } = new float[3];
    public float yaw { get; set; }
    /// <summary>The restaurant's sign: drawn only in its restaurant (the rest of the scenery is shown or hidden).</summary>
    public bool sign { get; set; }
}
