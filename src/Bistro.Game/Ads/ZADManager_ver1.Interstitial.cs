using System.Collections;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Ads;

// Interstitials: delayed showing and the second network's 60 s cool-down.
public sealed partial class ZADManager_ver1
{
    /// <summary>Interstitials asked for so far (shown or not).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>One second later, shows an interstitial of the second network (outside its 60 s cool-down), else of the mediation network, else nothing.</summary>
    public void ShowInterstitial(string _scene)
    {
        if (_duplicate) return;
        InterstitialRequests++;
        StartRoutine(DelayShowInterstital(_scene));
    }

    private IEnumerator DelayShowInterstital(string _scene)
    {
        yield return InterstitialDelay;
        string adEvent;
        if (interstitialAd != null && interstitialAd.CanShowAd() && !_FullScreenAdPlaying)
        {
            _FullScreenAdPlaying = true;
            _FullScreenAdCoolTime = 0;
            interstitialAd.Show();
            adEvent = "ShowAdmobInter";
        }
        else if (_max.IsInterstitialReady(maxHighInterstitalID))
        {
            _max.ShowInterstitial(maxHighInterstitalID);
            adEvent = "ShowMaxHighInter";
        }
        else
        {
            yield break;
        }
        OnSaveAdsCount();
        FirebaseManager.instance?.OnSendAppsflyerEvent(adEvent);
    }

    /// <summary>Shows the mediation network's interstitial at once if it is ready; never the second network's.</summary>
    public void ShowWithoutAdmonInterstitial(string _scene)
    {
        if (_duplicate || !_max.IsInterstitialReady(maxHighInterstitalID)) return;
        _max.ShowInterstitial(maxHighInterstitalID);
        OnSaveAdsCount();
        FirebaseManager.instance?.OnSendAppsflyerEvent("ShowMaxLowInter");
    }

    public override void OnFixedStep()
    {
        if (!_FullScreenAdPlaying) return;
        _FullScreenAdCoolTime += World.Time.DeltaTime;
        if (_FullScreenAdCoolTime > 60f)
        {
            _FullScreenAdCoolTime = 0;
            _FullScreenAdPlaying = false;
        }
    }
}
