/*
 * Follows money from a customer's bill to the saved balance: what a bill is worth, when it can be
 * picked up, how it flies to the chef and when it is credited. Most tests use DropPile to place a
 * pile by hand, let its throw land, and call the chef's OnContactBegin in place of a real
 * collision. Credit comes only when the flight ends, so the tests note the balance first and then
 * run the clock past the animation times. The last tests cover where a customer's bill lands and
 * what a reload or a switch pays.
 */
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

public class CashTests
{
    /// <summary>
    /// Only the whole part of the factor counts: 1.2 pays 5 like 1.0, and 2.88 pays 6 like 2.0,
    /// where rounding would give 7. The level rows pin the edges of the steps: 5 at level 9, 4 from
    /// 10 to 25, and 2 at 26. Raising the upgrade from 1 to 4 adds 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1.0f, 5)]
    [InlineData(9, 1, 1.0f, 5)]
    [InlineData(10, 1, 1.0f, 4)]
    [InlineData(25, 1, 1.0f, 4)]
    [InlineData(26, 1, 1.0f, 2)]
    [InlineData(1, 1, 2.0f, 6)]
    [InlineData(1, 1, 1.2f, 5)]
    [InlineData(1, 1, 2.88f, 6)]
    [InlineData(1, 4, 1.0f, 8)]
    public void A_bill_is_worth_the_factor_plus_a_base_by_level_plus_the_extra_money_upgrade(int level, int extraLevel, float factor, int expected)
    {
        using var t = TestGame.Create();
        t.Frame();
        UserDataManager._PlayerLevel = level;
        t.Prefs.SetInt("UPGRADE_EXTRA_MONEY_KEY1", extraLevel);
        Assert.Equal(expected, PlayerManager.BillWorth(factor));
    }

    /// <summary>
    /// Copies the money prefab of some customer, so one must already be in the world; the lookup
    /// throws otherwise, and callers therefore run the game for a moment first. The factor is set
    /// before the next frame. The pile starts half a metre up, so its bill still has to land.
    /// </summary>
    private static CashBatch DropPile(TestGame t, float factor = 1f)
    {
        var template = t.World.One<Customer>(_ => true) is { } c ? c.moneyPrefab : throw new InvalidOperationException();
        var pile = t.World.Instantiate(template, new System.Numerics.Vector3(0, 0.5f, 3), System.Numerics.Quaternion.Identity).GetComponent<CashBatch>()!;
        pile.vipAdditionMoney = factor;
        return pile;
    }

    [Fact]
    public void A_bill_is_not_collectable_until_its_throw_lands()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var pile = DropPile(t);
        t.Frame();
        var bill = pile.money[0].GameObject;
        // In the air the bill's contact volume is off, so a chef passing below cannot take it
        // early.
        Assert.False(bill.GetComponent<ContactVolume>()!.IsEnabled);
        t.RunSeconds(pile.duration + 0.1f);
        Assert.True(bill.GetComponent<ContactVolume>()!.IsEnabled);
        Assert.Equal(0.04f, bill.Transform.Position.Y, 2);
    }

    // A pile waits out of the ticks while its bill lies there, and goes at the end of the frame after the bill was
    // destroyed, as when it looked every frame; a pile shown again with its bill keeps waiting.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pile_goes_the_frame_after_its_bill_is_gone(bool hiddenAndShown)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var pile = DropPile(t);
        t.RunSeconds(pile.duration + 0.1f);
        if (hiddenAndShown)
        {
            // Hiding and showing must neither end the pile's wait while the bill lies there nor
            // make it miss the bill's end later.
            pile.gameObject.SetActive(false);
            pile.gameObject.SetActive(true);
        }
        t.RunSeconds(1f);
        Assert.False(pile.IsDestroyed);
        t.World.Destroy(pile.money[0].GameObject);
        t.Frame();
        // After the first frame the bill is gone but the pile still exists; the second frame
        // removes it. Checking both sides pins the exact frame.
        Assert.Equal(0, pile.transform.ChildCount);
        Assert.False(pile.IsDestroyed);
        t.Frame();
        Assert.True(pile.IsDestroyed);
    }

    [Fact]
    public void A_landed_bill_tumbles_in_the_drawing_only_and_flies_off_from_the_pose_on_screen()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var pile = DropPile(t);
        t.RunSeconds(pile.duration + 0.1f);
        var bill = pile.money[0];
        var look = bill.GameObject.GetComponent<Renderable>()!;
        // Landed, it runs no tween and its transform stays put; the drawing turns it by the clock.
        Assert.False(t.World.Tweens.IsTweening(bill));
        Assert.Equal(pile.durationRot * 0.5f, look.SpinSeconds);
        var rest = bill.Rotation;
        t.RunSeconds(0.3f);
        Assert.Equal(rest, bill.Rotation);
        // The drawn pose depends on the world's clock. No frame runs between here and the contact
        // below, so this is the pose on screen at the moment of pickup.
        var shown = look.DrawnRotation(t.World.Time.Time);
        Assert.NotEqual(rest, shown);

        PlayerManager.instance!.OnContactBegin(bill.GameObject);
        Assert.Equal(0f, look.SpinSeconds);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows about half a degree between the two poses.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(shown, bill.Rotation)) > 0.99999f, $"left at {bill.Rotation}, drawn at {shown}");
    }

    [Fact]
    public void Collected_bills_credit_on_arrival_and_the_counter_punches_once_for_two_quick_bills()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var a = DropPile(t);
        var b = DropPile(t, 2f);
        t.RunSeconds(1);
        var chef = PlayerManager.instance!;
        int money = GameManager.collectedMoney;
        chef.OnContactBegin(a.money[0].GameObject);
        chef.OnContactBegin(a.money[0].GameObject); // retagged: a second contact collects nothing
        // Two frames between the pickups make the bills arrive at slightly different times, close
        // enough to share one punch of the counter.
        t.Frame(2);
        chef.OnContactBegin(b.money[0].GameObject);
        Assert.Equal(money, GameManager.collectedMoney);
        // The plain bill is worth 5 and the one with factor 2 is worth 6. Both are in flight, and
        // the balance has not moved yet.
        Assert.Equal(11, chef.MoneyInFlight);
        // Stops halfway through the last part of the flight, where nothing may be credited yet;
        // the next run goes half a length past the end, so both bills have arrived.
        t.RunSeconds(chef.cashCollectAnimDuration + chef.moneySpriteAnimSpeed * 0.5f);
        Assert.Equal(money, GameManager.collectedMoney);
        t.RunSeconds(chef.moneySpriteAnimSpeed);
        Assert.Equal(money + 5 + 6, GameManager.collectedMoney);
        Assert.True(chef.PunchCount == 1, $"punched {chef.PunchCount} times");
        t.RunSeconds(2);
        Assert.Empty(t.World.All<CashBatch>());
    }

    [Fact]
    public void Money_still_flying_is_credited_before_the_save_on_quit()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var pile = DropPile(t);
        t.RunSeconds(1);
        int money = GameManager.collectedMoney;
        PlayerManager.instance!.OnContactBegin(pile.money[0].GameObject);
        // Adds 40 in flight by a second route, without a bill, so that quitting has to settle
        // both: 5 + 40 gives the 45 below.
        PlayerManager.instance.OnShowCollectMoneyAnimation(40);
        t.Frame();
        t.Game.Quit();
        Assert.Equal(money + 45, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT"));
        t.RunSeconds(2); // the icons arrive later and add nothing twice
        Assert.Equal(money + 45, GameManager.collectedMoney);
    }

    // Along the aisle between the first room's tables, with a bill every 0.6 m lying up to 0.9 m to either side.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(-0.9f, 0)]
    [InlineData(0.9f, 0)]
    [InlineData(0.9f, 6)]
    [InlineData(-0.5f, 12)]
    public void The_chef_collects_every_bill_on_a_straight_line_he_walks_along(float aside, int carrying)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        // What the chef carries must not change his reach for bills, so some rows give him burgers
        // first.
        ServingTests.Carry(t, Enumerable.Repeat("burger", carrying).ToArray());
        var bills = Enumerable.Range(0, 12).Select(_ => DropPile(t).money[0].GameObject).ToList();
        var chef = PlayerManager.instance!.transform;
        chef.Position = new System.Numerics.Vector3(-0.5f, 0, 1f);
        // The bills must finish their throws before they are moved, or they would not be
        // collectable and could still be in motion.
        t.RunSeconds(1);
        // Twelve bills lie from z 2 to z 8.6, and the chef starts at z 1 so that he walks up to
        // the first one.
        for (int i = 0; i < bills.Count; i++) bills[i].Transform.Position = new System.Numerics.Vector3(-0.5f + aside, 0.04f, 2f + i * 0.6f);
        int money = GameManager.collectedMoney;
        for (int i = 0; i < 100; i++)
        {
            // The key is set again each frame, after BeginFrame and before the game is told that
            // input has begun, so that the frame sees it held.
            t.World.Input.BeginFrame();
            t.World.Input.SetKey(Bistro.Platform.Runtime.Key.W, true);
            t.Game.InputBegun();
            t.Frame();
        }
        // Past z 9 he has gone by the last bill at 8.6; without this check, a chef who was stopped
        // would look like one who missed bills.
        Assert.True(chef.Position.Z > 9f, $"the chef got to z {chef.Position.Z}");
        // A collected bill loses its Money tag at once and is destroyed later, so either sign
        // means it was picked up.
        var left = bills.Where(b => !b.IsDestroyed && b.CompareTag("Money")).Select(b => b.Transform.Position.Z).ToList();
        Assert.True(left.Count == 0, "bills left at z " + string.Join(", ", left));
        t.RunSeconds(2);
        Assert.Equal(money + 12 * PlayerManager.BillWorth(1f), GameManager.collectedMoney);
    }

    [Fact]
    public void A_customer_s_bill_lands_beside_its_seat_on_the_side_away_from_the_table()
    {
        using var t = TestGame.Create(seed: 5);
        t.Frame();
        t.RunUntil(() => t.World.All<Customer>().Count(c => c.table is { isCustomerSit: true }) >= 2, 30, "two seated");
        // The list is copied because the loop runs the game, during which customers come and go.
        foreach (var c in t.World.All<Customer>().Where(x => x.table is { isCustomerSit: true }).ToList())
        {
            var table = c.table!;
            // Eating is started directly, so the test does not depend on a dish being served.
            c.Eat();
            t.RunUntil(() => c.IsLeaving, c.eatingTime + 5, "the customer gets up");
            var pile = t.World.All<CashBatch>().Single();
            t.RunSeconds(pile.duration + 0.1f);
            var bill = pile.money[0].Position;
            var seat = table.chairTransform.Position;
            // Distances are measured on the floor plane, leaving height out.
            float fromSeat = System.Numerics.Vector2.Distance(new(bill.X, bill.Z), new(seat.X, seat.Z));
            float fromTable = System.Numerics.Vector2.Distance(new(bill.X, bill.Z), new(table.transform.Position.X, table.transform.Position.Z));
            float seatFromTable = System.Numerics.Vector2.Distance(new(seat.X, seat.Z), new(table.transform.Position.X, table.transform.Position.Z));
            Assert.True(fromSeat < 0.8f, $"{table.name}: the bill lies {fromSeat} m from the seat");
            // A bill farther from the table's middle than the seat is lies on the outer side,
            // clear of the table.
            Assert.True(fromTable > seatFromTable, $"{table.name}: the bill lies {fromTable} m from the table's middle, nearer than its seat");
            // Collecting this bill clears its pile, so that Single finds just one pile for the
            // next customer.
            PlayerManager.instance!.OnContactBegin(pile.money[0].GameObject);
            t.RunSeconds(2);
        }
    }

    // Two bills on the floor, one of them worth a golden bill's factor, and one bill flying to the chef.
    [Theory]
    [InlineData("reload")]
    [InlineData("switch")]
    public void A_reload_or_a_switch_pays_the_bills_on_the_floor_and_in_flight_to_the_restaurant_that_earned_them(string how)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(1.2f);
        var onFloor = new[] { DropPile(t), DropPile(t, 2f) };
        var flying = DropPile(t);
        t.RunSeconds(1);
        PlayerManager.instance!.OnContactBegin(flying.money[0].GameObject);
        // The flying bill is not credited yet, so this balance excludes all three bills. At the
        // starting level they owe 5 + 5 + 6 = 16.
        int money = GameManager.collectedMoney;
        int owed = PlayerManager.BillWorth(1f) * 2 + PlayerManager.BillWorth(2f);
        if (how == "reload") Bistro.Game.Features.CanvasUiManager.instace!.Reload();
        else UserDataManager.OnSwitchCity(2);
        t.Frame(2);
        Assert.Equal(money + owed, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT"));
        Assert.Empty(t.World.All<CashBatch>());
        // The live balance is compared only after a reload, since after a switch another
        // restaurant is being played; there the first restaurant's saved amount is checked
        // instead.
        if (how == "reload") Assert.Equal(money + owed, GameManager.collectedMoney);
        t.RunSeconds(2); // nothing is paid twice
        if (how == "reload") Assert.Equal(money + owed, GameManager.collectedMoney);
        else Assert.Equal(money + owed, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT"));
    }
}
