using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>
/// What the simulated ad networks put on screen: the full-screen ad sessions (one at a time, later ones waiting
/// their turn) and the banner and MREC slots. The renderer reads it; the window's close control calls
/// <see cref="RequestClose"/>. Countdowns run on unscaled time, so they go on when the game's time is scaled.
/// Showing an ad is not an app pause: nothing here tells the components the app was paused.
/// </summary>
public sealed class AdStage : IWorldSystem
{
    private readonly World _world;
    private readonly List<AdSession> _sessions = new();
    private readonly List<AdSlot> _slots = new();
    private readonly ActionQueue _calls;

    /// <summary>Creates the stage for <paramref name="world"/>; add it to the world as a system so it ticks.</summary>
    /// <param name="world">The world whose unscaled frame time runs the countdowns.</param>
    /// <param name="autoClose">Headless: each ad plays to its end and closes by itself.</param>
    public AdStage(World world, bool autoClose = true)
    {
        _world = world;
        AutoClose = autoClose;
        _calls = new ActionQueue(world.Log, nameof(AdStage));
    }

    /// <summary>Each ad closes by itself once its countdown ends (headless runs); otherwise the player closes it.</summary>
    public bool AutoClose { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdSession? Current => _sessions.Count > 0 ? _sessions[0] : null;

    /// <summary>Full-screen ads waiting behind <see cref="Current"/>.</summary>
    public int Waiting => Math.Max(0, _sessions.Count - 1);

    /// <summary>Every banner and MREC slot the networks have created, shown or not.</summary>
    public IReadOnlyList<AdSlot> Slots => _slots;

    /// <summary>The player pressed close: closes <see cref="Current"/> if it may be closed now. Returns whether it closed.</summary>
    public bool RequestClose()
    {
        var current = Current;
        if (current == null || !current.CanClose) return false;
        current.Close();
        return true;
    }

    /// <summary>
    /// Puts a full-screen ad on screen, or behind the one showing. <paramref name="onCountdownEnd"/> runs when its
    /// countdown has run out, <paramref name="onClosed"/> when it is closed, early or not.
    /// </summary>
    public AdSession Present(AdFormat format, string network, float seconds, Action? onCountdownEnd, Action? onClosed)
    {
        if (format is AdFormat.Banner or AdFormat.MRec) throw new ArgumentException("Banners and MRECs go into slots.", nameof(format));
        var session = new AdSession(this, format, network, MathF.Max(0f, seconds), onCountdownEnd, onClosed);
        _sessions.Add(session);
        return session;
    }

    /// <summary>Adds a banner or MREC slot, hidden and not loaded.</summary>
    public AdSlot AddSlot(string network, AdFormat format, AdPosition position, AdSize size)
    {
        if (format is not (AdFormat.Banner or AdFormat.MRec)) throw new ArgumentException("Only banners and MRECs have slots.", nameof(format));
        var slot = new AdSlot(network, format, position, size);
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Removes a slot from the screen.</summary>
    public void RemoveSlot(AdSlot slot)
    {
        slot.IsRemoved = true;
        _slots.Remove(slot);
    }

    void IWorldSystem.AfterLateTick(float dt) => Advance(_world.Time.UnscaledDeltaTime);

    /// <summary>Runs the countdown of the ad on screen by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        var current = Current;
        if (current == null) return;
        current.ShownSeconds += MathF.Max(0f, seconds);
        if (!current.CountdownEnded)
        {
            current.SecondsLeft = MathF.Max(0f, current.SecondsLeft - MathF.Max(0f, seconds));
            if (current.SecondsLeft > 0f) return;
            current.CountdownEnded = true;
            if (current.OnCountdownEnd is { } end) _calls.Run(end);
        }
        if (AutoClose && !current.IsClosed) current.Close();
    }

    internal void Closed(AdSession session)
    {
        _sessions.Remove(session);
        if (session.OnClosed is { } closed) _calls.Run(closed);
    }
}

/// <summary>One full-screen ad on the stage: drawn as an "Advertisement" card with its countdown and a close control.</summary>
public sealed class AdSession
{
    private readonly AdStage _stage;

    internal AdSession(AdStage stage, AdFormat format, string network, float seconds, Action? onCountdownEnd, Action? onClosed)
    {
        _stage = stage;
        Format = format;
        Network = network;
        Length = seconds;
        SecondsLeft = seconds;
        OnCountdownEnd = onCountdownEnd;
        OnClosed = onClosed;
    }

    internal Action? OnCountdownEnd { get; }
    internal Action? OnClosed { get; }

    /// <summary>Rewarded video, interstitial or app-open ad.</summary>
    public AdFormat Format { get; }

    /// <summary>Name of the network that shows it, for the card.</summary>
    public string Network { get; }

    /// <summary>Length of the countdown in seconds.</summary>
    public float Length { get; }

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>Seconds the ad has been on screen (the front of the stage), on unscaled time.</summary>
    public float ShownSeconds { get; internal set; }

    /// <summary>The countdown has run out (a rewarded video has granted its reward).</summary>
    public bool CountdownEnded { get; internal set; }

    /// <summary>Closed, and gone from the stage.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Whether the close control works now: at once for videos and app-open ads (closing a video early forfeits its reward), after the countdown for interstitials.</summary>
    public bool CanClose => !IsClosed && (Format != AdFormat.Interstitial || CountdownEnded);

    /// <summary>Closes the ad now, whatever its countdown says; nothing happens when it is closed already.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _stage.Closed(this);
    }
}

/// <summary>A banner or MREC placed on the screen by a network.</summary>
public sealed class AdSlot
{
    internal AdSlot(string network, AdFormat format, AdPosition position, AdSize size)
    {
        Network = network;
        Format = format;
        Position = position;
        Size = size;
    }

    /// <summary>Name of the network, for the label.</summary>
    public string Network { get; }

    /// <summary>Banner or MREC.</summary>
    public AdFormat Format { get; }

    /// <summary>Where it sits.</summary>
    public AdPosition Position { get; }

    /// <summary>Its size in points.</summary>
    public AdSize Size { get; }

    /// <summary>The colour behind it, when the network sets one.</summary>
    public AdColor? Background { get; internal set; }

    /// <summary>It holds an ad.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>It has been asked to show (it appears once loaded).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>It was removed.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Drawn now: loaded, asked to show and not removed.</summary>
    public bool IsShown => IsLoaded && IsVisible && !IsRemoved;
}
