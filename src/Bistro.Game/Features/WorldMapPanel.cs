using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The map of the restaurants: one row each, and the close button.</summary>
public sealed class WorldMapPanel : Component
{
    public UiButton? closeButton;
    public CityItem[] cities = Array.Empty<CityItem>();

    public void OnClickClose() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_WORLD_MAP);
}
