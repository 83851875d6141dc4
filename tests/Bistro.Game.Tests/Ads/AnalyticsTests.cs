/*
 * Checks which analytics and attribution calls land in the events record, and when. The tests
 * drive FirebaseManager on an AdRig world, step simulated time and read the record back per
 * service. Disposing the rig also fails a test that logged an error.
 */
using Bistro.Game.Ads;
using Bistro.Game.State;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class AnalyticsTests
{
    /// <summary>
    /// Level 12 is no multiple of 5, so nothing connects. Levels 10 and 25 connect without a
    /// milestone. Level 20 shows the gate failing on 9 ads, then on a launch too recent; level 30
    /// passes with 10 ads and over two hours.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10, true, true, null)]
    [InlineData(12, 1, 10, true, false, null)]
    [InlineData(20, 1, 9, true, true, null)]
    [InlineData(20, 1, 10, false, true, null)]
    [InlineData(25, 1, 10, true, true, null)]
    [InlineData(30, 2, 10, true, true, "Offer_City2_30")]
    public void The_level_milestone_connects_at_multiples_of_5_and_is_sent_at_20_30_and_on_only_past_the_gate(
        int level, int city, int ads, bool twoHoursAgo, bool connects, string? milestone)
    {
        using var rig = AdRig.Create(r =>
        {
            // Two hours are 7200 s, so 7201 lies just past the gate and 7000 short of it. Both
            // values are stored before the managers are created, so they find them at start.
            AdRig.LaunchedBefore(TimeSpan.FromSeconds(twoHoursAgo ? 7201 : 7000))(r);
            r.Prefs.SetInt("sum_count_", ads);
        });
        UserDataManager._PlayerLevel = level;
        UserDataManager._curCity = city;
        double at = rig.Now;
        FirebaseManager.instance!.OnSynResturantLV();

        Assert.Equal(connects ? new[] { "optIn", "connect" } : Array.Empty<string>(), rig.Calls(FileSecondAttribution.ServiceName));
        // Stops just short of the 1.5 s at which the first service gets its event, to show that
        // nothing is sent early.
        rig.Run(1.45);
        Assert.Empty(rig.EventNames());
        rig.Run(10);
        var expected = milestone == null ? Array.Empty<string>() : new[] { milestone };
        Assert.Equal(expected, rig.EventNames());
        Assert.Equal(expected, rig.EventNames(FileSecondAttribution.ServiceName));
        // Without a milestone there is no event whose time could be looked up below.
        if (milestone == null) return;

        double first = EventTime(rig, FileInstallAttribution.ServiceName) - at;
        double second = EventTime(rig, FileSecondAttribution.ServiceName) - at;
        Assert.Equal(1.5, first, 0.02);
        // The second service gets the event later, 2 to 3 s after the call; the extra 0.02 leaves
        // room for the 0.01 s steps.
        Assert.InRange(second, 2.0, 3.02);
    }

    /// <summary>
    /// Single makes this fail unless the service has exactly one event in the record.
    /// </summary>
    private static double EventTime(AdRig rig, string service) =>
        rig.Lines().Single(l => l.GetProperty("service").GetString() == service && l.GetProperty("call").GetString() == "event")
            .GetProperty("gameTime").GetDouble();

    [Fact]
    public void A_second_sender_is_neither_registered_nor_destroyed_and_starts_the_first_service_once_more()
    {
        using var rig = AdRig.Create();
        var registered = FirebaseManager.instance;
        var other = rig.World.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
        rig.Run(0.05);
        Assert.Same(registered, FirebaseManager.instance);
        Assert.False(other.IsDestroyed);
        // The first pair comes from the registered sender, the second from the added one.
        Assert.Equal(new[] { "initialize", "start", "initialize", "start" }, rig.Calls(FileInstallAttribution.ServiceName));
    }

    [Fact]
    public void The_keys_reach_the_services_but_neither_the_record_nor_the_log()
    {
        const string first = "FirstKey1234567890abcd", second = "SECONDKEY0123456789ABCDEFGHIJKLM", sdk = "MediationSdkKey0987";
        // The settings file is written in the arrange step, before the managers exist, so that the
        // keys are there when they start.
        using var rig = AdRig.Create(r => File.WriteAllText(Path.Combine(r.Directory, "settings.json"),
            $$"""{ "ads": { "mediationSdkKey": "{{sdk}}" }, "attribution": { "firstServiceKey": "{{first}}", "secondServiceKey": "{{second}}" } }"""));
        rig.Ads.ShowInterstitial("");
        FirebaseManager.instance!.OnSendEvent("Probe");
        rig.Run(4);

        Assert.Equal(sdk, rig.Max.SdkKey);
        // The record tells only whether a key was configured; lines without that property are left
        // out.
        Assert.All(rig.Lines().Where(l => l.TryGetProperty("keyConfigured", out _)), l => Assert.True(l.GetProperty("keyConfigured").GetBoolean()));
        string record = File.ReadAllText(Path.Combine(rig.Directory, EventsFile.FileName));
        string log = string.Join("\n", rig.Log.Lines);
        foreach (var key in new[] { first, second, sdk })
        {
            Assert.DoesNotContain(key, record);
            Assert.DoesNotContain(key, log);
        }
        // Shows that the event did get through, so the missing keys are not just the result of an
        // empty record.
        Assert.Contains("Probe", rig.EventNames(FileSecondAttribution.ServiceName));
    }
}
