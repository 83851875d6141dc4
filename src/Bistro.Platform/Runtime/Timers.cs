namespace Bistro.Platform.Runtime;

/// <summary>Timed calls by name on components, run on the game clock after the frame ticks.</summary>
public sealed class Timers
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action Method = null!;
        // Read from the delegate only when a call is cancelled or asked for by name: reading it costs an object.
        public string? Name;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private bool _running;
    // No call is due before this (a cancelled call may make it early), and whether cancelled calls wait to be taken
    // out: a frame with neither walks nothing.
    private double _nextDue = double.PositiveInfinity;
    private bool _cancelledSome;

    internal Timers(World world) => _world = world;

    /// <summary>Timed calls waiting to run.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Add(Component owner, Action method, float delay, float rate)
    {
        // A destroyed component's call could never run; kept, it would run in the life of the clone that reuses it.
        if (owner.Destroyed) return;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Name = null;
        e.Due = _world.Time.Time + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        owner.PendingCalls++;
        _entries.Add(e);
        if (e.Due < _nextDue) _nextDue = e.Due;
    }

    internal void Cancel(Component owner, string? name)
    {
        // Every destroyed component and a waiter's every search cancel: most have no call waiting.
        if (owner.PendingCalls == 0) return;
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || NameOf(e) == name)) CancelEntry(e);
    }

    private void CancelEntry(Entry e)
    {
        if (e.Cancelled) return;
        e.Cancelled = true;
        e.Owner.PendingCalls--;
        _cancelledSome = true;
    }

    internal void CancelCall(Component owner, Action method)
    {
        if (owner.PendingCalls == 0) return;
        foreach (var e in _entries)
            if (e.Owner == owner && SameName(e, method)) CancelEntry(e);
    }

    internal bool IsPending(Component owner, string? name)
    {
        if (owner.PendingCalls == 0) return false;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || NameOf(e) == name)) return true;
        return false;
    }

    internal bool IsCallPending(Component owner, Action method)
    {
        if (owner.PendingCalls == 0) return false;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && SameName(e, method)) return true;
        return false;
    }

    private static string NameOf(Entry e) => e.Name ??= e.Method.Method.Name;

    // Calls match by method name. Two delegates on one object differ in name when they differ in method (an object
    // has one parameterless method of a name), so only delegates on different objects need their names read.
    private static bool SameName(Entry e, Action method) =>
        e.Method.Equals(method) || (!ReferenceEquals(e.Method.Target, method.Target) && NameOf(e) == method.Method.Name);

    /// <summary>Cancels every timed call of every component.</summary>
    public void CancelAll()
    {
        foreach (var e in _entries) CancelEntry(e);
    }

    internal void Run()
    {
        if (_running) return;
        double now = _world.Time.Time;
        if (now < _nextDue && !_cancelledSome) return;
        _running = true;
        // Calls added while running wait for the next pass; the snapshot count keeps them out of this one.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            int guard = 0;
            while (!e.Cancelled && e.Due <= now && guard++ < 64)
            {
                if (e.Owner.Destroyed) { CancelEntry(e); break; }
                if (e.Rate < 0f) CancelEntry(e);
                else e.Due += Math.Max(e.Rate, 1e-4f);
                _world.SafeCall(e.Method, e.Owner);
            }
        }
        int w = 0;
        double next = double.PositiveInfinity;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled) { e.Owner = null!; e.Method = null!; _free.Push(e); continue; }
            if (e.Due < next) next = e.Due;
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _nextDue = next;
        _cancelledSome = false;
        _running = false;
    }
}
