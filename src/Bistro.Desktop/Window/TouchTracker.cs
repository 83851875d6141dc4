using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Window;

/// <summary>
/// Turns the touch points the platform reports each frame (id and position) into touches with phases: new ids
/// begin, known ids move or hold still, ids that are gone end where they were last seen.
/// </summary>
internal sealed class TouchTracker
{
    public const int MaxPoints = 10;

    // Moves smaller than this (in pixels) count as holding still.
    private const float StillDistance = 0.5f;

    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();
    private readonly List<int> _ended = new();

    public void Update(ReadOnlySpan<(int Id, Vector2 Position)> points, InputState input)
    {
        _current.Clear();
        foreach (var (id, position) in points)
        {
            if (!_current.TryAdd(id, position)) continue;
            TouchPhase phase;
            if (!_previous.TryGetValue(id, out var before)) phase = TouchPhase.Began;
            else if (Vector2.DistanceSquared(before, position) >= StillDistance * StillDistance) phase = TouchPhase.Moved;
            else phase = TouchPhase.Stationary;
            input.AddTouch(new Touch(id, phase, position));
        }

        _ended.Clear();
        foreach (var id in _previous.Keys)
        {
            if (!_current.ContainsKey(id)) _ended.Add(id);
        }

        foreach (var id in _ended) input.AddTouch(new Touch(id, TouchPhase.Ended, _previous[id]));

        _previous.Clear();
        foreach (var pair in _current) _previous.Add(pair.Key, pair.Value);
    }

    /// <summary>Forgets every touch without ending it (focus lost: the input was cleared).</summary>
    public void Reset() => _previous.Clear();
}
