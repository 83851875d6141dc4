/*
 * Holds a restaurant's content data and checks it before the scene is built from it. Check walks
 * the rooms first, then the buy points, then the boundaries, and throws a ContentException at the
 * first broken rule, so later steps can rely on earlier ones. FindTable, FindWaiterSpot,
 * WaiterSpotNo and AreaRoom resolve the text targets of buy points, and Check uses them itself.
 * The classes below are plain data, with defaults that stand in for entries left out. Room indexes
 * start at 0, while buy points and waiter spots are numbered from 1.
 */
using System.Numerics;

namespace Bistro.Game.Scene;

/// <summary>A restaurant as its content file describes it: up to four rooms, the boundaries between them, the buy points.</summary>
public sealed class RestaurantLayout
{
    public string name { get; set; } = "";
    public int unlockNeedLevel { get; set; }
    public Dictionary<string, string> palette { get; set; } = new();
    /// <summary>
    /// The default is three zeros, so a layout without a chefStart passes Check and starts the chef
    /// at the origin.
    /// </summary>
    public float[] chefStart { get; set; } = new float[3];
    public RoomData[] rooms { get; set; } = Array.Empty<RoomData>();
    public BoundaryData[] boundaries { get; set; } = Array.Empty<BoundaryData>();
    public BuyPointData[] buyPoints { get; set; } = Array.Empty<BuyPointData>();

    /// <summary>The file this layout came from, for messages.</summary>
    public string File { get; set; } = "";

    /// <summary>
    /// Reads a palette entry as hexadecimal, with or without a leading '#': "#F4C98F" gives
    /// 0xF4C98F. A missing key or unreadable text gives the fallback without an error, and a "0x"
    /// prefix counts as unreadable.
    /// </summary>
    public uint Colour(string key, uint fallback)
    {
        if (!palette.TryGetValue(key, out var hex)) return fallback;
        return uint.TryParse(hex.TrimStart('#'), System.Globalization.NumberStyles.HexNumber, null, out var v) ? v : fallback;
    }

    /// <summary>Every rule the scene relies on; a break stops the start with the file and the entry named.</summary>
    public void Check(IReadOnlySet<string> dishKinds)
    {
        string where = File;
        if (rooms.Length is < 1 or > 4) throw new ContentException($"{where}: a restaurant has 1 to 4 rooms, found {rooms.Length}");
        Point(chefStart, $"{where}: chefStart");
        // These two sets live outside the room loop, so table ids and waiter spot numbers are
        // unique across the whole restaurant. FindTable and FindWaiterSpot search without a room
        // and depend on that.
        var tableIds = new HashSet<string>();
        var spotNumbers = new HashSet<int>();
        for (int r = 0; r < rooms.Length; r++)
        {
            var room = rooms[r];
            string at = $"{where}: rooms[{r}]";
            if (room.floor == null) throw new ContentException($"{at}: floor is missing");
            if (room.counter == null) throw new ContentException($"{at}: counter is missing");
            var c = room.counter;
            if (c.dishes.Length != 2) throw new ContentException($"{at}.counter: a counter makes exactly two dishes, found {c.dishes.Length}");
            if (c.spawnPoints.Length != 2) throw new ContentException($"{at}.counter: spawnPoints needs two points");
            if (c.takingPoints.Length != 2) throw new ContentException($"{at}.counter: takingPoints needs two points");
            // The lengths were checked just above, so indexes 0 and 1 exist. A dish and its two
            // points share an index.
            for (int i = 0; i < 2; i++)
            {
                if (!dishKinds.Contains(c.dishes[i])) throw new ContentException($"{at}.counter.dishes[{i}]: no dish named '{c.dishes[i]}'");
                Point(c.spawnPoints[i], $"{at}.counter.spawnPoints[{i}]");
                Point(c.takingPoints[i], $"{at}.counter.takingPoints[{i}]");
            }
            // A room's spawn and exit default to empty arrays, so leaving either out fails here,
            // unlike chefStart.
            Point(room.spawn, $"{at}.spawn");
            Point(room.exit, $"{at}.exit");
            if (room.menu.Length == 0) throw new ContentException($"{at}.menu: empty");
            for (int m = 0; m < room.menu.Length; m++)
                if (Array.IndexOf(c.dishes, room.menu[m].name) < 0)
                    throw new ContentException($"{at}.menu[{m}]: '{room.menu[m].name}' is not made by this room's counter");
            if (room.tables.Length == 0) throw new ContentException($"{at}.tables: a room needs at least one table");
            for (int t = 0; t < room.tables.Length; t++)
            {
                var table = room.tables[t];
                if (string.IsNullOrEmpty(table.id)) throw new ContentException($"{at}.tables[{t}]: id is missing");
                if (!tableIds.Add(table.id)) throw new ContentException($"{at}.tables[{t}]: table id '{table.id}' is used twice");
                Point(table.center, $"{at}.tables[{t}].center");
                // A yaw of 180 is refused, and so is -90, although it means the same turn as 270.
                if (table.chairYaw is not (0 or 90 or 270)) throw new ContentException($"{at}.tables[{t}]: chairYaw must be 0, 90 or 270");
            }
            // The waiter spot is optional; its rules apply only if the room has one.
            if (room.waiterSpot is { } spot)
            {
                if (spot.srNo < 1) throw new ContentException($"{at}.waiterSpot: srNo must be 1 or more, found {spot.srNo}");
                if (!spotNumbers.Add(spot.srNo)) throw new ContentException($"{at}.waiterSpot: srNo {spot.srNo} is used twice");
                Point(spot.at, $"{at}.waiterSpot.at");
                Point(spot.spawn, $"{at}.waiterSpot.spawn");
            }
        }
        var numbers = new HashSet<int>();
        var targets = new HashSet<string>();
        for (int b = 0; b < buyPoints.Length; b++)
        {
            var bp = buyPoints[b];
            string at = $"{where}: buyPoints[{b}]";
            // The duplicate test comes before the order test to give the clearer message: numbers
            // 1, 1 report "used twice" and not "expected 2".
            if (!numbers.Add(bp.no)) throw new ContentException($"{at}: buy point number {bp.no} is used twice");
            if (bp.no != b + 1) throw new ContentException($"{at}: buy points are numbered 1, 2, 3... in order; expected {b + 1}, found {bp.no}");
            if (bp.room < 0 || bp.room >= rooms.Length) throw new ContentException($"{at}: room {bp.room} does not exist");
            if (bp.price <= 0) throw new ContentException($"{at}: price must be above 0");
            // One set covers all kinds of target, and the room check after this loop reads it
            // again.
            if (!targets.Add(bp.target)) throw new ContentException($"{at}: '{bp.target}' is unlocked by two buy points");
            switch (bp.kind)
            {
                case "table":
                    if (FindTable(bp.target) is not { } found || found.room != bp.room)
                        throw new ContentException($"{at}: target table '{bp.target}' is not in room {bp.room}");
                    break;
                case "area":
                    // Room 0 can't be a target, and the point must stand in a different room from
                    // the one it opens. With three rooms, a point in room 0 may target "room:1" or
                    // "room:2".
                    if (AreaRoom(bp.target) is not { } ar || ar <= 0 || ar >= rooms.Length || ar == bp.room)
                        throw new ContentException($"{at}: target '{bp.target}' must be 'room:N' for another room");
                    // Just this kind must give a position; for a table or a waiter spot it may be
                    // left out, and it is checked after the switch if present.
                    if (bp.at == null) throw new ContentException($"{at}: an area buy point needs 'at'");
                    break;
                case "waiterSpawner":
                    if (WaiterSpotNo(bp.target) is not { } no || FindWaiterSpot(no) is not { } sp || sp.room != bp.room)
                        throw new ContentException($"{at}: target '{bp.target}' must be 'waiter:N' for the waiter spot numbered N in room {bp.room}");
                    break;
                default:
                    throw new ContentException($"{at}: kind must be 'table', 'area' or 'waiterSpawner', found '{bp.kind}'");
            }
            if (bp.at != null) Point(bp.at, $"{at}.at");
        }
        // Starts at 1 because room 0 needs no opening. The text must match exactly: "room:01"
        // passes AreaRoom as 1 but is not found here.
        for (int r = 1; r < rooms.Length; r++)
            if (!targets.Contains($"room:{r}")) throw new ContentException($"{where}: room {r} has no area buy point that opens it");
        for (int i = 0; i < boundaries.Length; i++)
        {
            var bd = boundaries[i];
            // The length is tested first; the indexes are then held to 0 up to the last room.
            if (bd.rooms.Length != 2 || bd.rooms.Any(x => x < 0 || x >= rooms.Length))
                throw new ContentException($"{where}: boundaries[{i}]: rooms must name two rooms of this restaurant");
            Point(bd.center, $"{where}: boundaries[{i}].center");
            Point(bd.size, $"{where}: boundaries[{i}].size");
        }
    }

    /// <summary>
    /// Returns the room index with the table, so a caller can test that it is the expected room, or
    /// null if no table has the id.
    /// </summary>
    public (int room, TableData table)? FindTable(string id)
    {
        for (int r = 0; r < rooms.Length; r++)
            foreach (var t in rooms[r].tables)
                if (t.id == id) return (r, t);
        return null;
    }

    public (int room, WaiterSpotData spot)? FindWaiterSpot(int srNo)
    {
        for (int r = 0; r < rooms.Length; r++)
            if (rooms[r].waiterSpot is { } s && s.srNo == srNo) return (r, s);
        return null;
    }

    /// <summary>
    /// Gives the number after "waiter:", whose length is the 7 skipped: "waiter:3" gives 3, while
    /// "waiter:" and "room:3" give null. It reads the text only; whether such a spot exists is for
    /// FindWaiterSpot to answer.
    /// </summary>
    public static int? WaiterSpotNo(string target) =>
        target.StartsWith("waiter:", StringComparison.Ordinal) && int.TryParse(target.AsSpan(7), out var n) ? n : null;

    /// <summary>
    /// Works like WaiterSpotNo with a prefix of 5 characters. "room:-1" gives -1, so the range
    /// check is left to the caller.
    /// </summary>
    public static int? AreaRoom(string target) =>
        target.StartsWith("room:", StringComparison.Ordinal) && int.TryParse(target.AsSpan(5), out var r) ? r : null;

    /// <summary>
    /// Rejects null, any length but three, and NaN or infinity, naming the entry given in where.
    /// </summary>
    private static void Point(float[]? p, string where)
    {
        if (p == null || p.Length != 3 || p.Any(v => !float.IsFinite(v))) throw new ContentException($"{where}: a point needs three numbers");
    }

    /// <summary>
    /// Does no checking of its own: an array shorter than three throws an index error, so pass
    /// points that Check has covered.
    /// </summary>
    public static Vector3 V(float[] p) => new(p[0], p[1], p[2]);
}

/// <summary>
/// Floor and counter are nullable so that Check can report a missing one; after it passes, both are
/// set. A null porch or waiterSpot is allowed.
/// </summary>
public sealed class RoomData
{
    public RectData? floor { get; set; }
    public RectData? porch { get; set; }
    public BoxData[] walls { get; set; } = Array.Empty<BoxData>();
    public CounterData? counter { get; set; }
    public TableData[] tables { get; set; } = Array.Empty<TableData>();
    public float[] spawn { get; set; } = Array.Empty<float>();
    public float[] exit { get; set; } = Array.Empty<float>();
    public MenuEntry[] menu { get; set; } = Array.Empty<MenuEntry>();
    public WaiterSpotData? waiterSpot { get; set; }
}

/// <summary>A room's waiter spot: its number (part of its saved keys), where it stands and where its waiters appear.</summary>
public sealed class WaiterSpotData
{
    /// <summary>
    /// Left out, this is 0, which Check refuses because numbers start at 1.
    /// </summary>
    public int srNo { get; set; }
    public float[] at { get; set; } = Array.Empty<float>();
    public float[] spawn { get; set; } = Array.Empty<float>();
}

/// <summary>
/// The centre has three numbers but the size two, so the size can't go through V as a BoxData size
/// can.
/// </summary>
public sealed class RectData
{
    public float[] center { get; set; } = new float[3];
    public float[] size { get; set; } = new float[2];
}

public sealed class BoxData
{
    public float[] center { get; set; } = new float[3];
    public float[] size { get; set; } = new float[3];
}

/// <summary>
/// The three arrays run in parallel, two entries each; reordering the dishes means reordering both
/// sets of points.
/// </summary>
public sealed class CounterData
{
    public float[] center { get; set; } = new float[3];
    public float[] size { get; set; } = new float[3];
    public string[] dishes { get; set; } = Array.Empty<string>();
    public float[][] spawnPoints { get; set; } = Array.Empty<float[]>();
    public float[][] takingPoints { get; set; } = Array.Empty<float[]>();
}

public sealed class TableData
{
    public string id { get; set; } = "";
    public float[] center { get; set; } = new float[3];
    public int chairYaw { get; set; }
}

public sealed class MenuEntry
{
    public string name { get; set; } = "";
    public string picture { get; set; } = "";
}

/// <summary>
/// The two entries in rooms are zero-based indexes into the layout's rooms.
/// </summary>
public sealed class BoundaryData
{
    public int[] rooms { get; set; } = Array.Empty<int>();
    public float[] center { get; set; } = new float[3];
    public float[] size { get; set; } = new float[3];
}

/// <summary>
/// The form of target depends on kind: a table's id for "table", "room:N" for "area" and "waiter:N"
/// for "waiterSpawner". The defaults of 0 for no and price both fail Check, so neither can be left
/// out.
/// </summary>
public sealed class BuyPointData
{
    public int no { get; set; }
    public int room { get; set; }
    public string kind { get; set; } = "";
    public string target { get; set; } = "";
    public int price { get; set; }
    public float[]? at { get; set; }
}
