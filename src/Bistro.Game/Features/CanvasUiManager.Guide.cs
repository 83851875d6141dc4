using System.Globalization;
using Bistro.Game.State;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

// The guidance side of the HUD: the first-session guide, the next-goal chip, their pointer and the toasts.
public sealed partial class CanvasUiManager
{
    public FirstSessionGuide? guide;
    public NextGoalChip? nextGoal;
    public WorldPointer? pointer;
    public Toast? toast;
    /// <summary>The level's number inside the badge's star, shown while the badge reads "LevelUp".</summary>
    public UiLabel? levelStarText;

    /// <summary>The level in the star while the bar is full (the badge's own text then invites the level-up).</summary>
    public string LevelInStar { get; private set; } = "";

    private void ShowLevelInStar(bool full)
    {
        LevelInStar = full ? UserDataManager._PlayerLevel.ToString(CultureInfo.InvariantCulture) : "";
        if (levelStarText == null) return;
        levelStarText.text = LevelInStar;
        if (levelStarText.gameObject.ActiveSelf != full) levelStarText.gameObject.SetActive(full);
    }

    /// <summary>
    /// Something the player is reading or answering is up: a pop-up, a panel that is no pop-up (upgrades, the hire
    /// menu, the decoration sheet) or a full-screen ad. The guide and the chip step aside meanwhile.
    /// </summary>
    public bool PanelOrAdUp()
    {
        if (isUIPopUp || World.GetService<AdStage>()?.Current != null) return true;
        foreach (var p in _panel_dictionary)
            if (p != null && p.ActiveInHierarchy) return true;
        foreach (var (panel, _) in EscapeActions)
            if (panel.ActiveInHierarchy) return true;
        return false;
    }
}
