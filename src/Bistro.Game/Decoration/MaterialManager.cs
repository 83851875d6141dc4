/*
 * Applies the stored decoration choices to four rooms when the scene starts and changes them on
 * request. OnStart gathers the per-room fields into lists indexed by room, reads each choice
 * through DecorKeys, then repaints renderers for floors and walls or shows one variant object for
 * pots and tables. The setters work on those gathered lists, so floor, wall and table calls made
 * before OnStart return without effect. With isRecord they also write the index to the
 * preferences; without it only the visible look changes.
 */
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>A look that can be painted onto a floor or a wall: the renderer's model (its pattern) and two colours.</summary>
public sealed record DecorMaterial(string Model, uint Color, uint Accent);

/// <summary>
/// Paints each room's floor and walls with the variant in use, forwards flower-pot and table choices to their rooms,
/// and stores what the panel puts in use.
/// </summary>
public sealed class MaterialManager : Component
{
    private static readonly WorldLocal<MaterialManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static MaterialManager? instance { get => Instance.Value; set => Instance.Value = value; }

    /// <summary>
    /// Rooms count from 0, so room1_floor_materials is entry 0. The entries are the same list
    /// objects as the fields: a variant added to a field shows up here at once, but a new list
    /// assigned to a field is seen only after OnInitObjectsMaterials runs again.
    /// </summary>
    public List<List<DecorMaterial>> room_floor_materials = new();
    public List<List<DecorMaterial>> room_wall_materials = new();
    public List<List<GameObject>> room_floor_objects = new();
    public List<List<GameObject>> room_wall_objects = new();
    public List<DecorMaterial> room1_floor_materials = new(), room2_floor_materials = new(), room3_floor_materials = new(), room4_floor_materials = new();
    public List<DecorMaterial> room1_wall_materials = new(), room2_wall_materials = new(), room3_wall_materials = new(), room4_wall_materials = new();
    public List<GameObject> room1_floor_objects = new(), room2_floor_objects = new(), room3_floor_objects = new(), room4_floor_objects = new();
    public List<GameObject> room1_wall_objects = new(), room2_wall_objects = new(), room3_wall_objects = new(), room4_wall_objects = new();
    /// <summary>
    /// The position here serves as the room number, while each manager reads its stored style by
    /// its own roomNo when shown. The two must agree, or the pots switch style shortly after
    /// appearing.
    /// </summary>
    public List<FlowerManager> room_flowers_managers = new();
    public List<List<Table>> room_tables = new();
    public List<Table> room1_tables = new(), room2_tables = new(), room3_tables = new(), room4_tables = new();

    /// <summary>
    /// Scratch list reused for each object painted; its contents mean nothing between calls.
    /// </summary>
    private readonly List<Renderable> _looks = new();

    public override void OnCreate() => instance = this;

    public override void OnDestroyed()
    {
        // Clears the slot only if it still holds this manager, so one created later stays
        // registered when this one goes.
        if (instance == this) instance = null;
    }

    public override void OnStart() => OnInitObjectsMaterials();

    public string onFormatKeyString(DECORATE_TYPE type, int room)
    {
        string key = DecorKeys.InUseKey(type, DecorKeys.City, room);
        if (key.Length == 0) World.Log.Error(DecorKeys.UnknownType);
        return key;
    }

    public void OnInitObjectsMaterials()
    {
        // Emptying the outer lists makes the method repeatable: a second run would otherwise
        // append the same rooms again as numbers 4 to 7. The per-room lists themselves are left as
        // they are.
        room_floor_materials.Clear();
        room_wall_materials.Clear();
        room_floor_objects.Clear();
        room_wall_objects.Clear();
        room_tables.Clear();
        room_floor_materials.AddRange(new[] { room1_floor_materials, room2_floor_materials, room3_floor_materials, room4_floor_materials });
        room_wall_materials.AddRange(new[] { room1_wall_materials, room2_wall_materials, room3_wall_materials, room4_wall_materials });
        room_floor_objects.AddRange(new[] { room1_floor_objects, room2_floor_objects, room3_floor_objects, room4_floor_objects });
        room_wall_objects.AddRange(new[] { room1_wall_objects, room2_wall_objects, room3_wall_objects, room4_wall_objects });
        room_tables.AddRange(new[] { room1_tables, room2_tables, room3_tables, room4_tables });
        for (int r = 0; r < room_floor_objects.Count; r++)
        {
            // With no variants InUse still answers 0, which would index past the end of an empty
            // list, hence the count check. With at least one, its answer is always in range.
            if (room_floor_objects[r].Count > 0 && room_floor_materials[r].Count > 0)
                OnResetObjectMaterial(room_floor_objects[r], room_floor_materials[r][InUse(DECORATE_TYPE.ROOM_FLOOR, r, room_floor_materials[r].Count)]);
            if (room_wall_objects[r].Count > 0 && room_wall_materials[r].Count > 0)
                OnResetObjectMaterial(room_wall_objects[r], room_wall_materials[r][InUse(DECORATE_TYPE.ROOM_WALL, r, room_wall_materials[r].Count)]);
        }
        // Pots and tables show their style at once, hidden ones too, so a table bought later appears in it; their own
        // start then gives them a little bounce.
        for (int r = 0; r < room_flowers_managers.Count; r++)
            room_flowers_managers[r].Show(InUse(DECORATE_TYPE.ROOM_FLOWERPOT, r, room_flowers_managers[r].decorate_flowers.Count), punch: false);
        // The range comes from each table's own style list, so the index fits that table even if
        // its neighbours have a different number.
        for (int r = 0; r < room_tables.Count; r++)
            foreach (var table in room_tables[r])
                table.ShowStyle(InUse(DECORATE_TYPE.ROOM_TABLE, r, table.decorate_tables.Count), punch: false);
    }

    /// <summary>
    /// For example, room 3 with three pot styles and nothing stored: the default 3 is clamped to 2,
    /// and 2 is returned. A stored floor 5 of three becomes 2 if that one is bought, otherwise 0.
    /// </summary>
    public int InUse(DECORATE_TYPE type, int room, int count) => DecorKeys.InUse(World.Prefs, type, DecorKeys.City, room, count);

    /// <summary>How many variants of <paramref name="type"/> room <paramref name="room"/> has.</summary>
    public int VariantCount(DECORATE_TYPE type, int room) => type switch
    {
        DECORATE_TYPE.ROOM_FLOOR => room < room_floor_materials.Count ? room_floor_materials[room].Count : 0,
        DECORATE_TYPE.ROOM_WALL => room < room_wall_materials.Count ? room_wall_materials[room].Count : 0,
        DECORATE_TYPE.ROOM_FLOWERPOT => room < room_flowers_managers.Count ? room_flowers_managers[room].decorate_flowers.Count : 0,
        DECORATE_TYPE.ROOM_TABLE => room < room_tables.Count && room_tables[room].Count > 0 ? room_tables[room][0].decorate_tables.Count : 0,
        _ => 0,
    };

    /// <summary>Paints every look in the objects and below them.</summary>
    public void OnResetObjectMaterial(List<GameObject> objects, DecorMaterial material)
    {
        foreach (var go in objects)
        {
            _looks.Clear();
            // Inactive children are included so that parts still hidden already carry the right
            // look when they are shown.
            go.CollectInChildren(_looks, includeInactive: true);
            foreach (var look in _looks)
            {
                look.Model = material.Model;
                look.Color = material.Color;
                look.Accent = material.Accent;
            }
        }
    }

    public void OnSetRoomFloorMaterial(int room, int index, bool isRecord) =>
        SetSurface(DECORATE_TYPE.ROOM_FLOOR, room_floor_materials, room_floor_objects, room, index, isRecord);

    public void OnSetRoomWallMaterial(int room, int index, bool isRecord) =>
        SetSurface(DECORATE_TYPE.ROOM_WALL, room_wall_materials, room_wall_objects, room, index, isRecord);

    /// <summary>
    /// Ownership is not checked here: an index recorded without being bought is painted now, but
    /// the next read through DecorKeys.InUse falls back to the default.
    /// </summary>
    private void SetSurface(DECORATE_TYPE type, List<List<DecorMaterial>> materials, List<List<GameObject>> objects, int room, int index, bool isRecord)
    {
        // A bad room or index leaves both the stored choice and the visible look untouched.
        if (room < 0 || room >= materials.Count || index < 0 || index >= materials[room].Count) return;
        if (isRecord) World.Prefs.SetInt(onFormatKeyString(type, room), index);
        if (room < objects.Count) OnResetObjectMaterial(objects[room], materials[room][index]);
    }

    public void OnSetRoomFlower(int room, int index, bool isRecord)
    {
        if (room < 0 || room >= room_flowers_managers.Count) return;
        // An index out of range is not stored but is still passed on, and DecorVariants.Show then
        // shows variant 0. With four styles, index 5 keeps the old preference and displays pot 0.
        if (isRecord && index >= 0 && index < VariantCount(DECORATE_TYPE.ROOM_FLOWERPOT, room)) World.Prefs.SetInt(onFormatKeyString(DECORATE_TYPE.ROOM_FLOWERPOT, room), index);
        room_flowers_managers[room].OnSetAppearance(index);
    }

    public void OnSetRoomTables(int room, int index, bool isRecord)
    {
        if (room < 0 || room >= room_tables.Count) return;
        // The limit is the style count of the room's first table, so a room without tables has a
        // count of 0 and records nothing.
        if (isRecord && index >= 0 && index < VariantCount(DECORATE_TYPE.ROOM_TABLE, room)) World.Prefs.SetInt(onFormatKeyString(DECORATE_TYPE.ROOM_TABLE, room), index);
        foreach (var table in room_tables[room]) table.OnSetTableAppearance(index);
    }
}
