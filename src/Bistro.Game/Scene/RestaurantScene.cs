/*
 * Turns a restaurant's layout and tuning data into live world objects and wires their components
 * together. Build is the entry point and its order matters: templates and the HUD come first
 * because the chef, camera and rooms take references from them, and rooms come before the fences
 * and buy points that look them up by index. As rooms are built, one shared dictionary collects
 * tables and waiter spots under string keys, and buy points later find their targets in it. Some
 * objects are kept inactive while their fields are filled, so their components hold complete data
 * when shown.
 */
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Audio;
using Bistro.Platform.Navigation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using static Bistro.Game.Scene.RestaurantLayout;

namespace Bistro.Game.Scene;

/// <summary>Builds the restaurant scene from its layout: managers, the HUD, the chef, the camera and the rooms.</summary>
public static class RestaurantScene
{
    public const float WallHeight = 0.7f;

    /// <summary>
    /// Expects a layout with at least one room, a floor and a counter in each room, and a VIP
    /// waiter spot; these are used without a null check. Room numbers in the layout are indexes
    /// into layout.rooms, and the rooms list below keeps the same order.
    /// </summary>
    public static void Build(World world, GameContent content)
    {
        // Long-lived managers are made with the first scene only and kept alive across reloads.
        if (ZADManager_ver1.instance == null)
            world.CreateObject("AdManager").AddComponent<ZADManager_ver1>();

        // Buy points restore their state as they are built, so the current restaurant must be known first.
        UserDataManager.LoadCurrentCity();
        var layout = content.Restaurant(UserDataManager._curCity);
        var t = content.Tuning;
        // Made before the chef and the rooms, which keep references to these templates: the chef
        // takes the money icon, spawners take customers and waiters, and counters take dishes.
        var templates = Templates.Create(world, content);

        world.CreateObject("GameEvents").AddComponent<GameEvents>();
        BuildAudio(world);
        var hud = HudBuilder.Build(world, content);

        var chef = BuildChef(world, layout, t, hud, templates);
        var camera = BuildCamera(world, t, chef.transform, hud);

        var scenery = world.CreateObject("Restaurant");
        // Set returns the component itself, so Outside on the next line is already the layout's
        // colour, or the component's default when the layout names none.
        var restaurantLook = scenery.AddComponent<RestaurantLook>().Set(layout);
        scenery.AddComponent<Backdrop>().Color = restaurantLook.Outside;
        var rooms = new List<GameObject>();
        // Holds tables under their ids and waiter spots under WaiterSpotKey. BuildRoom fills it
        // for every room before the first buy point reads it.
        var tables = new Dictionary<string, GameObject>();
        var hireMenu = hud.waiterHireMenu;
        for (int r = 0; r < layout.rooms.Length; r++)
            rooms.Add(BuildRoom(world, scenery.Transform, layout, r, templates, tables, hireMenu));
        // The count takes in waiter spots as well as tables: 6 tables and 1 spot give 7, which
        // asks for 14 spare customers and 70 cash piles. It must follow the room loop, as the
        // dictionary is empty before it.
        templates.Warm(world, tables.Count);
        // Each area runs from the floor's low corner to its high corner, centre minus and plus
        // half the size. The Vector2's Y holds world Z, so the centre is read at 0 and 2 but the
        // size at 0 and 1. A floor centred at x 5, z 2 and sized 8 by 6 gives (1, -1) to (9, 5).
        // The camera was built before the rooms, so it gets its floors only here.
        camera.floors = layout.rooms.Select((room, i) => new CameraFollow.FloorArea(rooms[i],
            new Vector2(room.floor!.center[0] - room.floor.size[0] / 2, room.floor.center[2] - room.floor.size[1] / 2),
            new Vector2(room.floor.center[0] + room.floor.size[0] / 2, room.floor.center[2] + room.floor.size[1] / 2))).ToArray();
        DecorationBuilder.Build(world, content, UserDataManager._curCity, scenery.Transform, rooms);

        // Needs the first room finished, because the VIP spot searches that room's children for
        // its WaiterSpawner.
        RewardsScene.VipWaiterSpot(world, layout, rooms[0], hud);
        var barriers = world.CreateObject("Barriers", scenery.Transform).AddComponent<BarrierSet>();
        foreach (var b in layout.boundaries)
        {
            var go = Solid(world, barriers.transform, "Barrier", V(b.center), V(b.size), "fence", layout.Colour("trim", 0xF2845C), 0xFFFFFF, false);
            // Starts hidden; BarrierSet works out on its start which fences to show, from which
            // rooms are active.
            go.SetActive(false);
            // Room numbers become the room objects whose active flags decide the fence. With rooms
            // 0 and 1 beside it and room 1 hidden, the fence stands; once both are shown it goes.
            barriers.Add(go, b.rooms.Select(i => rooms[i]).ToArray());
        }

        // Built after every room, since a point standing in one room may unlock another one
        // further down the list. The list keeps the layout's order, and the baker receives it in
        // that order.
        var buyPoints = new List<BuyPoint>();
        foreach (var bp in layout.buyPoints)
            buyPoints.Add(BuildBuyPoint(world, layout, bp, rooms, tables));
        // The baker works as it is shown, so its list must be filled while it is still hidden.
        var baker = world.CreateObject("NavMeshBaker");
        baker.SetActive(false);
        baker.AddComponent<NavMeshBakeEditor>().buyPoints = buyPoints.ToArray();
        baker.SetActive(true);

        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        gm.cashierGameObject = hud.floatingBonus;
    }

    // One effects player and one music player; the clips are the game's sound names, made by the audio back end.
    private static void BuildAudio(World world)
    {
        // The object stays inactive until the last line, and the music source is its child, so
        // neither becomes active before the clips, both sources and the loop flag are set.
        var go = world.CreateObject("Audio");
        go.SetActive(false);
        var audio = go.AddComponent<AudioManager>();
        // One clip for each sound name, in the order of SoundNames, so an index into one array
        // fits the other.
        audio.audioClips = AudioManager.SoundNames.Select(n => new AudioClip(n)).ToArray();
        audio.audioSource = go.AddComponent<AudioSource>();
        var music = world.CreateObject("Music", go.Transform).AddComponent<AudioSource>();
        music.clip = new AudioClip(AudioManager.MusicName);
        music.loop = true;
        audio.bgAudioSource = music;
        go.SetActive(true);
    }

    /// <summary>
    /// The root carries movement, contacts and the player's logic, while the visible model sits on
    /// the Body child. The HUD must exist already, because the joystick, the money icon and the
    /// canvas transform are taken from it. Build uses the returned component's transform as the
    /// camera's target.
    /// </summary>
    private static PlayerManager BuildChef(World world, RestaurantLayout layout, Tuning t, CanvasUiManager hud, Templates templates)
    {
        var chef = world.CreateObject("Chef");
        // Dishes treat anything with this tag as a carrier; waiters carry the same tag.
        chef.Tag = "Player";
        chef.Transform.Position = V(layout.chefStart);
        var body = world.CreateObject("Body", chef.Transform);
        var look = body.AddComponent<Renderable>();
        look.Model = "chef";
        look.Color = 0xFFFFFF;
        look.Accent = 0xE53935;
        look.BlobShadow = true;
        body.AddComponent<AnimationFlags>();
        var back = world.CreateObject("Back", chef.Transform);
        back.Transform.LocalPosition = new Vector3(0, 1.45f, -0.42f);
        var mover = chef.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // The box is 1.2 wide against a body 0.7 wide (radius 0.35), so the chef touches things
        // about 0.25 before walking into them. Its centre at 0.9 is half of 1.8, which puts its
        // bottom at the feet.
        chef.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.9f, 0), new Vector3(1.2f, 1.8f, 1.2f)).StayTags = PlayerManager.StayTags;
        // The dishes on the chef's back ride as one body: they never test against each other or the chef.
        chef.AddComponent<ContactGroup>();
        var controller = chef.AddComponent<PlayerController>();
        controller.controller = mover;
        controller.speed = t.chefSpeed;
        controller.gravity = t.chefGravity;
        controller.joystick = hud.GetComponentInChildren<Joystick>();
        // The flags live on the Body child, so they are fetched from there and not from the chef's
        // root.
        controller.anim = body.GetComponent<AnimationFlags>();
        var player = chef.AddComponent<PlayerManager>();
        player.cashCollectAnimDuration = t.cashCollectAnimDuration;
        player.moneySpriteAnimSpeed = t.moneySpriteAnimSpeed;
        player.moneySpriteScaleAnimDuration = t.moneySpriteScaleAnimDuration;
        player.moneyUiVibrate = t.moneyUiVibrate;
        player.moneySprite = templates.MoneyIcon;
        player.moneyUiPos = hud.moneyIcon!;
        player._CanvasUiManager = hud.transform;
        return player;
    }

    /// <summary>
    /// The follow component is returned because its floor areas are still missing; Build sets them
    /// once the rooms exist.
    /// </summary>
    private static CameraFollow BuildCamera(World world, Tuning t, Transform target, CanvasUiManager hud)
    {
        var cam = world.CreateObject("MainCamera");
        var rig = cam.AddComponent<CameraRig>();
        RewardsScene.AddScreenFlashes(cam);
        rig.FieldOfView = t.cameraFieldOfView;
        // Only pitch is set, so the view has no sideways turn and looks along +Z. This fits the
        // starting position below, which lies on the target's -Z side.
        cam.Transform.Rotation = MathUtil.FromEuler(new Vector3(t.cameraPitch, 0, 0));
        var follow = cam.AddComponent<CameraFollow>();
        follow.distance = t.cameraDistance;
        follow.height = t.cameraHeight;
        follow.smoothness = t.cameraSmoothness;
        follow.camTarget = target;
        // The camera keeps the floor clear of the HUD's controls along the top and in the side columns.
        follow.topBar = hud.TopBarControls();
        follow.sideColumn = hud.SideColumnControls();
        follow.rightColumn = hud.RightColumnControls();
        follow.bannerHeight = HudBuilder.BannerHeight;
        var p = target.Position;
        // Starts the camera at its follow offset from the target: a target at (2, 0, 3) with
        // height 10 and distance 8 puts it at (2, 10, -5).
        cam.Transform.Position = new Vector3(p.X, p.Y + t.cameraHeight, p.Z - t.cameraDistance);
        return follow;
    }

    /// <summary>
    /// Everything in the room is made below its own object, so hiding that object hides the floor,
    /// walls, tables and spawner together. The index names the room, numbers its tables and is its
    /// place in Build's list.
    /// </summary>
    private static GameObject BuildRoom(World world, Transform parent, RestaurantLayout layout, int index,
        Templates templates, Dictionary<string, GameObject> tables, WaiterHireMenu? hireMenu)
    {
        var data = layout.rooms[index];
        var room = world.CreateObject("Room " + index, parent);
        room.AddComponent<Room>().roomNo = index;

        var floor = world.CreateObject("Floor", room.Transform);
        var fc = V(data.floor!.center);
        floor.Transform.Position = fc;
        // The walkable area is centred on the floor object and takes width and depth only; the 0.1
        // thickness below belongs to the drawn model.
        floor.AddComponent<WalkableArea>().Set(Vector3.Zero, new Vector2(data.floor.size[0], data.floor.size[1]));
        var floorLook = floor.AddComponent<Renderable>();
        floorLook.Model = "floor";
        floorLook.Size = new Vector3(data.floor.size[0], 0.1f, data.floor.size[1]);
        floorLook.Color = layout.Colour("floor", 0xF4C98F);
        floorLook.Accent = layout.Colour("floorAlt", 0xEAB676);
        floorLook.Static = true;

        if (data.porch != null)
        {
            // The path outside the door, so customers can walk in from and out to the street.
            var porch = world.CreateObject("Porch", room.Transform);
            porch.Transform.Position = V(data.porch.center);
            porch.AddComponent<WalkableArea>().Set(Vector3.Zero, new Vector2(data.porch.size[0], data.porch.size[1]));
            var porchLook = porch.AddComponent<Renderable>();
            porchLook.Model = "porch";
            porchLook.Size = new Vector3(data.porch.size[0], 0.05f, data.porch.size[1]);
            porchLook.Static = true;
        }

        foreach (var w in data.walls)
        {
            Solid(world, room.Transform, "Wall", V(w.center), V(w.size), "wall", layout.Colour("wall", 0xFFF1DC), layout.Colour("trim", 0xF2845C), true);
        }

        // Built before the waiter spot, which needs the counter's FoodSpawner.
        var counter = BuildCounter(world, room.Transform, data.counter!, templates);

        // Ids must be unique over the whole restaurant, not just within a room: a repeated id
        // replaces the earlier entry, and a buy point would then reach only the later table.
        foreach (var td in data.tables)
            tables[td.id] = BuildTable(world, room.Transform, td, index);

        var spawner = world.CreateObject("CustomerSpawner", room.Transform).AddComponent<CustomerSpawner>();
        spawner.customerPrefab = templates.Customer;
        var spawn = world.CreateObject("SpawnPoint", room.Transform);
        spawn.Transform.Position = V(data.spawn);
        // Faces arriving customers towards the middle of the floor: with the floor centred at z 0
        // and the spawn at z -6, the direction is +Z.
        spawn.Transform.Rotation = MathUtil.Yaw(MathUtil.YawOf(fc - V(data.spawn)));
        spawner.spawnPos = spawn.Transform;
        var exit = world.CreateObject("ExitPoint", room.Transform);
        exit.Tag = "ExitPoint";
        exit.Transform.Position = V(data.exit);
        // The sphere sits at the same height as a customer's own sphere of radius 0.35, so on
        // level ground the two meet once the customer is within 1.35 of the exit point.
        exit.AddComponent<ContactVolume>().SetSphere(new Vector3(0, 0.9f, 0), 1.0f);
        spawner.exitTransform = exit.Transform;
        // Names and pictures are parallel arrays taken from the same menu, so index i means the
        // same dish in both. Filter or reorder them only together.
        spawner.foodNames = data.menu.Select(m => m.name).ToArray();
        spawner.orderedFoodSprites = data.menu.Select(m => m.picture).ToArray();
        // A room without waiter spot data simply gets none, and no key is entered for it.
        if (data.waiterSpot != null) BuildWaiterSpot(world, room.Transform, data.waiterSpot, counter, templates, hireMenu, tables);
        return room;
    }

    /// <summary>The key under which a waiter spot waits in the table list for its buy point.</summary>
    public static string WaiterSpotKey(int srNo) => "waiter:" + srNo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void BuildWaiterSpot(World world, Transform room, WaiterSpotData data, FoodSpawner counter, Templates templates,
        WaiterHireMenu? hireMenu, Dictionary<string, GameObject> unlockables)
    {
        var go = world.CreateObject("WaiterSpawner " + data.srNo, room);
        go.Tag = "WaiterSpawner";
        go.Transform.Position = V(data.at);
        go.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.6f, 1.5f));
        var look = go.AddComponent<Renderable>();
        look.Model = "waiter_spot";
        look.Color = 0x2EAD8B;
        look.Accent = 0xE86A4A;
        // The podium with its bell stands at the back of the mat; only it blocks the way.
        var podium = world.CreateObject("Podium", go.Transform);
        // 0.75 is half the mat's depth of 1.5, so the podium is centred on the mat's back edge and
        // leaves most of the mat free to step on.
        podium.Transform.LocalPosition = new Vector3(0, 0, 0.75f);
        podium.AddComponent<SolidBox>().Set(new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.45f));
        var price = world.CreateObject("Price", podium.Transform).AddComponent<Label3D>();
        price.flat = false;
        price.size = 0.45f;
        price.offset = new Vector3(0, 1.3f, 0);
        var spawn = world.CreateObject("SpawnPoint", go.Transform);
        spawn.Transform.Position = V(data.spawn);
        var spot = go.AddComponent<WaiterSpawner>();
        spot.srNo = data.srNo;
        spot.waiterPrefab = templates.Waiter;
        spot.vipWaiterPrefab = templates.VipWaiter;
        spot.spawnPos = spawn.Transform;
        spot._FoodSpawner = counter;
        spot.buyWaiterMenu = hireMenu;
        spot.podiumPrice = price;
        // Files the spot beside the tables, for example under "waiter:3" for srNo 3. A buy point
        // of kind "waiterSpawner" must give exactly this string as its target, and srNo must not
        // repeat across rooms.
        unlockables[WaiterSpotKey(data.srNo)] = go;
    }

    private static FoodSpawner BuildCounter(World world, Transform room, CounterData data, Templates templates)
    {
        var counter = Solid(world, room, "Counter", V(data.center), V(data.size), "counter", 0xFFFFFF, 0xFFFFFF, true);
        var spawner = counter.AddComponent<FoodSpawner>();
        // Dish names are looked up directly, so a name without a template throws while the scene
        // is being built. The array keeps the order of the layout's list.
        spawner.food = data.dishes.Select(d => templates.Dishes[d]).ToArray();
        spawner.foodSpawnPoint = data.spawnPoints.Select((p, i) => Point(world, counter.Transform, "DishSpawn" + i, V(p))).ToArray();
        spawner.foodTakingPoint = data.takingPoints.Select((p, i) => Point(world, counter.Transform, "DishTaking" + i, V(p))).ToArray();
        return spawner;
    }

    /// <summary>A solid box standing on the floor at <paramref name="at"/>, drawn as <paramref name="model"/>.</summary>
    private static GameObject Solid(World world, Transform parent, string name, Vector3 at, Vector3 size, string model,
        uint color, uint accent, bool isStatic)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = at;
        // The given position is the middle of the base, so the box is raised by half its height: a
        // size.Y of 0.7 puts its centre at 0.35 and fills 0 to 0.7.
        go.AddComponent<SolidBox>().Set(new Vector3(0, size.Y / 2, 0), size);
        var look = go.AddComponent<Renderable>();
        look.Model = model;
        look.Size = size;
        look.Color = color;
        look.Accent = accent;
        look.Static = isStatic;
        return go;
    }

    private static Transform Point(World world, Transform parent, string name, Vector3 world_)
    {
        var go = world.CreateObject(name, parent);
        // Set in world space after parenting, so layout coordinates can be used as they are,
        // wherever the parent stands.
        go.Transform.Position = world_;
        return go.Transform;
    }

    /// <summary>
    /// Distance from the table's centre to the chair's. The solid table reaches 0.55 from its
    /// centre, so the chair's centre stands 0.45 clear of its edge and still inside the contact
    /// box, which reaches 1.3.
    /// </summary>
    public const float ChairOffset = 1.0f;

    private static GameObject BuildTable(World world, Transform room, TableData data, int roomNo)
    {
        var go = world.CreateObject("Table " + data.id, room);
        go.Tag = "Table";
        go.Transform.Position = V(data.center);
        go.AddComponent<SolidBox>().Set(new Vector3(0, 0.4f, 0), new Vector3(1.1f, 0.8f, 1.1f));
        // Reaches 0.75 past the solid box on each side (1.3 against 0.55), so a carrier is in
        // contact while standing beside the table.
        go.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1.0f, 2.6f));
        var look = go.AddComponent<Renderable>();
        look.Model = "table";
        var table = go.AddComponent<Table>();
        table.roomNo = roomNo;
        // The chair's yaw says which side it stands on: 0 behind the table, 270 on its left, 90 on its right.
        var side = data.chairYaw switch { 270 => new Vector3(-1, 0, 0), 90 => new Vector3(1, 0, 0), _ => new Vector3(0, 0, 1) };
        var chair = world.CreateObject("Chair", go.Transform);
        // With yaw 90 and the table at (4, 0, 2) the chair stands at (5, 0, 2). Any yaw other than
        // 270 or 90 puts it on the +Z side, though the rotation below still uses the given value.
        chair.Transform.Position = go.Transform.Position + side * ChairOffset;
        chair.Transform.Rotation = MathUtil.Yaw(data.chairYaw);
        chair.AddComponent<Renderable>().Model = "chair";
        table.chairTransform = chair.Transform;
        var top = world.CreateObject("TableTop", go.Transform);
        // Just above the solid top at 0.8, and moved 0.15 away from the chair: with yaw 90 the
        // local point is (-0.15, 0.84, 0).
        top.Transform.LocalPosition = new Vector3(0, 0.84f, 0) - side * 0.15f;
        table.tableTopTramsform = top.Transform;
        var burst = world.CreateObject("Burst", go.Transform).AddComponent<ParticleBurst>();
        burst.Offset = new Vector3(0, 0.6f, 0);
        return go;
    }

    private static BuyPoint BuildBuyPoint(World world, RestaurantLayout layout, BuyPointData data,
        List<GameObject> rooms, Dictionary<string, GameObject> tables)
    {
        // Tables and waiter spots are found by key, and every other kind is read as a room. A key
        // that was never entered, or an area name that yields no room number, throws and stops the
        // build.
        var target = data.kind is "table" or "waiterSpawner" ? tables[data.target] : rooms[AreaRoom(data.target)!.Value];
        if (data.kind == "area" && target.GetComponentInChildren<ParticleBurst>(true) == null)
            world.CreateObject("Burst", target.Transform).AddComponent<ParticleBurst>().Offset = new Vector3(0, 0.5f, 0);
        // The parent is the room the point stands in, not the one it may unlock, so the point is
        // visible only while its own room is.
        var go = world.CreateObject("BuyPoint", rooms[data.room].Transform);
        go.SetActive(false); // restored only once the baker has numbered it
        go.Tag = "BuyPoint";
        // Without a position of its own, the point lies where its target stands.
        go.Transform.Position = data.at != null ? V(data.at) : target.Transform.Position;
        go.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f));
        var look = go.AddComponent<Renderable>();
        look.Model = data.kind == "area" ? "buypoint_area" : "buypoint";
        look.Size = new Vector3(1.6f, 0.05f, 1.6f);
        var bp = go.AddComponent<BuyPoint>();
        bp.purchaseAmount = data.price;
        bp.objectToUnlock = target;
        // The kind is matched as exact text, so at most one of the three flags is true, and the
        // target chosen above must be of that same kind.
        bp.tableBuyPoint = data.kind == "table";
        bp.areaBuyPoint = data.kind == "area";
        bp.waiterSpawnerBuyPoint = data.kind == "waiterSpawner";
        var label = world.CreateObject("Price", go.Transform).AddComponent<Label3D>();
        label.size = 0.55f;
        label.offset = new Vector3(0, 0.08f, 0);
        return bp;
    }
}
