using Bistro.Platform.Runtime;

namespace Bistro.Game.Ads;

/// <summary>The one gateway to the ad networks. Kept alive across scene loads.</summary>
public sealed class ZADManager_ver1 : Component
{
    public static ZADManager_ver1? instance;

    public override void OnCreate()
    {
        instance = this;
        World.KeepAlive(gameObject);
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>No ad network is wired yet, so no video is ready.</summary>
    public bool isCanShowRewardBasedVideoAd() => false;

    public void ShowRewardBasedVideoAd(Action success, Action? close = null) { }

    public void ShowInterstitial(string scene) { }

    public static string FormatTime(int time)
    {
        if (time <= 1) return "";
        int hours = time / 3600, minutes = time % 3600 / 60, seconds = time % 60;
        string h = time >= -3599 && time <= 3599 ? "00" : (time <= 35999 ? "0" : "") + hours;
        return string.Format("{0}:{1}:{2}", h, Two(minutes), Two(seconds));
    }

    private static string Two(int v) => v == 0 ? "00" : (v <= 9 ? "0" : "") + v;
}
