namespace Bistro.Platform.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween: it can be delayed, looped, eased (linear by
/// default), targeted and killed. Tweens placed in it are driven by it only and start when the playhead reaches them, so
/// each reads its start value then (a scale up followed by a scale down works as expected). Build a sequence completely
/// before it first plays or is placed in another sequence; a tween's settings (delay, loops) count as they are when it is
/// placed.
/// </summary>
/// <remarks>
/// Inserted callbacks are called each time the playhead passes them, in either direction (a back-and-forth sequence
/// calls them on the way back too) and once per loop; a callback at time 0 is called when each loop begins. A sequence
/// whose nested tween's owner is destroyed stops silently. <see cref="LoopType.Incremental"/> on a sequence shifts each of
/// its tweens by its own change once per loop.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private double _length;
    private double _lastStart;
    private bool _sorted = true;
    private double _head = -1;  // playhead on the timeline within the current loop; -1 before the loop's start
    private int _loop;

    internal Sequence(TweenManager manager) : base(manager) => EaseValue = Ease.Linear;

    /// <inheritdoc />
    public override float Duration => (float)_length;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, _length);

    /// <summary>Places <paramref name="tween"/> at the same time as the tween, interval or callback added last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(tween, Math.Max(0f, atPosition));

    /// <summary>Moves everything later by the length of <paramref name="tween"/> and places it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.Span);
        return PlaceAdopted(tween, 0);
    }

    /// <summary>Adds a pause of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        _lastStart = _length;
        _length += Math.Max(0f, interval);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="interval"/> seconds.</summary>
    public Sequence PrependInterval(float interval)
    {
        Shift(Math.Max(0f, interval));
        _lastStart = 0;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the end of the timeline as it is now.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    /// <summary>Calls <paramref name="callback"/> at the start of the timeline (nothing moves).</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead passes <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new CallbackEntry(Manager, callback);
        Adopt(entry);
        return PlaceAdopted(entry, Math.Max(0f, atPosition));
    }

    private Sequence Place(Tween tween, double at)
    {
        Adopt(tween);
        return PlaceAdopted(tween, at);
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already placed in a sequence.");
        for (Tween? s = this; s != null; s = s.Parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!ReferenceEquals(tween.Manager, Manager)) throw new InvalidOperationException("The tween belongs to another world.");
        tween.Parent = this;
        tween.SetIncrementBase(IncrementBase);
        Manager.NoteRemoved();
    }

    private Sequence PlaceAdopted(Tween tween, double at)
    {
        tween.SeqStart = at;
        tween.SeqSpan = tween.Span;
        _children.Add(tween);
        _lastStart = at;
        _length = Math.Max(_length, at + tween.SeqSpan);
        if (_children.Count > 1 && _children[^2].SeqStart > at) _sorted = false;
        return this;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        foreach (var c in _children) c.SeqStart += by;
        _length += by;
    }

    // Stable insertion sort by start time: equal starts keep the order they were added in.
    private void Sort()
    {
        for (int i = 1; i < _children.Count; i++)
        {
            var item = _children[i];
            int j = i - 1;
            while (j >= 0 && _children[j].SeqStart > item.SeqStart)
            {
                _children[j + 1] = _children[j];
                j--;
            }
            _children[j + 1] = item;
        }
        _sorted = true;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var c in _children)
            if (!c.Killed) c.MarkKilled();
    }

    internal override void SetIncrementBase(int loops)
    {
        IncrementBase = loops;
        int own = LoopTypeValue == LoopType.Incremental ? _loop : 0;
        foreach (var c in _children) c.SetIncrementBase(loops + own);
    }

    internal override void Rewind()
    {
        _loop = 0;
        SetIncrementBase(IncrementBase);
        RewindChildren();
        _head = -1;
        Pos = -1;
        CompletedLoopCount = 0;
        Completed = false;
    }

    private void RewindChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (!c.IsCallbackEntry && !c.Killed) c.Rewind();
        }
    }

    internal override void Render(double local, bool callbacks)
    {
        double prev = Pos;
        Pos = local;
        int version = Version;
        if (!_sorted) Sort();
        double t = local - DelayValue;
        if (t < 0)
        {
            if (StartedUp && local < prev && _head >= 0) Rewind();
            Pos = local;
            return;
        }
        StartedUp = true;
        if (!StartFired)
        {
            StartFired = true;
            if (callbacks)
            {
                Fire(StartCallback);
                if (Version != version) return;
            }
        }

        int loops = EffectiveLoops;
        double d = _length;
        int loop;
        double pos;
        bool done;
        if (d <= 0 || (loops > 0 && t >= d * loops))
        {
            done = true;
            loop = loops - 1;
            pos = d;
        }
        else
        {
            done = false;
            loop = (int)Math.Min(t / d, int.MaxValue - 1);
            pos = t - loop * d;
        }

        if (loop < _loop)
        {
            // Backwards across a loop boundary (a back-and-forth parent): rebuild the state of the earlier loop quietly.
            _loop = loop;
            SetIncrementBase(IncrementBase);
            RewindChildren();
            _head = -1;
            MoveHead(HeadAt(loop, pos), false, version);
            if (Version != version) return;
            CompletedLoopCount = loop;
            Completed = false;
            return;
        }

        while (_loop < loop)
        {
            if (!MoveHead(LoopEnd(_loop), callbacks, version)) return;
            CompletedLoopCount = _loop + 1;
            if (callbacks)
            {
                Fire(StepCompleteCallback);
                if (Version != version) return;
            }
            _loop++;
            if (LoopTypeValue != LoopType.Yoyo)
            {
                SetIncrementBase(IncrementBase);
                RewindChildren();
                _head = -1;
            }
        }
        if (!MoveHead(HeadAt(loop, pos), callbacks, version)) return;

        if (callbacks)
        {
            Fire(UpdateCallback);
            if (Version != version) return;
        }
        if (!done)
        {
            Completed = false;
            return;
        }
        if (CompletedLoopCount < loops)
        {
            CompletedLoopCount = loops;
            if (callbacks)
            {
                Fire(StepCompleteCallback);
                if (Version != version) return;
            }
        }
        if (Completed) return;
        Completed = true;
        if (callbacks) Fire(CompleteCallback);
    }

    private bool Backwards(int loop) => LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1;

    private double LoopEnd(int loop) => Backwards(loop) ? 0 : _length;

    // The playhead for a position within a loop: mirrored on a backward loop, then eased.
    private double HeadAt(int loop, double pos)
    {
        double d = _length;
        if (d <= 0) return 0;
        double p = Backwards(loop) ? d - pos : pos;
        if (EaseValue == Ease.Linear) return p;
        return EaseCurves.Evaluate(EaseValue, (float)(p / d)) * d;
    }

    // Moves the playhead, rendering the children it passes; false when a callback killed or restarted this sequence.
    private bool MoveHead(double to, bool callbacks, int version)
    {
        double from = _head;
        _head = to;
        if (to >= from) return ForwardPass(from, to, callbacks, version);
        return BackwardPass(from, to, callbacks, version);
    }

    private bool ForwardPass(double from, double to, bool callbacks, int version)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            double s = c.SeqStart;
            if (s > to) break;
            if (c.Killed) continue;
            if (c.IsCallbackEntry)
            {
                if (from < s && callbacks) Fire(((CallbackEntry)c).Callback);
            }
            else
            {
                if (c.OwnerValue is { IsDestroyed: true }) { StopForDestroyedOwner(); return false; }
                double local = Math.Min(to - s, c.SeqSpan);
                if (local == c.Pos) continue;
                c.Render(local, callbacks);
            }
            if (Version != version) return false;
        }
        return true;
    }

    private bool BackwardPass(double from, double to, bool callbacks, int version)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            double s = c.SeqStart;
            if (s > from || c.Killed) continue;
            if (c.IsCallbackEntry)
            {
                if (to <= s && s < from && callbacks) Fire(((CallbackEntry)c).Callback);
            }
            else
            {
                if (c.Pos < 0) continue;
                if (c.OwnerValue is { IsDestroyed: true }) { StopForDestroyedOwner(); return false; }
                double local = Math.Clamp(to - s, 0, c.SeqSpan);
                if (local == c.Pos) continue;
                c.Render(local, callbacks);
            }
            if (Version != version) return false;
        }
        return true;
    }

    private void StopForDestroyedOwner()
    {
        Tween root = this;
        while (root.Parent != null) root = root.Parent;
        root.MarkKilled();
    }

    /// <summary>A callback placed on a sequence's timeline.</summary>
    private sealed class CallbackEntry : Tween
    {
        public readonly Action Callback;

        public CallbackEntry(TweenManager manager, Action callback) : base(manager)
        {
            Callback = callback;
            IsCallbackEntry = true;
        }

        public override float Duration => 0f;
        internal override void Render(double local, bool callbacks) { }
        internal override void Rewind() { }
    }
}
