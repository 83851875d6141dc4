/*
 * Plays a whole restaurant in a TestGame and checks customers from the opening wave through
 * seating, eating and paying to walking out and being replaced. Each test builds its own game and
 * runs a frame before it looks anything up in the world. Game time then moves only through Frame,
 * RunSeconds and RunUntil, so the seconds given decide which wave tick or meal stage a check falls
 * in. GameManager and UserDataManager are reached statically, so they are used only after the game
 * is created.
 */
using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

public class CustomerFlowTests
{
    private static CustomerSpawner Room0Spawner(TestGame t) => t.World.One<CustomerSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");

    private static int CustomersIn(TestGame t, string room) =>
        t.World.All<Customer>().Count(c => c.transform.Parent!.GameObject.Name == room);

    [Fact]
    public void Opening_wave_makes_one_customer_a_second_per_table_and_then_stops()
    {
        using var t = TestGame.Create();
        t.Frame();
        // tablesCount is what the wave still has to fill: three once the first frame has run, and
        // zero when the wave is over.
        Assert.Equal(3, Room0Spawner(t).tablesCount);
        var counts = new List<int>();
        for (int s = 0; s < 5; s++)
        {
            // Samples at 1, 2, 3, 4 and 5 seconds; the last two would read 4 and 5 if the wave ran
            // past the table count.
            t.RunSeconds(1.0f);
            counts.Add(CustomersIn(t, "Room 0"));
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, counts);
        Assert.False(Room0Spawner(t).IsInvoking());
    }

    [Theory]
    [InlineData(0f, 3, 3)]   // three extras at start fill the three tables: the wave has nothing left to do
    [InlineData(0f, 1, 3)]
    [InlineData(1.2f, 2, 3)] // one from the wave, two extras
    [InlineData(0f, 5, 5)]   // more extras than tables: all of them come, the wave none
    public void Extra_customers_count_towards_the_opening_wave_and_it_still_ends(float at, int extras, int expected)
    {
        using var t = TestGame.Create();
        t.Frame();
        // At 1.2 seconds the wave has made one customer, so two extras bring the room to three.
        if (at > 0) t.RunSeconds(at);
        Room0Spawner(t).SpawnCustomerOnce(extras);
        // Eight seconds is well past a three-second wave, so a timer that failed to stop would
        // show up as surplus customers.
        t.RunSeconds(8);
        Assert.Equal(expected, CustomersIn(t, "Room 0"));
        Assert.False(Room0Spawner(t).IsInvoking());
        // Exactly zero, even with five extras for three tables: the count must not go to minus
        // two.
        Assert.Equal(0, Room0Spawner(t).tablesCount);
    }

    [Fact]
    public void A_table_unlocked_during_the_wave_gets_its_customer_at_once_and_the_wave_ends_sooner()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Halfway between the first and second wave ticks, so exactly one customer is there.
        t.RunSeconds(1.5f);
        Assert.Equal(1, CustomersIn(t, "Room 0"));
        GameManager.AddMoney(1000);
        // Buying goes in portions, and the loop ends only when purchaseAmount reaches zero, so the
        // money has to be added first.
        var bp = t.World.One<BuyPoint>(b => b.srNo == 1);
        while (bp.purchaseAmount > 0) bp.Spend();
        // Two frames after 1.5 seconds is still short of the tick at 2 seconds, so the second
        // customer can only come from the unlock.
        t.Frame(2);
        Assert.Equal(2, CustomersIn(t, "Room 0"));
        t.RunSeconds(5);
        Assert.Equal(4, CustomersIn(t, "Room 0")); // one per table, the new one included
        Assert.Equal(4, t.World.All<Table>().Count(x => x.transform.Parent!.GameObject.Name == "Room 0"));
    }

    [Fact]
    public void An_over_full_room_keeps_running_and_the_extra_customer_takes_the_first_table_that_frees_up()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Lets the wave fill all three tables first, so that both extras find none free.
        t.RunSeconds(4);
        Room0Spawner(t).SpawnCustomerOnce(2);
        t.RunSeconds(3);
        var waiting = t.World.All<Customer>().Where(c => c.table == null).ToList();
        Assert.Equal(2, waiting.Count);
        // Serve one table by hand: its customer eats, leaves, and a waiting one walks to the freed table.
        var seated = t.World.All<Customer>().First(c => c.table != null && c.table.isCustomerSit);
        var freed = seated.table!;
        seated.Eat();
        // The second condition covers a table freed and claimed again before isFull could be seen
        // as false.
        t.RunUntil(() => !freed.isFull || waiting.Any(w => w.table == freed), 30, "the table frees up");
        t.RunSeconds(1.5f);
        Assert.Contains(waiting, w => w.table == freed);
        t.AssertNoErrors();
    }

    [Fact]
    public void A_random_pick_never_returns_a_taken_table()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(4);
        var c = t.World.All<Customer>().First();
        var tables = c.tables;
        foreach (var x in tables) x.isFull = true;
        Assert.Null(c.CheckTableAvalable());
        tables[^1].isFull = false;
        // The pick is random, so it is repeated: with three tables, one that ignored isFull would
        // pass all twenty rounds about once in 3.5 billion runs.
        for (int i = 0; i < 20; i++) Assert.Same(tables[^1], c.CheckTableAvalable());
    }

    [Theory]
    [InlineData(270, 90)]
    [InlineData(0, 180)]
    [InlineData(90, -90)]
    [InlineData(180, 123)]
    public void Chair_yaw_decides_which_way_the_seated_customer_faces(int chairYaw, int expectedFacing)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var c = t.World.All<Customer>().First();
        // A marker value: a chair yaw of 180 must leave it alone, while the other three yaws
        // overwrite it.
        c.yRotationPos = 123;
        // Has to be turned before Sit, which derives the facing from the chair: 270 gives 90, 0
        // gives 180 and 90 gives -90.
        c.table!.chairTransform.Rotation = MathUtil.Yaw(chairYaw);
        c.Sit();
        Assert.Equal(expectedFacing, c.yRotationPos);
        Assert.Equal(150f, c.rotationSpeed);
        Assert.Contains(c.table.orderedFoodName, new[] { "burger", "soda" });
    }

    [Fact]
    public void The_vip_look_is_fixed_when_the_customer_is_created()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Switched on before the first customer appears at one second, so that one is created as a
        // VIP.
        GameManager.OnActiveVipCustomer();
        t.RunSeconds(1.2f);
        var vip = t.World.All<Customer>().Single();
        Assert.True(vip.vipCharacter!.ActiveSelf);
        Assert.False(vip.originCharacter!.ActiveSelf);
        // Ends the VIP period, so the customer made at the two-second tick is a plain one.
        GameManager.instance!.curVipCutomerTime = 0;
        t.RunSeconds(1.0f);
        var plain = t.World.All<Customer>().First(c => c != vip);
        Assert.True(vip.vipCharacter.ActiveSelf);
        Assert.False(plain.IsVip);
        // Starting a new VIP period must not change the look of a customer who already exists.
        GameManager.OnActiveVipCustomer();
        Assert.False(plain.vipCharacter!.ActiveSelf);
    }

    [Fact]
    public void A_customer_who_gets_up_leaves_cash_with_the_factor_of_that_moment_and_frees_the_table()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunUntil(() => t.World.All<Customer>().Any(c => c.table is { isCustomerSit: true }), 20, "a customer sits");
        var c = t.World.All<Customer>().First(x => x.table is { isCustomerSit: true });
        var table = c.table!;
        c.Eat();
        // The meal is over but the customer is still cheering, which takes two seconds; the golden
        // food starts inside that gap.
        t.RunSeconds(c.eatingTime + 1);
        GameManager.OnActiveGoldenFood(); // after being served, before getting up
        // Brings the time since Eat to eatingTime plus 2.2 seconds, just past getting up.
        t.RunSeconds(1.2f);
        var pile = t.World.All<CashBatch>().Single();
        // The pile carries 1.2 although golden food was off when the meal began, so the factor is
        // read on getting up.
        Assert.Equal(1.2f, pile.vipAdditionMoney, 3);
        Assert.Null(table._Customer);
        Assert.False(table.isCustomerSit);
        Assert.False(table.isFoodDelivered);
        Assert.Equal(Table.NoOrder, table.orderedFoodName);
        Assert.True(c.IsLeaving);
        Assert.Equal(1f, UserDataManager._PlayerCurExp);
    }

    [Fact]
    public void A_leaving_customer_who_reaches_the_exit_is_replaced()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Waits for all three tables to be seated, so the room is full and a missing replacement
        // would leave two customers.
        t.RunUntil(() => t.World.All<Customer>().Count(c => c.table is { isCustomerSit: true }) == 3, 30, "three seated");
        var c = t.World.All<Customer>().First(x => x.table is { isCustomerSit: true });
        c.Eat();
        t.RunUntil(() => c.IsDestroyed, 60, "the customer walks out");
        t.Frame(2);
        Assert.Equal(3, CustomersIn(t, "Room 0"));
        t.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0.315f)]
    public void Customer_speed_upgrade_adds_to_the_template_speed(int level, float bonus)
    {
        using var t = TestGame.Create();
        // Stored before the first frame, so it is in place when customers are created; level 1
        // adds nothing.
        t.Prefs.SetInt("UPGRADE_CUSTOMER_SPEED_KEY1", level);
        t.Frame();
        t.RunSeconds(1.2f);
        var c = t.World.All<Customer>().First();
        Assert.Equal(t.Game.Content.Tuning.customerSpeed + bonus, c.agent.speed, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_customer_out_of_the_ticks_while_eating_or_leaving_follows_the_speed_boost_and_gets_up_on_time(bool hiddenAndShown)
    {
        // A seated customer past its order, and one walking out, leave the ticks; the boost's start and end, being shown
        // again and getting up must each bring it back, or its pace and its way out go wrong.
        using var t = TestGame.Create();
        t.Frame();
        var boost = Bistro.Game.Features.CanvasUiManager.instace!.doubleBuffPanel!;
        Customer? c = null;
        t.RunUntil(() => (c = t.World.All<Customer>().FirstOrDefault(x => x.table is { isCustomerSit: true })) != null, 30f, "a seated customer");
        t.RunSeconds(1.5f); // turned to the table
        c!.Eat();
        // Gives the customer time to drop out of the ticks after Eat has started the meal.
        t.Frame(2);
        Assert.True(c.OutOfTicks);
        // The normal pace, taken before any boost; doubling and restoring are compared with it
        // exactly, so a boost applied twice or left over fails.
        float pace = c.agent.speed;
        if (hiddenAndShown)
        {
            c.gameObject.SetActive(false);
            t.Frame();
            c.gameObject.SetActive(true);
            t.Frame(2);
            Assert.True(c.OutOfTicks);
        }
        boost.StartDoublingEffect(Bistro.Game.Features.ADType.DoubleSpeed);
        t.Frame();
        Assert.Equal(pace * 2, c.agent.speed);
        // The boost has to wake the customer to change its speed, and a frame later it must be out
        // of the ticks again.
        Assert.True(c.OutOfTicks);
        boost.StopAlllDoubleEffects();
        t.Frame();
        Assert.Equal(pace, c.agent.speed);
        // Eating takes four seconds and cheering two: then the customer walks out, and follows a boost on the way.
        // Walking out it leaves the ticks again: the boost still reaches it.
        t.RunUntil(() => c.IsLeaving, 7f, "the customer getting up");
        var seat = c.transform.Position;
        t.Frame(2);
        Assert.True(c.OutOfTicks);
        boost.StartDoublingEffect(Bistro.Game.Features.ADType.DoubleSpeed);
        t.Frame();
        Assert.Equal(pace * 2, c.agent.speed);
        boost.StopAlllDoubleEffects();
        t.Frame();
        Assert.Equal(pace, c.agent.speed);
        t.RunSeconds(1f);
        // Within a second the customer has either reached the exit and been destroyed or moved
        // over half a unit; the destroyed check comes first so that a removed customer's position
        // is not read.
        Assert.True(c.gameObject.IsDestroyed || Vector3.Distance(seat, c.transform.Position) > 0.5f);
    }
}
