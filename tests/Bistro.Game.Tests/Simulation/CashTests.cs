using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

public class CashTests
{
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
        Assert.False(bill.GetComponent<ContactVolume>()!.IsEnabled);
        t.RunSeconds(pile.duration + 0.1f);
        Assert.True(bill.GetComponent<ContactVolume>()!.IsEnabled);
        Assert.Equal(0.04f, bill.Transform.Position.Y, 2);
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
        var shown = look.DrawnRotation(t.World.Time.Time);
        Assert.NotEqual(rest, shown);

        PlayerManager.instance!.OnContactBegin(bill.GameObject);
        Assert.Equal(0f, look.SpinSeconds);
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
        t.Frame(2);
        chef.OnContactBegin(b.money[0].GameObject);
        Assert.Equal(money, GameManager.collectedMoney);
        Assert.Equal(11, chef.MoneyInFlight);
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
        PlayerManager.instance.OnShowCollectMoneyAnimation(40);
        t.Frame();
        t.Game.Quit();
        Assert.Equal(money + 45, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT"));
        t.RunSeconds(2); // the icons arrive later and add nothing twice
        Assert.Equal(money + 45, GameManager.collectedMoney);
    }
}
