namespace Bistro.Platform.Services;

/// <summary>
/// The mediation ad network: rewarded, interstitial, banner, MREC and app-open ads, each addressed by its ad unit id.
/// Every notification arrives on the main thread, while the world steps.
/// </summary>
public interface IMediationNetwork
{
    /// <summary>Raised once the network has initialised.</summary>
    event Action? Initialized;

    /// <summary>Hands the network its SDK key; call before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the initialisation; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    /// <summary>A rewarded unit has loaded an ad.</summary>
    event Action<string>? RewardedAdLoaded;
    /// <summary>A rewarded unit failed to load.</summary>
    event Action<string, AdError>? RewardedAdLoadFailed;
    /// <summary>A rewarded ad could not be shown.</summary>
    event Action<string, AdError>? RewardedAdDisplayFailed;
    /// <summary>A shown rewarded ad was closed.</summary>
    event Action<string>? RewardedAdHidden;
    /// <summary>A shown rewarded ad earned its reward.</summary>
    event Action<string>? RewardedAdReceivedReward;

    /// <summary>Loads an ad into a rewarded unit.</summary>
    void LoadRewardedAd(string adUnitId);
    /// <summary>Whether the rewarded unit holds an ad that can be shown.</summary>
    bool IsRewardedAdReady(string adUnitId);
    /// <summary>Shows the rewarded unit's ad.</summary>
    void ShowRewardedAd(string adUnitId);

    /// <summary>An interstitial unit has loaded an ad.</summary>
    event Action<string>? InterstitialLoaded;
    /// <summary>An interstitial unit failed to load.</summary>
    event Action<string, AdError>? InterstitialLoadFailed;
    /// <summary>An interstitial could not be shown.</summary>
    event Action<string, AdError>? InterstitialDisplayFailed;
    /// <summary>A shown interstitial was closed.</summary>
    event Action<string>? InterstitialHidden;

    /// <summary>Loads an ad into an interstitial unit.</summary>
    void LoadInterstitial(string adUnitId);
    /// <summary>Whether the interstitial unit holds an ad that can be shown.</summary>
    bool IsInterstitialReady(string adUnitId);
    /// <summary>Shows the interstitial unit's ad.</summary>
    void ShowInterstitial(string adUnitId);

    /// <summary>A banner unit has loaded.</summary>
    event Action<string>? BannerLoaded;

    /// <summary>Creates a banner for the unit at <paramref name="position"/>; it loads by itself and stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, AdPosition position);
    /// <summary>Sets the colour behind the banner.</summary>
    void SetBannerBackgroundColor(string adUnitId, AdColor color);
    /// <summary>Shows the banner.</summary>
    void ShowBanner(string adUnitId);
    /// <summary>Hides the banner.</summary>
    void HideBanner(string adUnitId);

    /// <summary>An MREC unit has loaded.</summary>
    event Action<string>? MRecLoaded;
    /// <summary>An MREC unit failed to load.</summary>
    event Action<string, AdError>? MRecLoadFailed;

    /// <summary>Creates an MREC for the unit at <paramref name="position"/>; it loads by itself.</summary>
    void CreateMRec(string adUnitId, AdPosition position);
    /// <summary>Shows the MREC.</summary>
    void ShowMRec(string adUnitId);
    /// <summary>Hides the MREC.</summary>
    void HideMRec(string adUnitId);

    /// <summary>A shown app-open ad was closed.</summary>
    event Action<string>? AppOpenHidden;

    /// <summary>Loads an app-open ad.</summary>
    void LoadAppOpenAd(string adUnitId);
    /// <summary>Whether the app-open unit holds an ad that can be shown.</summary>
    bool IsAppOpenAdReady(string adUnitId);
    /// <summary>Shows the app-open ad.</summary>
    void ShowAppOpenAd(string adUnitId);
}
