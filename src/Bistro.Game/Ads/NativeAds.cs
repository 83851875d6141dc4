using System.Collections;
using Bistro.Platform.Runtime;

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
    public Transform? rootTrans;
    public GameObject? img_mainAds;
    public GameObject? img_icon;
    public GameObject? t_title;
    public GameObject? t_des;
    public GameObject? t_install;
    public GameObject? rateImage;
    public GameObject? t_price;

    private Routine? _pending;

    public override void OnCreate()
    {
        // The slots' images carry their own look here, so there is no shared material to copy.
        if (rootTrans != null && rootTrans.GameObject != gameObject) rootTrans.GameObject.SetActive(false);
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
