/*
 * Loads the second network's interstitial, rewarded video and bottom banner into fields that the
 * rest of the manager reads to show them. OnStart begins the initialization, and the first loads
 * wait for its callback. The two full-screen ads then run in a loop: a load stores the ad and
 * hooks its events, and its close or failure to open destroys it and requests the next. A failed
 * load is tried again after 45 s, with no limit on attempts. The banner is created and requested
 * once.
 */
using System.Collections;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Ads;

// The second network: its interstitial, rewarded video and bottom banner, each reloaded after use or failure.
public sealed partial class ZADManager_ver1
{
    private void InitGoogleAdmobSDK() => _admob.Initialize(OnSecondNetworkInitialized);

    /// <summary>
    /// The status is only logged: the three loads start whatever it says, and a failed one falls to
    /// its own handling.
    /// </summary>
    private void OnSecondNetworkInitialized(AdInitializationStatus status)
    {
        World.Log.Info("MobileAds Initialize ", status?.Description);
        StartRoutine(LoadInterstitialAd(3f));
        LoadRewardedAd();
        LoadBanner();
    }

    // A plain request holds nothing: one serves every load.
    private static readonly AdRequest PlainRequest = new();

    private static AdRequest CreateAdmobAdRequest() => PlainRequest;

    /// <summary>
    /// The old ad is destroyed and its field cleared before the wait, so the field is null until a
    /// new ad arrives. The delay is 3 s at start and after a showing, 45 s after a failed load.
    /// </summary>
    private IEnumerator LoadInterstitialAd(float delay)
    {
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        yield return new WaitSeconds(delay);
        _admob.LoadInterstitialAd(interstitalAdMobIdT1, CreateAdmobAdRequest(), _interstitialLoaded ??= OnSecondInterstitialLoaded);
    }

    private void OnSecondInterstitialLoaded(ISecondInterstitialAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            World.Log.Info("interstitial ad failed to load an ad with error : ", error?.Message);
            StartRoutine(LoadInterstitialAd(45f));
            return;
        }
        // If two loads overlap, the later ad wins and the earlier one is destroyed rather than
        // dropped; the same ad delivered twice is kept.
        if (interstitialAd != null && interstitialAd != ad) interstitialAd.Destroy();
        interstitialAd = ad;
        World.Log.Info("Interstitial ad loaded with response : ", ad.ResponseInfo);
        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(ISecondInterstitialAd ad)
    {
        ad.FullScreenContentClosed += _interstitialClosed ??= InterstitialClosed;
        ad.FullScreenContentFailed += _interstitialFailed ??= InterstitialFailed;
    }

    private Action<ISecondInterstitialAd?, AdError?>? _interstitialLoaded;
    private Action<ISecondRewardedAd?, AdError?>? _rewardedLoaded;

    // The handlers of every loaded ad, made once.
    private Action? _interstitialClosed, _rewardedClosed;
    private Action<AdError>? _interstitialFailed, _rewardedFailed;

    private void InterstitialClosed()
    {
        World.Log.Info("Interstitial Ad full screen content closed.");
        StartRoutine(LoadInterstitialAd(3f));
    }

    private void InterstitialFailed(AdError error)
    {
        World.Log.Error("Interstitial ad failed to open full screen content with error : " + error?.Message);
        StartRoutine(LoadInterstitialAd(3f));
    }

    private void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        _admob.LoadRewardedAd(rewardAdMobIdT1, CreateAdmobAdRequest(), _rewardedLoaded ??= OnSecondRewardedLoaded);
    }

    private void OnSecondRewardedLoaded(ISecondRewardedAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            World.Log.Info("Rewarded ad failed to load an ad with error : ", error?.Message);
            // Without a retry one failed load would leave this network without videos, and the readiness check
            // false, for the rest of the run.
            StartRoutine(ReloadRewardedAd(45f));
            return;
        }
        if (rewardedAd != null && rewardedAd != ad) rewardedAd.Destroy();
        rewardedAd = ad;
        // A network answers with the same response text load after load: its line is made once.
        string? response = ad.ResponseInfo;
        // Compared by reference, which is cheap: equal text in another string only rebuilds the
        // line. The null test covers a first response that is null, which would otherwise match
        // the unset field and leave no line to log.
        if (_loadedLine == null || !ReferenceEquals(response, _loadedResponse))
        {
            _loadedResponse = response;
            _loadedLine = "Rewarded ad loaded with response : " + response;
        }
        World.Log.Info(_loadedLine);
        RegisterReloadHandler(ad);
    }

    private string? _loadedResponse, _loadedLine;

    private IEnumerator ReloadRewardedAd(float delay)
    {
        yield return new WaitSeconds(delay);
        // Another load may have delivered a video during the wait, and LoadRewardedAd would
        // destroy it, so the retry runs only while the field is empty.
        if (rewardedAd == null) LoadRewardedAd();
    }

    private void RegisterReloadHandler(ISecondRewardedAd ad)
    {
        ad.FullScreenContentClosed += _rewardedClosed ??= RewardedClosed;
        ad.FullScreenContentFailed += _rewardedFailed ??= RewardedFailed;
    }

    private void RewardedClosed()
    {
        World.Log.Info("Rewarded Ad full screen content closed.");
        // The used video is destroyed and the next requested before the close callback, so that
        // callback does not find the spent ad in rewardedAd.
        LoadRewardedAd();
        InvokeCloseCallback();
    }

    private void RewardedFailed(AdError error)
    {
        World.Log.Error("Rewarded ad failed to open full screen content with error : " + error?.Message);
        LoadRewardedAd();
    }

    private void LoadBanner()
    {
        if (bottomBanner != null) return;
        bottomBanner = _admob.CreateBannerView(bannerAdUnitId, AdSize.FullWidthAdaptive, AdPosition.Bottom);
        // Subscribed before the request, so a load that finishes at once still sets
        // isBannerLoaded.
        bottomBanner.Loaded += BottomBanner_OnBannerAdLoaded;
        bottomBanner.LoadAd(CreateAdmobAdRequest());
    }

    private void BottomBanner_OnBannerAdLoaded() => isBannerLoaded = true;
}
