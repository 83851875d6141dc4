using System.Numerics;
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
    }

    internal void Register(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        _nearValid = false;
    }

    internal void Unregister(NavAgent agent)
    {
        if (_agents.Remove(agent)) _nearValid = false;
    }

    // Agents move once a frame, after the late ticks, so they glide at the frame rate instead of the 50 Hz step.
    void IWorldSystem.AfterLateTick(float dt)
    {
        var grid = Grid;
        if (grid == null || _agents.Count == 0 || dt <= 0f) return;
        int budget = MaxPathsPerStep;
        if (_stamps.Length < _agents.Count) _stamps = new ulong[Math.Max(_agents.Count, _stamps.Length * 2)];
        if (_skip.Length < _agents.Count) (_skip, _mayRest) = (new bool[_stamps.Length], new bool[_stamps.Length]);
        // What separation reads of every agent, side by side. An agent at rest that is skipped changes none of it; the
        // others' entries follow them as they plan and move.
        if (_near.Length < _agents.Count) (_near, _nearValid) = (new Neighbour[_stamps.Length], false);
        bool allNear = !_nearValid;
        _nearValid = true;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            // Waiting customers, seated guests, idle waiters: an agent at rest that nothing touched costs one look.
            if (_skip[i] = a.StillResting(GridVersion))
            {
                if (allNear) _near[i] = new Neighbour(a);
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
            _near[i] = new Neighbour(a);
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            if (_skip[i]) continue;
            var a = _agents[i];
            _moving = i;
            a.Move(dt, grid, GridVersion, this);
            _near[i] = new Neighbour(a);
            if (_mayRest[i]) a.NoteRest(GridVersion, _stamps[i]);
            else a.Wake();
        }
        _moving = -1;
    }

    private ulong[] _stamps = new ulong[16];
    private bool[] _skip = new bool[16], _mayRest = new bool[16];
    private Neighbour[] _near = new Neighbour[16];
    // False once the agents changed: the next step fills every entry.
    private bool _nearValid;
    // The index of the agent being moved, while one is.
    private int _moving = -1;

    private readonly struct Neighbour
    {
        public readonly Vector2 Position;
        public readonly float Radius;
        public readonly bool Moving;
        public readonly Vector2 Goal;

        public Neighbour(NavAgent a)
        {
            Position = a.PositionXZ;
            Radius = a.radius;
            Moving = a.IsMoving;
            Goal = a.GoalXZ;
        }
    }

    /// <summary>
    /// Push that keeps <paramref name="self"/>, about to stand at <paramref name="at"/> heading along
    /// <paramref name="heading"/>, out of the other agents. Moving agents share the push; an agent standing still is
    /// walked around. The push fades between agents heading for nearly the same point and from an agent standing
    /// on the point this one heads for, so that neither can hold the other off its goal.
    /// </summary>
    internal Vector2 Separation(NavAgent self, Vector2 at, Vector2 heading)
    {
        int me = _moving >= 0 && ReferenceEquals(_agents[_moving], self) ? _moving : -1;
        if (me < 0) return SeparationFrom(self, at, heading, _agents.IndexOf(self), Snapshot());
        return SeparationFrom(self, at, heading, me, _near);
    }

    // Outside a step (tests), every agent as it stands now.
    private Neighbour[] Snapshot()
    {
        var all = new Neighbour[_agents.Count];
        for (int i = 0; i < all.Length; i++) all[i] = new Neighbour(_agents[i]);
        return all;
    }

    private Vector2 SeparationFrom(NavAgent self, Vector2 at, Vector2 heading, int me, Neighbour[] near)
    {
        var push = Vector2.Zero;
        var goal = self.GoalXZ;
        float radius = self.radius;
        int count = _agents.Count;
        for (int k = 0; k < count; k++)
        {
            if (k == me) continue;
            ref readonly var other = ref near[k];
            var d = at - other.Position;
            float reach = radius + other.Radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            bool still = !other.Moving;
            float fade = Fade(Vector2.Distance(goal, still ? other.Position : other.Goal), reach);
            if (fade <= 0f) continue;
            float dist = MathF.Sqrt(dist2);
            // Agents exactly on top of each other part along a fixed side chosen by their order.
            var n = dist > 1e-5f ? d / dist : (k < me ? Vector2.UnitX : -Vector2.UnitX);
            float depth = (reach - dist) * fade * (still ? 1f : 0.5f);
            push += n * depth;
            // Head-on, a sideways step lets both pass instead of pushing each other back.
            if (heading != Vector2.Zero && Vector2.Dot(heading, -n) > 0.7f)
            {
                var right = new Vector2(heading.Y, -heading.X);
                float side = still ? (Cross(heading, other.Position - at) > 0f ? 1f : -1f) : 1f;
                push += right * side * depth * 0.5f;
            }
        }
        return push;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Fade(float goalGap, float reach) => Math.Clamp((goalGap - reach) / (0.5f * reach), 0f, 1f);
}
