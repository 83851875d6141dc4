using Bistro.Platform.Services;

namespace Bistro.Game.Features;

// The guidance side of the HUD: the first-session guide, the next-goal chip, their pointer and the toasts.
public sealed partial class CanvasUiManager
{
    public FirstSessionGuide? guide;
    public NextGoalChip? nextGoal;
    public WorldPointer? pointer;
    public Toast? toast;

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
