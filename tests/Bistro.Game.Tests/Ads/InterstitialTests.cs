/*
 * Checks which network shows an interstitial, how long after the request, and how the second
 * network rests afterwards. Ready builds a rig with chosen load answers and runs it past the first
 * loads; the tests then request ads and step time around the one-second delay.
 * _FullScreenAdPlaying marks the rest: while it is set, requests go to the mediation network.
 * Event names and the ad count confirm what was shown.
 */
using Bistro.Game.Ads;
using Bistro.Game.Settings;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class InterstitialTests
{
    private static readonly string MaxInter = new GameSettings().MediationInterstitialUnitId;

    /// <summary>Every load of the second network fills; the mediation interstitial is ready when asked.</summary>
    private static AdRig Ready(bool second = true, bool max = true)
    {
        var rig = AdRig.Create(r =>
        {
            if (second) r.Second.DefaultAnswer = LoadAnswer.Fill;
            r.Max.SetReady(AdFormat.Interstitial, MaxInter, max);
        });
        // Gives the second network's interstitial time to be requested and filled before a test
        // begins.
        rig.Run(3.05);
        return rig;
    }

    /// <summary>
    /// The second network comes first, mediation steps in when it rests or has nothing loaded, and
    /// with neither available no ad, count or event results.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "ShowAdmobInter")]
    [InlineData(true, true, true, "ShowMaxHighInter")]
    [InlineData(false, true, false, "ShowMaxHighInter")]
    [InlineData(true, false, true, null)]
    [InlineData(false, false, false, null)]
    public void An_interstitial_shows_a_second_later_from_the_second_network_unless_it_rests(bool secondReady, bool maxReady, bool resting, string? adEvent)
    {
        using var rig = Ready(secondReady, maxReady);
        rig.Ads._FullScreenAdPlaying = resting;
        rig.Ads.ShowInterstitial("");
        rig.Run(0.95);
        // With no interstitial from the second network there is nothing to ask, which counts as
        // not shown.
        Assert.False(rig.Second.LastInterstitial?.IsShown ?? false);
        Assert.Empty(rig.Max.CallsNamed("ShowInterstitial"));
        rig.Run(0.1);

        Assert.Equal(adEvent == "ShowAdmobInter", rig.Second.LastInterstitial?.IsShown ?? false);
        Assert.Equal(adEvent == "ShowMaxHighInter", rig.Max.CallsNamed("ShowInterstitial").Any());
        // The stored count rises only when an ad was really shown.
        Assert.Equal(adEvent == null ? 0 : 1, rig.Prefs.GetInt("sum_count_"));
        rig.Run(1.6);
        Assert.Equal(adEvent == null ? Array.Empty<string>() : new[] { adEvent }, rig.EventNames());
    }

    [Fact]
    public void Two_requests_under_a_second_apart_show_two_interstitials_one_after_the_other()
    {
        using var rig = Ready();
        rig.Ads.ShowInterstitial("");
        rig.Run(0.5);
        rig.Ads.ShowInterstitial("");
        // Now 1.05 s after the first request but only 0.55 s after the second, so just one ad may
        // be up.
        rig.Run(0.55);
        Assert.True(rig.Second.LastInterstitial!.IsShown);
        Assert.True(rig.Ads._FullScreenAdPlaying);
        Assert.Empty(rig.Max.CallsNamed("ShowInterstitial"));
        rig.Run(0.5);
        // The first ad set the rest, so the second request falls to mediation when its own second
        // is over.
        Assert.Single(rig.Max.CallsNamed("ShowInterstitial"));
        rig.Run(1.6);
        Assert.Equal(new[] { "ShowAdmobInter", "ShowMaxHighInter" }, rig.EventNames());
        Assert.Equal(2, ZADManager_ver1._totalAdsCount);
    }

    [Fact]
    public void The_second_networks_interstitial_rests_for_60_s_of_fixed_steps_after_it_was_shown()
    {
        // Without a mediation ad there is no fallback, so a request during the rest shows nothing
        // at all.
        using var rig = Ready(max: false);
        rig.Ads.ShowInterstitial("");
        // The ad shows one second after the request, and the 60 s are counted from then.
        double shownAt = rig.Now + 1.0;
        rig.Run(1.05);
        var first = rig.Second.LastInterstitial!;
        Assert.True(first.IsShown);
        first.Close();
        // After the close the old ad is destroyed and a fresh one loaded, which the checks below
        // rely on.
        rig.Run(3.05);
        var next = rig.Second.LastInterstitial!;
        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);

        rig.Ads.ShowInterstitial("");
        rig.Run(1.05);
        // The new ad is loaded, but only about 4 s of the rest have passed.
        Assert.False(next.IsShown);

        // Runs to 59.9 s after the showing; the 0.2 s that follow cross the 60 s mark.
        rig.Run(59.9 - (rig.Now - shownAt));
        Assert.True(rig.Ads._FullScreenAdPlaying);
        rig.Run(0.2);
        Assert.False(rig.Ads._FullScreenAdPlaying);
        rig.Ads.ShowInterstitial("");
        rig.Run(1.05);
        Assert.True(next.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mediation_only_path_shows_at_once_and_leaves_the_rest_alone(bool maxReady)
    {
        using var rig = Ready(max: maxReady);
        rig.Ads.ShowWithoutAdmonInterstitial("");
        // No time is stepped between request and check, so this path has no one-second delay.
        Assert.Equal(maxReady, rig.Max.CallsNamed("ShowInterstitial").Any());
        Assert.False(rig.Second.LastInterstitial!.IsShown);
        Assert.False(rig.Ads._FullScreenAdPlaying);
        Assert.Equal(maxReady ? 1 : 0, ZADManager_ver1._totalAdsCount);
        rig.Run(1.6);
        Assert.Equal(maxReady ? new[] { "ShowMaxLowInter" } : Array.Empty<string>(), rig.EventNames());
    }

    [Fact]
    public void A_request_just_before_a_reload_still_shows_after_it()
    {
        using var rig = Ready();
        rig.World.CreateObject("Room");
        rig.Ads.ShowInterstitial("");
        // The request is still waiting out its second here, so the wait has to survive the reload.
        rig.World.ReloadScene();
        rig.Run(1.05);
        Assert.True(rig.Second.LastInterstitial!.IsShown);
    }
}
