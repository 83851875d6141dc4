/*
 * Checks the ad manager's launch-time and ad-count bookkeeping, its app-open ad on resume, its
 * single-instance rule and its time formatting. Each rig-based test passes AdRig.Create a
 * callback, if it needs one, that seeds stored preferences before the manager reads them. It then
 * moves the rig's clock or raises pause events, and reads the outcome from preferences, recorded
 * service calls and the manager's members. The ad count and the instance are static on the
 * manager, so a rig is disposed before another is created.
 */
using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Settings;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class LaunchAndCountTests
{
    /// <summary>
    /// The count is inclusive and the time is strict: 10 ads at exactly 7200 s fail, 10 at 7200.001
    /// s pass, and 9 ads fail even after a whole day.
    /// </summary>
    [Theory]
    [InlineData(10, 7200.0, false)]
    [InlineData(10, 7200.001, true)]
    [InlineData(9, 86400.0, false)]
    [InlineData(25, 7201.0, true)]
    public void The_count_gate_needs_ten_ads_and_more_than_two_hours_since_the_first_launch(int ads, double secondsSinceLaunch, bool met)
    {
        using var rig = AdRig.Create(r =>
        {
            // LaunchedBefore returns a setup action, called by hand here so the count can be
            // seeded beside it. A zero span makes the clock advance below the whole elapsed time.
            AdRig.LaunchedBefore(TimeSpan.Zero)(r);
            r.Prefs.SetInt("sum_count_", ads);
        });
        rig.Clock.Advance(TimeSpan.FromSeconds(secondsSinceLaunch));
        Assert.Equal(met, ZADManager_ver1.isVideoCountMeet(1));
    }

    [Fact]
    public void The_first_launch_stores_its_time_and_connects_the_second_attribution_service_later_launches_do_not()
    {
        using (var first = AdRig.Create())
        {
            Assert.Equal(AdRig.Start.ToString(ZADManager_ver1.LaunchTimeFormat, CultureInfo.InvariantCulture), first.Prefs.GetString("launchDateTime"));
            Assert.Equal(new[] { "optIn", "connect" }, first.Calls(FileSecondAttribution.ServiceName));
            var optIn = first.Lines().Single(l => l.GetProperty("call").GetString() == "optIn");
            Assert.Equal(new[] { "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer" },
                optIn.GetProperty("parameters").EnumerateArray().Select(p => p.GetString()));
        }
        using var later = AdRig.Create(AdRig.LaunchedBefore(TimeSpan.FromDays(3)));
        // One second of running gives a late connect the chance to appear before the empty list is
        // checked.
        later.Run(1);
        Assert.Empty(later.Calls(FileSecondAttribution.ServiceName));
        Assert.Equal(3 * 86400.0, later.Ads.GetInstallTimeSeconds(), 0.001);
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    public void A_stored_launch_time_that_cannot_be_read_is_logged_and_starts_again_from_now(string stored)
    {
        using var rig = AdRig.Create(r => r.Prefs.SetString("launchDateTime", stored)).ExpectErrors();
        Assert.Equal(1, rig.Log.ErrorCount);
        Assert.Equal(0.0, rig.Ads.GetInstallTimeSeconds(), 0.001);
        Assert.Equal(AdRig.Start.ToString(ZADManager_ver1.LaunchTimeFormat, CultureInfo.InvariantCulture), rig.Prefs.GetString("launchDateTime"));
        // An unreadable time still marks an earlier launch, so the clock restarts but the
        // attribution service is not connected.
        Assert.Empty(rig.Calls(FileSecondAttribution.ServiceName));
    }

    [Fact]
    public void A_stored_launch_time_later_than_now_is_replaced_by_now()
    {
        // The negative span puts the stored launch two days after the rig's start.
        using var rig = AdRig.Create(AdRig.LaunchedBefore(TimeSpan.FromDays(-2)));
        Assert.Equal(0.0, rig.Ads.GetInstallTimeSeconds(), 0.001);
        Assert.Equal(AdRig.Start.ToString(ZADManager_ver1.LaunchTimeFormat, CultureInfo.InvariantCulture), rig.Prefs.GetString("launchDateTime"));
        Assert.Empty(rig.Calls(FileSecondAttribution.ServiceName)); // not a first launch
        // Proves that the replacement became the new baseline: three hours later the install time
        // is 10800 s.
        rig.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(3 * 3600.0, rig.Ads.GetInstallTimeSeconds(), 0.001);
    }

    [Fact]
    public void A_negative_stored_count_reads_as_zero()
    {
        using var rig = AdRig.Create(r => r.Prefs.SetInt("sum_count_", -4));
        Assert.Equal(0, ZADManager_ver1._totalAdsCount);
    }

    [Fact]
    public void Every_resume_shows_the_app_open_ad_when_ready_and_loads_it_otherwise()
    {
        string unit = new GameSettings().MediationAppOpenUnitId;
        using var rig = AdRig.Create();
        // Creating the rig already loads one ad, so the later totals of 2 and 3 include it.
        Assert.Single(rig.Max.CallsNamed("LoadAppOpenAd"));

        rig.Max.SetReady(AdFormat.AppOpen, unit, true);
        rig.World.NotifyPause(true);
        Assert.Empty(rig.Max.CallsNamed("ShowAppOpenAd"));
        rig.World.NotifyPause(false);
        Assert.Single(rig.Max.CallsNamed("ShowAppOpenAd"));

        // Closing uses the ad up and loads another. That one is not ready, so the next resume adds
        // a third load instead of a show.
        rig.Max.Close(AdFormat.AppOpen, unit);
        Assert.Equal(2, rig.Max.CallsNamed("LoadAppOpenAd").Count());
        rig.World.NotifyPause(false);
        Assert.Equal(3, rig.Max.CallsNamed("LoadAppOpenAd").Count());
    }

    [Fact]
    public void A_second_manager_is_destroyed_and_the_first_keeps_its_place()
    {
        using var rig = AdRig.Create();
        var other = rig.World.CreateObject("AdManager").AddComponent<ZADManager_ver1>();
        rig.Run(0.05);
        Assert.True(other.IsDestroyed);
        Assert.Same(rig.Ads, ZADManager_ver1.instance);
        Assert.Single(rig.Max.CallsNamed("Initialize"));
    }

    /// <summary>
    /// Hours are not wrapped or cut to two digits: 360000 / 3600 gives 100. The rows for 1 and
    /// -3700 give an empty text, while 2 is already formatted.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(2, "00:00:02")]
    [InlineData(1, "")]
    [InlineData(-3700, "")]
    public void FormatTime_gives_hours_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, ZADManager_ver1.FormatTime(seconds));
}
