/*
 * Follows a rewarded video from readiness through show, reward and close to the callbacks, the
 * watched-ad count and the analytics event. The tests prepare the second network, mediation or
 * both in the rig, call ShowRewardBasedVideoAd, then raise reward, close or failure by hand while
 * running game time. The manager holds one pending success callback, read when the quarter-second
 * reward delay ends, and several tests depend on what happens to that slot in between.
 */
using Bistro.Game.Ads;
using Bistro.Game.Settings;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class RewardedVideoTests
{
    private static readonly string MaxRewarded = new GameSettings().MediationRewardedUnitId;

    /// <summary>
    /// With both networks ready the second one is shown and named in the event. With one ready the
    /// show still works although the readiness check says no.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "ShowRewardBasedVideoAd-admob")]
    [InlineData(true, false, false, "ShowRewardBasedVideoAd-admob")]
    [InlineData(false, true, false, "ShowRewardAd_MaxHigh")]
    [InlineData(false, false, false, null)]
    public void Readiness_needs_both_networks_while_a_show_needs_one_and_the_event_follows_1_5_s_later(
        bool secondReady, bool maxReady, bool canShow, string? adEvent)
    {
        using var rig = AdRig.Create(r =>
        {
            if (secondReady) r.Second.Answer(AdFormat.Rewarded, LoadAnswer.Fill);
            r.Max.SetReady(AdFormat.Rewarded, MaxRewarded, maxReady);
        });
        Assert.Equal(canShow, rig.Ads.isCanShowRewardBasedVideoAd());

        int success = 0, close = 0;
        Action onSuccess = () => success++, onClose = () => close++;
        rig.Ads.ShowRewardBasedVideoAd(onSuccess, onClose);

        // The callbacks are stored even in the last row, where no network has a video to show.
        Assert.Same(onSuccess, rig.Ads.m_rewardActionOnSuccess);
        Assert.Same(onClose, rig.Ads.m_rewardActionOnClose);
        // LastRewarded is null when the second network filled no load, which counts as not shown.
        Assert.Equal(secondReady, rig.Second.LastRewarded?.IsShown ?? false);
        Assert.Equal(!secondReady && maxReady, rig.Max.CallsNamed("ShowRewardedAd").Any());
        // 1.45 s stops just short of the 1.5 s event delay, and the further 0.1 s passes it.
        rig.Run(1.45);
        Assert.Empty(rig.EventNames());
        rig.Run(0.1);
        var events = rig.Lines().Where(l => l.GetProperty("call").GetString() == "event").ToList();
        if (adEvent == null)
        {
            Assert.Empty(events);
        }
        else
        {
            var e = Assert.Single(events);
            Assert.Equal(adEvent, e.GetProperty("name").GetString());
            var values = e.GetProperty("values").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToList();
            // The event carries a single value whose name repeats the event's own name.
            Assert.Equal(new[] { (adEvent, (string?)"1") }, values);
        }
        // Showing a video is not watching it: without a reward neither callback runs and the count
        // stays at zero.
        Assert.Equal((0, 0), (success, close));
        Assert.Equal(0, ZADManager_ver1._totalAdsCount);
    }

    /// <summary>Times in seconds after the show; -1 means the notification never comes.</summary>
    [Theory]
    [InlineData(true, 0.0, 0.1, 0.1, 0.25)]
    [InlineData(false, 0.0, 0.1, 0.1, 0.25)]
    [InlineData(true, 0.3, 0.1, 0.1, 0.55)]
    [InlineData(false, 0.3, 0.1, 0.1, 0.55)]
    [InlineData(true, 0.0, -1, -1, 0.25)]
    [InlineData(true, -1, 2.0, 2.0, -1)]
    [InlineData(false, -1, 2.0, 2.0, -1)]
    public void Success_runs_a_quarter_second_after_the_reward_and_close_runs_at_the_close(
        bool secondNetwork, double rewardAt, double closeAt, double expectedClose, double expectedSuccess)
    {
        using var rig = AdRig.Create(r =>
        {
            if (secondNetwork) r.Second.Answer(AdFormat.Rewarded, LoadAnswer.Fill);
            else r.Max.SetReady(AdFormat.Rewarded, MaxRewarded, true);
        });
        // -1 means it has not happened, so a callback that never runs matches the -1 in the data
        // rows.
        double shownAt = rig.Now, closedAt = -1, succeededAt = -1;
        rig.Ads.ShowRewardBasedVideoAd(() => succeededAt = rig.Now - shownAt, () => closedAt = rig.Now - shownAt);
        var ad = rig.Second.LastRewarded;
        bool rewarded = false, closed = false;
        // Steps frame by frame and raises each event once when it is due. If both are due in the
        // same step, the reward goes first. Running to 3 s leaves time for a reward delay that
        // starts at 0.3 s.
        while (rig.Now - shownAt < 3)
        {
            double t = rig.Now - shownAt;
            // The small tolerance keeps rounding in the summed frame times from pushing an event
            // one step late.
            if (!rewarded && rewardAt >= 0 && t >= rewardAt - 1e-6)
            {
                rewarded = true;
                if (secondNetwork) ad!.EarnReward();
                else rig.Max.Reward(MaxRewarded);
            }
            if (!closed && closeAt >= 0 && t >= closeAt - 1e-6)
            {
                closed = true;
                if (secondNetwork) ad!.Close();
                else rig.Max.Close(AdFormat.Rewarded, MaxRewarded);
            }
            rig.Run(AdRig.Dt);
        }

        Assert.Equal(expectedClose, closedAt, 0.02);
        Assert.Equal(expectedSuccess, succeededAt, 0.02);
        // Counting follows the reward, not the close: a reward at 0.3 s after a close at 0.1 s
        // counts, while a close at 2 s with no reward does not.
        int counted = expectedSuccess >= 0 ? 1 : 0;
        Assert.Equal(counted, ZADManager_ver1._totalAdsCount);
        Assert.Equal(counted, rig.Prefs.GetInt("sum_count_"));
        Assert.Equal(counted, rig.WatchTask.curValue);
    }

    [Fact]
    public void A_request_inside_the_reward_delay_takes_the_reward_and_a_duplicate_reward_finds_nothing()
    {
        using var rig = AdRig.Create(AdRig.BothRewardedReady);
        int first = 0, second = 0;
        rig.Ads.ShowRewardBasedVideoAd(() => first++);
        var ad = rig.Second.LastRewarded!;
        ad.EarnReward();
        rig.Run(0.1);
        // The first reward's delay has 0.15 s left, so this request replaces the stored callback.
        // When the delay ends, the second callback runs and the first is lost.
        rig.Ads.ShowRewardBasedVideoAd(() => second++);
        rig.Run(0.3);
        Assert.Equal((0, 1), (first, second));

        // The slot was emptied by the first reward, so the repeated one runs no callback and adds
        // nothing to the count or the watch task.
        ad.EarnReward();
        rig.Run(0.5);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, ZADManager_ver1._totalAdsCount);
        Assert.Equal(1, rig.WatchTask.curValue);
    }

    [Fact]
    public void A_success_callback_that_asks_for_the_next_video_keeps_that_videos_callback()
    {
        using var rig = AdRig.Create(AdRig.BothRewardedReady);
        int first = 0, next = 0;
        // Passes only if the manager empties its slot before running the callback; clearing it
        // afterwards would wipe out the request made in here.
        rig.Ads.ShowRewardBasedVideoAd(() =>
        {
            first++;
            rig.Ads.ShowRewardBasedVideoAd(() => next++);
        });
        rig.Second.LastRewarded!.EarnReward();
        rig.Run(0.3);
        // The second network's video was used by the first show, so the nested request goes to
        // mediation.
        Assert.Single(rig.Max.CallsNamed("ShowRewardedAd"));

        rig.Max.Reward(MaxRewarded);
        rig.Run(0.3);
        Assert.Equal((1, 1), (first, next));
        Assert.Equal(2, ZADManager_ver1._totalAdsCount);
    }

    [Fact]
    public void A_failing_reward_is_logged_and_the_watched_video_still_counts()
    {
        using var rig = AdRig.Create(AdRig.BothRewardedReady).ExpectErrors();
        rig.Ads.ShowRewardBasedVideoAd(() => throw new InvalidOperationException("boom"));
        rig.Second.LastRewarded!.EarnReward();
        rig.Run(0.3);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("[error]") && l.Contains("boom"));
        // The count and the emptied slot must not depend on the callback finishing without an
        // exception.
        Assert.Equal(1, ZADManager_ver1._totalAdsCount);
        Assert.Null(rig.Ads.m_rewardActionOnSuccess);
    }

    /// <summary>
    /// The second network loads again at once, mediation after 30 s, so the 31 s run below covers
    /// both.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 30.0)]
    public void A_video_that_fails_to_open_calls_neither_callback_and_is_loaded_again(bool secondNetwork, double reloadAfter)
    {
        using var rig = AdRig.Create(r =>
        {
            if (secondNetwork) r.Second.Answer(AdFormat.Rewarded, LoadAnswer.Fill);
            else r.Max.SetReady(AdFormat.Rewarded, MaxRewarded, true);
        });
        // Failing to open is logged as an error on the second network but not on mediation, as the
        // last assertion confirms.
        if (secondNetwork) rig.ExpectErrors();
        int calls = 0;
        // Both callbacks raise the same counter, so zero proves that neither ran.
        rig.Ads.ShowRewardBasedVideoAd(() => calls++, () => calls++);
        double failedAt = rig.Now;
        if (secondNetwork) rig.Second.LastRewarded!.FailToOpen();
        else rig.Max.FailToDisplay(AdFormat.Rewarded, MaxRewarded);
        rig.Run(31);

        Assert.Equal(0, calls);
        var reload = secondNetwork
            ? rig.Second.CallsNamed("LoadRewardedAd").Last()
            : rig.Max.CallsNamed("LoadRewardedAd").Last(c => c.AdUnitId == MaxRewarded);
        Assert.Equal(reloadAfter, reload.Time - failedAt, 0.02);
        Assert.Equal(secondNetwork, rig.Log.ErrorCount > 0);
    }
}
