using Bistro.Game.Simulation;
using Bistro.Game.State;

namespace Bistro.Game.Tests.Staff;

/// <summary>Restaurant 1 with some waiter spots paid for (and the rooms they stand in) and money to spend.</summary>
internal static class StaffGame
{
    // Waiter spot N of restaurant 1 stands behind buy point 14 + N; rooms 1 to 3 open at buy points 3, 7 and 11
    // (room 3's in room 1).
    private static readonly int[][] RoomBuyPoints = { Array.Empty<int>(), new[] { 3 }, new[] { 7 }, new[] { 3, 11 } };

    public static TestGame Create(int money = 10000, int[]? spots = null, int seed = 3, bool videos = true, Action<TestGame>? arrange = null)
    {
        var t = TestGame.Create(seed: seed, videos: videos);
        t.Frame(2);
        foreach (int no in spots ?? new[] { 1 })
        {
            t.Prefs.SetString($"1_{14 + no}_KPointStrUnlocked", "True");
            foreach (int bp in RoomBuyPoints[no - 1]) t.Prefs.SetString($"1_{bp}_KPointStrUnlocked", "True");
        }
        t.Game.Quit();
        // After the quit's save, so what the test stores is what the next start reads.
        t.Prefs.SetInt("1_CITY_MONEY_AMOUNT", money);
        arrange?.Invoke(t);
        t.Relaunch();
        t.Frame(2);
        return t;
    }

    public static WaiterSpawner Spot(this TestGame t, int srNo = 1) => t.World.All<WaiterSpawner>().Single(s => s.srNo == srNo);

    public static List<Waiter> Waiters(this TestGame t, bool vip = false) => t.World.All<Waiter>().Where(w => w.isVipWaiter == vip).ToList();

    public static void WaitForVideo(this TestGame t) =>
        t.RunUntil(() => Bistro.Game.Ads.ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");

    /// <summary>Long enough for a video asked for now to play, grant and close.</summary>
    public static void WatchVideo(this TestGame t) => t.RunSeconds(30);

    public static int Money => GameManager.collectedMoney;
}
