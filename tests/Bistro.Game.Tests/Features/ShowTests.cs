/*
 * Starts the game with a show option and waits for what it should bring up. Both cases depend on
 * ads that load over time, so the tests run until a condition holds and do not count frames.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.Features;

/// <summary>What the command line's --show opens for screenshots.</summary>
public class ShowTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    [Fact]
    public void Show_levelup_opens_a_level_up_that_is_due_so_claiming_it_raises_the_level()
    {
        using var t = TestGame.Create(show: "levelup");
        // It waits for the native ad, which the panel shows.
        t.RunUntil(() => Hud.IsPanelOpen(PANEL.PANEL_LEVELUP), 120, "the level-up panel");
        Assert.True(ZADManager_ver1.instance!.isMRecAdsLoaded());
        Assert.True(Hud.CanLevelUp);
        Assert.Equal(1f, Hud.LevelFill);
        // The badge names the level being reached: the player is at 1 here and at 2 after the
        // claim.
        Assert.Equal("2", Hud.levelUpPanel!._levelNumTxt!.text);
        // The close button appears late, and a click before that would not claim the level.
        t.RunSeconds(3);
        Assert.True(Hud.levelUpPanel.closeButton!.Click());
        Assert.Equal(2, UserDataManager._PlayerLevel);
        t.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_ad_waits_for_a_video_to_load_however_long_that_takes(bool videos)
    {
        using var t = TestGame.Create(videos: videos, show: "ad");
        // A function and not a value, so each call looks at the stage as it is at that moment.
        var stage = () => t.World.GetService<AdStage>()?.Current;
        t.Frame(5);
        Assert.Null(stage());
        if (videos) t.RunUntil(() => stage() is { Format: AdFormat.Rewarded }, 120, "the video");
        else
        {
            // With no videos to load, five minutes pass without an ad on the stage, so the wait
            // has no fallback.
            t.RunSeconds(300);
            Assert.Null(stage());
            Assert.False(ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd());
        }
    }
}
