/*
 * Earns each kind of video reward through its own button or panel and checks that the ledger books
 * it exactly once. A case waits for a loaded video, takes its route to the reward, then runs 30 s
 * for the video to finish and pay out.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.State;

namespace Bistro.Game.Tests.Rewards;

public class RewardLedgerTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    /// <summary>
    /// Free cash appears twice because level 11 leads to the video without the panel's watch
    /// button.
    /// </summary>
    public static TheoryData<string, string> Grants => new()
    {
        { "free cash panel", RewardLedger.FreeCash },
        { "free cash video at level 11", RewardLedger.FreeCash },
        { "level-up video", RewardLedger.LevelUp },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Each_video_reward_is_counted_once_under_its_own_kind(string grant, string kind)
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunUntil(() => ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");
        var ledger = RewardLedger.Of(t.World);
        switch (grant)
        {
            case "free cash panel":
                Hud.GetRewardCash();
                Hud.getCashPanel!.OnClickWatchVideo();
                break;
            case "free cash video at level 11":
                UserDataManager._PlayerLevel = 11;
                Hud.GetRewardCash();
                break;
            case "level-up video":
                // Adds exactly the points missing to the level's limit.
                UserDataManager.AddExp(UserDataManager.GetLevelExpLimit() - UserDataManager._PlayerCurExp);
                Hud.OnPopupPanel((int)PANEL.PANEL_LEVELUP);
                Hud.levelUpPanel!.OnClickWatchAdButton();
                break;
        }
        t.RunSeconds(30);
        // Compares the counts of all kinds at once, so a reward booked twice or under a second
        // kind fails too.
        Assert.Equal(RewardLedger.Kinds.Select(k => k == kind ? 1 : 0), RewardLedger.Kinds.Select(ledger.Count));
    }
}
