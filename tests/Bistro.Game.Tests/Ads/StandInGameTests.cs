/*
 * Plays one rewarded video from start to finish in a headless game on simulated ad networks, then
 * checks the callbacks, the saved count, the event record and the settings file.
 */
using Bistro.Game.Ads;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class StandInGameTests
{
    [Fact]
    public void A_headless_game_on_the_stand_ins_loads_plays_and_rewards_a_video_and_records_its_event()
    {
        using var t = TestGame.Create();
        // The manager may not exist in the first frames, hence the null-conditional call compared
        // with true.
        t.RunUntil(() => ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() == true, 120, "a video ready on both networks");
        var stage = t.World.GetService<AdStage>()!;
        Assert.Contains(stage.Slots, s => s.IsShown && s.Network == SimulatedSecondNetwork.NetworkName);

        int rewards = 0, closes = 0;
        ZADManager_ver1.instance!.ShowRewardBasedVideoAd(() => rewards++, () => closes++);
        Assert.Equal(AdFormat.Rewarded, stage.Current?.Format);
        // Outlasts the simulated video, so the stage must be empty again and both callbacks must
        // have run once.
        t.RunSeconds(16);

        Assert.Null(stage.Current);
        Assert.Equal((1, 1), (rewards, closes));
        Assert.Equal(1, t.Prefs.GetInt("sum_count_"));
        string record = File.ReadAllText(Path.Combine(t.Directory, EventsFile.FileName));
        Assert.Contains("\"ShowRewardBasedVideoAd-admob\"", record);
        Assert.True(File.Exists(Path.Combine(t.Directory, "settings.json")));
        t.AssertNoErrors();
    }
}
