/*
 * Turns one restaurant's decoration data into scene objects. Build creates a MaterialManager, then
 * walks the rooms: it copies the surface looks into that room's lists, collects the floor and wall
 * objects, gives each table its styles, and adds the pots and the decoration point. The manager
 * paints from those lists in its OnStart, so they have to be filled before that runs. Scenery
 * follows once, outside the room loop, and covers all restaurants rather than the current one.
 * List positions carry meaning throughout: a room's index and a variant's index are the numbers
 * used in the preference keys.
 */
using System.Numerics;
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>Builds a restaurant's decoration from its content: the material manager, pots, table styles, decoration points and scenery.</summary>
public static class DecorationBuilder
{
    public const string PointTag = "DecorationManager";

    /// <summary>
    /// The order of rooms matters: the position in the list becomes the room number, which selects
    /// the entry in decor.rooms and ends up in the stored keys. The city must have an entry in the
    /// content, or the lookup throws.
    /// </summary>
    public static void Build(World world, GameContent content, int city, Transform restaurant, IReadOnlyList<GameObject> rooms)
    {
        var decor = content.Decorations.For(city);
        var manager = world.CreateObject("MaterialManager", restaurant).AddComponent<MaterialManager>();
        var floors = decor.floors.Select(v => v.Material).ToList();
        var walls = decor.walls.Select(v => v.Material).ToList();
        // MaterialManager has lists for four rooms. Without the cap, a fifth room (r = 4) would
        // fall into the last arm of the switches below and mix its floors and tables with those of
        // room 3.
        for (int r = 0; r < rooms.Count && r < 4; r++)
        {
            var room = rooms[r].Transform;
            FloorMaterials(manager, r).AddRange(floors);
            WallMaterials(manager, r).AddRange(walls);
            // Matches direct children by exact name, so a surface with another name is not
            // painted. Looks deeper down are still reached, because painting goes through
            // everything below the listed objects.
            foreach (var child in room.Children)
            {
                if (child.GameObject.Name == "Floor") FloorObjects(manager, r).Add(child.GameObject);
                else if (child.GameObject.Name == "Wall") WallObjects(manager, r).Add(child.GameObject);
            }
            foreach (var table in rooms[r].GetComponentsInChildren<Table>(true))
            {
                Styles(world, table, decor.tables);
                Tables(manager, r).Add(table);
            }
            // Added in room order, since the manager uses the position in this list as the room
            // number. Indexing decor.rooms[r] relies on DecorationContent.Check having matched the
            // room count to the layout.
            manager.room_flowers_managers.Add(Pots(world, room, r, decor.rooms[r], decor.pots));
            Point(world, room, r, decor.rooms[r]);
        }
        Scenery(world, restaurant, content);
    }

    private static List<DecorMaterial> FloorMaterials(MaterialManager m, int r) =>
        r switch { 0 => m.room1_floor_materials, 1 => m.room2_floor_materials, 2 => m.room3_floor_materials, _ => m.room4_floor_materials };

    private static List<DecorMaterial> WallMaterials(MaterialManager m, int r) =>
        r switch { 0 => m.room1_wall_materials, 1 => m.room2_wall_materials, 2 => m.room3_wall_materials, _ => m.room4_wall_materials };

    private static List<GameObject> FloorObjects(MaterialManager m, int r) =>
        r switch { 0 => m.room1_floor_objects, 1 => m.room2_floor_objects, 2 => m.room3_floor_objects, _ => m.room4_floor_objects };

    private static List<GameObject> WallObjects(MaterialManager m, int r) =>
        r switch { 0 => m.room1_wall_objects, 1 => m.room2_wall_objects, 2 => m.room3_wall_objects, _ => m.room4_wall_objects };

    private static List<Table> Tables(MaterialManager m, int r) =>
        r switch { 0 => m.room1_tables, 1 => m.room2_tables, 2 => m.room3_tables, _ => m.room4_tables };

    /// <summary>One child per style, each a table top with its chair; the table's own look steps aside for them.</summary>
    private static void Styles(World world, Table table, DecorVariant[] styles)
    {
        var root = table.transform;
        // The table's own look and its chair's are made invisible but stay in place: the table
        // object is the parent of the styles, and the chair's transform is read below to place
        // their seats.
        if (table.GetComponent<Renderable>() is { } own) own.Visible = false;
        var chair = table.chairTransform;
        if (chair.GameObject.GetComponent<Renderable>() is { } seat) seat.Visible = false;
        for (int i = 0; i < styles.Length; i++)
        {
            var v = styles[i];
            var style = world.CreateObject("Style " + i, root);
            var top = style.AddComponent<Renderable>();
            top.Model = v.model;
            top.Color = DishData.Hex(v.color);
            top.Accent = DishData.Hex(v.accent);
            var chairLook = world.CreateObject("Seat", style.Transform);
            // The seat copies the chair's placement once, so moving chairTransform later leaves
            // the seats where they are.
            chairLook.Transform.Position = chair.Position;
            chairLook.Transform.Rotation = chair.Rotation;
            var c = chairLook.AddComponent<Renderable>();
            c.Model = "chair";
            c.Color = DishData.Hex(v.chair);
            c.Accent = DishData.Hex(v.chairAccent);
            // Style 0 starts active because it is the default for tables; the manager switches to
            // the stored style when it starts.
            style.SetActive(i == 0);
            // Added in content order, so an index in decorate_tables is the variant number kept in
            // the preferences.
            table.decorate_tables.Add(style);
        }
    }

    /// <summary>
    /// Builds one group per pot style and puts a pot on every spot of the room in each group, so 4
    /// styles and 3 spots make 12 pots, of which one group of 3 is active. Changing the style then
    /// means switching groups, without moving or recolouring anything.
    /// </summary>
    private static FlowerManager Pots(World world, Transform room, int roomNo, RoomDecor data, DecorVariant[] pots)
    {
        var holder = world.CreateObject("FlowerPots", room);
        holder.SetActive(false); // filled before it is first shown
        var manager = holder.AddComponent<FlowerManager>();
        manager.roomNo = roomNo;
        for (int i = 0; i < pots.Length; i++)
        {
            var variant = world.CreateObject("Pots " + i, holder.Transform);
            for (int s = 0; s < data.pots.Length; s++)
            {
                var pot = world.CreateObject("Pot", variant.Transform);
                pot.Transform.Position = RestaurantLayout.V(data.pots[s]);
                var look = pot.AddComponent<Renderable>();
                look.Model = pots[i].model;
                look.Color = DishData.Hex(pots[i].color);
                look.Accent = DishData.Hex(pots[i].accent);
            }
            // The default pot style is the room's own number, capped at the last style: room 2
            // starts with style 2, and room 3 with just three styles would also start with style
            // 2. DecorKeys.InUse clamps its fallback the same way, so both agree.
            variant.SetActive(i == Math.Min(DecorKeys.Default(DECORATE_TYPE.ROOM_FLOWERPOT, roomNo), pots.Length - 1));
            manager.decorate_flowers.Add(variant);
        }
        // Showing the holder triggers FlowerManager.OnShown, which starts the routine that applies
        // the stored style; roomNo and the style list are complete by now.
        holder.SetActive(true);
        return manager;
    }

    private static void Point(World world, Transform room, int roomNo, RoomDecor data)
    {
        var go = world.CreateObject("DecorationPoint", room);
        // Kept inactive until the tag, contact box and roomNo are set, so that PaintStatue does
        // not go live with room 0 as its number by default.
        go.SetActive(false);
        go.Tag = PointTag;
        go.Transform.Position = RestaurantLayout.V(data.point);
        go.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 1.0f));
        var look = go.AddComponent<Renderable>();
        look.Model = "paintstatue";
        look.Static = true;
        go.AddComponent<PaintStatue>().roomNo = roomNo;
        go.SetActive(true);
    }

    /// <summary>Every restaurant's own scenery stands in the scene; only the current one's shows.</summary>
    private static void Scenery(World world, Transform restaurant, GameContent content)
    {
        var holder = world.CreateObject("SceneDefault", restaurant);
        holder.SetActive(false);
        var scene = holder.AddComponent<SceneDefault>();
        // Both arrays are indexed by city - 1, so restaurant 1 is at 0. A restaurant without a
        // sign leaves null in signs.
        var signs = new Renderable?[GameContent.CityCount];
        var groups = new GameObject?[GameContent.CityCount];
        for (int city = 1; city <= GameContent.CityCount; city++)
        {
            var group = world.CreateObject("Scenery " + city, holder.Transform);
            foreach (var piece in content.Decorations.For(city).scenery)
            {
                // Signs hang from the holder instead of the restaurant's group, because they are
                // switched through their renderer while the group is switched as a whole object.
                var go = world.CreateObject(piece.sign ? "Sign" : "Prop", piece.sign ? holder.Transform : group.Transform);
                go.Transform.Position = RestaurantLayout.V(piece.at);
                go.Transform.Rotation = MathUtil.Yaw(piece.yaw);
                var look = go.AddComponent<Renderable>();
                look.Model = piece.model;
                look.Color = DishData.Hex(piece.color);
                look.Accent = DishData.Hex(piece.accent);
                look.Static = true;
                if (piece.sign)
                {
                    look.enabled = false;
                    signs[city - 1] = look;
                }
            }
            group.SetActive(false);
            groups[city - 1] = group;
        }
        // Handed over while the holder is still inactive, so SceneDefault has its arrays when it
        // is first shown.
        scene.spriteRenderers = signs;
        scene.gameObjects = groups;
        holder.SetActive(true);
    }
}
