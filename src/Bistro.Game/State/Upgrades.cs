using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

public enum UPGRADE_TYPE
{
    EXTRA_MONEY = 0,
    MONEY_MAGNET = 1,
    CUSTOMER_SPEED = 2,
    WAITER_SPEED = 3,
}

/// <summary>
/// The four permanent upgrades of a restaurant: the key each level is stored under, what a level costs and what it
/// gives. The simulation reads their effect here; the upgrade panel shows them and buys through here.
/// </summary>
public static class Upgrades
{
    public const string ExtraMoneyKey = "UPGRADE_EXTRA_MONEY_KEY";
    public const string MoneyMagnetKey = "UPGRADE_MONEY_MAGNET_KEY";
    public const string CustomerSpeedKey = "UPGRADE_CUSTOMER_SPEED_KEY";
    public const string WaiterSpeedKey = "UPGRADE_WAITER_SPEED_KEY";

    public const int TypeCount = 4;
    public const int ExtraMoneyMaxLevel = 7;
    /// <summary>Past this a customer could step over the exit's trigger in one frame.</summary>
    public const int SpeedMaxLevel = 10;
    /// <summary>What each speed level adds.</summary>
    public const float SpeedStep = 0.105f;

    // Read on every bill and every customer: each key is built once per restaurant.
    private static readonly CityKey[] Keys =
    {
        new(city => string.Format("{0}{1}", ExtraMoneyKey, city)),
        new(city => string.Format("{0}{1}", MoneyMagnetKey, city)),
        new(city => string.Format("{0}{1}", CustomerSpeedKey, city)),
        new(city => string.Format("{0}{1}", WaiterSpeedKey, city)),
    };

    public static bool IsKnown(UPGRADE_TYPE type) => (int)type is >= 0 and < TypeCount;

    /// <summary>The store key of an upgrade in the current restaurant; "" (with an error line) for an unknown type.</summary>
    public static string KeyOf(UPGRADE_TYPE type)
    {
        if (IsKnown(type)) return Keys[(int)type].Current;
        World.Current.Log.Error("⚠️不存在的升级类型");
        return "";
    }

    /// <summary>The stored level in the current restaurant, from 1.</summary>
    public static int Level(UPGRADE_TYPE type)
    {
        string key = KeyOf(type);
        return key.Length == 0 ? 1 : World.Current.Prefs.GetInt(key, 1);
    }

    /// <summary>The highest level of an upgrade; the money magnet has none.</summary>
    public static int MaxLevel(UPGRADE_TYPE type) => type switch
    {
        UPGRADE_TYPE.EXTRA_MONEY => ExtraMoneyMaxLevel,
        UPGRADE_TYPE.CUSTOMER_SPEED or UPGRADE_TYPE.WAITER_SPEED => SpeedMaxLevel,
        _ => int.MaxValue,
    };

    public static bool IsAtMax(UPGRADE_TYPE type, int level) => level >= MaxLevel(type);

    /// <summary>What the stored level gives (the level before it when <paramref name="isMinusOne"/>: level 1 gives nothing).</summary>
    public static float Value(UPGRADE_TYPE type, bool isMinusOne)
    {
        int level = Level(type);
        int v = Math.Max(0, isMinusOne ? level - 1 : level);
        return type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => v,
            UPGRADE_TYPE.MONEY_MAGNET => 5 * v,
            UPGRADE_TYPE.CUSTOMER_SPEED or UPGRADE_TYPE.WAITER_SPEED => v * SpeedStep,
            _ => 0,
        };
    }

    /// <summary>The price of the next level when at <paramref name="level"/>.</summary>
    public static int CostAt(UPGRADE_TYPE type, int level) => level * (type == UPGRADE_TYPE.EXTRA_MONEY ? 600 : 500);

    /// <summary>The price of the next level; 0 for an unknown type.</summary>
    public static int Cost(UPGRADE_TYPE type) => IsKnown(type) ? CostAt(type, Level(type)) : 0;

    /// <summary>The next level is for sale at <paramref name="level"/> and the money covers it.</summary>
    public static bool CanBuyAt(UPGRADE_TYPE type, int level) => !IsAtMax(type, level) && Economy.Current.CanAfford(CostAt(type, level));

    /// <summary>One level up, stored at once and announced; false (nothing written) for an unknown type or one at its maximum.</summary>
    public static bool Raise(UPGRADE_TYPE type)
    {
        if (!IsKnown(type)) return false;
        int level = Level(type);
        if (IsAtMax(type, level)) return false;
        var world = World.Current;
        world.Prefs.SetInt(KeyOf(type), level + 1);
        world.Prefs.Save();
        // Waiters already at work speed up at once, not only those hired afterwards.
        if (type == UPGRADE_TYPE.WAITER_SPEED) Waiter.RefreshAllSpeeds(world);
        Economy.Of(world).AnnounceUpgrade(type, level + 1);
        return true;
    }

    /// <summary>Buys the next level with money: false when it is at its maximum or the money does not cover it.</summary>
    public static bool BuyWithMoney(UPGRADE_TYPE type)
    {
        if (!IsKnown(type)) return false;
        int level = Level(type);
        if (!CanBuyAt(type, level)) return false;
        GameManager.SpendMoney(CostAt(type, level));
        return Raise(type);
    }
}
