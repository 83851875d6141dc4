using System.Numerics;
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The steps of the first-session guide, in order.</summary>
public enum GuideStep
{
    PickUp,
    Serve,
    Collect,
    Buy,
    Done,
}

/// <summary>
/// Shows a new player the round of the game once: pick up the dish, take it to the customer, collect the cash, buy a
/// table. A step ends when the chef has done it, never on a timer; the guide ends with the first purchase and is
/// stored as done, so it never comes back. A player who has paid a buy point in any restaurant never sees it. It
/// steps aside while a panel is open and takes no presses, so the built-in player plays through it.
/// </summary>
public sealed class FirstSessionGuide : Component
{
    /// <summary>Set once the guide has ended (its own key; nothing else stores it).</summary>
    public const string DoneKey = "FIRST_SESSION_GUIDE_DONE";

    public const string PickUpText = "Walk to the counter and pick up the dish";
    public const string ServeText = "Take it to the waiting customer";
    public const string CollectText = "Collect the cash";
    public const string BuyText = "Walk onto the buy point to buy a table";
    public const string EarnMoreText = "Serve more customers to pay for it";

    private const float LookEvery = 0.2f;

    public GameObject line = null!;
    public UiLabel text = null!;
    public WorldPointer pointer = null!;
    /// <summary>The store keys that say a buy point was paid, for every buy point of every restaurant (filled by HudBuilder).</summary>
    public string[] paidBuyPointKeys = [];

    private PlayerManager? _chef;
    private double _lookAt;
    private Vector3? _target;
    private string _shownText = "";

    public GuideStep Step { get; private set; } = GuideStep.Done;
    public bool Active => Step != GuideStep.Done;
    /// <summary>The line the guide shows for its step now (empty when it is over).</summary>
    public string Text => _shownText;

    /// <summary>Whether the guide is for this player: never ended, and no buy point paid anywhere.</summary>
    public static bool IsDue(IPreferenceStore prefs, IReadOnlyList<string> paidBuyPointKeys)
    {
        if (prefs.HasKey(DoneKey)) return false;
        foreach (var key in paidBuyPointKeys)
            if (prefs.HasKey(key)) return false;
        return true;
    }

    /// <summary>The step after the chef did what <paramref name="done"/> asks: steps only go forward.</summary>
    public static GuideStep After(GuideStep now, GuideStep done) => done >= now && now != GuideStep.Done ? done + 1 : now;

    /// <summary>Shows a later step at once (the command line's screenshots of each step); only while the guide runs.</summary>
    public void ShowStep(GuideStep step)
    {
        if (!Active || step == GuideStep.Done) return;
        Step = step;
        _lookAt = 0;
    }

    /// <summary>Ends the guide as the first purchase would (the command line's screenshot of the next-goal chip).</summary>
    public void EndNow() => Advance(GuideStep.Buy);

    public override void OnStart()
    {
        if (!IsDue(World.Prefs, paidBuyPointKeys))
        {
            line.SetActive(false);
            return;
        }
        Step = GuideStep.PickUp;
        _chef = PlayerManager.instance;
        if (_chef != null) _chef.Acted += OnChefActed;
        Economy.Of(World).BuyPointPaid += OnBuyPointPaid;
        World.Log.Info("First-session guide shown");
    }

    public override void OnDestroyed() => Unhook();

    private void Unhook()
    {
        if (_chef != null) _chef.Acted -= OnChefActed;
        _chef = null;
        Economy.Of(World).BuyPointPaid -= OnBuyPointPaid;
    }

    private void OnChefActed(ChefAction what) => Advance(what switch
    {
        ChefAction.PickedUpDish => GuideStep.PickUp,
        ChefAction.ServedDish => GuideStep.Serve,
        _ => GuideStep.Collect,
    });

    private void OnBuyPointPaid() => Advance(GuideStep.Buy);

    private void Advance(GuideStep done)
    {
        var next = After(Step, done);
        if (next == Step) return;
        Step = next;
        _lookAt = 0;
        if (Step != GuideStep.Done)
        {
            World.Log.Info($"First-session guide: {Step} ({World.Time.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s in)");
            return;
        }
        World.Prefs.SetInt(DoneKey, 1);
        World.Log.Info($"First-session guide finished ({World.Time.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s in)");
        Unhook();
        line.SetActive(false);
        _shownText = "";
        pointer.Hide();
        CanvasUiManager.instace?.nextGoal?.Refresh();
    }

    public override void OnTick()
    {
        if (!Active) return;
        var hud = CanvasUiManager.instace;
        if (hud != null && hud.PanelOrAdUp())
        {
            if (line.ActiveSelf) line.SetActive(false);
            pointer.Hide();
            return;
        }
        if (!line.ActiveSelf) line.SetActive(true);
        if (World.Time.Time >= _lookAt)
        {
            _lookAt = World.Time.Time + LookEvery;
            string say = Look(out _target);
            if (say != _shownText) text.text = _shownText = say;
        }
        pointer.PointAt(_target);
    }

    // ---------------------------------------------------------------- where to look

    private readonly List<Room> _rooms = new(), _allRooms = new();
    private readonly List<Table> _tables = new();
    private readonly List<FoodSpawner> _counters = new();
    private readonly List<CashBatch> _piles = new();
    private readonly List<BuyPoint> _points = new();

    private string Look(out Vector3? target)
    {
        var chef = _chef ?? PlayerManager.instance;
        // The rooms of a scene stay; a locked one is skipped until it opens.
        if (_allRooms.Count == 0)
            foreach (var root in World.Roots) root.CollectInChildren(_allRooms, includeInactive: true);
        _rooms.Clear();
        foreach (var room in _allRooms)
            if (!room.IsDestroyed && room.gameObject.ActiveInHierarchy) _rooms.Add(room);
        switch (Step)
        {
            case GuideStep.PickUp:
                target = ReadyDish();
                return PickUpText;
            case GuideStep.Serve:
                target = chef != null ? WaitingTable(chef) : null;
                return ServeText;
            case GuideStep.Collect:
                target = chef != null ? NearestBill(chef.transform.Position) : null;
                target ??= EatingTable();
                return CollectText;
            default:
                var point = NextGoalChip.CheapestOpenBuyPoint(World, _points);
                target = point != null ? Over(point.transform.Position, WorldPointer.OverFloor) : null;
                // With no money left the way to the table is another round of serving.
                if (point != null && GameManager.collectedMoney <= 0 && chef != null)
                {
                    target = NearestBill(chef.transform.Position) ?? (chef.collectedFood.Count > 0 ? WaitingTable(chef) : null) ?? ReadyDish();
                    return EarnMoreText;
                }
                return BuyText;
        }
    }

    private static Vector3 Over(Vector3 at, float height) => at + new Vector3(0, height, 0);

    private void CollectTables()
    {
        _tables.Clear();
        foreach (var room in _rooms) room.gameObject.CollectInChildren(_tables);
    }

    // The counter's ready dish that a seated customer ordered, else any ready dish.
    private Vector3? ReadyDish()
    {
        CollectTables();
        _counters.Clear();
        foreach (var room in _rooms) room.gameObject.CollectInChildren(_counters);
        Vector3? any = null;
        foreach (var counter in _counters)
            foreach (var child in counter.transform.Children)
            {
                var dish = child.GameObject.GetComponent<Food>();
                if (dish == null || !dish.goToPlayerBack) continue;
                if (Ordered(dish.foodName)) return Over(dish.transform.Position, WorldPointer.OverDish);
                any ??= Over(dish.transform.Position, WorldPointer.OverDish);
            }
        return any ?? (_counters.Count > 0 ? Over(_counters[0].transform.Position, 1f) : null);
    }

    private bool Ordered(string dish)
    {
        foreach (var t in _tables)
            if (t.isCustomerSit && !t.isFoodDelivered && t.orderedFoodName == dish) return true;
        return false;
    }

    private Vector3? WaitingTable(PlayerManager chef)
    {
        CollectTables();
        Vector3? any = null;
        foreach (var t in _tables)
        {
            if (!t.isCustomerSit || t.isFoodDelivered || t.orderedFoodName == Table.NoOrder) continue;
            foreach (var dish in chef.collectedFood)
                if (dish.foodName == t.orderedFoodName) return Over(t.chairTransform.Position, WorldPointer.OverCustomer);
            any ??= Over(t.chairTransform.Position, WorldPointer.OverCustomer);
        }
        return any;
    }

    private Vector3? EatingTable()
    {
        CollectTables();
        foreach (var t in _tables)
            if (t.isFull && t.isFoodDelivered) return Over(t.chairTransform.Position, WorldPointer.OverCustomer);
        return null;
    }

    private Vector3? NearestBill(Vector3 from)
    {
        _piles.Clear();
        foreach (var root in World.Roots) root.CollectInChildren(_piles);
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var pile in _piles)
            foreach (var bill in pile.money)
            {
                if (bill.GameObject.IsDestroyed || !bill.GameObject.CompareTag("Money")) continue;
                var v = bill.GameObject.GetComponent<ContactVolume>();
                if (v == null || !v.IsEnabled) continue;
                float d = Vector3.DistanceSquared(bill.Position, from);
                if (d < bestD) (best, bestD) = (Over(bill.Position, WorldPointer.OverDish), d);
            }
        return best;
    }
}
