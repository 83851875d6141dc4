using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>
/// A local stand-in for the mediation network. Loads answer after the configured time with the configured fill
/// and failure rates; shown full-screen ads play on the <see cref="AdStage"/>; the banner and the MREC load by
/// themselves and appear only when asked. Add it to the world as a system so it ticks.
/// </summary>
public sealed class SimulatedMediationNetwork : IMediationNetwork, IWorldSystem
{
    /// <summary>The network's name on the stage.</summary>
    public const string NetworkName = "Mediation network";

    private readonly AdStage _stage;
    private readonly AdSimulation _sim;
    // The units with an ad ready: a handful, asked about every frame, so a short list beats hashing the unit's name.
    private readonly ReadyUnits _ready = new();
    private readonly HashSet<(AdFormat, string)> _loading = new();
    private readonly Dictionary<(AdFormat, string), AdSlot> _slots = new();
    private bool _initStarted;

    /// <summary>Creates the network playing its ads on <paramref name="stage"/>.</summary>
    public SimulatedMediationNetwork(World world, AdStage stage, AdSimulationOptions options)
    {
        _stage = stage;
        _sim = new AdSimulation(world, options, nameof(SimulatedMediationNetwork));
    }

    /// <inheritdoc />
    public event Action? Initialized;
    /// <inheritdoc />
    public event Action<string>? RewardedAdLoaded;
    /// <inheritdoc />
    public event Action<string, AdError>? RewardedAdLoadFailed;
    /// <inheritdoc />
    public event Action<string, AdError>? RewardedAdDisplayFailed;
    /// <inheritdoc />
    public event Action<string>? RewardedAdHidden;
    /// <inheritdoc />
    public event Action<string>? RewardedAdReceivedReward;
    /// <inheritdoc />
    public event Action<string>? InterstitialLoaded;
    /// <inheritdoc />
    public event Action<string, AdError>? InterstitialLoadFailed;
    /// <inheritdoc />
    public event Action<string, AdError>? InterstitialDisplayFailed;
    /// <inheritdoc />
    public event Action<string>? InterstitialHidden;
    /// <inheritdoc />
    public event Action<string>? BannerLoaded;
    /// <inheritdoc />
    public event Action<string>? MRecLoaded;
    /// <inheritdoc />
    public event Action<string, AdError>? MRecLoadFailed;
    /// <inheritdoc />
    public event Action<string>? AppOpenHidden;

    /// <summary>Whether <see cref="Initialized"/> has been raised.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Implemented explicitly, so the simulation is advanced through the IWorldSystem interface
    /// only; dt is not used.
    /// </summary>
    void IWorldSystem.AfterLateTick(float dt) => _sim.Tick();

    /// <inheritdoc />
    public void SetSdkKey(string sdkKey)
    {
        // The stand-in needs no key; it is neither kept nor written anywhere.
    }

    /// <inheritdoc />
    public void Initialize()
    {
        if (_initStarted) return;
        _initStarted = true;
        _sim.Queue.After(0, () =>
        {
            // Set before the event is raised, so a handler that reads IsInitialized already sees
            // true.
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    /// <inheritdoc />
    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains((AdFormat.Rewarded, adUnitId));
    /// <inheritdoc />
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdFormat.Interstitial, adUnitId));
    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);
    /// <inheritdoc />
    public bool IsAppOpenAdReady(string adUnitId) => _ready.Contains((AdFormat.AppOpen, adUnitId));
    /// <inheritdoc />
    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public void CreateBanner(string adUnitId, AdPosition position) => CreateSlot(AdFormat.Banner, adUnitId, position, AdSize.Banner);
    /// <inheritdoc />
    public void SetBannerBackgroundColor(string adUnitId, AdColor color)
    {
        // A colour for a unit without a slot is dropped, not remembered, so CreateBanner has to
        // come first.
        if (_slots.TryGetValue((AdFormat.Banner, adUnitId), out var slot)) slot.Background = color;
    }
    /// <inheritdoc />
    public void ShowBanner(string adUnitId) => SetVisible(AdFormat.Banner, adUnitId, true);
    /// <inheritdoc />
    public void HideBanner(string adUnitId) => SetVisible(AdFormat.Banner, adUnitId, false);

    /// <inheritdoc />
    public void CreateMRec(string adUnitId, AdPosition position) => CreateSlot(AdFormat.MRec, adUnitId, position, AdSize.MediumRectangle);
    /// <inheritdoc />
    public void ShowMRec(string adUnitId) => SetVisible(AdFormat.MRec, adUnitId, true);
    /// <inheritdoc />
    public void HideMRec(string adUnitId) => SetVisible(AdFormat.MRec, adUnitId, false);

    private sealed class ReadyUnits
    {
        private readonly List<(AdFormat format, string unit)> _units = new();

        public bool Contains((AdFormat format, string unit) key) => IndexOf(key) >= 0;

        public void Add((AdFormat format, string unit) key)
        {
            if (IndexOf(key) < 0) _units.Add(key);
        }

        public bool Remove((AdFormat format, string unit) key)
        {
            int at = IndexOf(key);
            if (at < 0) return false;
            _units.RemoveAt(at);
            return true;
        }

        private int IndexOf((AdFormat format, string unit) key)
        {
            for (int i = 0; i < _units.Count; i++)
                if (_units[i].format == key.format && string.Equals(_units[i].unit, key.unit, StringComparison.Ordinal)) return i;
            return -1;
        }
    }

    private void Load(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        // Like the real thing, a unit answers one load at a time.
        if (!_loading.Add(key)) return;
        // Each unit's answer is made once: the game loads the same few units again and again.
        if (!_answers.TryGetValue(key, out var answer)) _answers[key] = answer = () => Answer(format, adUnitId);
        _sim.Queue.After(_sim.Options.LoadSeconds, answer);
    }

    private readonly Dictionary<(AdFormat, string), Action> _answers = new();

    private void Answer(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        _loading.Remove(key);
        var error = _sim.DrawLoad(adUnitId);
        if (error == null) _ready.Add(key);
        switch (format)
        {
            case AdFormat.Rewarded when error == null: RewardedAdLoaded?.Invoke(adUnitId); break;
            case AdFormat.Rewarded: RewardedAdLoadFailed?.Invoke(adUnitId, error); break;
            case AdFormat.Interstitial when error == null: InterstitialLoaded?.Invoke(adUnitId); break;
            case AdFormat.Interstitial: InterstitialLoadFailed?.Invoke(adUnitId, error); break;
        }
    }

    private void Show(AdFormat format, string adUnitId)
    {
        // Remove both tests for an ad and uses it up, so a second show without a new load takes
        // the failure path.
        if (!_ready.Remove((format, adUnitId)))
        {
            var error = new AdError(4, "no ad is ready");
            // The failure is reported through the queue, like a load answer. An app open show
            // without a ready ad ends without any event.
            _sim.Queue.After(0, () =>
            {
                if (format == AdFormat.Rewarded) RewardedAdDisplayFailed?.Invoke(adUnitId, error);
                else if (format == AdFormat.Interstitial) InterstitialDisplayFailed?.Invoke(adUnitId, error);
            });
            return;
        }
        switch (format)
        {
            case AdFormat.Rewarded:
                _stage.Present(format, NetworkName, _sim.Options.VideoSeconds,
                    () => RewardedAdReceivedReward?.Invoke(adUnitId), () => RewardedAdHidden?.Invoke(adUnitId));
                break;
            case AdFormat.Interstitial:
                _stage.Present(format, NetworkName, _sim.Options.InterstitialSeconds, null, () => InterstitialHidden?.Invoke(adUnitId));
                break;
            // Reached by AppOpen, the one remaining format that the public show methods pass in;
            // it shares the interstitial's duration.
            default:
                _stage.Present(format, NetworkName, _sim.Options.InterstitialSeconds, null, () => AppOpenHidden?.Invoke(adUnitId));
                break;
        }
    }

    private void CreateSlot(AdFormat format, string adUnitId, AdPosition position, AdSize size)
    {
        // A repeated create keeps the first slot along with its position, and starts no second
        // load cycle.
        if (_slots.ContainsKey((format, adUnitId))) return;
        var slot = _stage.AddSlot(NetworkName, format, position, size);
        _slots[(format, adUnitId)] = slot;
        LoadSlot(slot, adUnitId);
    }

    /// <summary>
    /// Runs one load attempt and, on failure, schedules itself again until a load succeeds or the
    /// slot is removed. Each retry waits the retry delay and then the load delay: with a load time
    /// of 1 and a retry time of 5, attempts are answered at about 1, 7 and 13 seconds.
    /// </summary>
    private void LoadSlot(AdSlot slot, string adUnitId)
    {
        _sim.Queue.After(_sim.Options.LoadSeconds, () =>
        {
            // Returning here also ends the retry chain, because nothing further is queued.
            if (slot.IsRemoved) return;
            var error = _sim.DrawLoad(adUnitId);
            if (error == null)
            {
                // Set before the event, so handlers find the slot already loaded.
                slot.IsLoaded = true;
                if (slot.Format == AdFormat.Banner) BannerLoaded?.Invoke(adUnitId);
                else MRecLoaded?.Invoke(adUnitId);
                return;
            }
            // Only an MREC reports the failure; a banner retries without telling anyone.
            if (slot.Format == AdFormat.MRec) MRecLoadFailed?.Invoke(adUnitId, error);
            // Banners and MRECs keep trying by themselves, as such views do.
            _sim.Queue.After(_sim.Options.SlotRetrySeconds, () => LoadSlot(slot, adUnitId));
        });
    }

    /// <summary>
    /// Visibility is separate from loading, so it may be set while the slot is still waiting for
    /// its ad. An unknown unit is ignored.
    /// </summary>
    private void SetVisible(AdFormat format, string adUnitId, bool visible)
    {
        if (_slots.TryGetValue((format, adUnitId), out var slot)) slot.IsVisible = visible;
    }
}
