using System.Collections;
using Bistro.Game.Settings;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Ads;

/// <summary>
/// The analytics sender: feeds the two install-attribution services. The first is initialised at start and gets
/// every event; the second is connected on the first launch or on demand and gets only the restaurant-level
/// milestone. Every send waits first and is fire-and-forget. Kept alive across scene loads.
/// </summary>
public sealed class FirebaseManager : Component
{
    private static readonly WaitSeconds FirstServiceDelay = new(1.5f);
    private static readonly string[] OptInParameters = { "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer" };

    private static readonly WorldLocal<FirebaseManager> Instance = new();

    /// <summary>The registered sender of the current world, or null.</summary>
    public static FirebaseManager? instance =>
        Instance.Value is { IsDestroyed: false } m ? m : null;

    public bool firebaseInitialized;
    public bool fireTenjinInitialized;

    private GameSettings _settings = null!;
    private IInstallAttribution _first = null!;
    private ISecondAttribution _second = null!;

    // The keys are configuration (settings.json), never built in.
    private string TENJIN_SDK_API_KEY => _settings.SecondAttributionKey;
    private string AF_SDK_API_KEY => _settings.FirstAttributionKey;

    public override void OnCreate()
    {
        _settings = GameServices.EnsureInstalled(World);
        _first = World.GetService<IInstallAttribution>()!;
        _second = World.GetService<ISecondAttribution>()!;
        // A newcomer while one is registered is neither registered nor destroyed.
        if (instance != null) return;
        Instance.Value = this;
        World.KeepAlive(gameObject);
    }

    public override void OnStart() => InitAppsAnalyticSDK();

    public override void OnDestroyed()
    {
        if (Instance.Value == this) Instance.Value = null;
    }

    public void InitAppsAnalyticSDK()
    {
        if (firebaseInitialized) return;
        firebaseInitialized = true;
        _first.Initialize(AF_SDK_API_KEY);
        _first.Start();
    }

    public void InitTenjinAnalyticSDK()
    {
        if (fireTenjinInitialized) return;
        var client = _second.GetInstance(TENJIN_SDK_API_KEY);
        client.OptIn(OptInParameters);
        client.Connect();
        fireTenjinInitialized = true;
    }

    public void OnSendEvent(string level)
    {
        StartRoutine(OnDelaySendAppsflyerEvent(level));
        StartRoutine(OnDelaySendTenjinEvent(level));
    }

    public void OnSendAppsflyerEvent(string level) => StartRoutine(OnDelaySendAppsflyerEvent(level));

    public void OnSendTenjinEvent(string level) => StartRoutine(OnDelaySendTenjinEvent(level));

    private IEnumerator OnDelaySendAppsflyerEvent(string _event)
    {
        yield return FirstServiceDelay;
        // The game sends the same few events over and over: each one's values and log line are made once.
        if (!_sent.TryGetValue(_event, out var sent))
            _sent[_event] = sent = (new Dictionary<string, string> { [_event] = "1" }, "OnSendAppsflyerEvent " + _event);
        _first.SendEvent(_event, sent.Values);
        World.Log.Info(sent.Line);
    }

    private readonly Dictionary<string, (IReadOnlyDictionary<string, string> Values, string Line)> _sent = new();

    private IEnumerator OnDelaySendTenjinEvent(string eventName)
    {
        InitTenjinAnalyticSDK();
        yield return new WaitSeconds(World.Random.Range(2f, 3f));
        _second.GetInstance(TENJIN_SDK_API_KEY).SendEvent(eventName);
        World.Log.Info("OnDelaySendTenjinEvent ", eventName);
    }

    /// <summary>The restaurant-level milestone, on closing a level-up panel: at levels 20, 30, 40, ... once the count gate is met.</summary>
    public void OnSynResturantLV()
    {
        int level = UserDataManager._PlayerLevel;
        if (level % 5 == 0) InitTenjinAnalyticSDK();
        if (level < 20 || level % 10 != 0) return;
        string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Offer_City{0}_{1}", UserDataManager._curCity, level);
        if (ZADManager_ver1.isVideoCountMeet(1)) OnSendEvent(name);
    }
}
