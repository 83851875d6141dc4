using System.Globalization;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>One restaurant of the world map: its level, whether it is the current one, and the switch to it.</summary>
public sealed class CityItem : Component
{
    public int CityNO;
    public int unlockNeedLevel;
    public int unlockCostMoney;
    /// <summary>The name of the restaurant before this one, whose level opens this one.</summary>
    public string previousCityName = "";
    public UiLabel? textMeshCurrentLv;
    public UiLabel? textMeshButton;
    public UiButton? switchButton;
    /// <summary>Shown in the button's place while the restaurant is locked.</summary>
    public GameObject? lockIcon;

    // Dark captions on bright faces: both read at a contrast of more than 4.5 to 1.
    public static readonly UiColor Yellow = UiColor.FromRgb(0xFFB938);
    public static readonly UiColor GreenFace = UiColor.FromRgb(0x4CD964);

    public override void OnShown() => Refresh();

    public void Refresh()
    {
        bool current = CityNO == UserDataManager._curCity;
        // A restaurant the player has never entered stays locked until the one before it reaches its level.
        bool played = current || CityNO == 1 || World.Prefs.HasKey(LevelKey(CityNO));
        bool locked = !played && StoredLevel(CityNO - 1) < unlockNeedLevel;
        SetLevelLine(locked ? string.Format(CultureInfo.InvariantCulture, "Reach level {0} in {1}", unlockNeedLevel, previousCityName)
            : played ? "Level " + StoredLevel(CityNO).ToString(CultureInfo.InvariantCulture) : "New");
        lockIcon?.SetActive(locked);
        if (switchButton == null) return;
        switchButton.gameObject.SetActive(!locked);
        switchButton.interactable = !current && !locked;
        // The current restaurant's button is a badge: not pressable, but not dimmed either.
        switchButton.disabledTint = current ? UiColor.White : new UiColor(0.6f, 0.6f, 0.6f, 1f);
        if (switchButton.GetComponent<UiImage>() is { } face) face.color = current ? GreenFace : Yellow;
        if (textMeshButton != null) textMeshButton.text = current ? "Current" : "Go to";
    }

    private static string LevelKey(int city) => string.Format("{0}_{1}", UserDataManager.kNewPlayerLevel, city);

    private static int StoredLevel(int city) => city == UserDataManager._curCity ? UserDataManager._PlayerLevel : UserDataManager.OnGetCityLevel(city);

    private void SetLevelLine(string text)
    {
        if (textMeshCurrentLv != null) textMeshCurrentLv.text = text;
    }

    public void OnClickSwitchCity()
    {
        if (switchButton != null && !switchButton.interactable) return;
        CanvasUiManager.isUIPopUp = false;
        UserDataManager.OnSwitchCity(CityNO);
    }
}
