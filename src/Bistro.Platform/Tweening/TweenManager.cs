using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>
/// Runs every tween of a world once a frame, after timed calls and routines, in the order the tweens were created. A
/// tween created during this update (in a callback) plays from the next frame on. Finished and killed tweens are
/// dropped by compacting the list; a frame without new tweens allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private Tween[] _active = new Tween[64];
    private int _activeCount;
    private Tween[] _pending = new Tween[16];
    private int _pendingCount;
    private bool _needsCompact;

    internal TweenManager(World world) => _world = world;

    /// <summary>The world whose clock and random numbers the tweens use.</summary>
    public World World => _world;

    /// <summary>Top-level tweens not yet killed (nested tweens are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++) if (Counts(_active[i])) n++;
            for (int i = 0; i < _pendingCount; i++) if (Counts(_pending[i])) n++;
            return n;
        }
    }

    private static bool Counts(Tween t) => !t.Killed && t.Parent == null;

    // ---------------------------------------------------------------- running

    internal void Update(float scaledDt, float unscaledDt)
    {
        AdoptPending();
        int count = _activeCount;
        var items = _active;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            // Owners are not checked here: the world kills an object's tweens as it destroys it (KillOwnedBy).
            if (t.Killed || t.Parent != null || t.Paused || t.Completed) continue;
            float dt = t.Unscaled ? unscaledDt : scaledDt;
            if (dt <= 0f && t.Pos >= 0) continue;
            if (dt > 0f) t.Clock += dt;
            try
            {
                t.Render(t.Clock, true);
            }
            catch (Exception ex)
            {
                ReportFailure(t, ex);
                t.MarkKilled();
                continue;
            }
            if (t.Completed && !t.Killed && t.AutoKill) t.MarkKilled();
        }
        Compact();
    }

    private void AdoptPending()
    {
        if (_pendingCount == 0) return;
        for (int i = 0; i < _pendingCount; i++)
        {
            var t = _pending[i];
            _pending[i] = null!;
            if (t.Killed || t.Parent != null) { Release(t); continue; }
            if (t.OwnerValue is { IsDestroyed: true })
            {
                // Made for an object that was already destroyed.
                t.MarkKilled();
                Release(t);
                continue;
            }
            if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
            _active[_activeCount++] = t;
        }
        _pendingCount = 0;
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _activeCount; r++)
        {
            var t = _active[r];
            if (t.Killed || t.Parent != null) { Release(t); continue; }
            _active[w++] = t;
        }
        for (int i = w; i < _activeCount; i++) _active[i] = null!;
        _activeCount = w;
    }

    // ---------------------------------------------------------------- reuse

    // Done tweens whose makers hold only handles, by class, waiting to be reused.
    private readonly Dictionary<Type, Stack<Tween>> _spare = new();

    /// <summary>Done tweens waiting to be reused.</summary>
    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var s in _spare.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// Makes, before play, spare tweens for <paramref name="count"/> moves of a transform (<c>DOMove</c>,
    /// <c>DOLocalMove</c>...) running at once, and room in the lists for them, so that the first busy stretch makes
    /// none. Spares already waiting count.
    /// </summary>
    public void WarmMoves(int count) =>
        Warm(count, static m => new ValueTween<Vector3, Vector3Math, TransformVectorAccess>(m, default, default, 0f));

    /// <summary>Spares for <paramref name="count"/> tweens of a 2-vector through a getter and a setter (<see cref="To(Func{Vector2}, Action{Vector2}, Vector2, float)"/>).</summary>
    public void WarmPointTweens(int count) =>
        Warm(count, static m => new ValueTween<Vector2, Vector2Math, DelegateAccess<Vector2>>(m, default, default, 0f));

    /// <summary>Spares for <paramref name="count"/> punches, with room for a track of a second's punch at 10 shakes a second.</summary>
    public void WarmPunches(int count) =>
        Warm(count, static m => new OffsetTween(m, null!, OffsetChannel.LocalScale, new Vector3[10], 0f));

    private void Warm<T>(int count, Func<TweenManager, T> make) where T : Tween
    {
        if (!_spare.TryGetValue(typeof(T), out var stack)) _spare[typeof(T)] = stack = new Stack<Tween>(count);
        for (int i = stack.Count; i < count; i++) stack.Push(make(this));
        int room = _activeCount + _pendingCount + count;
        if (_active.Length < room) Array.Resize(ref _active, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)room));
        if (_pending.Length < count) Array.Resize(ref _pending, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
    }

    /// <summary>A done tween of class T, reset to a new one's state (its generation bumped), or null.</summary>
    internal T? Reuse<T>() where T : Tween
    {
        if (!_spare.TryGetValue(typeof(T), out var stack) || stack.Count == 0) return null;
        var t = (T)stack.Pop();
        t.ResetForReuse();
        return t;
    }

    // A killed tween leaving the lists: nothing of the runtime holds it any more, and its maker only a handle.
    private void Release(Tween t)
    {
        if (!t.Recyclable || t.Parent != null) return;
        t.Recyclable = false;
        t.Forget();
        var type = t.GetType();
        if (!_spare.TryGetValue(type, out var stack)) _spare[type] = stack = new Stack<Tween>();
        stack.Push(t);
    }

    /// <summary>Notes that a tween left the list (killed, or placed in a sequence), to be compacted after this update.</summary>
    internal void NoteRemoved() => _needsCompact = true;

    internal T Add<T>(T tween) where T : Tween
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = tween;
        return tween;
    }

    internal void ReportFailure(Tween tween, Exception ex)
    {
        string target = tween.TargetValue switch
        {
            null => "no target",
            Transform t => $"'{t.GameObject.Name}'",
            GameObject go => $"'{go.Name}'",
            var other => other.ToString() ?? "?",
        };
        _world.Log.Error($"Tween {tween.GetType().Name} on {target} failed: {ex}");
    }

    // ---------------------------------------------------------------- stopping

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (a scene object and its transform count as the same
    /// target) and returns how many. Killed tweens never call their completion callback, unless <paramref name="complete"/>
    /// makes them jump to their end first. Tweens nested in a sequence go with their sequence only.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = KillIn(_active, _activeCount, target, complete);
        return killed + KillIn(_pending, _pendingCount, target, complete);
    }

    private static int KillIn(Tween[] items, int count, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.Killed || t.Parent != null || !t.HasTarget(target)) continue;
            n++;
            t.Kill(complete);
        }
        return n;
    }

    /// <summary>Kills every tween; see <see cref="Kill(object, bool)"/>.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _activeCount; i++) n += KillOne(_active[i], complete);
        for (int i = 0; i < _pendingCount; i++) n += KillOne(_pending[i], complete);
        return n;
    }

    private static int KillOne(Tween t, bool complete)
    {
        if (t.Killed || t.Parent != null) return 0;
        t.Kill(complete);
        return 1;
    }

    /// <summary>
    /// Kills, silently, every tween owned by <paramref name="obj"/> (the object a DO method animates) or targeting it
    /// (the object, its transform or one of its components). The world calls this for each object it destroys.
    /// </summary>
    public void KillOwnedBy(GameObject obj)
    {
        for (int i = 0; i < _activeCount; i++) KillIfOwned(_active[i], obj);
        for (int i = 0; i < _pendingCount; i++) KillIfOwned(_pending[i], obj);
    }

    private static void KillIfOwned(Tween t, GameObject obj)
    {
        if (!t.Killed && t.Parent == null && t.BelongsTo(obj)) t.MarkKilled();
    }

    /// <summary>Whether a tween with target <paramref name="target"/> is active (playing or paused).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++) if (Counts(_active[i]) && _active[i].HasTarget(target)) return true;
        for (int i = 0; i < _pendingCount; i++) if (Counts(_pending[i]) && _pending[i].HasTarget(target)) return true;
        return false;
    }

    // ---------------------------------------------------------------- factories

    /// <summary>A new empty sequence; fill it with Append, Join, Insert and the interval and callback methods.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="endValue"/>.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(getter, setter, endValue, duration);

    /// <summary>Tweens a 2-vector through a getter and a setter.</summary>
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Math>(getter, setter, endValue, duration);

    /// <summary>Tweens a 3-vector through a getter and a setter.</summary>
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>Tweens a 4-vector (a colour) through a getter and a setter.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Value<Vector4, Vector4Math>(getter, setter, endValue, duration);

    /// <summary>Tweens a rotation (along the shortest arc) through a getter and a setter.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    /// <summary>Counts a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/> (a price label counting down).</summary>
    public Tweener<float> To(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ValueTween<float, FloatMath, DelegateAccess<float>>(this, new DelegateAccess<float>(null, setter, from), to, duration));
    }

    private Tweener<T> Value<T, TMath>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct where TMath : struct, IValueMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var access = new DelegateAccess<T>(getter, setter, default);
        return Add(Reuse<ValueTween<T, TMath, DelegateAccess<T>>>()?.Init(access, end, duration)
            ?? new ValueTween<T, TMath, DelegateAccess<T>>(this, access, end, duration));
    }

    /// <summary>Punches a 3-vector read and written through a getter and a setter away and back to its start; see <see cref="TweenExtensions.DOPunchScale"/>.</summary>
    public Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new OffsetTween(this, getter, setter, OffsetTween.PunchTrack(punch, duration, vibrato, elasticity), duration));
    }

    /// <summary>Shakes a 3-vector read and written through a getter and a setter and returns it to its start; see <see cref="TweenExtensions.DOShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var track = OffsetTween.ShakeTrack(_world.Random, duration, strength, true, vibrato, randomness, fadeOut);
        return Add(new OffsetTween(this, getter, setter, track, duration));
    }
}
