using System.Globalization;

namespace Bistro.Game.Ads;

// The ads counted, the gate that needs enough of them and two hours since the first launch, and time texts.
public sealed partial class ZADManager_ver1
{
    private void OnSaveAdsCount()
    {
        _totalAdsCount++;
        World.Prefs.SetInt(kSumCount, _totalAdsCount);
        World.Prefs.Save();
    }

    /// <summary>At least <paramref name="param"/> times 10 ads counted and more than two hours since the first launch.</summary>
    public static bool isVideoCountMeet(int param)
    {
        var manager = instance;
        return manager != null && _totalAdsCount >= param * AD_COUNT_LIMIT && manager.GetInstallTimeSeconds() > 7200;
    }

    /// <summary>Seconds from the first launch to now on the local clock.</summary>
    public double GetInstallTimeSeconds() => (World.WallClock.Now - installDateTime).TotalSeconds;

    /// <summary>Whole seconds as hours:minutes:seconds with two-digit fields; empty for 1 s or less.</summary>
    public static string FormatTime(int time)
    {
        if (time <= 1) return "";
        return TimeTexts[time];
    }

    private static readonly Features.SecondsTexts TimeTexts = new(Format);

    private static string Format(int time)
    {
        int hours = time / 3600, minutes = time % 3600 / 60, seconds = time % 60;
        string h = time >= -3599 && time <= 3599 ? "00" : (time <= 35999 ? "0" : "") + hours.ToString(CultureInfo.InvariantCulture);
        return string.Format("{0}:{1}:{2}", h, Two(minutes), Two(seconds));
    }

    private static string Two(int v) => v == 0 ? "00" : (v <= 9 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);
}
