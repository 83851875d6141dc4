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
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    // Agents move once a frame, after the late ticks, so they glide at the frame rate instead of the 50 Hz step.
    void IWorldSystem.AfterLateTick(float dt)
    {
        var grid = Grid;
        if (grid == null || _agents.Count == 0 || dt <= 0f) return;
        int budget = MaxPathsPerStep;
        if (_stamps.Length < _agents.Count) _stamps = new ulong[Math.Max(_agents.Count, _stamps.Length * 2)];
        if (_skip.Length < _agents.Count) (_skip, _mayRest) = (new bool[_stamps.Length], new bool[_stamps.Length]);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            // Waiting customers, seated guests, idle waiters: an agent at rest that nothing touched costs one look.
            if (_skip[i] = a.StillResting(GridVersion)) continue;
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
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            if (_skip[i]) continue;
            var a = _agents[i];
            a.Move(dt, grid, GridVersion, this);
            if (_mayRest[i]) a.NoteRest(GridVersion, _stamps[i]);
            else a.Wake();
        }
    }

    private ulong[] _stamps = new ulong[16];
    private bool[] _skip = new bool[16], _mayRest = new bool[16];

    /// <summary>
    /// Push that keeps <paramref name="self"/>, about to stand at <paramref name="at"/> heading along
    /// <paramref name="heading"/>, out of the other agents. Moving agents share the push; an agent standing still is
    /// walked around. The push fades between agents heading for nearly the same point and from an agent standing
    /// on the point this one heads for, so that neither can hold the other off its goal.
    /// </summary>
    internal Vector2 Separation(NavAgent self, Vector2 at, Vector2 heading)
    {
        var push = Vector2.Zero;
        var goal = self.GoalXZ;
        for (int k = 0; k < _agents.Count; k++)
        {
            var other = _agents[k];
            if (ReferenceEquals(other, self)) continue;
            var d = at - other.PositionXZ;
            float reach = self.radius + other.radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            bool still = !other.IsMoving;
            float fade = Fade(Vector2.Distance(goal, still ? other.PositionXZ : other.GoalXZ), reach);
            if (fade <= 0f) continue;
            float dist = MathF.Sqrt(dist2);
            // Agents exactly on top of each other part along a fixed side chosen by their order.
            var n = dist > 1e-5f ? d / dist : (k < _agents.IndexOf(self) ? Vector2.UnitX : -Vector2.UnitX);
            float depth = (reach - dist) * fade * (still ? 1f : 0.5f);
            push += n * depth;
            // Head-on, a sideways step lets both pass instead of pushing each other back.
            if (heading != Vector2.Zero && Vector2.Dot(heading, -n) > 0.7f)
            {
                var right = new Vector2(heading.Y, -heading.X);
                float side = still ? (Cross(heading, other.PositionXZ - at) > 0f ? 1f : -1f) : 1f;
                push += right * side * depth * 0.5f;
            }
        }
        return push;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Fade(float goalGap, float reach) => Math.Clamp((goalGap - reach) / (0.5f * reach), 0f, 1f);
}
