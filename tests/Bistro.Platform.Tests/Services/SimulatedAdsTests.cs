/*
 * Tests the simulated ad networks by stepping a World through time, with no real waiting. A Rig
 * joins one world, one AdStage and two networks; loads are answered by later steps, and
 * full-screen ads from both networks pass through the shared stage one after another. The tests
 * subscribe to events or pass callbacks, load, call Run to let the time pass, and then check the
 * answers, the readiness and the stage. With autoClose on, a finished ad closes by itself; with it
 * off, the test calls RequestClose as a player would.
 */
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Platform.Tests.Services;

public class SimulatedAdsTests
{
    /// <summary>
    /// One step is a fiftieth of a second, so times seen by the tests are exact to about one step.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed class Rig
    {
        /// <summary>
        /// Both networks get the same options and the same stage, so their ads compete for one
        /// screen. The stage and the networks move on just because they are added to the world as
        /// systems.
        /// </summary>
        public Rig(AdSimulationOptions options, bool autoClose = true)
        {
            World = new World(new WorldOptions { Seed = 5, Log = TestLog.New() });
            Stage = new AdStage(World, autoClose);
            Max = new SimulatedMediationNetwork(World, Stage, options);
            Second = new SimulatedSecondNetwork(World, Stage, options);
            World.AddSystem(Stage);
            World.AddSystem(Max);
            World.AddSystem(Second);
        }

        public World World { get; }
        public AdStage Stage { get; }
        public SimulatedMediationNetwork Max { get; }
        public SimulatedSecondNetwork Second { get; }

        /// <summary>
        /// Goes by unscaled time, so it also ends when a test sets TimeScale to 0. The small
        /// tolerance keeps rounding from adding a step: Run(Dt) is one step and Run(1.9) is 95.
        /// </summary>
        public void Run(double seconds)
        {
            double end = World.Time.UnscaledTime + seconds;
            while (World.Time.UnscaledTime < end - 1e-6) World.Step(Dt);
        }
    }

    /// <summary>
    /// Full fill and no failures take chance out of the loads. A load time of 0 still needs a step
    /// before the answer comes, which is why the tests call Run(Dt) after loading.
    /// </summary>
    private static AdSimulationOptions Always(float loadSeconds = 2f) => new()
    {
        FillRate = 1f, LoadFailureRate = 0f, LoadSeconds = loadSeconds, VideoSeconds = 10f, InterstitialSeconds = 4f,
    };

    /// <summary>
    /// A null error stands for a successful load. The third row has full fill and certain failure,
    /// so it shows that a failure wins over a fill. The empty unit id is refused too, but after the
    /// same load time as the others.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "unit", null)]
    [InlineData(0f, 0f, "unit", "no fill")]
    [InlineData(1f, 1f, "unit", "network error (simulated)")]
    [InlineData(1f, 0f, "", "no ad unit id configured")]
    public void A_load_answers_after_the_load_time_as_the_rates_say(float fill, float failure, string unit, string? error)
    {
        var rig = new Rig(new AdSimulationOptions { FillRate = fill, LoadFailureRate = failure, LoadSeconds = 2f });
        var answers = new List<string>();
        rig.Max.RewardedAdLoaded += u => answers.Add("loaded");
        rig.Max.RewardedAdLoadFailed += (u, e) => answers.Add(e.Message);
        ISecondRewardedAd? secondAd = null;
        // The starting text tells "no answer so far" from a null error, which means success.
        string? secondError = "none yet";
        rig.Max.LoadRewardedAd(unit);
        rig.Second.LoadRewardedAd(unit, new AdRequest(), (ad, e) => (secondAd, secondError) = (ad, e?.Message));

        // 1.9 seconds is just short of the 2 second load time, and the 0.2 that follow take it to
        // 2.1.
        rig.Run(1.9);
        Assert.Empty(answers);
        Assert.Equal("none yet", secondError);
        rig.Run(0.2);
        Assert.Equal(new[] { error ?? "loaded" }, answers);
        Assert.Equal(error == null, rig.Max.IsRewardedAdReady(unit));
        Assert.Equal(error, secondError);
        Assert.Equal(error == null, secondAd?.CanShowAd() ?? false);
    }

    [Fact]
    public void Loads_of_one_unit_answer_each_call_with_its_own_ad_and_a_kept_callback_makes_no_answer_objects()
    {
        var rig = new Rig(Always(0f));
        var rewarded = new List<ISecondRewardedAd?>();
        var interstitials = new List<ISecondInterstitialAd?>();
        // The callbacks are kept in variables so that the allocation check at the end measures the
        // load call and not a new delegate per call.
        Action<ISecondRewardedAd?, AdError?> onRewarded = (ad, e) => rewarded.Add(ad);
        Action<ISecondInterstitialAd?, AdError?> onInterstitial = (ad, e) => interstitials.Add(ad);
        // Twice before the first answer, once more after it, and an interstitial of the same unit.
        rig.Second.LoadRewardedAd("u", new AdRequest(), onRewarded);
        rig.Second.LoadRewardedAd("u", new AdRequest(), onRewarded);
        rig.Second.LoadInterstitialAd("u", new AdRequest(), onInterstitial);
        rig.Run(Dt);
        rig.Second.LoadRewardedAd("u", new AdRequest(), onRewarded);
        rig.Run(Dt);
        Assert.Equal(3, rewarded.Count);
        // Three calls must give three separate ads, even though two of them were waiting for the
        // same unit at once.
        Assert.Equal(3, rewarded.Distinct().Count());
        Assert.All(rewarded, ad => Assert.True(ad!.CanShowAd()));
        Assert.Single(interstitials);

        var request = new AdRequest();
        Assert.Equal(0, Allocations.Fewest(() => rig.Second.LoadRewardedAd("u", request, onRewarded)));
    }

    [Fact]
    public void Readiness_is_kept_per_unit_and_format_and_a_show_takes_only_its_own()
    {
        // Two rewarded units and an interstitial unit of the same name, loaded twice over, shown one by one.
        var rig = new Rig(Always(0f));
        rig.Max.LoadRewardedAd("a");
        // Builds a string object separate from the literal "b" used in the checks, so readiness
        // has to be looked up by text and not by reference.
        rig.Max.LoadRewardedAd(new string('b', 1));
        rig.Max.LoadInterstitial("a");
        rig.Run(Dt);
        // "a" is ready already. Loading it again does not store a second ad, as the single show
        // below leaves it not ready.
        rig.Max.LoadRewardedAd("a");
        rig.Run(Dt);
        Assert.Equal((true, true, true, false), (rig.Max.IsRewardedAdReady("a"), rig.Max.IsRewardedAdReady("b"),
            rig.Max.IsInterstitialReady("a"), rig.Max.IsInterstitialReady("b")));
        rig.Max.ShowRewardedAd("a");
        // Longer than the 10 second video, so the ad is over and the stage is free for the
        // interstitial.
        rig.Run(12);
        Assert.Equal((false, true, true), (rig.Max.IsRewardedAdReady("a"), rig.Max.IsRewardedAdReady("b"), rig.Max.IsInterstitialReady("a")));
        rig.Max.ShowInterstitial("a");
        rig.Run(6);
        Assert.Equal((false, true, false), (rig.Max.IsRewardedAdReady("a"), rig.Max.IsRewardedAdReady("b"), rig.Max.IsInterstitialReady("a")));
    }

    [Fact]
    public void A_headless_video_plays_to_its_end_rewards_and_closes_by_itself()
    {
        var rig = new Rig(Always(0f));
        var seen = new List<(string What, double At)>();
        rig.Max.RewardedAdReceivedReward += u => seen.Add(("reward", rig.World.Time.UnscaledTime));
        rig.Max.RewardedAdHidden += u => seen.Add(("hidden", rig.World.Time.UnscaledTime));
        rig.Max.LoadRewardedAd("v");
        rig.Run(Dt);
        double shownAt = rig.World.Time.UnscaledTime;
        rig.Max.ShowRewardedAd("v");
        // The ad is used up when the show starts, not when it closes.
        Assert.False(rig.Max.IsRewardedAdReady("v"));
        Assert.Equal(AdFormat.Rewarded, rig.Stage.Current!.Format);

        // Stops game time for the whole video; the countdown must go on in unscaled time.
        rig.World.Time.TimeScale = 0f;
        rig.Run(12);
        Assert.Equal(new[] { "reward", "hidden" }, seen.Select(s => s.What));
        Assert.Equal(10.0, seen[0].At - shownAt, 0.05);
        // Reward and close fall in the same step, with the reward first.
        Assert.Equal(seen[0].At, seen[1].At);
        Assert.Null(rig.Stage.Current);
    }

    [Fact]
    public void In_the_window_closing_a_video_early_grants_nothing_and_an_interstitial_closes_only_after_its_countdown()
    {
        var rig = new Rig(Always(0f), autoClose: false);
        var seen = new List<string>();
        rig.Max.RewardedAdReceivedReward += u => seen.Add("reward");
        rig.Max.RewardedAdHidden += u => seen.Add("video closed");
        rig.Max.InterstitialHidden += u => seen.Add("interstitial closed");
        rig.Max.LoadRewardedAd("v");
        rig.Max.LoadInterstitial("i");
        rig.Run(Dt);

        rig.Max.ShowRewardedAd("v");
        // Half of the 10 second video has played. A rewarded video can be closed at this point,
        // but then the close event comes without a reward.
        rig.Run(5);
        Assert.Equal(5f, rig.Stage.Current!.SecondsLeft, 0.05f);
        Assert.True(rig.Stage.RequestClose());
        Assert.Equal(new[] { "video closed" }, seen);

        rig.Max.ShowInterstitial("i");
        // After 3 of 4 seconds the interstitial refuses to close. At 4.1 the countdown is over,
        // yet the ad stays until it is asked to close, because autoClose is off.
        rig.Run(3);
        Assert.False(rig.Stage.RequestClose());
        rig.Run(1.1);
        Assert.NotNull(rig.Stage.Current);
        Assert.True(rig.Stage.RequestClose());
        Assert.Equal(new[] { "video closed", "interstitial closed" }, seen);
    }

    [Fact]
    public void A_second_full_screen_ad_waits_for_the_first_and_starts_its_countdown_then()
    {
        var rig = new Rig(Always(0f));
        var closed = new List<string>();
        rig.Max.InterstitialHidden += u => closed.Add("mediation");
        rig.Max.LoadInterstitial("i");
        ISecondInterstitialAd? ad = null;
        rig.Second.LoadInterstitialAd("s", new AdRequest(), (a, e) => ad = a);
        rig.Run(Dt);
        ad!.FullScreenContentClosed += () => closed.Add("second");

        ad.Show();
        // The stage is taken, so this show is queued instead of failing.
        rig.Max.ShowInterstitial("i");
        Assert.Equal(1, rig.Stage.Waiting);
        rig.Run(4.1);
        Assert.Equal(new[] { "second" }, closed);
        // The second ad's 4 seconds began when the first closed at about 4.0, so roughly 3.9 are
        // left at 4.1. Had it counted down while waiting, it would be near 0.
        Assert.InRange(rig.Stage.Current!.SecondsLeft, 3.8f, 4f);
        rig.Run(4.1);
        Assert.Equal(new[] { "second", "mediation" }, closed);
    }

    [Fact]
    public void A_second_network_ad_shows_once_and_a_shown_unit_that_is_not_ready_fails_to_display()
    {
        var rig = new Rig(Always(0f));
        ISecondRewardedAd? ad = null;
        rig.Second.LoadRewardedAd("s", new AdRequest(), (a, e) => ad = a);
        rig.Run(Dt);
        var failures = new List<string>();
        ad!.FullScreenContentFailed += e => failures.Add("second: " + e.Message);
        rig.Max.RewardedAdDisplayFailed += (u, e) => failures.Add("mediation: " + e.Message);

        ad.Show(_ => { });
        ad.Show(_ => { });
        rig.Max.ShowRewardedAd("never loaded");
        rig.Run(Dt);
        // Sorted, so the test does not depend on which failure arrives first.
        Assert.Equal(new[] { "mediation: no ad is ready", "second: the ad was shown already" }, failures.Order());
        // The first show is on screen and neither failed show was left in the queue.
        Assert.Equal(0, rig.Stage.Waiting);
    }

    [Fact]
    public void The_second_banner_shows_itself_once_loaded_while_the_mediation_banner_and_MREC_wait_to_be_asked()
    {
        var rig = new Rig(Always(1f));
        var view = rig.Second.CreateBannerView("b", AdSize.FullWidthAdaptive, AdPosition.Bottom);
        int loaded = 0;
        view.Loaded += () => loaded++;
        view.LoadAd(new AdRequest());
        rig.Max.CreateBanner("mb", AdPosition.BottomCenter);
        rig.Max.SetBannerBackgroundColor("mb", AdColor.Black);
        rig.Max.CreateMRec("mr", AdPosition.BottomCenter);
        // Single also fails when a network has two slots of one format, so the lookup checks for
        // duplicates as well.
        AdSlot Slot(string network, AdFormat format) => rig.Stage.Slots.Single(s => s.Network == network && s.Format == format);

        // The load time is 1 second: nothing can be visible at 0.5, and all three loads are
        // answered by 1.1.
        rig.Run(0.5);
        Assert.DoesNotContain(rig.Stage.Slots, s => s.IsShown);
        rig.Run(0.6);
        Assert.Equal(1, loaded);
        Assert.True(Slot(SimulatedSecondNetwork.NetworkName, AdFormat.Banner).IsShown);
        Assert.False(Slot(SimulatedMediationNetwork.NetworkName, AdFormat.Banner).IsShown);
        Assert.False(Slot(SimulatedMediationNetwork.NetworkName, AdFormat.MRec).IsShown);
        Assert.Equal(AdColor.Black, Slot(SimulatedMediationNetwork.NetworkName, AdFormat.Banner).Background);

        rig.Max.ShowBanner("mb");
        rig.Max.ShowMRec("mr");
        view.Hide();
        Assert.True(Slot(SimulatedMediationNetwork.NetworkName, AdFormat.Banner).IsShown);
        Assert.True(Slot(SimulatedMediationNetwork.NetworkName, AdFormat.MRec).IsShown);
        Assert.False(Slot(SimulatedSecondNetwork.NetworkName, AdFormat.Banner).IsShown);
        view.Destroy();
        // Destroying the view removes its slot, leaving the two of the mediation network; Hide
        // above merely made it invisible.
        Assert.Equal(2, rig.Stage.Slots.Count);
    }

    [Fact]
    public void A_banner_that_fails_to_load_keeps_trying_by_itself()
    {
        var rig = new Rig(new AdSimulationOptions { FillRate = 0f, LoadFailureRate = 0f, LoadSeconds = 1f, SlotRetrySeconds = 30f });
        var failures = new List<double>();
        rig.Max.MRecLoadFailed += (u, e) => failures.Add(rig.World.Time.UnscaledTime);
        rig.Max.CreateMRec("mr", AdPosition.BottomCenter);
        rig.Run(62);
        // The first load fails at 1 second, the retry waits 30 and loads for 1 more, which gives
        // 32. The next failure would come at 63, after the run ends. Rounding absorbs the step
        // length.
        Assert.Equal(new[] { 1.0, 32.0 }, failures.Select(t => Math.Round(t)));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_network_goes_on()
    {
        TestLog.ExpectErrors();
        var rig = new Rig(Always(0f));
        // The exception must not leave World.Step. It becomes one logged error, and the ad counts
        // as ready all the same.
        rig.Max.InterstitialLoaded += u => throw new InvalidOperationException("handler bug");
        rig.Max.LoadInterstitial("i");
        rig.Run(Dt);
        Assert.Equal(1, rig.World.Log.ErrorCount);
        Assert.True(rig.Max.IsInterstitialReady("i"));
    }
}
