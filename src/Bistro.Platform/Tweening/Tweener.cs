namespace Bistro.Platform.Tweening;

/// <summary>A tween of one thing over one stretch of time (everything but a <see cref="Sequence"/>).</summary>
public abstract class Tweener : Tween
{
    private float _duration;

    private protected Tweener(TweenManager manager, float duration) : base(manager) => SetDuration(duration);

    private protected void SetDuration(float duration) => _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <inheritdoc />
    public override float Duration => _duration;

    /// <summary>Reads the start values; runs once, when the tween first plays after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the value at linear progress <paramref name="progress"/> in [0, 1] of a loop (the ease is applied by the
    /// implementation), shifted by <paramref name="increment"/> whole changes for incremental loops.
    /// </summary>
    private protected abstract void Apply(float progress, int increment);

    /// <summary>The eased value of a linear progress, with this tween's ease.</summary>
    private protected float Eased(float progress) => EaseCurves.Evaluate(EaseValue, progress);

    internal sealed override void Render(double local, bool callbacks)
    {
        double prev = Pos;
        Pos = local;
        int version = Version;
        double t = local - DelayValue;
        if (t < 0)
        {
            // Back inside the delay (a yoyo parent going backwards): show the start again.
            if (StartedUp && local < prev) { Apply(0f, IncrementBase); CompletedLoopCount = 0; Completed = false; }
            return;
        }
        if (!StartedUp)
        {
            StartedUp = true;
            Startup();
        }
        if (!StartFired)
        {
            StartFired = true;
            if (callbacks)
            {
                Fire(StartCallback);
                if (Version != version) return;
            }
        }

        double d = _duration;
        int loops = LoopsValue > 0 ? LoopsValue : LoopsValue == 0 || Parent != null || d <= 0 ? 1 : -1;
        int loop, completed;
        float u;
        bool done;
        if (d <= 0 || (loops > 0 && t >= d * loops))
        {
            done = true;
            loop = loops - 1;
            completed = loops;
            u = 1f;
        }
        else
        {
            done = false;
            double n = Math.Min(t / d, int.MaxValue - 1);
            loop = (int)n;
            completed = loop;
            u = (float)((t - loop * d) / d);
        }

        bool backwards = LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1;
        int increment = IncrementBase + (LoopTypeValue == LoopType.Incremental ? loop : 0);
        Apply(backwards ? 1f - u : u, increment);

        if (callbacks)
        {
            Fire(UpdateCallback);
            if (Version != version) return;
        }
        int before = CompletedLoopCount;
        CompletedLoopCount = completed;
        if (callbacks && StepCompleteCallback != null && local > prev)
        {
            for (int i = before; i < completed; i++)
            {
                Fire(StepCompleteCallback);
                if (Version != version) return;
            }
        }
        if (!done)
        {
            Completed = false;
            return;
        }
        if (Completed) return;
        Completed = true;
        if (callbacks) Fire(CompleteCallback);
    }

    internal sealed override void Rewind()
    {
        if (StartedUp) Apply(0f, IncrementBase);
        Pos = -1;
        CompletedLoopCount = 0;
        Completed = false;
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> from a start to an end.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    private protected T StartField, EndField, ChangeField;

    private protected Tweener(TweenManager manager, float duration) : base(manager, duration) { }

    // A reused tween starts as a new one of this duration and end.
    private protected void Restart(float duration, T end)
    {
        SetDuration(duration);
        StartField = ChangeField = default;
        EndField = end;
    }

    /// <summary>The value the tween started from (read when it started playing).</summary>
    public T StartValue => StartField;

    /// <summary>The value the tween ends at (for a relative tween: once started, the start plus the given change).</summary>
    public T EndValue => EndField;
}
