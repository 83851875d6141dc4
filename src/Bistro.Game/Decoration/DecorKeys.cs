using Bistro.Game.State;
using Bistro.Platform.Storage;

namespace Bistro.Game.Decoration;

/// <summary>
/// The stored decoration of a room: which variant is in use and which are bought, per restaurant and room. Every
/// reader goes through here, so the room and the panel agree on the defaults: variant 0 for floors, walls and
/// tables, the room's own number for flower pots; the default variant is always owned.
/// </summary>
public static class DecorKeys
{
    public const string ROOM_FLOOR_KEY = "ROOM_FLOOR_KEY";
    public const string ROOM_WALL_KEY = "ROOM_WALL_KEY";
    public const string ROOM_FLOWERPOT_KEY = "ROOM_FLOWERPOT_KEY";
    public const string ROOM_TABLE_KEY = "ROOM_TABLE_KEY";
    public const string UnknownType = "⚠️不存在的装饰类型";

    public static string? KeyName(DECORATE_TYPE type) => type switch
    {
        DECORATE_TYPE.ROOM_FLOOR => ROOM_FLOOR_KEY,
        DECORATE_TYPE.ROOM_WALL => ROOM_WALL_KEY,
        DECORATE_TYPE.ROOM_FLOWERPOT => ROOM_FLOWERPOT_KEY,
        DECORATE_TYPE.ROOM_TABLE => ROOM_TABLE_KEY,
        _ => null,
    };

    /// <summary>The in-use key, e.g. ROOM_FLOOR_KEY10 for restaurant 1, room 0; empty for an unknown type.</summary>
    public static string InUseKey(DECORATE_TYPE type, int city, int room) =>
        InUseKeys.GetOrAdd((type, city, room), static k => KeyName(k.Item1) is { } name ? string.Format("{0}{1}{2}", name, k.Item2, k.Item3) : "");

    // The panels ask for the same few keys again at every look: each is made once (the same for every game).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(DECORATE_TYPE, int, int), string> InUseKeys = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(DECORATE_TYPE, int, int, int), string> UnlockKeys = new();

    /// <summary>The bought flag of a variant, e.g. ROOM_FLOOR_KEY10_Unlock3.</summary>
    public static string UnlockKey(DECORATE_TYPE type, int city, int room, int index) =>
        UnlockKeys.GetOrAdd((type, city, room, index), static k => string.Format("{0}_Unlock{1}", InUseKey(k.Item1, k.Item2, k.Item3), k.Item4));

    /// <summary>The variant a room shows when nothing is stored.</summary>
    public static int Default(DECORATE_TYPE type, int room) => type == DECORATE_TYPE.ROOM_FLOWERPOT ? room : 0;

    /// <summary>The variant in use, kept inside a list of <paramref name="count"/>; a stored index outside it, or one
    /// that was never bought, falls back to the default.</summary>
    public static int InUse(IPreferenceStore prefs, DECORATE_TYPE type, int city, int room, int count)
    {
        int fallback = Math.Clamp(Default(type, room), 0, Math.Max(count - 1, 0));
        int stored = prefs.GetInt(InUseKey(type, city, room), fallback);
        if (stored < 0 || stored >= count) stored = Math.Clamp(stored, 0, Math.Max(count - 1, 0));
        return IsOwned(prefs, type, city, room, stored) ? stored : fallback;
    }

    public static bool IsOwned(IPreferenceStore prefs, DECORATE_TYPE type, int city, int room, int index) =>
        index == Default(type, room) || prefs.GetInt(UnlockKey(type, city, room, index), 0) == 1;

    public static int City => UserDataManager._curCity;
}
