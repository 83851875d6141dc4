using Bistro.Game.Ads;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>The HUD: money counter, level badge and bar, and the golden-food and VIP-customer countdowns.</summary>
public sealed class CanvasUiManager : Component
{
    public static CanvasUiManager? instace;
    /// <summary>True while a pop-up panel is open; freezes the chef and the joystick.</summary>
    public static bool isUIPopUp;

    /// <summary>Where the money counter sits on the canvas; money icons fly there.</summary>
    public static readonly System.Numerics.Vector2 MoneyCounterPosition = new(150, 70);

    /// <summary>HUD rectangles on the canvas (min, max); presses there never reach the scene.</summary>
    public static readonly (string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max)[] Zones =
    {
        ("MoneyCounter", new(20, 30), new(300, 110)),
        ("LevelBadge", new(430, 30), new(730, 130)),
    };

    public string MoneyText { get; private set; } = "0";
    public string GoldenFoodText { get; private set; } = "";
    public string VipCustomerText { get; private set; } = "";
    public string LevelText { get; private set; } = "1";
    public string LevelExpText { get; private set; } = "0/3";
    /// <summary>Fill of the level bar, 0 to 1.</summary>
    public float LevelFill { get; private set; }
    /// <summary>The bar is full: the level-up button invites a press.</summary>
    public bool CanLevelUp { get; private set; }

    public override void OnCreate()
    {
        instace = this;
        isUIPopUp = false;
    }

    public override void OnDestroyed()
    {
        if (instace == this) instace = null;
    }

    public void SetMoneyText(int money) => MoneyText = money.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetGoldenFoodAndVipCustomerText(int golden, int vip)
    {
        GoldenFoodText = ZADManager_ver1.FormatTime(golden);
        VipCustomerText = ZADManager_ver1.FormatTime(vip);
    }

    public void RefreshTotalLevelStatus()
    {
        int limit = UserDataManager.GetLevelExpLimit();
        float exp = UserDataManager._PlayerCurExp;
        LevelText = UserDataManager._PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LevelExpText = $"{(int)exp}/{limit}";
        LevelFill = limit <= 0 ? 1f : Math.Clamp(exp / limit, 0f, 1f);
        CanLevelUp = exp >= limit;
    }
}
