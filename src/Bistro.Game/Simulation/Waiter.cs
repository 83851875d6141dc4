using System.Numerics;
using Bistro.Game.State;
using Bistro.Platform.Navigation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>
/// A hired waiter: picks a seated customer nobody has served, fetches the dish it ordered from the room's counter,
/// one at a time, and hands it over; collects bills while the waiter-cashier time runs. A VIP waiter leaves when its
/// time is up.
/// </summary>
public sealed class Waiter : Component
{
    public const float RetryDelay = 2f;
    public const float CashFlightTime = 0.5f;

    public NavAgent agent = null!;
    /// <summary>The room's active tables, read again and shuffled at every search.</summary>
    public List<Table> tables = new();
    public Table? _table;
    public Food? collectedFood;
    public FoodSpawner? _FoodSpawner;
    public AnimationFlags? animator;
    public bool isVipWaiter;
    public float leftTime;
    /// <summary>The template's walking speed, before the waiter-speed upgrade.</summary>
    public float baseSpeed = 3.5f;

    private bool _retired;
    private readonly List<Waiter> _colleagues = new();
    private bool _subscribed;
    private double _leavesAt = -1;

    /// <summary>Dishes this waiter has handed over.</summary>
    public int ServedCount { get; private set; }

    /// <summary>At work, from creation on (a VIP waiter whose time is up is not).</summary>
    public bool InService => !_retired && !IsDestroyed;

    /// <summary>Seconds until a VIP waiter leaves; -1 for one without an end.</summary>
    public double SecondsLeft => _leavesAt < 0 ? -1 : Math.Max(0, _leavesAt - World.Time.Time);

    public override void OnStart()
    {
        Subscribe(true);
        agent = GetComponent<NavAgent>()!;
        agent.updateRotation = true;
        animator ??= GetComponentInChildren<AnimationFlags>();
        SetWalking(true);
        FindAvailableTable();
        OnRefreshWaiterSpeed();
        if (isVipWaiter && leftTime > 0)
        {
            _leavesAt = World.Time.Time + leftTime;
            Invoke(DestorySelf, leftTime);
        }
    }

    public override void OnDestroyed() => Subscribe(false);

    private void Subscribe(bool on)
    {
        var hub = GameEvents.current;
        if (hub == null || on == _subscribed) return;
        if (on) hub.onFoodDelivered += CheckFoodIsDelivered;
        else hub.onFoodDelivered -= CheckFoodIsDelivered;
        _subscribed = on;
    }

    /// <summary>Template speed plus the waiter-speed upgrade in force; called at start and after every upgrade.</summary>
    public void OnRefreshWaiterSpeed()
    {
        if (agent == null) return;
        agent.speed = baseSpeed + Upgrades.Value(UPGRADE_TYPE.WAITER_SPEED, true);
    }

    public static void RefreshAllSpeeds(World world)
    {
        var waiters = new List<Waiter>();
        foreach (var root in world.Roots) root.CollectInChildren(waiters);
        foreach (var w in waiters) w.OnRefreshWaiterSpeed();
    }

    private void SetWalking(bool on) => animator?.SetBool("isWalking", on);

    // A waiter keeps at most one retry pending: a new one replaces the old, and any search that finds work ends it.
    private void CancelRetries()
    {
        CancelInvoke(FindAvailableTableCall);
        CancelInvoke(FindTableCall);
    }

    // Timed calls made once per waiter: a method group makes a new delegate at every use.
    private Action? _findAvailableTable, _findTable;
    private Action FindAvailableTableCall => _findAvailableTable ??= FindAvailableTable;
    private Action FindTableCall => _findTable ??= FindTable;

    private void Retry(Action search)
    {
        CancelRetries();
        Invoke(search, RetryDelay);
    }

    // The room's tables and waiters are its own children (shown ones, in child order): looked for again only when a
    // child came, went or had its flag or components changed (the room's shallow tree version), not at every search.
    internal sealed class RoomStaff
    {
        public int Version = int.MinValue;
        public readonly List<Table> tables = new();
        public readonly List<Waiter> waiters = new();
    }

    private static readonly WorldLocal<Dictionary<GameObject, RoomStaff>> StaffLocal = new(_ => new Dictionary<GameObject, RoomStaff>(ReferenceEqualityComparer.Instance));

    /// <summary>The shown tables and waiters among the room's children, kept while they stand; internal for tests.</summary>
    internal static RoomStaff StaffOf(GameObject room)
    {
        var rooms = StaffLocal.In(room.World)!;
        if (!rooms.TryGetValue(room, out var staff))
        {
            // A room of an earlier scene is let go with the rest.
            if (rooms.Count > 64) rooms.Clear();
            rooms[room] = staff = new RoomStaff();
        }
        if (staff.Version == room.ShallowTreeVersion) return staff;
        staff.Version = room.ShallowTreeVersion;
        staff.tables.Clear();
        staff.waiters.Clear();
        var children = room.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<Table>() is { } table) staff.tables.Add(table);
            else if (child.GetComponent<Waiter>() is { } other) staff.waiters.Add(other);
        }
        return staff;
    }

    private void Shuffle()
    {
        tables.Clear();
        _colleagues.Clear();
        var room = transform.Parent;
        if (room != null)
        {
            var staff = StaffOf(room.GameObject);
            tables.AddRange(staff.tables);
            foreach (var other in staff.waiters)
                if (other != this && other.InService) _colleagues.Add(other);
        }
        int n = tables.Count;
        for (int k = 0; k < n; k++)
        {
            int j = World.Random.Range(k, n);
            (tables[k], tables[j]) = (tables[j], tables[k]);
        }
    }

    /// <summary>Looks for a seated customer nobody has served and heads for the dish it ordered.</summary>
    public void FindAvailableTable()
    {
        if (!InService) return;
        // A dish in hand needs a table that wants it, not new work.
        if (collectedFood != null) { FindTable(); return; }
        CancelRetries();
        Shuffle();
        Table? taken = null;
        foreach (var t in tables)
        {
            // A table another waiter already works for would only send a second dish to be carried about.
            if (t.isFoodDelivered || !t.isCustomerSit || ClaimedByColleague(t, false)) continue;
            taken = t;
            break;
        }
        if (taken == null)
        {
            _table = null;
            agent.isStopped = true;
            SetWalking(false);
            Retry(FindAvailableTableCall);
            return;
        }
        SetWalking(true);
        var counter = _FoodSpawner;
        if (counter != null)
        {
            // The pick-up point is the one of the dish template's place on the counter.
            for (int i = 0; i < counter.food.Length && i < counter.foodTakingPoint.Length; i++)
            {
                var f = counter.food[i].GetComponent<Food>();
                if (f != null && f.foodName == taken.orderedFoodName) Go(counter.foodTakingPoint[i].Position);
            }
        }
        _table = taken;
    }

    public void Go(Vector3 pos)
    {
        agent.SetDestination(pos);
        agent.isStopped = false;
    }

    /// <summary>A waiter takes only the dish its table ordered, and only one.</summary>
    public bool CanTake(Food dish) =>
        InService && collectedFood == null && _table != null && _table.orderedFoodName == dish.foodName;

    public void TakeDish(Food dish)
    {
        collectedFood = dish;
        CancelRetries();
        GotoTable();
    }

    public void GotoTable()
    {
        var dish = collectedFood;
        if (_table != null && dish != null && _table.orderedFoodName == dish.foodName && !_table.isFoodDelivered)
        {
            Go(_table.transform.Position);
            return;
        }
        FindTable();
    }

    /// <summary>Holding a dish: finds a table still waiting for it, or waits holding it.</summary>
    public void FindTable()
    {
        if (!InService) return;
        var dish = collectedFood;
        if (dish == null) { FindAvailableTable(); return; }
        CancelRetries();
        Shuffle();
        // A table nobody serves first; else one whose waiter has yet to fetch its dish.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in tables)
            {
                if (dish.IsDestroyed || t.isFoodDelivered || !t.isCustomerSit || t.orderedFoodName != dish.foodName) continue;
                if (ClaimedByColleague(t, onlyCarrying: pass == 1)) continue;
                SetWalking(true);
                Go(t.transform.Position);
                _table = t;
                return;
            }
        }
        agent.isStopped = true;
        SetWalking(false);
        Retry(FindTableCall);
    }

    private bool ClaimedByColleague(Table t, bool onlyCarrying)
    {
        foreach (var w in _colleagues)
            if (w._table == t && (!onlyCarrying || w.collectedFood != null)) return true;
        return false;
    }

    public void CheckFoodIsDelivered()
    {
        if (!InService || _table == null || !_table.isFoodDelivered) return;
        if (collectedFood != null) FindTable();
        else FindAvailableTable();
    }

    /// <summary>The tags of what a waiter's stays act on (its volume hears no others).</summary>
    public static readonly string[] StayTags = { "Table", "Food" };

    /// <summary>What a waiter's contacts act on: tables and dishes (its stays, a dish's pick-up) and bills (collecting).</summary>
    public static readonly string[] MeetTags = { "Table", "Food", "Money" };

    public override void OnContactStay(GameObject other)
    {
        // Touching tables, guests and bills all the time, a waiter acts only for its table: with its dish it hands
        // over at the table, without it it takes the dish at the counter.
        if (_table == null) return;
        if (collectedFood != null) { if (other.CompareTag("Table")) HandOver(other.GetComponent<Table>()); }
        // Standing at the counter already when the table was chosen: the dish there never "arrives" again.
        else if (other.CompareTag("Food")) other.GetComponent<Food>()?.OfferTo(gameObject);
    }

    private void HandOver(Table? table)
    {
        var dish = collectedFood;
        if (dish == null || table == null || table != _table) return;
        if (!table.isCustomerSit || table.isFoodDelivered || dish.foodName != table.orderedFoodName) return;
        dish.PayCash(table.tableTopTramsform, isVipWaiter);
        // Served from the hand-over on, as the chef's are, so nobody serves it twice in the dish's flight.
        table.isFoodDelivered = true;
        collectedFood = null;
        ServedCount++;
    }

    public override void OnContactBegin(GameObject other)
    {
        if (!other.CompareTag("Money") || !InService) return;
        var gm = GameManager.instance;
        if (gm == null || gm.curWaiterCashierTime <= 0.02f) return;
        PlayerManager.instance?.CollectBillForWaiter(other, transform.Position, CashFlightTime);
    }

    /// <summary>A bill a waiter collects: the pile's factor plus the extra-money upgrade, without the chef's level base.</summary>
    public static int BillWorth(float factor) =>
        (int)(factor + Upgrades.Value(UPGRADE_TYPE.EXTRA_MONEY, true));

    /// <summary>More VIP time was booked while this VIP waiter works: it stays that much longer.</summary>
    public void ExtendService(float seconds)
    {
        if (!InService || !isVipWaiter || _leavesAt < 0) return;
        leftTime += seconds;
        _leavesAt += seconds;
        CancelInvoke(nameof(DestorySelf));
        Invoke(DestorySelf, (float)(_leavesAt - World.Time.Time));
    }

    /// <summary>Out of service: no more plans or retries; hidden with whatever it carries.</summary>
    public void DestorySelf()
    {
        Subscribe(false);
        _retired = true;
        CancelInvoke();
        gameObject.SetActive(false);
    }
}
