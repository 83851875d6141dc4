using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

public enum UPGRADE_TYPE
{
    EXTRA_MONEY = 0,
    MONEY_MAGNET = 1,
    CUSTOMER_SPEED = 2,
    WAITER_SPEED = 3,
}

/// <summary>The four permanent upgrades of a restaurant; its value function is where the simulation reads their effect.</summary>
public sealed class UpgradeSkillPanel : Component
{
    public const string UPGRADE_EXTRA_MONEY_KEY = "UPGRADE_EXTRA_MONEY_KEY";
    public const string UPGRADE_MONEY_MAGNET_KEY = "UPGRADE_MONEY_MAGNET_KEY";
    public const string UPGRADE_CUSTOMER_SPEED_KEY = "UPGRADE_CUSTOMER_SPEED_KEY";
    public const string UPGRADE_WAITER_SPEED_KEY = "UPGRADE_WAITER_SPEED_KEY";

    public static string onFormatKeyString(UPGRADE_TYPE _type)
    {
        string? baseKey = _type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => UPGRADE_EXTRA_MONEY_KEY,
            UPGRADE_TYPE.MONEY_MAGNET => UPGRADE_MONEY_MAGNET_KEY,
            UPGRADE_TYPE.CUSTOMER_SPEED => UPGRADE_CUSTOMER_SPEED_KEY,
            UPGRADE_TYPE.WAITER_SPEED => UPGRADE_WAITER_SPEED_KEY,
            _ => null,
        };
        if (baseKey == null)
        {
            World.Current.Log.Error("⚠️不存在的升级类型");
            return "";
        }
        int city = State.UserDataManager._curCity;
        // Read on every bill and every customer: each key is built once per restaurant.
        if ((uint)city >= (uint)Keys.GetLength(1)) return string.Format("{0}{1}", baseKey, city);
        return Keys[(int)_type, city] ??= string.Format("{0}{1}", baseKey, city);
    }

    private static readonly string?[,] Keys = new string?[4, 8];

    public static int StoredLevel(UPGRADE_TYPE _type)
    {
        string key = onFormatKeyString(_type);
        return key.Length == 0 ? 1 : World.Current.Prefs.GetInt(key, 1);
    }

    public static float onGetUpgradeSkillValue(UPGRADE_TYPE _type, bool isMinusOne)
    {
        int level = StoredLevel(_type);
        int v = Math.Max(0, isMinusOne ? level - 1 : level);
        return _type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => v,
            UPGRADE_TYPE.MONEY_MAGNET => 5 * v,
            UPGRADE_TYPE.CUSTOMER_SPEED or UPGRADE_TYPE.WAITER_SPEED => v * 0.105f,
            _ => 0,
        };
    }
}
