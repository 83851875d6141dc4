using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

/// <summary>
/// The economy of one game, kept by its world: money of the restaurant the player is in, its level and experience,
/// the current restaurant, what is left of each timed reward per restaurant, the boosts in force and whether a pop-up
/// holds the screen. The static names of <see cref="GameManager"/> and <see cref="UserDataManager"/> read and write
/// this object of the current world; the store keys it is saved under are built here and in <see cref="Upgrades"/>.
/// <para>
/// Views listen instead of being told or polling: subscribe to <see cref="MoneyChanged"/>, <see cref="LevelChanged"/>,
/// <see cref="TimersChanged"/>, <see cref="UpgradeChanged"/> or <see cref="BuyPointPaid"/> when the view is created (the economy outlives scene
/// reloads, so unsubscribe when it is destroyed). Each is raised as the change is made, and only on a change;
/// a listener reads whatever else it needs from here.
/// </para>
/// </summary>
public sealed class Economy
{
    private static readonly WorldLocal<Economy> Local = new(_ => new Economy());

    /// <summary>The economy of the current world.</summary>
    public static Economy Current => Local.In(World.Current)!;

    /// <summary>The economy of <paramref name="world"/>.</summary>
    public static Economy Of(World world) => Local.In(world)!;

    // The store keys of money, level and experience, one per restaurant (the current restaurant is under
    // UserDataManager.kPlayerCity, the upgrade levels under Upgrades' keys; the reward timers are not stored).
    public static readonly CityKey MoneyKey = new(city => string.Format("{0}_{1}", city, "CITY_MONEY_AMOUNT"));
    public static readonly CityKey LevelKey = new(city => UserDataManager.KeyFor(UserDataManager.kNewPlayerLevel, city));
    public static readonly CityKey ExpKey = new(city => UserDataManager.KeyFor(UserDataManager.kPlayerExp, city));

    /// <summary>Money of the restaurant the player is in.</summary>
    public int Money;
    /// <summary>Level of the restaurant the player is in, from 1.</summary>
    public int Level = 1;
    /// <summary>Experience towards the next level.</summary>
    public float Exp;
    /// <summary>The restaurant the player is in, 1 to 4.</summary>
    public int City = 1;
    /// <summary>Money earned in this run in every restaurant together (income figures; never stored).</summary>
    public long Earned;

    /// <summary>Per restaurant: golden-food seconds left there.</summary>
    public readonly Dictionary<int, int> GoldenFoodTimes = new();
    /// <summary>Per restaurant: VIP-customer seconds left there.</summary>
    public readonly Dictionary<int, int> VipCustomerTimes = new();
    /// <summary>Per restaurant: waiter-cashier seconds left there.</summary>
    public readonly Dictionary<int, int> WaiterCashierTimes = new();

    /// <summary>A pop-up holds the screen: the chef, the joystick and the built-in player stand still.</summary>
    public bool PopUpOpen;

    // The boosts of a video: twice the cash, twice the experience, customers twice as fast, the waiter-cashier.
    public bool DoublingCash, DoublingExp, WaiterMagnet;

    /// <summary>Customers walk twice as fast; a change is told to <see cref="SpeedFactorChanged"/>.</summary>
    public bool DoublingSpeed
    {
        get => _doublingSpeed;
        set
        {
            if (value == _doublingSpeed) return;
            _doublingSpeed = value;
            SpeedFactorChanged?.Invoke();
        }
    }

    private bool _doublingSpeed;

    /// <summary>Raised as <see cref="CustomerSpeedFactor"/> changes (customers out of the ticks hear it).</summary>
    public event Action? SpeedFactorChanged;

    /// <summary>The money covers <paramref name="price"/>: a hire, a decoration or an upgrade level can be bought.</summary>
    public bool CanAfford(int price) => Money >= price;

    /// <summary>What each bill is multiplied by: golden food and VIP customers each 1.2, doubled cash 2.</summary>
    public float IncomeFactor(bool goldenFood, bool vipCustomers)
    {
        float m = goldenFood ? 1.2f : 1.0f;
        if (vipCustomers) m *= 1.2f;
        if (DoublingCash) m *= 2;
        return m;
    }

    /// <summary>Experience as earned: doubled while that boost runs.</summary>
    public float ExpGained(float exp) => DoublingExp ? 2 * exp : exp;

    /// <summary>How much faster customers walk: twice while that boost runs.</summary>
    public float CustomerSpeedFactor => DoublingSpeed ? 2f : 1f;

    /// <summary>The money changed; the new amount.</summary>
    public event Action<int>? MoneyChanged;
    /// <summary>The level or the experience towards the next one changed (the level bar).</summary>
    public event Action? LevelChanged;
    /// <summary>A whole second of golden food or VIP customers went by or was granted: the seconds left of each.</summary>
    public event Action<int, int>? TimersChanged
    {
        // A new listener (the HUD of a new scene) hears the next second whatever was told before.
        add { _timersChanged += value; _announcedGolden = _announcedVip = int.MinValue; }
        remove => _timersChanged -= value;
    }

    private Action<int, int>? _timersChanged;
    /// <summary>An upgrade rose: its type and new level.</summary>
    public event Action<UPGRADE_TYPE, int>? UpgradeChanged;
    /// <summary>A buy point was paid off (what it hid has appeared).</summary>
    public event Action? BuyPointPaid;

    private int _announcedGolden = int.MinValue, _announcedVip = int.MinValue;

    /// <summary>Tells the listeners the money as it is now.</summary>
    public void AnnounceMoney() => MoneyChanged?.Invoke(Money);

    /// <summary>Tells the listeners the level and experience changed.</summary>
    public void AnnounceLevel() => LevelChanged?.Invoke();

    /// <summary>Tells the listeners the seconds left of the two timed rewards, when they differ from the last told.</summary>
    public void AnnounceTimers(int goldenFood, int vipCustomers)
    {
        if (goldenFood == _announcedGolden && vipCustomers == _announcedVip) return;
        _announcedGolden = goldenFood;
        _announcedVip = vipCustomers;
        _timersChanged?.Invoke(goldenFood, vipCustomers);
    }

    /// <summary>Tells the listeners an upgrade is at a new level.</summary>
    public void AnnounceUpgrade(UPGRADE_TYPE type, int level) => UpgradeChanged?.Invoke(type, level);

    /// <summary>Tells the listeners a buy point was paid off.</summary>
    public void AnnounceBuyPointPaid() => BuyPointPaid?.Invoke();
}
