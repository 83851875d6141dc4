/*
 * Rolls a new cash offer each time the panel is shown and pays that same stored amount only from
 * the video's reward callback, which then closes the panel; closing by the button pays nothing.
 */
using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>Free cash: a random amount for a video.</summary>
public sealed class GetCashPanel : Component
{
    public UiLabel? _earnText;
    public UiButton? watchVideoButton, closeButton;
    public int earnMoney = 200;

    public override void OnShown()
    {
        earnMoney = World.Random.Range(200, 500);
        if (_earnText != null) _earnText.text = earnMoney.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickWatchVideo()
    {
        ZADManager_ver1.instance?.ShowRewardBasedVideoAd(
            () =>
            {
                GameManager.AddMoney(earnMoney);
                RewardLedger.Granted(World, RewardLedger.FreeCash, "free cash " + earnMoney);
                CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_GET_CASH);
            },
            () => PlayerManager.instance?.OnShowCollectMoneyAnimation(1));
    }

    public void OnClickCloseButton()
    {
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_GET_CASH);
        // Below level 10 the check stops before any roll; from level 10 a roll of 70 or more,
        // roughly three closes in ten, asks for an interstitial.
        if (UserDataManager._PlayerLevel >= 10 && World.Random.Range(0, 100) >= 70)
            ZADManager_ver1.instance?.ShowInterstitial("");
    }
}
