/*
 * Checks when the ad manager asks again after a failed load, on the mediation network and on the
 * second network. The rig is given a queue of load answers, game time is run forward, and the
 * times of the recorded load calls are compared with the expected waits.
 */
using Bistro.Game.Settings;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class LoadRetryTests
{
    private static readonly GameSettings Ids = new();

    /// <summary>
    /// Waits grow by a factor of 4 for rewarded and 2 for interstitial, capped at 64 s: the fourth
    /// rewarded wait would be 256 and becomes 64.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, new double[] { 4, 16, 64, 64 })]
    [InlineData(AdFormat.Interstitial, new double[] { 2, 4, 8, 16, 32, 64, 64 })]
    public void Failed_mediation_loads_wait_longer_each_time_and_start_over_after_a_success(AdFormat format, double[] waits)
    {
        using var rig = AdRig.Create(r =>
        {
            r.Max.DefaultAnswer = LoadAnswer.Fail;
            // One failure is queued per expected wait, then one fill. Later loads fall back to the
            // default failure, which the reload after closing relies on.
            r.Max.Answer(format, Enumerable.Repeat(LoadAnswer.Fail, waits.Length).Append(LoadAnswer.Fill).ToArray());
        });
        bool rewarded = format == AdFormat.Rewarded;
        string call = rewarded ? "LoadRewardedAd" : "LoadInterstitial";
        string unit = rewarded ? Ids.MediationRewardedUnitId : Ids.MediationInterstitialUnitId;
        List<double> LoadTimes() => rig.Max.CallsNamed(call).Where(c => c.AdUnitId == unit).Select(c => c.Time).ToList();

        // Covers the first load at 3 s, all the waits and 1 s of margin; for rewarded that is 3 +
        // 148 + 1 = 152 s.
        rig.Run(3 + waits.Sum() + 1);
        var times = LoadTimes();
        Assert.Equal(3.0, times[0], 0.02);
        // Pairing each load with the next turns n + 1 load times into n gaps; rounding to 0.1 s
        // absorbs the frame step.
        Assert.Equal(waits, times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray());
        Assert.Equal(0, rewarded ? rig.Ads.retryMaxHighRewardAttempt : rig.Ads.retryMaxHighInterAttempt);

        // A shown and closed ad reloads after 3 s; that load fails and the waits start from the first again.
        if (rewarded) rig.Ads.ShowRewardBasedVideoAd(null);
        else rig.Ads.ShowWithoutAdmonInterstitial("");
        double closedAt = rig.Now;
        rig.Max.Close(format, unit);
        // Long enough for three loads; for rewarded they fall 3, 7 and 23 s after the close.
        rig.Run(3 + waits[0] + waits[1] + 1);
        var after = LoadTimes().Skip(times.Count).ToArray();
        Assert.Equal(new[] { 3, 3 + waits[0], 3 + waits[0] + waits[1] }, after.Select(t => Math.Round(t - closedAt, 1)).ToArray());
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "LoadInterstitialAd", 3.0)]
    [InlineData(AdFormat.Rewarded, "LoadRewardedAd", 0.0)]
    public void A_failed_load_of_the_second_network_is_tried_again_45_s_later(AdFormat format, string call, double firstLoadAt)
    {
        using var rig = AdRig.Create(r => r.Second.Answer(format, LoadAnswer.Fail, LoadAnswer.Fill));
        rig.Run(firstLoadAt + 50);
        var times = rig.Second.CallsNamed(call).Select(c => c.Time).ToList();
        Assert.Equal(2, times.Count);
        Assert.Equal(firstLoadAt, times[0], 0.02);
        Assert.Equal(45.0, times[1] - times[0], 0.02);
        if (format == AdFormat.Rewarded) Assert.NotNull(rig.Ads.rewardedAd);
        else Assert.NotNull(rig.Ads.interstitialAd);
    }
}
