using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The VIP waiter offer: an hour of an extra waiter for a video, with the time still booked.</summary>
public sealed class VIPWaiterPanel : Component
{
    public UiLabel vTextLeftTime = null!;
    // Filled by HudBuilder.
    public UiButton watchButton = null!, closeButton = null!;

    private int _shown = int.MinValue;

    public override void OnShown() => Refresh();

    public override void OnFixedStep() => Refresh();

    private void Refresh()
    {
        float left = GameManager.instance?.leftVipTime ?? 0f;
        int seconds = left > 1f ? (int)MathF.Round(left, MidpointRounding.ToEven) : 0;
        if (seconds == _shown) return;
        _shown = seconds;
        vTextLeftTime.text = LeftTimeText(left);
        // The clock shows only while an hour is booked.
        vTextLeftTime.transform.Parent?.GameObject.SetActive(vTextLeftTime.text.Length > 0);
    }

    /// <summary>Hours, minutes and seconds unpadded ("1:0:0"); empty at 1 s or less.</summary>
    public static string LeftTimeText(float left)
    {
        if (!(left > 1f)) return "";
        int s = (int)MathF.Round(left, MidpointRounding.ToEven);
        int hours = s / 3600;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", hours, s / 60 - hours * 60, s % 60);
    }

    public void OnClickWatchVideo() => VideoOffer.Show(this, RewardLedger.VipWaiter, () =>
    {
        VIPWaiterSpawner.BookHour(World);
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_VIP_WAITER);
    });

    public void OnClickCloseButton()
    {
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_VIP_WAITER);
        if (UserDataManager._PlayerLevel >= 15 && World.Random.Range(0, 100) >= 75)
            ZADManager_ver1.instance?.ShowInterstitial("");
    }
}
