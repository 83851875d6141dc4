using System.Collections;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Ads;

/// <summary>
/// A native-ad view on a panel. Its job is to trade the bottom banner for the MREC while the panel is open: shown,
/// it hides the banner and a second later shows the MREC if one has loaded; hidden, it hides the MREC and brings
/// the banner back. No native ad is bound into its slots, and its root stays hidden.
/// </summary>
public sealed class NativeAds : Component
{
    private static readonly WaitSeconds ShowDelay = new(1f);

    /// <summary>The view's root; hidden on creation. Must not be the view's own object, or the view never sees its panel open.</summary>
    public UiRect? rootTrans;
    public UiImage? img_mainAds;
    public UiImage? img_icon;
    public UiLabel? t_title;
    public UiLabel? t_des;
    public UiLabel? t_install;
    public UiImage? rateImage;
    public UiLabel? t_price;

    private Routine? _pending;

    public override void OnCreate()
    {
        // Each image holds its own look (no shared material), so nothing needs copying to stay local to this view.
        if (rootTrans != null && rootTrans.gameObject != gameObject) rootTrans.gameObject.SetActive(false);
    }

    public override void OnShown()
    {
        ZADManager_ver1.instance?.HideBottomBanner();
        _pending?.Stop();
        _pending = StartRoutine(StartShowNativeAds());
    }

    private IEnumerator StartShowNativeAds()
    {
        yield return ShowDelay;
        _pending = null;
        ShowNative();
    }

    public void ShowNative()
    {
        var ads = ZADManager_ver1.instance;
        if (ads != null && ads.isMRecAdsLoaded()) ads.ShowMRecAds();
    }

    public override void OnHidden()
    {
        var ads = ZADManager_ver1.instance;
        ads?.HideMRecAds();
        ads?.ShowBottomBanner();
        // Closed within its first second: the MREC must not come up after the panel has gone.
        _pending?.Stop();
        _pending = null;
    }
}
