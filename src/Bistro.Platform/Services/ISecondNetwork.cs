namespace Bistro.Platform.Services;

/// <summary>
/// The second ad network: rewarded, interstitial and banner ads. Full-screen ads are loaded into objects that are
/// shown once and then destroyed. Every completion and notification arrives on the main thread.
/// </summary>
public interface ISecondNetwork
{
    /// <summary>Initialises the network; <paramref name="onComplete"/> receives its status.</summary>
    void Initialize(Action<AdInitializationStatus> onComplete);

    /// <summary>Loads an interstitial; the completion receives the ad, or null and the error.</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<ISecondInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded ad; the completion receives the ad, or null and the error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<ISecondRewardedAd?, AdError?> onLoaded);

    /// <summary>Creates a banner view; call <see cref="ISecondBannerView.LoadAd"/> to fill it.</summary>
    ISecondBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
}

/// <summary>A loaded full-screen ad of the second network.</summary>
public interface ISecondFullScreenAd
{
    /// <summary>The full-screen ad was closed.</summary>
    event Action? FullScreenContentClosed;

    /// <summary>The full-screen ad could not be shown.</summary>
    event Action<AdError>? FullScreenContentFailed;

    /// <summary>The text form of the network's response for this ad, if any.</summary>
    string? ResponseInfo { get; }

    /// <summary>Whether the ad can still be shown (not shown yet, not destroyed, not expired).</summary>
    bool CanShowAd();

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    void Destroy();
}

/// <summary>A loaded interstitial of the second network.</summary>
public interface ISecondInterstitialAd : ISecondFullScreenAd
{
    /// <summary>Shows the ad.</summary>
    void Show();
}

/// <summary>A loaded rewarded ad of the second network.</summary>
public interface ISecondRewardedAd : ISecondFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onRewardEarned"/> runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> onRewardEarned);
}

/// <summary>A banner view of the second network. It shows itself once loaded.</summary>
public interface ISecondBannerView
{
    /// <summary>The banner has loaded an ad.</summary>
    event Action? Loaded;

    /// <summary>Loads an ad into the view.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the view.</summary>
    void Show();

    /// <summary>Hides the view.</summary>
    void Hide();

    /// <summary>Removes the view.</summary>
    void Destroy();
}
