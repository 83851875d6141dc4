using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The VIP-customer offer: two minutes of VIP customers for a video, with a bar of the time left.</summary>
public sealed class VIPCustomer : Component
{
    public UiProgressBar slider = null!;
    // Filled by HudBuilder.
    public UiButton watchButton = null!, closeButton = null!;

    public override void OnFixedStep() => slider.value = TimedRewardBar.Fill(GameManager.instance?.curVipCutomerTime ?? 0f, UserDataManager.VIP_CUSTOMER_TIMER);

    public void OnAdsGetVipCustomer() => VideoOffer.Show(this, RewardLedger.VipCustomers, () =>
    {
        GameManager.OnActiveVipCustomer();
        RewardLedger.Granted(World, RewardLedger.VipCustomers, "VIP customers +2:00");
    });

    public void OnClickClose() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_VIP_CUSTOMER);
}
