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
    public UiLabel? textMeshCurrentLv;
    public UiLabel? textMeshButton;
    public UiButton? switchButton;
    public UiImage? yellowSpriteButton;
    public UiImage? greenSpriteButton;

    public static readonly UiColor Yellow = UiColor.FromRgb(0xFFB938);
    public static readonly UiColor GreenFace = UiColor.FromRgb(0x4CD964);

    public override void OnShown() => Refresh();

    public void Refresh()
    {
        int lvl = StoredLevel(CityNO);
        if (textMeshCurrentLv != null) textMeshCurrentLv.text = lvl >= 1 ? string.Format("Level {0}", lvl) : "";
        SetFace(false);
        if (CityNO == UserDataManager._curCity)
        {
            SetCaption("Current");
            SetFace(true);
            if (switchButton != null) switchButton.interactable = false;
            return;
        }
        // A restaurant the player has never entered stays locked until the one before it reaches its level.
        bool visited = CityNO == 1 || World.Prefs.HasKey(LevelKey(CityNO));
        if (!visited && StoredLevel(CityNO - 1) < unlockNeedLevel)
        {
            if (switchButton != null) switchButton.interactable = false;
            SetCaption("Level " + unlockNeedLevel);
            return;
        }
        if (switchButton != null) switchButton.interactable = true;
        SetCaption("Go to");
    }

    private static string LevelKey(int city) => string.Format("{0}_{1}", UserDataManager.kNewPlayerLevel, city);

    private int StoredLevel(int city) => city == UserDataManager._curCity ? UserDataManager._PlayerLevel : UserDataManager.OnGetCityLevel(city);

    private void SetCaption(string text)
    {
        if (textMeshButton != null) textMeshButton.text = text;
    }

    private void SetFace(bool current)
    {
        var face = switchButton?.GetComponent<UiImage>();
        if (face != null) face.color = current ? GreenFace : Yellow;
    }

    public void OnClickSwitchCity()
    {
        if (switchButton != null && !switchButton.interactable) return;
        CanvasUiManager.isUIPopUp = false;
        UserDataManager.OnSwitchCity(CityNO);
    }
}
