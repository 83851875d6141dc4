using Bistro.Game.Decoration;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The daily task pop-up: one row per task.</summary>
public sealed class TaskPanel : Component
{
    // Filled by the HUD builder.
    public CWQTaskMonoScript_ver1[] rows = Array.Empty<CWQTaskMonoScript_ver1>();
    public UiButton closeButton = null!;
    /// <summary>The HUD button that opens the panel, with the marker on it.</summary>
    public UiButton openButton = null!;

    public void OnClickCloseButton() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_MISSION);
}
