using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>
/// A timed change of something, run by the world's <see cref="TweenManager"/> once a frame. Settings are chained with
/// the extension methods of <see cref="TweenSettingsExtensions"/> (<c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c>...),
/// which return the tween itself.
/// </summary>
/// <remarks>
/// Time model: a tween first waits its delay (once, not per loop), then plays <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds each. Start values are read when the tween starts playing after its delay, not when it
/// is created. A tween placed in a <see cref="Sequence"/> is driven by the sequence only: its own time scale setting,
/// pause state and endless loops (which count as one) are ignored there.
/// </remarks>
public abstract class Tween
{
    // ---- settings
    internal float DelayValue;
    internal int LoopsValue = 1;
    internal LoopType LoopTypeValue;
    internal Ease EaseValue = Ease.OutQuad;
    internal bool Relative;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal object? TargetValue;
    internal GameObject? OwnerValue;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback;

    // ---- state
    internal readonly TweenManager Manager;
    internal Sequence? Parent;
    internal double SeqStart, SeqSpan;     // place in the parent sequence
    internal bool IsCallbackEntry;          // a sequence's inserted callback
    internal bool Killed, Paused, Completed, StartedUp, StartFired;
    internal double Clock;                  // a top-level tween's time since creation or restart, delay included
    internal double Pos = -1;               // the local time last rendered (delay included); -1 before the first
    internal int CompletedLoopCount;
    internal int IncrementBase;             // loops added by an incremental parent sequence
    internal int Version;                   // bumped by kill and restart, so a render notices its callbacks did either
    internal bool Recyclable;               // its maker keeps only a TweenHandle: reused once it is done

    private protected Tween(TweenManager manager) => Manager = manager;

    /// <summary>Bumped each time this tween object is reused for a new tween; a <see cref="TweenHandle"/> compares it.</summary>
    public int Generation { get; private set; }

    // Back to the state of a new tween, as the constructor leaves it; the subclass then sets its own fields.
    internal void ResetForReuse()
    {
        Generation++;
        Version++;
        DelayValue = 0f;
        LoopsValue = 1;
        LoopTypeValue = default;
        EaseValue = Ease.OutQuad;
        Relative = Unscaled = false;
        AutoKill = true;
        TargetValue = null;
        OwnerValue = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = null;
        Parent = null;
        SeqStart = SeqSpan = 0;
        IsCallbackEntry = false;
        Killed = Paused = Completed = StartedUp = StartFired = false;
        Clock = 0;
        Pos = -1;
        CompletedLoopCount = 0;
        IncrementBase = 0;
        Recyclable = false;
    }

    // Lets go of what a finished tween held, so a tween waiting for reuse keeps nothing alive.
    internal void Forget()
    {
        TargetValue = null;
        OwnerValue = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = null;
    }

    /// <summary>Seconds of one loop (for a sequence: the length of its timeline).</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops, the delay excluded; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds played since the delay ended, all loops counted.</summary>
    public float Elapsed => Pos <= DelayValue ? 0f : (float)Math.Min(Pos - DelayValue, FullDuration);

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay => DelayValue;

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => LoopsValue == 0 ? 1 : LoopsValue;

    /// <summary>What happens at the end of each loop.</summary>
    public LoopType LoopType => LoopTypeValue;

    /// <summary>The easing of each loop.</summary>
    public Ease Ease => EaseValue;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => CompletedLoopCount;

    /// <summary>What the tween is grouped under for <see cref="TweenManager.Kill(object, bool)"/> (a transform for the DO methods).</summary>
    public object? Target => TargetValue;

    /// <summary>The scene object whose destruction stops the tween silently.</summary>
    public GameObject? Owner => OwnerValue;

    /// <summary>Not killed yet (a finished tween is killed unless auto-kill was turned off).</summary>
    public bool IsActive => !Killed;

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying => !Killed && !Paused && !Completed && (Parent == null || Parent.IsPlaying);

    /// <summary>Whether the last loop has been played to its end.</summary>
    public bool IsComplete => Completed;

    /// <summary>Whether the tween sits in a sequence, which then drives it.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => Paused = true;

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void Play() => Paused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end and calls its completion
    /// callback; otherwise the completion callback is never called. A nested tween can only be killed with its sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete) Complete();
        MarkKilled();
    }

    /// <summary>
    /// Jumps to the end (an endless tween: to the end of its current loop) and calls the completion callback; a
    /// finished tween is then killed unless auto-kill is off. With <paramref name="withCallbacks"/> the callbacks passed
    /// on the way (a sequence's inserted callbacks, loop ends, nested completions) are called too.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (Killed || Completed || Parent != null) return;
        if (LoopsValue < 0) LoopsValue = CurrentLoop() + 1;
        Version++;
        int version = Version;
        double end = DelayValue + (double)Duration * Loops;
        Clock = end;
        Render(end, withCallbacks);
        if (Version != version || Killed) return;
        if (!withCallbacks)
        {
            Completed = true;
            Fire(CompleteCallback);
            if (Version != version || Killed) return;
        }
        if (Completed && AutoKill) MarkKilled();
    }

    /// <summary>Plays again from the start (values back at their start), from the delay on unless <paramref name="includeDelay"/> is false.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (Killed || Parent != null) return;
        Version++;
        Rewind();
        Clock = includeDelay ? 0 : DelayValue;
        StartFired = false;
        Paused = false;
    }

    private int CurrentLoop()
    {
        float d = Duration;
        if (d <= 0f || Pos <= DelayValue) return 0;
        return (int)Math.Min((Pos - DelayValue) / d, int.MaxValue - 1);
    }

    internal virtual void MarkKilled()
    {
        Killed = true;
        Version++;
        Manager.NoteRemoved();
    }

    /// <summary>Shows the tween at <paramref name="local"/> seconds (delay included), calling callbacks when asked.</summary>
    internal abstract void Render(double local, bool callbacks);

    /// <summary>Puts values back to the start and forgets the position (start values stay as read).</summary>
    internal abstract void Rewind();

    /// <summary>Sets the loops an incremental parent adds (nested sequences pass it on).</summary>
    internal virtual void SetIncrementBase(int loops) => IncrementBase = loops;

    /// <summary>Number of loops that count: endless loops count as one inside a sequence or for a zero-length tween.</summary>
    internal int EffectiveLoops
    {
        get
        {
            int loops = Loops;
            if (loops < 0 && (Parent != null || Duration <= 0f)) return 1;
            return loops;
        }
    }

    /// <summary>Length on a parent's timeline: delay plus every loop.</summary>
    internal double Span => DelayValue + (double)Duration * EffectiveLoops;

    /// <summary>Calls a callback; a failure is logged and the tween goes on.</summary>
    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Manager.ReportFailure(this, ex); }
    }

    /// <summary>Whether <paramref name="target"/> names this tween: its target, or the same scene object seen as transform or object.</summary>
    internal bool HasTarget(object target)
    {
        var own = TargetValue;
        if (own == null) return false;
        if (ReferenceEquals(own, target)) return true;
        return target switch
        {
            GameObject go => ReferenceEquals(own, go.Transform),
            Transform t => ReferenceEquals(own, t.GameObject),
            _ => false,
        };
    }

    /// <summary>Whether destroying <paramref name="obj"/> should stop this tween: it is the owner or the target's object.</summary>
    internal bool BelongsTo(GameObject obj) =>
        ReferenceEquals(OwnerValue, obj) || TargetValue switch
        {
            GameObject go => ReferenceEquals(go, obj),
            Transform t => ReferenceEquals(t.GameObject, obj),
            Component c => ReferenceEquals(c.gameObject, obj),
            _ => false,
        };

    /// <summary>Sets the target and, when the tween has no owner yet, takes the owner from a scene target.</summary>
    internal void AssignTarget(object? target)
    {
        TargetValue = target;
        if (OwnerValue != null) return;
        OwnerValue = target switch
        {
            GameObject go => go,
            Transform t => t.GameObject,
            Component c => c.gameObject,
            _ => null,
        };
    }
}
