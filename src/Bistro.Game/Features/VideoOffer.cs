using Bistro.Game.Ads;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>
/// A rewarded video for a grant decided when the button was pressed: the grant runs once, when the video
/// completes, and only if its owner is still there and <c>stillMakesSense</c> says so on arrival.
/// </summary>
public static class VideoOffer
{
    public static void Show(Component owner, string what, Action grant, Func<bool>? stillMakesSense = null)
    {
        bool done = false;
        ZADManager_ver1.instance?.ShowRewardBasedVideoAd(() =>
        {
            if (done) return;
            done = true;
            if (owner.IsDestroyed || (stillMakesSense != null && !stillMakesSense()))
            {
                owner.World.Log.Info($"A video for {what} arrived when it no longer applied; nothing granted");
                return;
            }
            grant();
        });
    }
}
