using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>How a scripted network answers a load.</summary>
public enum LoadAnswer
{
    /// <summary>No answer until the test gives one.</summary>
    Hold = 0,
    /// <summary>An ad, at once.</summary>
    Fill = 1,
    /// <summary>A load failure, at once.</summary>
    Fail = 2,
}

/// <summary>One call a scripted network received, with the game time it came at.</summary>
/// <param name="Time">Game seconds of the world when the call came.</param>
/// <param name="Name">The operation, e.g. "LoadRewardedAd" or "ShowMRec".</param>
/// <param name="AdUnitId">The ad unit it named, or "".</param>
public sealed record ScriptedCall(double Time, string Name, string AdUnitId);

/// <summary>
/// A mediation network for tests that answers exactly as the test says: loads are answered from a script (or held
/// until the test answers them), and every notification of a shown ad (reward, close, failure to open, even a
/// duplicate reward or a reward after the close) is raised by the test. Every call is recorded.
/// </summary>
public sealed class ScriptedMediationNetwork : IMediationNetwork
{
    private readonly World _world;
    private readonly Dictionary<AdFormat, Queue<LoadAnswer>> _answers = new();
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private readonly List<(AdFormat Format, string AdUnitId)> _held = new();
    private readonly HashSet<(AdFormat, string)> _visible = new();
    private readonly List<ScriptedCall> _calls = new();

    /// <summary>Creates the network; calls are stamped with <paramref name="world"/>'s game time.</summary>
    public ScriptedMediationNetwork(World world) => _world = world;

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

    /// <summary>Raise <see cref="Initialized"/> inside <see cref="Initialize"/> (the default); otherwise call <see cref="CompleteInitialize"/>.</summary>
    public bool InitializeAtOnce { get; set; } = true;

    /// <summary>The answer to a load when the script for its format has run out.</summary>
    public LoadAnswer DefaultAnswer { get; set; } = LoadAnswer.Hold;

    /// <summary>The SDK key handed over, or null.</summary>
    public string? SdkKey { get; private set; }

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<ScriptedCall> Calls => _calls;

    /// <summary>The calls named <paramref name="name"/>.</summary>
    public IEnumerable<ScriptedCall> CallsNamed(string name) => _calls.Where(c => c.Name == name);

    /// <summary>Queues answers for the next loads of <paramref name="format"/>.</summary>
    public void Answer(AdFormat format, params LoadAnswer[] answers)
    {
        if (!_answers.TryGetValue(format, out var q)) _answers[format] = q = new Queue<LoadAnswer>();
        foreach (var a in answers) q.Enqueue(a);
    }

    /// <summary>Marks a unit ready or not, without any notification.</summary>
    public void SetReady(AdFormat format, string adUnitId, bool ready)
    {
        if (ready) _ready.Add((format, adUnitId));
        else _ready.Remove((format, adUnitId));
    }

    /// <summary>Whether the banner or MREC of the unit is shown (asked to show and not hidden since).</summary>
    public bool IsVisible(AdFormat format, string adUnitId) => _visible.Contains((format, adUnitId));

    /// <summary>Raises <see cref="Initialized"/>.</summary>
    public void CompleteInitialize() => Initialized?.Invoke();

    /// <summary>Answers the oldest held load of <paramref name="format"/>: an ad when <paramref name="fill"/>, else a failure.</summary>
    public void FinishLoad(AdFormat format, bool fill)
    {
        int i = _held.FindIndex(h => h.Format == format);
        if (i < 0) throw new InvalidOperationException($"No {format} load is waiting for an answer.");
        var (f, unit) = _held[i];
        _held.RemoveAt(i);
        Deliver(f, unit, fill);
    }

    /// <summary>Raises the reward notification for a rewarded unit.</summary>
    public void Reward(string adUnitId) => RewardedAdReceivedReward?.Invoke(adUnitId);

    /// <summary>Raises the hidden notification of a full-screen ad of the unit.</summary>
    public void Close(AdFormat format, string adUnitId)
    {
        switch (format)
        {
            case AdFormat.Rewarded: RewardedAdHidden?.Invoke(adUnitId); break;
            case AdFormat.Interstitial: InterstitialHidden?.Invoke(adUnitId); break;
            case AdFormat.AppOpen: AppOpenHidden?.Invoke(adUnitId); break;
            default: throw new ArgumentException("Only full-screen ads close.", nameof(format));
        }
    }

    /// <summary>Raises the display-failed notification of a rewarded or interstitial unit.</summary>
    public void FailToDisplay(AdFormat format, string adUnitId, string message = "scripted display failure")
    {
        var error = new AdError(4, message);
        if (format == AdFormat.Rewarded) RewardedAdDisplayFailed?.Invoke(adUnitId, error);
        else if (format == AdFormat.Interstitial) InterstitialDisplayFailed?.Invoke(adUnitId, error);
        else throw new ArgumentException("Only rewarded ads and interstitials report display failures.", nameof(format));
    }

    /// <summary>Raises the loaded notification of a banner or MREC unit.</summary>
    public void SlotLoaded(AdFormat format, string adUnitId)
    {
        if (format == AdFormat.Banner) BannerLoaded?.Invoke(adUnitId);
        else if (format == AdFormat.MRec) MRecLoaded?.Invoke(adUnitId);
        else throw new ArgumentException("Only banners and MRECs are slots.", nameof(format));
    }

    /// <summary>Raises the load-failed notification of an MREC unit.</summary>
    public void MRecFailed(string adUnitId, string message = "scripted failure") => MRecLoadFailed?.Invoke(adUnitId, new AdError(3, message));

    private void Record(string name, string adUnitId = "") => _calls.Add(new ScriptedCall(_world.Time.Time, name, adUnitId));

    /// <inheritdoc />
    public void SetSdkKey(string sdkKey)
    {
        Record(nameof(SetSdkKey));
        SdkKey = sdkKey;
    }

    /// <inheritdoc />
    public void Initialize()
    {
        Record(nameof(Initialize));
        if (InitializeAtOnce) CompleteInitialize();
    }

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId) => Load(nameof(LoadRewardedAd), AdFormat.Rewarded, adUnitId);
    /// <inheritdoc />
    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains((AdFormat.Rewarded, adUnitId));
    /// <inheritdoc />
    public void ShowRewardedAd(string adUnitId) => Show(nameof(ShowRewardedAd), AdFormat.Rewarded, adUnitId);
    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId) => Load(nameof(LoadInterstitial), AdFormat.Interstitial, adUnitId);
    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdFormat.Interstitial, adUnitId));
    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId) => Show(nameof(ShowInterstitial), AdFormat.Interstitial, adUnitId);
    /// <inheritdoc />
    public void LoadAppOpenAd(string adUnitId) => Load(nameof(LoadAppOpenAd), AdFormat.AppOpen, adUnitId);
    /// <inheritdoc />
    public bool IsAppOpenAdReady(string adUnitId) => _ready.Contains((AdFormat.AppOpen, adUnitId));
    /// <inheritdoc />
    public void ShowAppOpenAd(string adUnitId) => Show(nameof(ShowAppOpenAd), AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public void CreateBanner(string adUnitId, AdPosition position) => Record(nameof(CreateBanner), adUnitId);
    /// <inheritdoc />
    public void SetBannerBackgroundColor(string adUnitId, AdColor color) => Record(nameof(SetBannerBackgroundColor), adUnitId);
    /// <inheritdoc />
    public void ShowBanner(string adUnitId) => SetVisible(nameof(ShowBanner), AdFormat.Banner, adUnitId, true);
    /// <inheritdoc />
    public void HideBanner(string adUnitId) => SetVisible(nameof(HideBanner), AdFormat.Banner, adUnitId, false);
    /// <inheritdoc />
    public void CreateMRec(string adUnitId, AdPosition position) => Record(nameof(CreateMRec), adUnitId);
    /// <inheritdoc />
    public void ShowMRec(string adUnitId) => SetVisible(nameof(ShowMRec), AdFormat.MRec, adUnitId, true);
    /// <inheritdoc />
    public void HideMRec(string adUnitId) => SetVisible(nameof(HideMRec), AdFormat.MRec, adUnitId, false);

    private void Load(string call, AdFormat format, string adUnitId)
    {
        Record(call, adUnitId);
        var answer = _answers.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : DefaultAnswer;
        if (answer == LoadAnswer.Hold) _held.Add((format, adUnitId));
        else Deliver(format, adUnitId, answer == LoadAnswer.Fill);
    }

    private void Deliver(AdFormat format, string adUnitId, bool fill)
    {
        if (fill) _ready.Add((format, adUnitId));
        var error = new AdError(3, "scripted failure");
        switch (format)
        {
            case AdFormat.Rewarded when fill: RewardedAdLoaded?.Invoke(adUnitId); break;
            case AdFormat.Rewarded: RewardedAdLoadFailed?.Invoke(adUnitId, error); break;
            case AdFormat.Interstitial when fill: InterstitialLoaded?.Invoke(adUnitId); break;
            case AdFormat.Interstitial: InterstitialLoadFailed?.Invoke(adUnitId, error); break;
        }
    }

    private void Show(string call, AdFormat format, string adUnitId)
    {
        Record(call, adUnitId);
        _ready.Remove((format, adUnitId));
    }

    private void SetVisible(string call, AdFormat format, string adUnitId, bool visible)
    {
        Record(call, adUnitId);
        if (visible) _visible.Add((format, adUnitId));
        else _visible.Remove((format, adUnitId));
    }
}
