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
        OnSendAppsflyerEvent(level);
        StartRoutine(OnDelaySendTenjinEvent(level));
    }

    // A timed call, not a routine: the game sends the same few events over and over, and each one's call, values and
    // log line are made once.
    public void OnSendAppsflyerEvent(string level) => Invoke(SentOf(level).Send, FirstServiceDelay.Seconds);

    public void OnSendTenjinEvent(string level) => StartRoutine(OnDelaySendTenjinEvent(level));

    private SentEvent SentOf(string name)
    {
        if (!_sent.TryGetValue(name, out var sent)) _sent[name] = sent = new SentEvent(this, name);
        return sent;
    }

    private readonly Dictionary<string, SentEvent> _sent = new();

    private sealed class SentEvent
    {
        private readonly FirebaseManager _owner;
        private readonly string _name;
        private readonly IReadOnlyDictionary<string, string> _values;
        private readonly string _line;
        public readonly Action Send;

        public SentEvent(FirebaseManager owner, string name)
        {
            _owner = owner;
            _name = name;
            _values = new Dictionary<string, string> { [name] = "1" };
            _line = "OnSendAppsflyerEvent " + name;
            Send = Run;
        }

        private void Run()
        {
            _owner._first.SendEvent(_name, _values);
            _owner.World.Log.Info(_line);
        }
    }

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
