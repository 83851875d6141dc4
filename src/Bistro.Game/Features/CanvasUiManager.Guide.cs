using System.Globalization;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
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
        // Asked every frame by the next-goal chip: the answer is kept while nothing under the panels' root was shown,
        // hidden, made or destroyed (its tree version) and the panel lists are the ones it was worked out from.
        var key = (_panelsRoot?.TreeVersion ?? 0, _panel_dictionary, EscapeActions.Count);
        if (_panelsRoot != null && key == _panelsKey) return _panelShown;
        _panelShown = false;
        _panelsRoot = null;
        bool oneRoot = true;
        foreach (var p in _panel_dictionary)
            if (p != null) _panelShown |= Look(p, ref oneRoot);
        foreach (var (panel, _) in EscapeActions) _panelShown |= Look(panel, ref oneRoot);
        if (!oneRoot) _panelsRoot = null;
        _panelsKey = (_panelsRoot?.TreeVersion ?? 0, _panel_dictionary, EscapeActions.Count);
        return _panelShown;
    }

    private GameObject? _panelsRoot;
    private (int, List<GameObject?>?, int) _panelsKey;
    private bool _panelShown;

    // Whether the panel is shown, noting the root it lies under (panels under different roots keep nothing).
    private bool Look(GameObject panel, ref bool oneRoot)
    {
        var root = panel.Transform.Root.GameObject;
        if (_panelsRoot == null) _panelsRoot = root;
        else if (root != _panelsRoot) oneRoot = false;
        return panel.ActiveInHierarchy;
    }
}
