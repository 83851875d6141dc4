using System.Globalization;
using Bistro.Game.Settings;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Ads;

/// <summary>
/// The one gateway to the ad networks: keeps a rewarded video, an interstitial and a banner of each network loaded
/// (plus the mediation MREC and app-open ad), retries failed loads, shows ads for the rest of the game, counts the
/// ads seen and reports each ad it starts as an ad event. Kept alive across scene loads. Split by concern into
/// .SecondNetwork, .Mediation, .Rewarded, .Interstitial, .Banners and .Count.
/// </summary>
public sealed partial class ZADManager_ver1 : Component
{
    public const int AD_COUNT_LIMIT = 10;
    public const string kLaunchDateTime = "launchDateTime";
    public const string kSumCount = "sum_count_";

    /// <summary>Text form of "launchDateTime": local time, invariant culture, to the tick, so it parses back exactly.</summary>
    public const string LaunchTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    private static readonly WaitSeconds RewardDelay = new(0.25f);
    private static readonly WaitSeconds InterstitialDelay = new(1f);

    private static readonly WorldLocal<ZADManager_ver1> Instance = new();

    /// <summary>The live manager of the current world, or null.</summary>
    public static ZADManager_ver1? instance =>
        Instance.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>Ads counted: interstitials shown and rewards delivered. Read from "sum_count_" at start.</summary>
    public static int _totalAdsCount { get => TotalAds.Value!.Value; set => TotalAds.Value!.Value = value; }

    private static readonly WorldLocal<System.Runtime.CompilerServices.StrongBox<int>> TotalAds = new(_ => new());

    internal Action? m_rewardActionOnSuccess;
    internal Action? m_rewardActionOnClose;
    internal ISecondBannerView? bottomBanner;
    internal ISecondInterstitialAd? interstitialAd;
    internal ISecondRewardedAd? rewardedAd;
    public string rewardAdMobIdT1 = "";
    public string interstitalAdMobIdT1 = "";
    public string bannerAdUnitId = "";
    internal bool isBannerLoaded;
    internal float _FullScreenAdCoolTime;
    internal bool _FullScreenAdPlaying;
    internal DateTime installDateTime;
    public string maxHighRewardID = "";
    public string maxHighInterstitalID = "";
    public string maxBannerID = "";
    public string maxNativeID = "";
    public string maxOpenAppId = "";
    internal bool isMaxBannerLoaded;
    internal bool isMRecAdLoaded;
    internal int retryMaxHighRewardAttempt;
    internal int retryMaxLowRewardAttempt;
    internal int retryMaxHighInterAttempt;
    /// <summary>Backdrop behind the bottom banner, set by the scene; may be absent.</summary>
    public GameObject? _bannerBg;

    private IMediationNetwork _max = null!;
    private ISecondNetwork _admob = null!;
    private IInstallAttribution? _attribution;
    private string _sdkKey = "";
    private bool _duplicate;

    public override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            _duplicate = true;
            World.Destroy(gameObject);
            return;
        }
        Instance.Value = this;
        World.KeepAlive(gameObject);
        var settings = GameServices.EnsureInstalled(World);
        _max = World.GetService<IMediationNetwork>()!;
        _admob = World.GetService<ISecondNetwork>()!;
        _attribution = World.GetService<IInstallAttribution>();
        _sdkKey = settings.MediationSdkKey;
        if (rewardAdMobIdT1.Length == 0) rewardAdMobIdT1 = settings.SecondRewardedUnitId;
        if (interstitalAdMobIdT1.Length == 0) interstitalAdMobIdT1 = settings.SecondInterstitialUnitId;
        if (bannerAdUnitId.Length == 0) bannerAdUnitId = settings.SecondBannerUnitId;
        if (maxHighRewardID.Length == 0) maxHighRewardID = settings.MediationRewardedUnitId;
        if (maxHighInterstitalID.Length == 0) maxHighInterstitalID = settings.MediationInterstitialUnitId;
        if (maxBannerID.Length == 0) maxBannerID = settings.MediationBannerUnitId;
        if (maxNativeID.Length == 0) maxNativeID = settings.MediationMRecUnitId;
        if (maxOpenAppId.Length == 0) maxOpenAppId = settings.MediationAppOpenUnitId;
        // The analytics sender must be there on the first launch and for every ad event.
        if (FirebaseManager.instance == null) World.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
    }

    public override void OnStart()
    {
        if (_duplicate) return;
        InitGoogleAdmobSDK();
        InitApplovinMaxSDK();
        ReadLaunchTime();
        _totalAdsCount = Math.Max(0, World.Prefs.GetInt(kSumCount, 0));
    }

    public override void OnDestroyed()
    {
        if (_duplicate || Instance.Value != this) return;
        Instance.Value = null;
        UnregisterMaxHandlers();
    }

    private void ReadLaunchTime()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(kLaunchDateTime))
        {
            string text = prefs.GetString(kLaunchDateTime, "");
            if (DateTime.TryParseExact(text, LaunchTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out stored))
            {
                if (stored <= World.WallClock.Now)
                {
                    installDateTime = stored;
                    return;
                }
                // The first launch cannot be later than now: the clock went back, and the two-hour gate counts from now.
                World.Log.Info("\"launchDateTime\" is later than now; it becomes now");
                StoreLaunchTime(World.WallClock.Now);
                return;
            }
            // Not a first launch, so the second attribution service is not connected; the count gate waits anew.
            World.Log.Error("\"launchDateTime\" could not be read; the launch time starts again from now");
            StoreLaunchTime(World.WallClock.Now);
            return;
        }
        StoreLaunchTime(World.WallClock.Now);
        FirebaseManager.instance?.InitTenjinAnalyticSDK();
    }

    private void StoreLaunchTime(DateTime at)
    {
        installDateTime = at;
        World.Prefs.SetString(kLaunchDateTime, at.ToString(LaunchTimeFormat, CultureInfo.InvariantCulture));
        World.Prefs.Save();
    }

    // ------------------------------------------------------------------ conversion data

    public void onConversionDataSuccess(string conversionData) => _attribution?.Log("didReceiveConversionData", conversionData);

    public void onConversionDataFail(string error) => _attribution?.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => _attribution?.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => _attribution?.Log("onAppOpenAttributionFailure", error);
}
