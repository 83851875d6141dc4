using System.Collections;

namespace Bistro.Platform.Runtime;

/// <summary>A wait of some game seconds, yielded from a routine. Reusable: keep one and yield it again.</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/>.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Yielded from a routine: wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>A delayed routine: an iterator that yields waits. Yield null to wait one frame.</summary>
public sealed class Routine
{
    // The iterator running now, and the ones it was yielded from: most routines never nest, so a start makes no stack.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _below;

    internal void Push(IEnumerator e)
    {
        if (Top != null) (_below ??= new Stack<IEnumerator>()).Push(Top);
        Top = e;
    }

    internal void Pop() => Top = _below is { Count: > 0 } below ? below.Pop() : null;
    internal double WakeAt;
    internal long WakeFrame;
    internal WaitUntil? Until;
    internal Routine? WaitingFor;

    internal Routine(Component owner) => Owner = owner;

    /// <summary>The component that started it.</summary>
    public Component Owner { get; }

    /// <summary>Finished or stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>Runs every delayed routine of the world once a frame, after the frame ticks.</summary>
public sealed class Routines
{
    private readonly World _world;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _added = new();
    private bool _running;

    internal Routines(World world) => _world = world;

    /// <summary>Routines still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _active) if (!r.IsDone) n++;
            foreach (var r in _added) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (!owner.gameObject.ActiveInHierarchy)
        {
            // Like a hidden object's routines, one started on a hidden object never runs.
            r.IsDone = true;
            return r;
        }
        r.Push(body);
        Advance(r);
        if (!r.IsDone) (_running ? _added : _active).Add(r);
        return r;
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _active) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopOwnedBy(GameObject obj)
    {
        foreach (var r in _active) if (r.Owner.gameObject == obj) r.IsDone = true;
        foreach (var r in _added) if (r.Owner.gameObject == obj) r.IsDone = true;
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        foreach (var r in _active) r.IsDone = true;
        foreach (var r in _added) r.IsDone = true;
    }

    internal void Run()
    {
        _running = true;
        double now = _world.Time.Time;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsDone) continue;
            if (r.WaitingFor != null) { if (!r.WaitingFor.IsDone) continue; r.WaitingFor = null; }
            if (r.Until != null) { if (!r.Until.Condition()) continue; r.Until = null; }
            if (r.WakeAt > now || r.WakeFrame > _world.Time.FrameCount) continue;
            Advance(r);
        }
        _active.RemoveAll(r => r.IsDone);
        _active.AddRange(_added);
        _added.Clear();
        _running = false;
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top;
            if (top == null) { r.IsDone = true; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.name}' failed: {ex}");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return;
            if (!moved) { r.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.WakeFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    r.WakeAt = _world.Time.Time + w.Seconds;
                    return;
                case WaitUntil u:
                    r.Until = u;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.WakeFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
