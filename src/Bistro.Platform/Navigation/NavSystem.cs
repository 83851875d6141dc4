using System.Numerics;
using System.Runtime.Intrinsics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Navigation;

/// <summary>
/// Holds the world's current <see cref="NavGrid"/> and steps every shown <see cref="NavAgent"/> once a frame, after
/// the late ticks: first the paths asked for since the last step (at most <see cref="MaxPathsPerStep"/>), then the
/// moves, in the order the agents were shown.
/// </summary>
public sealed class NavSystem : IWorldSystem
{
    private readonly List<NavAgent> _agents = new();

    private NavSystem() { }

    /// <summary>The navigation system of <paramref name="world"/>, added to it on first use.</summary>
    public static NavSystem Of(World world)
    {
        var existing = world.GetSystem<NavSystem>();
        if (existing != null) return existing;
        var created = new NavSystem();
        world.AddSystem(created);
        return created;
    }

    /// <summary>The grid agents walk on; null before the first bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Bumped at every bake; agents re-plan paths made on an older grid.</summary>
    public int GridVersion { get; private set; }

    /// <summary>Most paths computed in one frame; the rest stay pending until the next.</summary>
    public int MaxPathsPerStep { get; set; } = 16;

    /// <summary>The shown agents, in the order they are stepped.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    internal void SetGrid(NavGrid grid)
    {
        Grid = grid;
        GridVersion++;
        WakeAll();
    }

    internal void Register(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        _nearValid = false;
    }

    internal void Unregister(NavAgent agent)
    {
        if (!_agents.Remove(agent)) return;
        _nearValid = false;
        agent.ForgetSleep();
        WakeAll();
    }

    // Agents asleep, by index: at rest and listening, so that a frame passes them over without reading them. Every
    // change that could wake one clears its slot (the agent knows it); an agent leaving (the indices after it move)
    // or a new grid clears all, and a woken agent at rest is looked at as before. A new agent takes the next index,
    // never set since the last clear.
    private bool[] _asleep = new bool[16];

    internal void WakeSlot(int slot) => _asleep[slot] = false;

    private void Sleep(int i, NavAgent a)
    {
        if (!a.MaySleep) return;
        _asleep[i] = true;
        a.SleepAt(this, i);
    }

    private void WakeAll()
    {
        Array.Clear(_asleep);
        foreach (var a in _agents) a.ForgetSleep();
    }

    // Agents move once a frame, after the late ticks, so they glide at the frame rate instead of the 50 Hz step.
    void IWorldSystem.AfterLateTick(float dt)
    {
        var grid = Grid;
        if (grid == null || _agents.Count == 0 || dt <= 0f) return;
        int budget = MaxPathsPerStep;
        if (_stamps.Length < _agents.Count) _stamps = new ulong[Math.Max(_agents.Count, _stamps.Length * 2)];
        if (_skip.Length < _agents.Count) (_skip, _mayRest) = (new bool[_stamps.Length], new bool[_stamps.Length]);
        if (_asleep.Length < _agents.Count) _asleep = new bool[_stamps.Length];
        // What separation reads of every agent, side by side. An agent at rest that is skipped changes none of it; the
        // others' entries follow them as they plan and move.
        if (_near.Capacity < _agents.Count) (_near, _nearValid) = (new Neighbours(_stamps.Length), false);
        bool allNear = !_nearValid;
        _nearValid = true;
        for (int i = 0; i < _agents.Count; i++)
        {
            // Waiting customers, seated guests, idle waiters: an agent asleep costs nothing, one at rest that nothing
            // touched one look.
            if (_asleep[i] && !allNear)
            {
                _skip[i] = true;
                continue;
            }
            var a = _agents[i];
            if (_skip[i] = a.StillResting(GridVersion))
            {
                if (allNear) _near.Set(i, a);
                Sleep(i, a);
                continue;
            }
            // The pose as read, for an agent that may come to rest this frame (a walking one costs no stamp).
            bool mayRest = a.MayRest;
            _stamps[i] = mayRest ? Physics.Shapes.ChainStamp(a.transform) : 0;
            a.ReadPosition();
            if (a.pathPending && budget > 0)
            {
                budget--;
                a.Plan(grid, GridVersion);
            }
            _mayRest[i] = mayRest && a.MayRest;
            _near.Set(i, a);
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            if (_skip[i]) continue;
            var a = _agents[i];
            _moving = i;
            a.Move(dt, grid, GridVersion, this);
            _near.Set(i, a);
            if (_mayRest[i])
            {
                a.NoteRest(GridVersion, _stamps[i]);
                Sleep(i, a);
            }
            else a.Wake();
        }
        _moving = -1;
    }

    private ulong[] _stamps = new ulong[16];
    private bool[] _skip = new bool[16], _mayRest = new bool[16];
    private Neighbours _near = new(16);
    // False once the agents changed: the next step fills every entry.
    private bool _nearValid;
    // The index of the agent being moved, while one is.
    private int _moving = -1;

    // Per agent, by its index: position and radius in rows of four for a first test of four agents at once, then
    // whether it walks and where to.
    private sealed class Neighbours
    {
        public readonly int Capacity;
        public readonly float[] X, Z, R;
        public readonly bool[] Moving;
        public readonly Vector2[] Goal;

        public Neighbours(int capacity)
        {
            Capacity = capacity;
            int padded = (capacity + 3) & ~3;
            (X, Z, R) = (new float[padded], new float[padded], new float[padded]);
            (Moving, Goal) = (new bool[capacity], new Vector2[capacity]);
        }

        public void Set(int i, NavAgent a)
        {
            var p = a.PositionXZ;
            (X[i], Z[i], R[i]) = (p.X, p.Y, a.radius);
            Moving[i] = a.IsMoving;
            Goal[i] = a.GoalXZ;
        }

        public Vector2 Position(int i) => new(X[i], Z[i]);
    }

    /// <summary>
    /// Push that keeps <paramref name="self"/>, about to stand at <paramref name="at"/> heading along
    /// <paramref name="heading"/>, out of the other agents. Moving agents share the push; an agent standing still is
    /// walked around. The push fades between agents heading for nearly the same point and from an agent standing
    /// on the point this one heads for, so that neither can hold the other off its goal.
    /// </summary>
    internal Vector2 Separation(NavAgent self, Vector2 at, Vector2 heading) => Separation(self, at, heading, false);

    /// <summary>
    /// <see cref="Separation(NavAgent, Vector2, Vector2)"/> for an agent that took <paramref name="step"/>, heading
    /// along it (none for a step of about nothing); the heading is worked out only when a push needs it.
    /// </summary>
    internal Vector2 SeparationAlong(NavAgent self, Vector2 at, Vector2 step) => Separation(self, at, step, true);

    private Vector2 Separation(NavAgent self, Vector2 at, Vector2 way, bool isStep)
    {
        int me = _moving >= 0 && ReferenceEquals(_agents[_moving], self) ? _moving : -1;
        if (me < 0) return SeparationFrom(self, at, way, isStep, _agents.IndexOf(self), Snapshot());
        return SeparationFrom(self, at, way, isStep, me, _near);
    }

    // Outside a step (tests), every agent as it stands now.
    private Neighbours Snapshot()
    {
        var all = new Neighbours(Math.Max(1, _agents.Count));
        for (int i = 0; i < _agents.Count; i++) all.Set(i, _agents[i]);
        return all;
    }

    private Vector2 SeparationFrom(NavAgent self, Vector2 at, Vector2 heading, bool isStep, int me, Neighbours near)
    {
        var push = Vector2.Zero;
        var goal = self.GoalXZ;
        float radius = self.radius;
        int count = _agents.Count;
        var ax = Vector128.Create(at.X);
        var az = Vector128.Create(at.Y);
        var ar = Vector128.Create(radius);
        for (int row = 0; row < count; row += 4)
        {
            // The same sums as the test below, four agents at once: a lane is looked at unless it is surely too far.
            var dx = ax - Vector128.LoadUnsafe(ref near.X[0], (nuint)row);
            var dz = az - Vector128.LoadUnsafe(ref near.Z[0], (nuint)row);
            var reach4 = ar + Vector128.LoadUnsafe(ref near.R[0], (nuint)row);
            uint close = (~Vector128.GreaterThanOrEqual(dx * dx + dz * dz, reach4 * reach4)).ExtractMostSignificantBits();
            if (count - row < 4) close &= (1u << (count - row)) - 1;
            for (; close != 0; close &= close - 1)
            {
                int k = row + BitOperations.TrailingZeroCount(close);
                if (k == me) continue;
                var position = near.Position(k);
                var d = at - position;
                float reach = radius + near.R[k];
                float dist2 = d.LengthSquared();
                if (dist2 >= reach * reach) continue;
                bool still = !near.Moving[k];
                float fade = Fade(Vector2.Distance(goal, still ? position : near.Goal[k]), reach);
                if (fade <= 0f) continue;
                float dist = MathF.Sqrt(dist2);
                // Agents exactly on top of each other part along a fixed side chosen by their order.
                var n = dist > 1e-5f ? d / dist : (k < me ? Vector2.UnitX : -Vector2.UnitX);
                float depth = (reach - dist) * fade * (still ? 1f : 0.5f);
                push += n * depth;
                if (isStep)
                {
                    heading = heading.LengthSquared() > 1e-12f ? Vector2.Normalize(heading) : Vector2.Zero;
                    isStep = false;
                }
                // Head-on, a sideways step lets both pass instead of pushing each other back.
                if (heading != Vector2.Zero && Vector2.Dot(heading, -n) > 0.7f)
                {
                    var right = new Vector2(heading.Y, -heading.X);
                    float side = still ? (Cross(heading, position - at) > 0f ? 1f : -1f) : 1f;
                    push += right * side * depth * 0.5f;
                }
            }
        }
        return push;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Fade(float goalGap, float reach) => Math.Clamp((goalGap - reach) / (0.5f * reach), 0f, 1f);
}
