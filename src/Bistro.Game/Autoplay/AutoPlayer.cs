using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Navigation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

/// <summary>
/// The built-in player. It looks at the restaurant as a player would and steers the chef only through the same
/// pointer drag a person makes on the floating joystick: it never moves the chef or calls game code to serve.
/// </summary>
public sealed partial class AutoPlayer
{
    private readonly World _world;
    private readonly List<Vector3> _path = new();
    private Vector3 _goal;
    private bool _hasGoal;
    private int _pathIndex;
    private double _replanAt;
    private Vector2 _pressAt;
    private bool _pressed;
    private double _stuckCheckAt;
    private Vector3 _stuckFrom;
    private double _shuffleAt, _shuffleUntil;
    private bool _pathFromHere;
    private const string Fetching = "fetching a dish";

    public AutoPlayer(World world) => _world = world;

    /// <summary>What the player is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "idle";

    /// <summary>Writes this frame's pointer into the input, after the input's frame began.</summary>
    public void Feed(InputState input)
    {
        double now = _world.Time.Time;
        if (_clicking != null || now < _clickCooldown)
        {
            ContinueClick(input);
            return;
        }
        var chef = PlayerManager.instance;
        if (chef == null || chef.IsDestroyed) { Release(input); return; }
        if (_world.GetService<AdStage>()?.Current != null)
        {
            // An ad is playing: a player waits for it.
            Release(input);
            Activity = "watching an ad";
            return;
        }
        var button = ChooseButton(now);
        if (button != null)
        {
            Release(input);
            StartClick(button);
            return;
        }
        if (CanvasUiManager.isUIPopUp) { Release(input); return; }
        var pos = chef.transform.Position;
        if (!_hasGoal || now >= _replanAt)
        {
            ChooseGoal(chef, pos);
            _replanAt = now + 0.5;
        }
        if (!_hasGoal)
        {
            Release(input);
            return;
        }
        var next = NextWaypoint(pos);
        var flat = new Vector2(next.X - pos.X, next.Z - pos.Z);
        if (flat.Length() < 0.15f)
        {
            // A chef standing still never meets a dish that appears under it: shuffle now and then, as a player would.
            if (Activity == Fetching && now >= _shuffleAt)
            {
                _shuffleAt = now + 0.8;
                _shuffleUntil = now + 0.12;
            }
            if (now < _shuffleUntil) Drag(input, new Vector2(0, -1));
            else Release(input);
            return;
        }
        Drag(input, Vector2.Normalize(flat));
        if (now >= _stuckCheckAt)
        {
            // Walking into something: plan the path again from here.
            if (Vector3.Distance(pos, _stuckFrom) < 0.2f) (_replanAt, _pathFromHere) = (now, true);
            _stuckFrom = pos;
            _stuckCheckAt = now + 1.0;
        }
    }

    // ------------------------------------------------------------------ the HUD, through clicks

    private UiSelectable? _clicking;
    private int _clickPhase;
    private double _clickCooldown;
    private double _nextFreeCash = 150;
    private double _videoWaitUntil;

    /// <summary>The button a player would press now: answer open panels, level up, take free cash now and then.</summary>
    private UiSelectable? ChooseButton(double now)
    {
        // The HUD's buttons are typed handles on the HUD, filled in once per scene by its builder: nothing is searched.
        var hud = CanvasUiManager.instace;
        if (hud == null) return null;
        var ads = ZADManager_ver1.instance;
        bool video = ads != null && ads.isCanShowRewardBasedVideoAd();
        if (now < _videoWaitUntil && CanvasUiManager.isUIPopUp) return null; // a video was asked for; its card comes
        // A panel on screen is answered first, even when closing another one under it has cleared the pop-up flag.
        if (AnswerOpenPanel(hud, video, now) is { } answer) return answer;
        if (ChooseTasksSettingsAndBonus(hud, video, now) is { } own) return own;
        if (CanvasUiManager.isUIPopUp) return null;
        if (ChooseStaffButton(hud, now) is { } staff) return staff;
        if (ChooseRewardButton(hud, video, now) is { } rewardButton) return rewardButton;
        if (hud.CanLevelUp && hud.buttonlv is { interactable: true }) return hud.buttonlv;
        if (MapButton(hud, now) is { } mapButton) return mapButton;
        if (video && now >= _nextFreeCash)
        {
            _nextFreeCash = now + 150;
            return hud.freeCashButton;
        }
        return null;
    }

    /// <summary>The answer to the open panel: one line per panel (a feature answers its own in AutoPlayer.&lt;Feature&gt;.cs).</summary>
    private UiButton? AnswerOpenPanel(CanvasUiManager hud, bool video, double now)
    {
        if (hud.offlineRewardPanel is { IsOpen: true } offline) return Pick(video ? offline.watchVideoButton : offline.claimButton, video, now);
        if (Open(hud.levelUpPanel) is { } levelUp) return AnswerLevelUp(levelUp, video, now);
        if (Open(hud.ratePanel) is { } rate) return rate.laterButton;
        if (Open(hud.getCashPanel) is { } cash) return Pick(video ? cash.watchVideoButton : cash.closeButton, video, now);
        if (Open(hud.worldMapPanel) is { } map) return AnswerMap(map, now);
        if (DecorButton() is { } decor) return decor;
        if (AnswerUpgradePanel(hud, now) is { } upgrade) return upgrade;
        if (AnswerRewardPanel(hud, video, now) is { } reward) return reward;
        return null;
    }

    private UiButton? AnswerLevelUp(LevelUpPanel panel, bool video, double now)
    {
        // About one level in three is taken with the video, as a player who likes the triple would.
        if (video && UserDataManager._PlayerLevel % 3 == 1) return Pick(panel.watchVideoButton, true, now);
        return panel.closeButton is { gameObject.ActiveSelf: true } close ? close : null;
    }

    /// <summary>The panel when it is open, else null.</summary>
    private static T? Open<T>(T? panel) where T : Component => panel != null && panel.gameObject.ActiveInHierarchy ? panel : null;

    private UiButton? Pick(UiButton? button, bool isVideo, double now)
    {
        if (isVideo) _videoWaitUntil = now + 3;
        return button;
    }

    private void StartClick(UiSelectable button)
    {
        _clicking = button;
        _clickPhase = 0;
        Activity = "pressing a button";
    }

    private void ContinueClick(InputState input)
    {
        if (_clicking == null || _clicking.IsDestroyed || !_clicking.gameObject.ActiveInHierarchy)
        {
            _clicking = null;
            Release(input);
            return;
        }
        var at = _clicking.GetComponent<UiRect>()!.ScreenRect.Center;
        if (_clickPhase == 0)
        {
            input.SetMouse(at, true);
            _clickPhase = 1;
            return;
        }
        input.SetMouse(at, false);
        _clicking = null;
        _clickCooldown = _world.Time.Time + 0.4;
    }

    private void ChooseGoal(PlayerManager chef, Vector3 pos)
    {
        var goal = PickGoal(chef, pos, out var what);
        if (goal == null)
        {
            _hasGoal = false;
            Activity = "waiting";
            return;
        }
        // A chef that stopped making progress gets a new path from where it stands, even towards the same goal.
        if (!_hasGoal || _pathFromHere || Vector3.Distance(goal.Value, _goal) > 0.3f || _pathIndex >= _path.Count)
        {
            _pathFromHere = false;
            _goal = goal.Value;
            var grid = ChefGrid();
            _path.Clear();
            if (grid == null || !grid.FindPath(pos, _goal, _path)) { _path.Clear(); _path.Add(_goal); }
            _pathIndex = 0;
        }
        _hasGoal = true;
        Activity = what;
    }

    private Vector3 NextWaypoint(Vector3 pos)
    {
        while (_pathIndex < _path.Count - 1 && Flat(pos, _path[_pathIndex]) < 0.35f) _pathIndex++;
        return _pathIndex < _path.Count ? _path[_pathIndex] : _goal;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // Reused between plans, so the player itself makes no garbage while it plays.
    private readonly List<GameObject> _rooms = new();
    private readonly List<CashBatch> _piles = new();
    private readonly List<Table> _waiting = new();
    private readonly List<string> _carried = new();
    private readonly List<BuyPoint> _points = new();

    /// <summary>The next thing a sensible player does: collect cash, serve what it carries, fetch what is ordered, buy.</summary>
    private Vector3? PickGoal(PlayerManager chef, Vector3 pos, out string what)
    {
        CollectRooms();
        var (paying, toPay) = BuyPoints();
        if (paying != null) { what = "buying"; return paying.transform.Position; }
        // Bills lying on the floor, nearest first. The piles on show give the same bill unless two piles hold one at
        // the same distance: then the scene's order decides.
        var (best, bestD, tie) = NearestBill(CashBatch.Shown(_world), pos);
        if (tie)
        {
            _piles.Clear();
            foreach (var root in _world.Roots) root.CollectInChildren(_piles);
            (best, bestD, _) = NearestBill(_piles, pos);
            _piles.Clear();
        }
        if (best != null && bestD < 9f) { what = "collecting cash"; return best; }

        // Money is not left piling up: a buy point it can pay off comes before the next dish.
        // A visit to decorate that has begun goes on; the money it was started for is not spent on the way.
        if (_decorVisiting && DecorGoal(_world.Time.Time) is { } visit) { what = "decorating"; return visit; }
        if (toPay != null) { what = "buying"; return toPay.transform.Position; }
        if (DecorGoal(_world.Time.Time) is { } decorate) { what = "decorating"; return decorate; }
        if (StaffGoal(pos, out what) is { } spot) return spot;
        // The VIP waiter's hour, once due, before the next dish: with bills by every seat the chef is seldom idle.
        if (RewardGoal(out what) is { } vipSpot) return vipSpot;

        // Serve a waiting table whose dish the chef carries.
        _waiting.Clear();
        foreach (var t in _roomTables)
            if (t.isCustomerSit && !t.isFoodDelivered && t.orderedFoodName != Table.NoOrder) _waiting.Add(t);
        Vector3? serve = null;
        float serveD = float.MaxValue;
        foreach (var t in _waiting)
            if (Carries(chef, t.orderedFoodName)) Consider(ServeSpot(t), pos, ref serve, ref serveD);
        if (serve != null) { what = "serving"; return serve; }

        // Fetch a dish that a waiting table ordered and nobody carries yet, the longest wait first: in room order the
        // front rooms, where someone always waits, kept the back rooms from ever being served.
        _waiting.Sort(ByLongestWait);
        _carried.Clear();
        foreach (var f in chef.collectedFood) _carried.Add(f.foodName);
        foreach (var t in _waiting)
        {
            if (_carried.Remove(t.orderedFoodName)) continue;
            var counter = t.transform.Parent?.GameObject.GetComponentInChildren<FoodSpawner>();
            if (counter == null) continue;
            for (int i = 0; i < counter.food.Length && i < counter.foodTakingPoint.Length; i++)
            {
                var dish = counter.food[i].GetComponent<Food>();
                if (dish?.foodName == t.orderedFoodName)
                {
                    what = Fetching;
                    return counter.foodTakingPoint[i].Position + new Vector3(0, 0, 0.25f);
                }
            }
        }

        if (best != null) { what = "collecting cash"; return best; }
        what = "waiting";
        return null;
    }

    // The nearest bill that can be picked up, and whether a bill of another pile lies exactly as near somewhere else
    // (bills of one table's customers often land on the very same spot: then either gives the same goal).
    internal static (Vector3? best, float distance, bool tie) NearestBill(IReadOnlyList<CashBatch> piles, Vector3 from)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        CashBatch? bestPile = null;
        bool tie = false;
        for (int i = 0; i < piles.Count; i++)
        {
            var pile = piles[i];
            foreach (var bill in pile.money)
            {
                if (bill.GameObject.IsDestroyed || !bill.GameObject.CompareTag("Money")) continue;
                var v = bill.GameObject.GetComponent<Bistro.Platform.Physics.ContactVolume>();
                if (v == null || !v.IsEnabled) continue;
                var p = bill.Position;
                float d = Flat(p, from);
                if (d < bestD) (best, bestD, bestPile, tie) = (p, d, pile, false);
                else if (d == bestD && pile != bestPile && !SameBits(p, best!.Value)) tie = true;
            }
        }
        return (best, bestD, tie);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// In one walk of the rooms: the buy point the chef stands on paying while the money covers what is left (with
    /// waiters at work the bills never stop coming, and a player who left to pick each one up would never finish
    /// paying), and the one to go and pay: the one being paid, else the cheapest one the money covers.
    /// </summary>
    private (BuyPoint? paying, BuyPoint? toPay) BuyPoints()
    {
        BuyPoint? covered = null, draining = null, cheapest = null;
        int money = GameManager.collectedMoney;
        foreach (var bp in _roomPoints)
        {
            if (bp.IsDestroyed) continue;
            if (bp.IsDraining)
            {
                if (covered == null && money >= bp.purchaseAmount) covered = bp;
                if (draining == null && money > 0) draining = bp;
            }
            if (cheapest == null || bp.purchaseAmount < cheapest.purchaseAmount) cheapest = bp;
        }
        // Crossing one on the way to decorate is no reason to stop.
        if (_decorVisiting) covered = null;
        return (covered, draining ?? (cheapest != null && money >= cheapest.purchaseAmount ? cheapest : null));
    }

    private static readonly Comparison<Table> ByLongestWait = (a, b) => WaitedSince(a).CompareTo(WaitedSince(b));

    private static double WaitedSince(Table t) => t._Customer is { WaitingSince: >= 0 } c ? c.WaitingSince : double.MaxValue;

    private static bool Carries(PlayerManager chef, string dish)
    {
        foreach (var f in chef.collectedFood)
            if (f.foodName == dish) return true;
        return false;
    }

    private NavGrid? _chefGrid, _sceneGrid;
    private int _gridShape = -1, _shape;

    /// <summary>
    /// The floor as it stands now, for the chef's paths. The scene's grid is baked with everything unlockable shown, so
    /// it leads through locked rooms into the fences around them, where the chef stayed pressed for good; this one is
    /// baked again whenever a room, a fence or something solid in a room (a table, a waiter's podium) comes or goes.
    /// </summary>
    private NavGrid? ChefGrid()
    {
        var scene = NavGrid.Of(_world);
        if (scene == null) return null;
        if (_chefGrid == null || !ReferenceEquals(scene, _sceneGrid) || _gridShape != _shape)
        {
            _sceneGrid = scene;
            _gridShape = _shape;
            // The scene's grid covers every room, so the chef's never outgrows its cells.
            _chefGrid = NavGrid.BakeDetached(_world, scene.AgentRadius, scene.AgentHeight, _chefGrid, scene.Width * scene.Height);
        }
        return _chefGrid;
    }

    private readonly List<GameObject> _waitRooms = new();

    // The open rooms, as CollectRooms finds them, without counting what is solid in them.
    private void ListRooms(List<GameObject> into)
    {
        into.Clear();
        foreach (var root in _world.Roots)
        {
            if (root.GetComponent<Scene.RestaurantLook>() == null) continue;
            foreach (var child in root.Transform.Children)
                if (child.GameObject.GetComponent<Scene.BarrierSet>() == null && child.GameObject.ActiveInHierarchy
                    && child.GameObject.GetComponent<Scene.Room>() != null)
                    into.Add(child.GameObject);
        }
    }

    /// <summary>Walks the open rooms (keeping what did not change) for what a plan reads; internal for tests.</summary>
    internal void CollectRooms()
    {
        _rooms.Clear();
        _roomPoints.Clear();
        _roomTables.Clear();
        _roomSpots.Clear();
        _shape = 0;
        _collects++;
        foreach (var root in _world.Roots)
        {
            var restaurant = root.GetComponent<Scene.RestaurantLook>();
            if (restaurant == null) continue;
            foreach (var child in root.Transform.Children)
                if (child.GameObject.GetComponent<Scene.BarrierSet>() != null)
                {
                    // The fences between rooms come and go a frame after the rooms do.
                    foreach (var fence in child.Children)
                        if (fence.GameObject.ActiveSelf) _shape += 100_000;
                }
                else if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Scene.Room>() != null)
                {
                    // Tables, waiter podiums and anything else solid that appears as it is bought.
                    _rooms.Add(child.GameObject);
                    var finds = FindsOf(child.GameObject);
                    _roomPoints.AddRange(finds.Points);
                    _roomTables.AddRange(finds.Tables);
                    _roomSpots.AddRange(finds.Spots);
                    _shape += 1000 + finds.Solids;
                }
        }
        ForgetOldFinds();
    }

    // What a plan reads of the open rooms, in room order: the buy points, tables and waiter spots, each list in the
    // order a search of the rooms by its type gives.
    private readonly List<BuyPoint> _roomPoints = new();
    private readonly List<Table> _roomTables = new();
    private readonly List<WaiterSpawner> _roomSpots = new();
    internal IReadOnlyList<BuyPoint> RoomPoints => _roomPoints;
    internal IReadOnlyList<Table> RoomTables => _roomTables;
    internal IReadOnlyList<WaiterSpawner> RoomSpots => _roomSpots;
    internal int RoomShape => _shape;

    // What a walk of a room found, kept while nothing in it came, went, showed, hid or changed components (its tree
    // version). Customers, their bubbles and the dishes on a counter come and go several times a second, so each of
    // a room's children keeps its own, in the room's child order: a changed room walks only the children that changed.
    private sealed class RoomFinds
    {
        public GameObject? Obj;
        public int Version = int.MinValue, Seen;
        public readonly List<BuyPoint> Points = new();
        public readonly List<Table> Tables = new();
        public readonly List<WaiterSpawner> Spots = new();
        public int Solids;
        // A room's: its children's finds, in child order.
        public List<RoomFinds> Parts = new();

        public bool Empty => Solids == 0 && Points.Count == 0 && Tables.Count == 0 && Spots.Count == 0;

        public void Reset(int version)
        {
            Version = version;
            Points.Clear();
            Tables.Clear();
            Spots.Clear();
            Solids = 0;
        }

        public void Add(RoomFinds part)
        {
            // Most parts (customers, dishes) hold none of these.
            if (part.Empty) return;
            Points.AddRange(part.Points);
            Tables.AddRange(part.Tables);
            Spots.AddRange(part.Spots);
            Solids += part.Solids;
        }
    }

    private readonly Dictionary<GameObject, RoomFinds> _roomFinds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<RoomFinds> _spareFinds = new();
    private List<RoomFinds> _newParts = new();
    private readonly List<GameObject> _gone = new();
    private int _collects;

    private RoomFinds FindsOf(GameObject room)
    {
        if (!_roomFinds.TryGetValue(room, out var finds)) _roomFinds[room] = finds = new RoomFinds { Obj = room };
        finds.Seen = _collects;
        if (finds.Version == room.TreeVersion) return finds;
        finds.Reset(room.TreeVersion);
        GatherOwn(room, finds);
        // The children are matched to last time's in order: some left from anywhere, new ones came at the end.
        var old = finds.Parts;
        int j = 0;
        foreach (var child in room.Transform.Children)
        {
            var obj = child.GameObject;
            RoomFinds? part = null;
            for (int k = j; k < old.Count && k < j + 4; k++)
            {
                if (old[k].Obj != obj) continue;
                while (j < k) _spareFinds.Push(old[j++]);
                part = old[k];
                j = k + 1;
                break;
            }
            if (part == null)
            {
                part = _spareFinds.Count > 0 ? _spareFinds.Pop() : new RoomFinds();
                part.Obj = obj;
                part.Version = int.MinValue;
            }
            if (part.Version != obj.TreeVersion)
            {
                part.Reset(obj.TreeVersion);
                Gather(obj, part);
            }
            finds.Add(part);
            _newParts.Add(part);
        }
        while (j < old.Count) _spareFinds.Push(old[j++]);
        old.Clear();
        (finds.Parts, _newParts) = (_newParts, old);
        return finds;
    }

    // Rooms of an earlier scene are let go.
    private void ForgetOldFinds()
    {
        if (_roomFinds.Count <= _rooms.Count + 8) return;
        _gone.Clear();
        foreach (var (obj, finds) in _roomFinds)
            if (finds.Seen != _collects) _gone.Add(obj);
        foreach (var obj in _gone) _roomFinds.Remove(obj);
        _gone.Clear();
    }

    private static void Gather(GameObject obj, RoomFinds into)
    {
        if (!obj.ActiveInHierarchy && !obj.IsTemplate) return;
        GatherOwn(obj, into);
        foreach (var child in obj.Transform.Children) Gather(child.GameObject, into);
    }

    private static void GatherOwn(GameObject obj, RoomFinds into)
    {
        foreach (var c in obj.AllComponents)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Bistro.Platform.Physics.SolidBox: into.Solids++; break;
                case BuyPoint point: into.Points.Add(point); break;
                case Table table: into.Tables.Add(table); break;
                case WaiterSpawner spot: into.Spots.Add(spot); break;
            }
        }
    }

    private static Vector3 ServeSpot(Table t)
    {
        // Stand on the side of the table away from the chair.
        var c = t.transform.Position;
        var away = c - t.chairTransform.Position;
        away.Y = 0;
        if (away.LengthSquared() < 1e-4f) away = new Vector3(0, 0, -1);
        return c + Vector3.Normalize(away) * 1.15f;
    }

    private static void Consider(Vector3 p, Vector3 from, ref Vector3? best, ref float bestD)
    {
        float d = Flat(p, from);
        if (d < bestD) { bestD = d; best = p; }
    }

    private void Drag(InputState input, Vector2 dir)
    {
        // Press in the lower middle of the window, then hold the pointer out along the direction.
        var size = input.ScreenSize;
        if (!_pressed)
        {
            _pressAt = new Vector2(size.X * 0.5f, size.Y * 0.72f);
            input.SetMouse(_pressAt, true);
            _pressed = true;
            return;
        }
        float reach = MathF.Min(size.X, size.Y) * 0.12f;
        input.SetMouse(_pressAt + new Vector2(dir.X, -dir.Y) * reach, true);
    }

    private void Release(InputState input)
    {
        if (_pressed) input.SetMouse(input.MousePosition, false);
        _pressed = false;
    }
}
