using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>Money for the time away, shown at scene start after five minutes or more.</summary>
public sealed class OfflineRewardPanel : Component
{
    public UiLabel? _earnText;
    public GameObject? _offlineRewardPanel;
    public UiButton? watchVideoButton, claimButton;
    public int earnMoney = 100;

    public override void OnShown() => ShowWith(UserDataManager.GetOfflineTime());

    /// <summary>Shows the reward for <paramref name="t"/> seconds away, when it is five minutes or more.</summary>
    public void ShowWith(int t)
    {
        if (t < 300) return;
        CanvasUiManager.isUIPopUp = true;
        _offlineRewardPanel?.SetActive(true);
        earnMoney = Math.Min(t * 10 / 200, 360);
        if (_earnText != null) _earnText.text = earnMoney.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsOpen => _offlineRewardPanel != null && _offlineRewardPanel.ActiveInHierarchy;

    public void OnClickWatchVideo()
    {
        ZADManager_ver1.instance?.ShowRewardBasedVideoAd(() =>
        {
            GameManager.AddMoney(3 * earnMoney);
            RewardLedger.Granted(World, RewardLedger.Offline, "offline earnings tripled");
            Close();
        });
    }

    public void OnClickCloseButton()
    {
        GameManager.AddMoney(earnMoney);
        Close();
    }

    private void Close()
    {
        CanvasUiManager.isUIPopUp = false;
        _offlineRewardPanel?.SetActive(false);
    }
}
