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
    /// <summary>How long the player was away.</summary>
    public UiLabel? _awayText;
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
        if (_awayText != null) _awayText.text = AwayText(t);
    }

    /// <summary>Time away that the reward counts; longer pays no more.</summary>
    public const int CountedSeconds = 2 * 3600;

    /// <summary>"Away 25 min", "Away 5 h 10 min: two hours of earnings", "Away 3 d 2 h: ...": how long, and when past two hours that only two count.</summary>
    public static string AwayText(int seconds)
    {
        var c = CultureInfo.InvariantCulture;
        int minutes = Math.Max(0, seconds) / 60, hours = minutes / 60, days = hours / 24;
        string away = days > 0 ? (hours % 24 == 0 ? $"{days.ToString(c)} d" : $"{days.ToString(c)} d {(hours % 24).ToString(c)} h")
            : hours > 0 ? (minutes % 60 == 0 ? $"{hours.ToString(c)} h" : $"{hours.ToString(c)} h {(minutes % 60).ToString(c)} min")
            : $"{minutes.ToString(c)} min";
        return "Away " + away + (seconds > CountedSeconds ? ": two hours of earnings" : "");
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
