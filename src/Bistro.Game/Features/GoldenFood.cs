using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The golden-food offer: two minutes of golden dishes for a video, with a bar of the time left.</summary>
public sealed class GoldenFood : Component
{
    public UiProgressBar slider = null!;
    // Filled by HudBuilder.
    public UiButton watchButton = null!, closeButton = null!;

    public override void OnFixedStep() => slider.value = TimedRewardBar.Fill(GameManager.instance?.curGoldenVipTime ?? 0f, UserDataManager.VIP_FOOD_TIME);

    public void OnAdsGetGoldenFood() => VideoOffer.Show(this, RewardLedger.GoldenFood, () =>
    {
        GameManager.OnActiveGoldenFood();
        RewardLedger.Granted(World, RewardLedger.GoldenFood, "golden food +2:00");
    });

    public void OnClickClose() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_VIP_FOOD);
}
