/*
 * Drives the mediation network for the ad manager, from setting the key to keeping an ad of each
 * kind on hand. InitApplovinMaxSDK starts the network, and its initialised event leads to
 * OnMaxInitialized, which subscribes the handlers and asks for the first ads. From then on the
 * events keep the cycle going: a failed load, a failed display or a dismissal of a rewarded ad or
 * interstitial starts a routine that waits and loads the same unit again. Banner and MREC events
 * set the loaded flags that the show methods test. The app-open ad has no timer; it is tried on
 * initialisation and on each return to the app.
 */
using System.Collections;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Ads;

// The mediation network: its handlers, load retries with back-off, banner, MREC and app-open ad.
public sealed partial class ZADManager_ver1
{
    private void InitApplovinMaxSDK()
    {
        _max.Initialized -= OnMaxInitialized;
        // Subscribed before Initialize, so the notification is not missed even if it is raised
        // during that call.
        _max.Initialized += OnMaxInitialized;
        _max.SetSdkKey(_sdkKey);
        _max.Initialize();
    }

    private void OnMaxInitialized()
    {
        InitializeRewardedAds();
        InitializeInterstitialAds();
        InitializeBannerAds();
        InitializeMRecAds();
        // The hidden handler goes on before ShowAdIfReady may show an ad, since dismissing that ad
        // is what requests the next one.
        _max.AppOpenHidden -= OnAppOpenDismissedEvent;
        _max.AppOpenHidden += OnAppOpenDismissedEvent;
        ShowAdIfReady();
    }

    private void InitializeRewardedAds()
    {
        // Removing first keeps a second initialised notification from doubling every handler.
        _max.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        _max.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        _max.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        _max.RewardedAdHidden -= OnRewardedAdDismissedEvent;
        _max.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        _max.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        _max.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
        _max.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        _max.RewardedAdHidden += OnRewardedAdDismissedEvent;
        _max.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        // The first load goes through the same delayed routine as the later ones, here after 3
        // seconds.
        StartRoutine(LoadRewardedAd(maxHighRewardID, 3f));
    }

    private void InitializeInterstitialAds()
    {
        _max.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _max.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        _max.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        _max.InterstitialHidden -= OnInterstitialDismissedEvent;
        _max.InterstitialLoaded += OnInterstitialLoadedEvent;
        _max.InterstitialLoadFailed += OnInterstitialFailedEvent;
        _max.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        _max.InterstitialHidden += OnInterstitialDismissedEvent;
        StartRoutine(LoadInterstitial(maxHighInterstitalID, 3f));
    }

    private void InitializeBannerAds()
    {
        _max.BannerLoaded -= OnBannerAdLoadedEvent;
        _max.BannerLoaded += OnBannerAdLoadedEvent;
        _max.CreateBanner(maxBannerID, AdPosition.BottomCenter);
        _max.SetBannerBackgroundColor(maxBannerID, AdColor.Black);
    }

    private void InitializeMRecAds()
    {
        _max.MRecLoaded -= OnMRecAdLoadedEvent;
        _max.MRecLoadFailed -= OnMRecAdLoadFailedEvent;
        _max.MRecLoaded += OnMRecAdLoadedEvent;
        _max.MRecLoadFailed += OnMRecAdLoadFailedEvent;
        _max.CreateMRec(maxNativeID, AdPosition.BottomCenter);
    }

    /// <summary>
    /// Must mirror the subscriptions made above: a handler added there but not here would leave the
    /// network object holding a reference to this manager and calling it.
    /// </summary>
    private void UnregisterMaxHandlers()
    {
        if (_max == null) return;
        _max.Initialized -= OnMaxInitialized;
        _max.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        _max.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        _max.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        _max.RewardedAdHidden -= OnRewardedAdDismissedEvent;
        _max.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        _max.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _max.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        _max.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        _max.InterstitialHidden -= OnInterstitialDismissedEvent;
        _max.BannerLoaded -= OnBannerAdLoadedEvent;
        _max.MRecLoaded -= OnMRecAdLoadedEvent;
        _max.MRecLoadFailed -= OnMRecAdLoadFailedEvent;
        _max.AppOpenHidden -= OnAppOpenDismissedEvent;
    }

    private IEnumerator LoadRewardedAd(string adUnitId, float delay)
    {
        yield return new WaitSeconds(delay);
        _max.LoadRewardedAd(adUnitId);
    }

    private IEnumerator LoadInterstitial(string adUnitId, float delay)
    {
        yield return new WaitSeconds(delay);
        _max.LoadInterstitial(adUnitId);
    }

    // Ids stay out of the log: a unit is named by its setting.
    private string RewardedUnitName(string adUnitId) => adUnitId == maxHighRewardID ? nameof(maxHighRewardID) : "another rewarded unit";

    private string InterstitialUnitName(string adUnitId) => adUnitId == maxHighInterstitalID ? nameof(maxHighInterstitalID) : "another interstitial unit";

    /// <summary>
    /// Resets the back-off, so the next failure of the high unit waits 4 seconds again.
    /// </summary>
    private void OnRewardedAdLoadedEvent(string adUnitId) => retryMaxHighRewardAttempt = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        int n = adUnitId == maxHighRewardID ? ++retryMaxHighRewardAttempt : ++retryMaxLowRewardAttempt;
        // Powers of 4 with the exponent capped at 3: failures in a row wait 4, 16 and 64 seconds,
        // then 64 each time.
        float delay = MathF.Pow(4f, Math.Min(3, n));
        World.Log.Info("OnRewardedAdFailedEvent ", RewardedUnitName(adUnitId));
        StartRoutine(LoadRewardedAd(adUnitId, delay));
    }

    /// <summary>
    /// A display failure waits a fixed 30 seconds and leaves the back-off counter alone, as that
    /// counts failed loads.
    /// </summary>
    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error) => StartRoutine(LoadRewardedAd(adUnitId, 30f));

    /// <summary>
    /// The close callback does not wait for the replacement ad to load. The reward arrives through
    /// its own event, and this handler does not check whether it came.
    /// </summary>
    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        StartRoutine(LoadRewardedAd(adUnitId, 3f));
        InvokeCloseCallback();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId) => StartRoutine(StartReward());

    private void OnInterstitialLoadedEvent(string adUnitId) => retryMaxHighInterAttempt = 0;

    private void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        int n = ++retryMaxHighInterAttempt;
        // Powers of 2 with the exponent capped at 6: 2, 4, 8, 16, 32, then 64 seconds for every
        // further failure until a load succeeds.
        float delay = MathF.Pow(2f, Math.Min(6, n));
        World.Log.Info("OnInterstitialFailedEvent ", InterstitialUnitName(adUnitId));
        World.Log.Info("OnInterstitialFailedEvent ", error?.Message);
        StartRoutine(LoadInterstitial(adUnitId, delay));
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdError error) => StartRoutine(LoadInterstitial(adUnitId, 6f));

    private void OnInterstitialDismissedEvent(string adUnitId) => StartRoutine(LoadInterstitial(adUnitId, 3f));

    /// <summary>
    /// Loading only sets the flag. Until then ShowMaxBanner and HideMaxBanner do nothing.
    /// </summary>
    private void OnBannerAdLoadedEvent(string adUnitId) => isMaxBannerLoaded = true;

    private void OnMRecAdLoadedEvent(string adUnitId)
    {
        isMRecAdLoaded = true;
        // Keeps a freshly loaded MREC off the screen until ShowMRecAds asks for it.
        HideMRecAds();
    }

    /// <summary>
    /// Only logs: no reload is requested here, and isMRecAdLoaded keeps its value.
    /// </summary>
    private void OnMRecAdLoadFailedEvent(string adUnitId, AdError error) => World.Log.Info("OnMRecAdLoadFailedEvent " + nameof(maxNativeID));

    private void OnAppOpenDismissedEvent(string adUnitId) => _max.LoadAppOpenAd(maxOpenAppId);

    /// <summary>
    /// Shows or loads, never both: an ad requested here is not shown when its load finishes, but
    /// waits for the next call that finds it ready.
    /// </summary>
    private void ShowAdIfReady()
    {
        if (_max.IsAppOpenAdReady(maxOpenAppId)) _max.ShowAppOpenAd(maxOpenAppId);
        else _max.LoadAppOpenAd(maxOpenAppId);
    }

    public override void OnAppPause(bool paused)
    {
        if (!_duplicate && !paused) ShowAdIfReady();
    }
}
