using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>
/// A local stand-in for the second ad network. Loads answer after the configured time with the configured fill
/// and failure rates; a loaded ad is shown once on the <see cref="AdStage"/>; a banner view is visible from its
/// creation, so it appears by itself as soon as it has loaded. Add it to the world as a system so it ticks.
/// </summary>
public sealed class SimulatedSecondNetwork : ISecondNetwork, IWorldSystem
{
    /// <summary>The network's name on the stage.</summary>
    public const string NetworkName = "Second network";

    private const string Response = "local stand-in";

    private readonly AdStage _stage;
    private readonly AdSimulation _sim;

    /// <summary>Creates the network playing its ads on <paramref name="stage"/>.</summary>
    public SimulatedSecondNetwork(World world, AdStage stage, AdSimulationOptions options)
    {
        _stage = stage;
        _sim = new AdSimulation(world, options, nameof(SimulatedSecondNetwork));
    }

    void IWorldSystem.AfterLateTick(float dt) => _sim.Tick();

    /// <inheritdoc />
    public void Initialize(Action<AdInitializationStatus> onComplete) =>
        _sim.Queue.After(0, () => onComplete(new AdInitializationStatus("ready (" + Response + ")")));

    /// <inheritdoc />
    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<ISecondInterstitialAd?, AdError?> onLoaded) =>
        _sim.Queue.After(_sim.Options.LoadSeconds, LoadOf(AdFormat.Interstitial, adUnitId, onLoaded).Answer);

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<ISecondRewardedAd?, AdError?> onLoaded) =>
        _sim.Queue.After(_sim.Options.LoadSeconds, LoadOf(AdFormat.Rewarded, adUnitId, onLoaded).Answer);

    // The answer to a load of one unit for one callback, kept: the game loads the same few units again and again.
    private readonly List<PendingLoad> _loads = new();

    private PendingLoad LoadOf(AdFormat format, string adUnitId, Delegate onLoaded)
    {
        foreach (var l in _loads)
            if (l.Format == format && ReferenceEquals(l.OnLoaded, onLoaded) && string.Equals(l.Unit, adUnitId, StringComparison.Ordinal)) return l;
        var load = new PendingLoad(this, format, adUnitId, onLoaded);
        // Callbacks made anew for every load must not grow the list without end.
        if (_loads.Count >= 16) _loads.RemoveAt(0);
        _loads.Add(load);
        return load;
    }

    private sealed class PendingLoad
    {
        private readonly SimulatedSecondNetwork _net;
        public readonly AdFormat Format;
        public readonly string Unit;
        public readonly Delegate OnLoaded;
        public readonly Action Answer;

        public PendingLoad(SimulatedSecondNetwork net, AdFormat format, string unit, Delegate onLoaded)
        {
            _net = net;
            Format = format;
            Unit = unit;
            OnLoaded = onLoaded;
            Answer = Run;
        }

        private void Run()
        {
            var error = _net._sim.DrawLoad(Unit);
            var ad = error == null ? new SimulatedAd(_net, Format) : null;
            if (Format == AdFormat.Rewarded) ((Action<ISecondRewardedAd?, AdError?>)OnLoaded)(ad, error);
            else ((Action<ISecondInterstitialAd?, AdError?>)OnLoaded)(ad, error);
        }
    }

    /// <inheritdoc />
    public ISecondBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) =>
        new SimulatedBanner(this, adUnitId, _stage.AddSlot(NetworkName, AdFormat.Banner, position, size));

    /// <summary>
    /// A single-use ad serving both full-screen formats; the format given at creation decides its
    /// duration and whether a reward can be earned.
    /// </summary>
    private sealed class SimulatedAd : ISecondInterstitialAd, ISecondRewardedAd
    {
        private readonly SimulatedSecondNetwork _net;
        private readonly AdFormat _format;
        private bool _shown;
        private bool _destroyed;

        public SimulatedAd(SimulatedSecondNetwork net, AdFormat format)
        {
            _net = net;
            _format = format;
        }

        public event Action? FullScreenContentClosed;
        public event Action<AdError>? FullScreenContentFailed;

        public string? ResponseInfo => Response;

        public bool CanShowAd() => !_shown && !_destroyed;

        /// <summary>
        /// Only sets the flag that blocks later shows; the stage is not told.
        /// </summary>
        public void Destroy() => _destroyed = true;

        public void Show() => Show(null);

        public void Show(Action<AdReward>? onRewardEarned)
        {
            if (!CanShowAd())
            {
                // The text is picked at the time of the call, and destruction takes precedence
                // when the ad was also shown.
                var error = new AdError(4, _destroyed ? "the ad was destroyed" : "the ad was shown already");
                _net._sim.Queue.After(0, () => FullScreenContentFailed?.Invoke(error));
                return;
            }
            // Set before the stage is involved, so a further Show call during playback is refused.
            _shown = true;
            float seconds = _format == AdFormat.Rewarded ? _net._sim.Options.VideoSeconds : _net._sim.Options.InterstitialSeconds;
            // Stays null for an interstitial, and for a rewarded ad shown without a callback, so
            // the stage then gets no reward action to run.
            Action? earned = _format == AdFormat.Rewarded && onRewardEarned != null ? () => onRewardEarned(new AdReward("reward", 1)) : null;
            _net._stage.Present(_format, NetworkName, seconds, earned, () => FullScreenContentClosed?.Invoke());
        }
    }

    private sealed class SimulatedBanner : ISecondBannerView
    {
        private readonly SimulatedSecondNetwork _net;
        private readonly string _adUnitId;
        private readonly AdSlot _slot;
        /// <summary>
        /// Stays true through failed attempts and their retries, not just one attempt, so repeated
        /// LoadAd calls cannot start parallel retry chains.
        /// </summary>
        private bool _loading;

        public SimulatedBanner(SimulatedSecondNetwork net, string adUnitId, AdSlot slot)
        {
            _net = net;
            _adUnitId = adUnitId;
            _slot = slot;
            // Visible from the start, unlike the mediation network's slots, which this code leaves
            // untouched until a show call.
            _slot.IsVisible = true;
        }

        public event Action? Loaded;

        public void LoadAd(AdRequest request)
        {
            if (_loading || _slot.IsRemoved) return;
            _loading = true;
            _net._sim.Queue.After(_net._sim.Options.LoadSeconds, Answer);
        }

        private void Answer()
        {
            // A slot removed while an answer was pending ends the cycle here, with no event and no
            // retry.
            if (_slot.IsRemoved) return;
            var error = _net._sim.DrawLoad(_adUnitId);
            // The retry calls Answer directly, without a new load delay: with a load time of 1 and
            // a retry time of 5, attempts are answered at about 1, 6 and 11 seconds.
            if (error != null)
            {
                // A banner view keeps trying by itself.
                _net._sim.Queue.After(_net._sim.Options.SlotRetrySeconds, Answer);
                return;
            }
            // Cleared before Loaded is raised, so a handler can request the next ad from inside
            // the event.
            _loading = false;
            _slot.IsLoaded = true;
            Loaded?.Invoke();
        }

        public void Show() => _slot.IsVisible = true;

        public void Hide() => _slot.IsVisible = false;

        public void Destroy() => _net._stage.RemoveSlot(_slot);
    }
}
