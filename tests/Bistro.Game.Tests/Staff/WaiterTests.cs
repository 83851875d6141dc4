/*
 * Runs a simulated restaurant and checks how waiters pick tables, carry dishes, react to
 * deliveries, collect bills and serve out booked time. The table tests start from Idle, mark
 * tables with Seat, then call a waiter's search directly or raise the delivery event, so the
 * result does not depend on customers arriving. The bill tests take a bill from DropBill and pass
 * it to the waiter's contact handler. Game state is reached through static members such as
 * GameManager and GameEvents.current, and each test creates its own game and disposes it at the
 * end.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Staff;

public class WaiterTests
{
    /// <summary>A waiter standing by, every table of its room empty, so the test sets the scene table by table.</summary>
    private static (TestGame t, Waiter w, List<Table> tables) Idle()
    {
        var t = StaffGame.Create();
        // No customers: the test seats its own.
        foreach (var s in t.World.All<CustomerSpawner>()) s.CancelInvoke();
        // Spawned once the customer spawners' pending calls are cancelled, so no timer of theirs
        // can fill a table during the two frames.
        var w = t.Spot().Spawn();
        t.Frame(2);
        var tables = t.World.All<Table>().Where(x => x.roomNo == 0).ToList();
        // The caller owns the game and must dispose it; the tests do so with a using declaration
        // on the returned value.
        return (t, w, tables);
    }

    /// <summary>
    /// Sets flags and the order only; no customer object is made. A waiter takes a table only when
    /// both isFull and isCustomerSit are set and isFoodDelivered is not.
    /// </summary>
    private static void Seat(Table table, string order, bool served = false)
    {
        table.isFull = table.isCustomerSit = true;
        table.orderedFoodName = order;
        table.isFoodDelivered = served;
    }

    /// <summary>
    /// Three tables are in use, but only the soda table is open: one is served and one has its
    /// customer still walking. A waiter holding a burger must pass it by, since the burger does not
    /// match the order.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_waiter_takes_the_one_seated_unserved_table_only_when_empty_handed(bool holding, bool takes)
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        Seat(tables[0], "burger", served: true);
        Seat(tables[1], "soda");
        tables[2].isFull = true; // walking to its chair, not seated yet
        if (holding) w.collectedFood = t.World.All<Food>().First(f => f.foodName == "burger");
        w.FindAvailableTable();
        Assert.Equal(takes, w._table == tables[1]);
        if (takes) Assert.True(w.agent.destination.Z > 9, "heads for the counter");
    }

    [Fact]
    public void A_table_another_waiter_works_for_is_left_to_it()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        var second = t.Spot().Spawn();
        t.Frame(2);
        Seat(tables[0], "burger");
        w.FindAvailableTable();
        second.FindAvailableTable();
        Assert.Equal(tables[0], w._table);
        // The only open table is already the first waiter's, so the second must end up with no
        // table and a pending retry rather than a shared target.
        Assert.Null(second._table);
        Assert.True(second.IsInvoking(second.FindAvailableTable), "the second waiter looks again later");
    }

    [Fact]
    public void The_pick_up_point_is_the_one_of_the_ordered_dish_s_place_on_the_counter()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        var counter = w._FoodSpawner!;
        Seat(tables[0], "soda");
        w.FindAvailableTable();
        t.Frame();
        var goal = w.agent.destination;
        // Compares X and Z only, so a height difference between the agent's goal and the point
        // does not count. Index 1 is the soda's place, the same index ReadyDish uses for it below.
        Assert.True(Vector2.Distance(new(goal.X, goal.Z), new(counter.foodTakingPoint[1].Position.X, counter.foodTakingPoint[1].Position.Z)) < 0.3f,
            $"went to {goal}, not to the soda's point");
    }

    [Fact]
    public void A_waiter_fetches_the_dish_serves_it_and_the_table_counts_as_served_at_the_hand_over()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        Seat(tables[0], "burger");
        // With no customer object at the table, the hand-over must work from the table's own
        // state.
        tables[0]._Customer = null;
        w.FindAvailableTable();
        t.RunUntil(() => w.collectedFood != null, 20, "the waiter takes the burger");
        Assert.Equal("burger", w.collectedFood!.foodName);
        t.RunUntil(() => w.collectedFood == null, 20, "the hand-over");
        // Marked before the dish lands, so nobody serves the table again during its flight.
        Assert.True(tables[0].isFoodDelivered);
        Assert.Equal(1, w.ServedCount);
        t.AssertNoErrors();
    }

    [Fact]
    public void A_waiter_never_carries_two_dishes()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        Seat(tables[0], "burger");
        w.FindAvailableTable();
        t.RunUntil(() => w.collectedFood != null, 20, "the waiter takes the burger");
        // The contact is raised by hand while the burger is still carried. A refused dish keeps
        // goToPlayerBack true, and the burger stays the only Food among the waiter's children.
        var soda = w._FoodSpawner!.ReadyDish(1)!;
        soda.OnContactBegin(w.gameObject);
        Assert.True(soda.goToPlayerBack, "the second dish stays at the counter");
        Assert.Single(w.GetComponentsInChildren<Food>());
    }

    [Fact]
    public void Many_deliveries_leave_one_retry_pending()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        // Holding a dish for a table someone else served: every delivery sends it looking again.
        Seat(tables[0], "burger");
        w.FindAvailableTable();
        t.RunUntil(() => w.collectedFood != null, 20, "the waiter takes the burger");
        tables[0].isFoodDelivered = true;
        // Counted before the events, so timers of other objects cancel out: 50 deliveries may add
        // one pending call in total, not one each.
        int before = t.World.Timers.PendingCount;
        for (int i = 0; i < 50; i++) GameEvents.current!.FoodDelivered();
        Assert.Equal(before + 1, t.World.Timers.PendingCount);
        Assert.True(w.IsInvoking(w.FindTable));
        // A table wanting the dish ends the wait, retry and all.
        Seat(tables[1], "burger");
        w.FindTable();
        Assert.False(w.IsInvoking(w.FindTable));
        Assert.False(w.IsInvoking(w.FindAvailableTable));
        Assert.Equal(tables[1], w._table);
    }

    /// <summary>
    /// Here the waiter's hands are still empty. The delivery event alone must make it drop the
    /// served table and take the soda table, with no frame run in between.
    /// </summary>
    [Fact]
    public void A_waiter_heading_for_a_table_the_chef_serves_first_turns_to_new_work()
    {
        var (t, w, tables) = Idle();
        using var _ = t;
        Seat(tables[0], "burger");
        w.FindAvailableTable();
        Assert.Equal(tables[0], w._table);
        tables[0].isFoodDelivered = true;
        Seat(tables[1], "soda");
        GameEvents.current!.FoodDelivered();
        Assert.Equal(tables[1], w._table);
    }

    [Fact]
    public void A_waiter_speed_upgrade_speeds_up_the_waiters_already_at_work()
    {
        var (t, w, _) = Idle();
        using var __ = t;
        float before = w.agent.speed;
        // The level has to be stored before OnUpgradeSkill runs. Level 2 adds 2 * 0.105 = 0.21 to
        // the speed, and a waiter spawned later must start at that same speed.
        t.Prefs.SetInt("UPGRADE_WAITER_SPEED_KEY1", 2);
        Assert.True(UpgradeSkillPanel.OnUpgradeSkill(UPGRADE_TYPE.WAITER_SPEED));
        Assert.Equal(before + 2 * 0.105f, w.agent.speed, 4);
        var next = t.Spot().Spawn();
        t.Frame(2);
        Assert.Equal(w.agent.speed, next.agent.speed, 4);
    }

    /// <summary>
    /// A bill is worth a whole number: factors 1.0 and 1.2 both give 1 at level 1. The level is not
    /// added as it stands, since 1.44 at level 3 gives 3, not 4.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1, 1)]
    [InlineData(1.2f, 1, 1)]
    [InlineData(1.44f, 3, 3)]
    [InlineData(2.4f, 1, 2)]
    [InlineData(2.88f, 7, 8)]
    public void A_waiter_s_bill_is_the_pile_s_factor_plus_the_extra_money_bonus(float factor, int level, int worth)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.Prefs.SetInt("UPGRADE_EXTRA_MONEY_KEY1", level);
        Assert.Equal(worth, Waiter.BillWorth(factor));
    }

    /// <summary>
    /// Clones a cash pile, taking one already in the world if there is one and a customer's prefab
    /// otherwise. The factor is set on the clone, and its first bill is read only after a second
    /// has run.
    /// </summary>
    private static GameObject DropBill(TestGame t, Vector3 at, float factor)
    {
        var pile = t.World.Instantiate(t.World.All<CashBatch>(true).FirstOrDefault()?.gameObject ?? Template(t), at, Quaternion.Identity);
        pile.GetComponent<CashBatch>()!.vipAdditionMoney = factor;
        t.RunSeconds(1);
        return pile.GetComponent<CashBatch>()!.money[0].GameObject;
    }

    /// <summary>
    /// Throws when no customer exists yet, which is why the callers run the game for 3 s first.
    /// </summary>
    private static GameObject Template(TestGame t) => t.World.All<Customer>(true).FirstOrDefault()?.moneyPrefab
        ?? throw new InvalidOperationException("no cash pile template");

    /// <summary>
    /// The pile's factor of 2.0 makes the bill worth 2 while cashier time runs, and the same
    /// contact pays nothing without it. The 2 s afterwards give the bill time to arrive.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Waiters_collect_bills_only_while_the_waiter_cashier_time_runs(bool cashier, int gain)
    {
        using var t = StaffGame.Create();
        t.RunSeconds(3); // a customer exists to lend its cash pile template
        var w = t.Spot().Spawn();
        t.Frame(2);
        if (cashier) GameManager.OnActiveWaiterCashier();
        var bill = DropBill(t, new Vector3(30, 0, 30), 2.0f);
        int money = StaffGame.Money;
        w.OnContactBegin(bill);
        t.RunSeconds(2);
        Assert.Equal(money + gain, StaffGame.Money);
    }

    [Fact]
    public void A_bill_a_waiter_collects_is_not_lost_when_the_game_quits_during_its_flight()
    {
        using var t = StaffGame.Create();
        t.RunSeconds(3);
        var w = t.Spot().Spawn();
        t.Frame(2);
        GameManager.OnActiveWaiterCashier();
        var bill = DropBill(t, new Vector3(30, 0, 30), 1.0f);
        int money = StaffGame.Money;
        w.OnContactBegin(bill);
        // Three frames leave the bill in the air, so the 1 it is worth must survive the restart
        // without having landed.
        t.Frame(3);
        t.Restart();
        t.Frame(2);
        Assert.Equal(money + 1, StaffGame.Money);
    }

    [Fact]
    public void The_vip_waiter_leaves_when_its_booked_time_is_up_and_more_time_keeps_it_longer()
    {
        using var t = StaffGame.Create();
        var gm = GameManager.instance!;
        gm.OnBookVipWaiterTime(100);
        t.Frame(2);
        var vip = Assert.Single(t.Waiters(vip: true));
        t.RunSeconds(60);
        gm.OnBookVipWaiterTime(50);
        Assert.Single(t.Waiters(vip: true));
        // 60 s plus 88 s is 148 s, just inside the 100 + 50 booked; the next 3 s reach 151 s and
        // pass the end.
        t.RunSeconds(88);
        Assert.True(vip.InService, "still at work within the 150 s booked");
        t.RunSeconds(3);
        Assert.False(vip.InService);
        Assert.False(vip.gameObject.ActiveSelf);
        Assert.False(vip.IsInvoking());
        Assert.True(gm.leftVipTime < 1);
    }

    [Fact]
    public void Booked_vip_time_is_stored_at_once_and_brings_one_vip_waiter_back_after_a_crash()
    {
        using var t = StaffGame.Create(spots: new[] { 1, 2 });
        GameManager.instance!.OnBookVipWaiterTime(UserDataManager.VIP_WAITER_TIME);
        t.RunSeconds(5);
        // No Quit comes before the relaunch, so the time must already be in the store. Two spots
        // exist, yet only one VIP waiter may return.
        t.Relaunch();
        t.RunSeconds(2);
        var vip = Assert.Single(t.World.All<Waiter>(), w => w.isVipWaiter && w.InService);
        Assert.InRange(vip.SecondsLeft, 3590, 3600);
    }
}
