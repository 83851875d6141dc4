using System.Collections;
using Bistro.Game.Decoration;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Ads;

// Rewarded videos: readiness, showing one and delivering its reward and close callbacks.
public sealed partial class ZADManager_ver1
{
    /// <summary>True only when both networks have a rewarded video ready, though one is enough to show a video.</summary>
    public bool isCanShowRewardBasedVideoAd()
    {
        if (_duplicate) return false;
        return _max.IsRewardedAdReady(maxHighRewardID) && rewardedAd != null && rewardedAd.CanShowAd();
    }

    /// <summary>Whether a video could be shown now, by either network (what a watch button needs to be pressable).</summary>
    public bool IsAnyRewardedVideoReady() =>
        !_duplicate && ((rewardedAd != null && rewardedAd.CanShowAd()) || _max.IsRewardedAdReady(maxHighRewardID));

    /// <summary>
    /// Stores both callbacks, then shows a video of the second network, else of the mediation network, else
    /// nothing (and then neither callback runs for this request). <paramref name="success"/> runs 0.25 s after the
    /// reward; <paramref name="close"/> runs at the video's close.
    /// </summary>
    public void ShowRewardBasedVideoAd(Action? success, Action? close = null)
    {
        if (_duplicate) return;
        m_rewardActionOnSuccess = success;
        m_rewardActionOnClose = close;
        string adEvent;
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(_rewardEarned ??= RewardEarned);
            adEvent = "ShowRewardBasedVideoAd-admob";
        }
        else if (_max.IsRewardedAdReady(maxHighRewardID))
        {
            _max.ShowRewardedAd(maxHighRewardID);
            adEvent = "ShowRewardAd_MaxHigh";
        }
        else
        {
            return;
        }
        FirebaseManager.instance?.OnSendAppsflyerEvent(adEvent);
    }

    // Made once: a video is shown many times an hour.
    private Action<Platform.Services.AdReward>? _rewardEarned;

    private void RewardEarned(Platform.Services.AdReward _) => StartRoutine(StartReward());

    private IEnumerator StartReward()
    {
        yield return RewardDelay;
        var success = m_rewardActionOnSuccess;
        if (success == null) yield break;
        // Cleared before it runs, so a callback that asks for the next video keeps that video's callback.
        m_rewardActionOnSuccess = null;
        try { success(); }
        catch (Exception ex) { World.Log.Error("the reward of a watched video failed: " + ex); }
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.AD_Advertising, 1);
        OnSaveAdsCount();
    }

    private void InvokeCloseCallback()
    {
        var close = m_rewardActionOnClose;
        if (close == null) return;
        try { close(); }
        catch (Exception ex) { World.Log.Error("the close handler of a video failed: " + ex); }
    }
}
