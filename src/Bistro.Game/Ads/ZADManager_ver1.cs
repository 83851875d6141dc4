using System.Collections;
using System.Globalization;
using Bistro.Game.Decoration;
using Bistro.Game.Settings;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Ads;

/// <summary>
/// The one gateway to the ad networks: keeps a rewarded video, an interstitial and a banner of each network loaded
/// (plus the mediation MREC and app-open ad), retries failed loads, shows ads for the rest of the game, counts the
/// ads seen and reports each ad it starts as an ad event. Kept alive across scene loads.
/// </summary>
public sealed class ZADManager_ver1 : Component
{
    public const int AD_COUNT_LIMIT = 10;
    public const string kLaunchDateTime = "launchDateTime";
    public const string kSumCount = "sum_count_";

    /// <summary>Text form of "launchDateTime": local time, invariant culture, to the tick, so it parses back exactly.</summary>
    public const string LaunchTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    private static readonly WaitSeconds RewardDelay = new(0.25f);
    private static readonly WaitSeconds InterstitialDelay = new(1f);

    private static ZADManager_ver1? _instance;

    /// <summary>The live manager of the current world, or null.</summary>
    public static ZADManager_ver1? instance =>
        _instance is { IsDestroyed: false } m && m.gameObject.World == World.Current ? m : null;

    /// <summary>Ads counted: interstitials shown and rewards delivered. Read from "sum_count_" at start.</summary>
    public static int _totalAdsCount;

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
        _instance = this;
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
        if (_duplicate || _instance != this) return;
        _instance = null;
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
                installDateTime = stored;
                return;
            }
            // Not a first launch, so the second attribution service is not connected; the count gate waits anew.
            World.Log.Error("\"launchDateTime\" could not be read; the launch time starts again from now");
            installDateTime = World.WallClock.Now;
            prefs.SetString(kLaunchDateTime, installDateTime.ToString(LaunchTimeFormat, CultureInfo.InvariantCulture));
            prefs.Save();
            return;
        }
        installDateTime = World.WallClock.Now;
        prefs.SetString(kLaunchDateTime, installDateTime.ToString(LaunchTimeFormat, CultureInfo.InvariantCulture));
        prefs.Save();
        FirebaseManager.instance?.InitTenjinAnalyticSDK();
    }

    // ------------------------------------------------------------------ second network

    private void InitGoogleAdmobSDK() => _admob.Initialize(OnSecondNetworkInitialized);

    private void OnSecondNetworkInitialized(AdInitializationStatus status)
    {
        World.Log.Info("MobileAds Initialize " + status?.Description);
        StartRoutine(LoadInterstitialAd(3f));
        LoadRewardedAd();
        LoadBanner();
    }

    private static AdRequest CreateAdmobAdRequest() => new();

    private IEnumerator LoadInterstitialAd(float delay)
    {
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        yield return new WaitSeconds(delay);
        _admob.LoadInterstitialAd(interstitalAdMobIdT1, CreateAdmobAdRequest(), OnSecondInterstitialLoaded);
    }

    private void OnSecondInterstitialLoaded(ISecondInterstitialAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            World.Log.Info("interstitial ad failed to load an ad with error : " + error?.Message);
            StartRoutine(LoadInterstitialAd(45f));
            return;
        }
        if (interstitialAd != null && interstitialAd != ad) interstitialAd.Destroy();
        interstitialAd = ad;
        World.Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(ISecondInterstitialAd ad)
    {
        ad.FullScreenContentClosed += () =>
        {
            World.Log.Info("Interstitial Ad full screen content closed.");
            StartRoutine(LoadInterstitialAd(3f));
        };
        ad.FullScreenContentFailed += error =>
        {
            World.Log.Error("Interstitial ad failed to open full screen content with error : " + error?.Message);
            StartRoutine(LoadInterstitialAd(3f));
        };
    }

    private void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        _admob.LoadRewardedAd(rewardAdMobIdT1, CreateAdmobAdRequest(), OnSecondRewardedLoaded);
    }

    private void OnSecondRewardedLoaded(ISecondRewardedAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            World.Log.Info("Rewarded ad failed to load an ad with error : " + error?.Message);
            // Without a retry one failed load would leave this network without videos, and the readiness check
            // false, for the rest of the run.
            StartRoutine(ReloadRewardedAd(45f));
            return;
        }
        if (rewardedAd != null && rewardedAd != ad) rewardedAd.Destroy();
        rewardedAd = ad;
        World.Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        RegisterReloadHandler(ad);
    }

    private IEnumerator ReloadRewardedAd(float delay)
    {
        yield return new WaitSeconds(delay);
        if (rewardedAd == null) LoadRewardedAd();
    }

    private void RegisterReloadHandler(ISecondRewardedAd ad)
    {
        ad.FullScreenContentClosed += () =>
        {
            World.Log.Info("Rewarded Ad full screen content closed.");
            LoadRewardedAd();
            InvokeCloseCallback();
        };
        ad.FullScreenContentFailed += error =>
        {
            World.Log.Error("Rewarded ad failed to open full screen content with error : " + error?.Message);
            LoadRewardedAd();
        };
    }

    private void LoadBanner()
    {
        if (bottomBanner != null) return;
        bottomBanner = _admob.CreateBannerView(bannerAdUnitId, AdSize.FullWidthAdaptive, AdPosition.Bottom);
        bottomBanner.Loaded += BottomBanner_OnBannerAdLoaded;
        bottomBanner.LoadAd(CreateAdmobAdRequest());
    }

    private void BottomBanner_OnBannerAdLoaded() => isBannerLoaded = true;

    // ------------------------------------------------------------------ mediation network

    private void InitApplovinMaxSDK()
    {
        _max.Initialized -= OnMaxInitialized;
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

    private void OnRewardedAdLoadedEvent(string adUnitId) => retryMaxHighRewardAttempt = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        int n = adUnitId == maxHighRewardID ? ++retryMaxHighRewardAttempt : ++retryMaxLowRewardAttempt;
        float delay = MathF.Pow(4f, Math.Min(3, n));
        World.Log.Info("OnRewardedAdFailedEvent " + RewardedUnitName(adUnitId));
        StartRoutine(LoadRewardedAd(adUnitId, delay));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error) => StartRoutine(LoadRewardedAd(adUnitId, 30f));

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
        float delay = MathF.Pow(2f, Math.Min(6, n));
        World.Log.Info("OnInterstitialFailedEvent " + InterstitialUnitName(adUnitId));
        World.Log.Info("OnInterstitialFailedEvent " + error?.Message);
        StartRoutine(LoadInterstitial(adUnitId, delay));
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdError error) => StartRoutine(LoadInterstitial(adUnitId, 6f));

    private void OnInterstitialDismissedEvent(string adUnitId) => StartRoutine(LoadInterstitial(adUnitId, 3f));

    private void OnBannerAdLoadedEvent(string adUnitId) => isMaxBannerLoaded = true;

    private void OnMRecAdLoadedEvent(string adUnitId)
    {
        isMRecAdLoaded = true;
        HideMRecAds();
    }

    private void OnMRecAdLoadFailedEvent(string adUnitId, AdError error) => World.Log.Info("OnMRecAdLoadFailedEvent " + nameof(maxNativeID));

    private void OnAppOpenDismissedEvent(string adUnitId) => _max.LoadAppOpenAd(maxOpenAppId);

    private void ShowAdIfReady()
    {
        if (_max.IsAppOpenAdReady(maxOpenAppId)) _max.ShowAppOpenAd(maxOpenAppId);
        else _max.LoadAppOpenAd(maxOpenAppId);
    }

    public override void OnAppPause(bool paused)
    {
        if (!_duplicate && !paused) ShowAdIfReady();
    }

    // ------------------------------------------------------------------ rewarded video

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
            rewardedAd.Show(_ => StartRoutine(StartReward()));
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

    // ------------------------------------------------------------------ interstitials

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

    // ------------------------------------------------------------------ banners and MREC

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

    // ------------------------------------------------------------------ count, gate, time

    private void OnSaveAdsCount()
    {
        _totalAdsCount++;
        World.Prefs.SetInt(kSumCount, _totalAdsCount);
        World.Prefs.Save();
    }

    /// <summary>At least <paramref name="param"/> times 10 ads counted and more than two hours since the first launch.</summary>
    public static bool isVideoCountMeet(int param)
    {
        var manager = instance;
        return manager != null && _totalAdsCount >= param * AD_COUNT_LIMIT && manager.GetInstallTimeSeconds() > 7200;
    }

    /// <summary>Seconds from the first launch to now on the local clock.</summary>
    public double GetInstallTimeSeconds() => (World.WallClock.Now - installDateTime).TotalSeconds;

    /// <summary>Whole seconds as hours:minutes:seconds with two-digit fields; empty for 1 s or less.</summary>
    public static string FormatTime(int time)
    {
        if (time <= 1) return "";
        int hours = time / 3600, minutes = time % 3600 / 60, seconds = time % 60;
        string h = time >= -3599 && time <= 3599 ? "00" : (time <= 35999 ? "0" : "") + hours.ToString(CultureInfo.InvariantCulture);
        return string.Format("{0}:{1}:{2}", h, Two(minutes), Two(seconds));
    }

    private static string Two(int v) => v == 0 ? "00" : (v <= 9 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ conversion data

    public void onConversionDataSuccess(string conversionData) => _attribution?.Log("didReceiveConversionData", conversionData);

    public void onConversionDataFail(string error) => _attribution?.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => _attribution?.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => _attribution?.Log("onAppOpenAttributionFailure", error);
}
