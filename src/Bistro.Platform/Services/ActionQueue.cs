using Bistro.Platform.Runtime;

namespace Bistro.Platform.Services;

/// <summary>Actions due after some seconds on a clock that is advanced by hand; the stand-ins' timeline.</summary>
internal sealed class ActionQueue
{
    private readonly List<(double Due, long Seq, Action Act)> _items = new();
    private readonly Logger _log;
    private readonly string _owner;
    private double _now;
    private long _seq;

    public ActionQueue(Logger log, string owner)
    {
        _log = log;
        _owner = owner;
    }

    /// <summary>Seconds advanced so far.</summary>
    public double Now => _now;

    public int Count => _items.Count;

    public void After(double seconds, Action act) => _items.Add((_now + Math.Max(0.0, seconds), _seq++, act));

    /// <summary>Moves the clock on and runs what has come due, earliest first.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) _now += seconds;
        // Actions queued while running wait for the next advance, so a zero delay cannot loop within one.
        long limit = _seq;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Due > _now || it.Seq >= limit) continue;
                if (best < 0 || it.Due < _items[best].Due || (it.Due == _items[best].Due && it.Seq < _items[best].Seq)) best = i;
            }
            if (best < 0) return;
            var act = _items[best].Act;
            _items.RemoveAt(best);
            Run(act);
        }
    }

    /// <summary>Runs an action now; a failing handler is logged and never stops the stand-in.</summary>
    public void Run(Action act)
    {
        try { act(); }
        catch (Exception ex) { _log.Error($"{_owner}: a handler failed: {ex}"); }
    }
}
