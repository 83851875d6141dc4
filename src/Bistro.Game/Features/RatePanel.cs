using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The rating prompt: rate the game on its store page, or later.</summary>
public sealed class RatePanel : Component
{
    public UiButton? rateButton, laterButton;

    public void OnClickRate()
    {
        CanvasUiManager.instace?.OnClickRateGameButton();
        OnClickLater();
    }

    public void OnClickLater() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_RATE_GAME);
}
