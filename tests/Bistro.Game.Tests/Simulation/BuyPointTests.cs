/*
 * Checks how a buy point turns money into an unlocked table. `Spend` moves one tick's worth from
 * `GameManager.collectedMoney` to the price and stores what is left in the prefs; once the price
 * is paid, the object on sale is shown. Some tests call `Spend` directly for exact amounts, others
 * let the chef's contact drive it in game time. A restart loads the scene again from the prefs, so
 * a buy point has to be looked up anew through `Point` afterwards.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;

namespace Bistro.Game.Tests.Simulation;

public class BuyPointTests
{
    /// <summary>
    /// Matches on `srNo`, the number that also appears in the prefs keys, and passes over destroyed
    /// points so a paid-off one is not picked.
    /// </summary>
    private static BuyPoint Point(TestGame t, int no) => t.World.One<BuyPoint>(b => b.srNo == no && !b.IsDestroyed);

    /// <summary>
    /// Price and money both limit the take: 310 with 310 money loses 35, 300 loses 15 even with
    /// 5000 money, and 500 with only 25 money also loses 15. At 21 the take is still 15, at 20 it
    /// is 1, and without money nothing moves.
    /// </summary>
    [Theory]
    [InlineData(1000, 10000, 965, 9965)]
    [InlineData(310, 310, 275, 275)]
    [InlineData(500, 25, 485, 10)]
    [InlineData(21, 21, 6, 6)]
    [InlineData(20, 20, 19, 19)]
    [InlineData(300, 5000, 285, 4985)]
    [InlineData(50, 0, 50, 0)]
    public void One_drain_tick_takes_by_price_and_money(int price, int money, int priceAfter, int moneyAfter)
    {
        using var t = TestGame.Create();
        t.Frame();
        var bp = Point(t, 2);
        bp.purchaseAmount = price;
        GameManager.collectedMoney = money;
        bp.Spend();
        Assert.Equal((priceAfter, moneyAfter), (bp.purchaseAmount, GameManager.collectedMoney));
        // The default is the expected price, so the row without money passes whether or not the
        // untouched price was written.
        Assert.Equal(priceAfter, t.Prefs.GetInt("1_2_KPointStrPurchaseAmount", price));
    }

    /// <summary>
    /// 1000 falls by 35 twenty times to 300, by 15 nineteen times to 15, then by 1 fifteen times:
    /// 700 + 285 + 15 = 1000, which is what the money loses.
    /// </summary>
    [Fact]
    public void Draining_a_large_price_steps_down_from_35_to_15_to_1()
    {
        using var t = TestGame.Create();
        t.Frame();
        var bp = Point(t, 2);
        bp.purchaseAmount = 1000;
        GameManager.collectedMoney = 10000;
        var takes = new List<int>();
        while (bp.purchaseAmount > 0)
        {
            int before = bp.purchaseAmount;
            bp.Spend();
            takes.Add(before - bp.purchaseAmount);
        }
        Assert.Equal(35, takes[0]);
        Assert.All(takes.TakeWhile(x => x == 35), x => Assert.Equal(35, x));
        // `Distinct` keeps first-seen order, so this shows that 15 comes before 1 and that 35 does
        // not return.
        Assert.Equal(new[] { 15, 1 }, takes.SkipWhile(x => x == 35).Distinct());
        Assert.Equal(9000, GameManager.collectedMoney);
    }

    [Fact]
    public void The_sound_plays_every_third_tick_and_no_money_means_no_tick()
    {
        using var t = TestGame.Create();
        t.Frame();
        var bp = Point(t, 2);
        var played = new List<string>();
        // The event is static, so the handler must come off in the finally block or it would go on
        // recording during later tests.
        AudioManager.Played += played.Add;
        try
        {
            GameManager.collectedMoney = 0;
            for (int i = 0; i < 3; i++) bp.Spend();
            Assert.Empty(played);
            // The price is 220, so takes of 15 bring 100 down to 10 in six ticks and a seventh
            // still finds money. The three calls without money leave `_count` alone.
            GameManager.collectedMoney = 100;
            for (int i = 0; i < 7; i++) bp.Spend();
            Assert.Equal(2, played.Count(p => p == "BuyPoint"));
            Assert.Equal(7, bp._count);
        }
        finally { AudioManager.Played -= played.Add; }
    }

    [Fact]
    public void Standing_on_it_drains_every_007_s_and_stepping_off_and_on_resumes_from_the_stored_price()
    {
        using var t = TestGame.Create();
        t.Frame();
        var bp = Point(t, 2);
        var chef = PlayerManager.instance!;
        chef.OnContactBegin(bp.gameObject);
        // Four ticks of 0.075 s: a price of 220 is in the 15 range, so 60 is paid, leaving a price
        // of 160 and 40 of the starting 100 money.
        t.RunSeconds(0.075f * 4);
        chef.OnContactEnd(bp.gameObject);
        int left = bp.purchaseAmount;
        Assert.Equal(220 - 4 * 15, left);
        Assert.Equal(left, t.Prefs.GetInt("1_2_KPointStrPurchaseAmount"));
        t.Restart();
        t.Frame();
        Assert.Equal(left, Point(t, 2).purchaseAmount);
        Assert.Equal(100 - 60, GameManager.collectedMoney);
    }

    [Fact]
    public void Quitting_while_on_a_buy_point_keeps_price_and_money_consistent()
    {
        using var t = TestGame.Create();
        t.Frame();
        var bp = Point(t, 2);
        PlayerManager.instance!.OnContactBegin(bp.gameObject);
        t.RunSeconds(0.075f * 3);
        t.Game.Quit(); // no contact end
        t.Relaunch();
        t.Frame();
        // Holds for any number of ticks: after three takes of 15 the money is 55 and the price 220
        // - 45 = 175. Saving one without the other would break the equation.
        Assert.Equal(220 - (100 - GameManager.collectedMoney), Point(t, 2).purchaseAmount);
    }

    [Fact]
    public void Paying_off_a_table_shows_it_pushes_the_chef_and_brings_one_customer()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Lets the opening wave finish, so that the one customer added later can only come from
        // the new table.
        t.RunSeconds(4);
        int customers = t.World.All<Customer>().Count;
        var bp = Point(t, 1);
        var table = bp.objectToUnlock;
        Assert.False(table.ActiveSelf);
        var chef = PlayerManager.instance!.transform;
        var before = chef.Position;
        GameManager.collectedMoney = 1000;
        while (!bp.gameObject.IsDestroyed && bp.purchaseAmount > 0) bp.Spend();
        Assert.True(table.ActiveSelf);
        Assert.Equal(before.X + 2.5f, chef.Position.X, 2);
        Assert.True(t.Prefs.HasKey("1_1_KPointStrUnlocked"));
        t.Frame(2);
        Assert.Equal(customers + 1, t.World.All<Customer>().Count);
        Assert.True(bp.gameObject.IsDestroyed);
        var served = UserDataManager._PlayerData!.TaskItems.First(i => i.countID == Decoration.TaskItem.COUNT_TASK.Unlock_Table);
        Assert.Equal(1, served.curValue);
        t.RunSeconds(1);
        Assert.True(table.GetComponent<Bistro.Platform.Physics.ContactVolume>()!.IsEnabled);
    }

    [Fact]
    public void A_paid_table_is_there_at_the_next_start_and_the_spawner_counts_it()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.collectedMoney = 1000;
        var bp = Point(t, 1);
        while (!bp.gameObject.IsDestroyed && bp.purchaseAmount > 0) bp.Spend();
        t.Restart();
        t.Frame();
        Assert.DoesNotContain(t.World.All<BuyPoint>(), b => b.srNo == 1 && !b.gameObject.IsDestroyed);
        var spawner = t.World.One<CustomerSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        // Three tables open from the start plus the paid one. It is read on the first frame
        // because the opening wave counts this number down to 0.
        Assert.Equal(4, spawner.tablesCount);
        var table = t.World.One<Table>(x => x.name == "Table t4");
        Assert.True(table.gameObject.ActiveInHierarchy);
        Assert.True(table.GetComponent<Bistro.Platform.Physics.ContactVolume>()!.IsEnabled);
    }

    [Fact]
    public void Buy_points_are_numbered_in_order_and_named_by_the_baker()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Passing true brings in the points inside hidden rooms. Numbers start at 1 but names at
        // 0, so `srNo` 1 is "BuyPoint 0".
        var points = t.World.All<BuyPoint>(true).OrderBy(b => b.srNo).ToList();
        Assert.Equal(Enumerable.Range(1, points.Count), points.Select(b => b.srNo));
        Assert.All(points, b => Assert.Equal("BuyPoint " + (b.srNo - 1), b.name));
        Assert.Equal("120", Point(t, 1).moneyAmountText!.text);
        // Locked rooms and tables are hidden, with their buy points waiting inside them.
        Assert.False(t.World.Named("Room 1").ActiveSelf);
        Assert.Equal(3, t.World.All<Table>().Count);
    }
}
