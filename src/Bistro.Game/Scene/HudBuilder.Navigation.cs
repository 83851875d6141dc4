using Bistro.Game.Features;
using Bistro.Platform.Ui;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    /// <summary>Keys and a pad for the HUD, and the tooltips that name its buttons (with their keys).</summary>
    private static void Navigation(CanvasUiManager hud, UiButton settings)
    {
        var nav = hud.gameObject.AddComponent<HudNavigation>();
        nav.hud = hud;
        foreach (var (key, name) in HudNavigation.Shortcuts)
            if (nav.ButtonFor(key) is { } button) button.tooltip = $"{name} ({key})";
        if (hud.reloadButton != null) hud.reloadButton.tooltip = "Save and reload";
        settings.tooltip = "Settings";
        if (hud.freeCashButton != null) hud.freeCashButton.tooltip = "Free cash for a video";
    }
}
