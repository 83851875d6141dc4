using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

// The HUD's handles of the video rewards: golden food, VIP customers and waiter, the lucky spin and the boosts.
public sealed partial class CanvasUiManager
{
    /// <summary>What a countdown pill says while no time runs: the time a video adds.</summary>
    public const string IdleCountdown = "+2:00";

    // Filled by HudBuilder.
    public UiButton? goldenFoodButton, vipCustomerButton, luckySpinButton, vipHireButton;
    public GoldenFood? goldenFoodPanel;
    public VIPCustomer? vipCustomerPanel;
    public VIPWaiterPanel? vipWaiterPanel;
    public LuckySpinPanel? luckySpinPanel;
    public DoubleBuffPanel? doubleBuffPanel;

    /// <summary>Some pop-up panel is open.</summary>
    public bool AnyPanelOpen()
    {
        foreach (var p in _panel_dictionary)
            if (p != null && p.ActiveInHierarchy) return true;
        return false;
    }
}
