namespace Bistro.Game.Ads;

// The bottom banner of either network, its backdrop, and the mediation MREC.
public sealed partial class ZADManager_ver1
{
    public void ShowBottomBanner()
    {
        if (_duplicate) return;
        if (isBannerLoaded)
        {
            HideMaxBanner();
            bottomBanner?.Show();
        }
        else
        {
            ShowMaxBanner();
            bottomBanner?.Hide();
        }
        SetBannerBackdrop(true);
    }

    public void HideBottomBanner()
    {
        if (_duplicate) return;
        bottomBanner?.Hide();
        HideMaxBanner();
        SetBannerBackdrop(false);
    }

    private void SetBannerBackdrop(bool shown)
    {
        // The backdrop is a scene object and goes with its scene; the manager outlives it.
        if (_bannerBg != null && !_bannerBg.IsDestroyed) _bannerBg.SetActive(shown);
    }

    public void ShowMRecAds()
    {
        if (!_duplicate && isMRecAdLoaded) _max.ShowMRec(maxNativeID);
    }

    public void HideMRecAds()
    {
        if (!_duplicate) _max.HideMRec(maxNativeID);
    }

    public bool isMRecAdsLoaded() => isMRecAdLoaded;

    public void ShowMaxBanner()
    {
        if (!_duplicate && isMaxBannerLoaded) _max.ShowBanner(maxBannerID);
    }

    public void HideMaxBanner()
    {
        if (!_duplicate && isMaxBannerLoaded) _max.HideBanner(maxBannerID);
    }
}
