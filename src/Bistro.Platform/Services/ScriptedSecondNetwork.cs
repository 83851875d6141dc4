using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>
/// A second ad network for tests that answers exactly as the test says: loads are answered from a script (or held
/// until the test answers them); a loaded ad's reward, close and failure to open are raised by the test through
/// the <see cref="ScriptedSecondAd"/>. Every call is recorded.
/// </summary>
public sealed class ScriptedSecondNetwork : ISecondNetwork
{
    private readonly World _world;
    private readonly Dictionary<AdFormat, Queue<LoadAnswer>> _answers = new();
    private readonly List<(AdFormat Format, string AdUnitId, Action<ScriptedSecondAd?, AdError?> Done)> _held = new();
    private readonly List<ScriptedCall> _calls = new();
    private readonly List<ScriptedSecondAd> _ads = new();
    private readonly List<ScriptedBannerView> _banners = new();
    private Action<AdInitializationStatus>? _pendingInit;

    /// <summary>Creates the network; calls are stamped with <paramref name="world"/>'s game time.</summary>
    public ScriptedSecondNetwork(World world) => _world = world;

    /// <summary>Complete <see cref="Initialize"/> inside the call (the default); otherwise call <see cref="CompleteInitialize"/>.</summary>
    public bool InitializeAtOnce { get; set; } = true;

    /// <summary>The answer to a load when the script for its format has run out.</summary>
    public LoadAnswer DefaultAnswer { get; set; } = LoadAnswer.Hold;

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<ScriptedCall> Calls => _calls;

    /// <summary>The calls named <paramref name="name"/>.</summary>
    public IEnumerable<ScriptedCall> CallsNamed(string name) => _calls.Where(c => c.Name == name);

    /// <summary>Every ad the network has handed out, oldest first.</summary>
    public IReadOnlyList<ScriptedSecondAd> Ads => _ads;

    /// <summary>The newest rewarded ad handed out, or null.</summary>
    public ScriptedSecondAd? LastRewarded => _ads.LastOrDefault(a => a.Format == AdFormat.Rewarded);

    /// <summary>The newest interstitial handed out, or null.</summary>
    public ScriptedSecondAd? LastInterstitial => _ads.LastOrDefault(a => a.Format == AdFormat.Interstitial);

    /// <summary>Every banner view created.</summary>
    public IReadOnlyList<ScriptedBannerView> Banners => _banners;

    /// <summary>Queues answers for the next loads of <paramref name="format"/>.</summary>
    public void Answer(AdFormat format, params LoadAnswer[] answers)
    {
        if (!_answers.TryGetValue(format, out var q)) _answers[format] = q = new Queue<LoadAnswer>();
        foreach (var a in answers) q.Enqueue(a);
    }

    /// <summary>Completes a held initialisation.</summary>
    public void CompleteInitialize(string status = "scripted")
    {
        var init = _pendingInit ?? throw new InvalidOperationException("No initialisation is waiting.");
        _pendingInit = null;
        init(new AdInitializationStatus(status));
    }

    /// <summary>Answers the oldest held load of <paramref name="format"/>: an ad when <paramref name="fill"/>, else a failure. Returns the ad.</summary>
    public ScriptedSecondAd? FinishLoad(AdFormat format, bool fill)
    {
        int i = _held.FindIndex(h => h.Format == format);
        if (i < 0) throw new InvalidOperationException($"No {format} load is waiting for an answer.");
        var held = _held[i];
        _held.RemoveAt(i);
        return Deliver(held.Format, held.AdUnitId, fill, held.Done);
    }

    internal void Record(string name, string adUnitId = "") => _calls.Add(new ScriptedCall(_world.Time.Time, name, adUnitId));

    /// <inheritdoc />
    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        Record(nameof(Initialize));
        _pendingInit = onComplete;
        if (InitializeAtOnce) CompleteInitialize();
    }

    /// <inheritdoc />
    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<ISecondInterstitialAd?, AdError?> onLoaded) =>
        Load(nameof(LoadInterstitialAd), AdFormat.Interstitial, adUnitId, (ad, error) => onLoaded(ad, error));

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<ISecondRewardedAd?, AdError?> onLoaded) =>
        Load(nameof(LoadRewardedAd), AdFormat.Rewarded, adUnitId, (ad, error) => onLoaded(ad, error));

    /// <inheritdoc />
    public ISecondBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Record(nameof(CreateBannerView), adUnitId);
        var view = new ScriptedBannerView(this, adUnitId, size, position);
        _banners.Add(view);
        return view;
    }

    private void Load(string call, AdFormat format, string adUnitId, Action<ScriptedSecondAd?, AdError?> done)
    {
        Record(call, adUnitId);
        var answer = _answers.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : DefaultAnswer;
        if (answer == LoadAnswer.Hold) _held.Add((format, adUnitId, done));
        else Deliver(format, adUnitId, answer == LoadAnswer.Fill, done);
    }

    private ScriptedSecondAd? Deliver(AdFormat format, string adUnitId, bool fill, Action<ScriptedSecondAd?, AdError?> done)
    {
        if (!fill)
        {
            done(null, new AdError(3, "scripted failure"));
            return null;
        }
        var ad = new ScriptedSecondAd(this, format, adUnitId);
        _ads.Add(ad);
        done(ad, null);
        return ad;
    }
}

/// <summary>A full-screen ad handed out by the <see cref="ScriptedSecondNetwork"/>; the test raises what happens to it.</summary>
public sealed class ScriptedSecondAd : ISecondInterstitialAd, ISecondRewardedAd
{
    private readonly ScriptedSecondNetwork _net;
    private Action<AdReward>? _onRewardEarned;

    internal ScriptedSecondAd(ScriptedSecondNetwork net, AdFormat format, string adUnitId)
    {
        _net = net;
        Format = format;
        AdUnitId = adUnitId;
    }

    /// <inheritdoc />
    public event Action? FullScreenContentClosed;
    /// <inheritdoc />
    public event Action<AdError>? FullScreenContentFailed;

    /// <summary>Rewarded or interstitial.</summary>
    public AdFormat Format { get; }

    /// <summary>The unit it was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>It has been shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>It has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The response text it reports; null gives none.</summary>
    public string? Response { get; set; } = "scripted response";

    /// <inheritdoc />
    public string? ResponseInfo => Response;

    /// <inheritdoc />
    public bool CanShowAd() => !IsShown && !IsDestroyed;

    /// <inheritdoc />
    public void Destroy()
    {
        _net.Record(nameof(Destroy), AdUnitId);
        IsDestroyed = true;
    }

    /// <inheritdoc />
    public void Show() => ShowCore(null);

    /// <inheritdoc />
    public void Show(Action<AdReward> onRewardEarned) => ShowCore(onRewardEarned);

    private void ShowCore(Action<AdReward>? onRewardEarned)
    {
        _net.Record(Format == AdFormat.Rewarded ? "ShowRewarded" : "ShowInterstitial", AdUnitId);
        IsShown = true;
        _onRewardEarned = onRewardEarned;
    }

    /// <summary>Runs the reward-earned callback handed to <see cref="Show(Action{AdReward})"/>.</summary>
    public void EarnReward() => (_onRewardEarned ?? throw new InvalidOperationException("Not shown as a rewarded ad."))(new AdReward("scripted", 1));

    /// <summary>Raises the closed notification.</summary>
    public void Close() => FullScreenContentClosed?.Invoke();

    /// <summary>Raises the failed-to-open notification.</summary>
    public void FailToOpen(string message = "scripted failure to open") => FullScreenContentFailed?.Invoke(new AdError(4, message));
}

/// <summary>A banner view of the <see cref="ScriptedSecondNetwork"/>; visible from creation, loaded when the test says.</summary>
public sealed class ScriptedBannerView : ISecondBannerView
{
    private readonly ScriptedSecondNetwork _net;

    internal ScriptedBannerView(ScriptedSecondNetwork net, string adUnitId, AdSize size, AdPosition position)
    {
        _net = net;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <inheritdoc />
    public event Action? Loaded;

    /// <summary>Its unit.</summary>
    public string AdUnitId { get; }

    /// <summary>Its size.</summary>
    public AdSize Size { get; }

    /// <summary>Its position.</summary>
    public AdPosition Position { get; }

    /// <summary>Visible (not hidden since creation or the last show).</summary>
    public bool IsVisible { get; private set; } = true;

    /// <summary>Loads asked for.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raises <see cref="Loaded"/>.</summary>
    public void CompleteLoad() => Loaded?.Invoke();

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        _net.Record(nameof(LoadAd), AdUnitId);
        LoadRequests++;
    }

    /// <inheritdoc />
    public void Show()
    {
        _net.Record("ShowBanner", AdUnitId);
        IsVisible = true;
    }

    /// <inheritdoc />
    public void Hide()
    {
        _net.Record("HideBanner", AdUnitId);
        IsVisible = false;
    }

    /// <inheritdoc />
    public void Destroy()
    {
        _net.Record(nameof(Destroy), AdUnitId);
        IsDestroyed = true;
    }
}
