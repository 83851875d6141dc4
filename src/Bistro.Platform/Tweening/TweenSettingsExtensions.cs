namespace Bistro.Platform.Tweening;

/// <summary>Chained settings of a tween; each returns the tween itself, keeping its type (a sequence stays a sequence).</summary>
public static class TweenSettingsExtensions
{
    /// <summary>
    /// Ends the chain: the tween object is reused for a later tween once it is done (killed or finished), so the maker
    /// keeps only the returned handle, which stops acting when that happens. Not for a tween placed in a sequence.
    /// </summary>
    public static TweenHandle SetRecyclable(this Tween tween)
    {
        tween.Recyclable = true;
        return new TweenHandle(tween);
    }

    /// <summary>Sets the ease of each loop.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseValue = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the first loop (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.DelayValue = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1: without end) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.LoopsValue = loops < 0 ? -1 : loops;
        tween.LoopTypeValue = loopType;
        return tween;
    }

    /// <summary>Treats the end value as a change added to the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Runs on unscaled time, so it goes on while the game's time scale is 0 (UI during a pause).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Groups the tween under <paramref name="target"/> for <see cref="TweenManager.Kill(object, bool)"/>. When the tween
    /// has no owner yet (a value tween, a sequence), a scene object, transform or component target also becomes its
    /// owner, whose destruction stops it.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>Keeps a finished tween (paused at its end, restartable) instead of killing it; true by default.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Called once when the tween first plays, after its delay (again after a restart).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called every frame the tween changes its value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the last loop ends (never when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }
}
