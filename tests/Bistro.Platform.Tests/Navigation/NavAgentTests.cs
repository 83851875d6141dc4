/*
 * Bakes a NavGrid over a floor and walls, sends NavAgents across it and steps the world by hand to
 * check how they plan, move, turn, rest and keep apart. The usual order is geometry, bake, agent,
 * destination, steps: a destination is refused while there is no grid, and a wall added later is
 * followed by another bake. RunUntil drives the steps and Arrived decides when a walk is over. Two
 * tests hold faster paths to a slower reference bit for bit, one through the agents' FullWork
 * switch and one through ReferenceSeparation. The last three measure the bytes allocated on the
 * test's thread.
 */
using System.Numerics;
using Bistro.Platform.Navigation;
using Bistro.Platform.Runtime;
using static Bistro.Platform.Tests.Navigation.NavGridTests;

namespace Bistro.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Seconds per step: fifty steps make a second, so a limit of 1000 steps allows 20 seconds of
    /// walking.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The object is put in place before the component is added, so the agent never exists at
    /// another position.
    /// </summary>
    private static NavAgent Agent(World world, Vector3 at, string name = "agent")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>();
    }

    // The test the game's customers use to decide they have arrived.
    private static bool Arrived(NavAgent a) =>
        !a.pathPending && a.remainingDistance <= a.stoppingDistance && (!a.hasPath || a.velocity == Vector3.Zero);

    /// <summary>
    /// Steps first and asks afterwards, so the result is at least 1, or -1 when the steps run out;
    /// that is why callers check for a range starting at 1. The condition runs exactly once after
    /// each step, which lets callers put per-step assertions and measurements inside it.
    /// </summary>
    private static int RunUntil(World world, Func<bool> done, int maxSteps)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            world.Step(Dt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>
    /// Drops the height, so distances to a goal are measured on the floor plane only.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    // A holder under a top object, both at the origin, the holder turned by a yaw.
    private static (GameObject top, GameObject holder) Holders(World world, float yaw)
    {
        var top = world.CreateObject("top");
        var holder = world.CreateObject("holder", top.Transform);
        holder.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return (top, holder);
    }

    [Fact]
    public void A_destination_is_pending_until_the_next_fixed_step_then_has_a_path()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(0f, 0f, -3f));
        world.Step(Dt);

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 3f)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.False(Arrived(agent));
        // Before a path is planned the distance is the straight line, from z = -3 to z = 3.
        Assert.Equal(6f, agent.remainingDistance, 1e-4f);

        world.Step(Dt);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // The step that plans the path may already walk a little of it, hence slightly less than 6
        // is allowed.
        Assert.InRange(agent.remainingDistance, 5.9f, 6f);
        Assert.Equal(new Vector3(0f, 0f, 3f), agent.destination);
    }

    [Fact]
    public void A_destination_is_refused_without_a_grid_or_while_hidden_and_fails_on_an_empty_grid()
    {
        var world = NewWorld();
        var agent = Agent(world, Vector3.Zero);
        Assert.False(agent.SetDestination(Vector3.One));

        // There is no floor, so this grid has nothing to walk on. A grid does exist, so the
        // destination is accepted, and the failure shows only when the next step tries to plan.
        NavGrid.Bake(world);
        Assert.True(agent.SetDestination(Vector3.One));
        world.Step(Dt);
        Assert.False(agent.pathPending);
        Assert.False(agent.hasPath);
        // Infinity keeps Arrived false: with nothing pending and no path, a remaining distance of
        // 0 would look like an arrival.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(Arrived(agent));

        agent.gameObject.SetActive(false);
        Assert.False(agent.SetDestination(Vector3.One));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    public void An_agent_stops_within_its_stopping_distance_with_remaining_distance_falling(float stoppingDistance, bool aroundAWall)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        if (aroundAWall) Wall(world, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 0.4f));
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(0f, 0f, -4f));
        agent.stoppingDistance = stoppingDistance;
        var target = new Vector3(0f, 0f, 4f);
        agent.SetDestination(target);
        world.Step(Dt);

        float last = agent.remainingDistance;
        float fastest = 0f;
        int steps = RunUntil(world, () =>
        {
            // The small allowance is for rounding; round the wall this also demands that the
            // distance is measured along the path, since the straight line to the target would not
            // fall steadily.
            Assert.True(agent.remainingDistance <= last + 1e-4f, $"remaining rose from {last} to {agent.remainingDistance}");
            last = agent.remainingDistance;
            fastest = MathF.Max(fastest, agent.velocity.Length());
            return Arrived(agent);
        }, 1000);

        Assert.InRange(steps, 1, 1000);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The agent must really reach its top speed, within 5 percent, and may not overshoot it by
        // more than 1 percent.
        Assert.InRange(fastest, agent.speed * 0.95f, agent.speed * 1.01f);
        var stoppedAt = agent.transform.Position;
        // Only on a straight walk is the distance left along the path also the distance through
        // the air, so the wall cases rely on the next check alone.
        if (!aroundAWall) Assert.Equal(stoppingDistance, Vector3.Distance(stoppedAt, target), 0.02f);
        Assert.InRange(agent.remainingDistance, stoppingDistance - 0.02f, stoppingDistance);

        // One more second: exact equality afterwards rules out even a slow creep.
        for (int i = 0; i < 50; i++) world.Step(Dt);
        Assert.Equal(stoppedAt, agent.transform.Position);
        Assert.True(Arrived(agent));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_turns_along_its_movement_only_when_asked(bool updateRotation)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var agent = Agent(world, Vector3.Zero);
        agent.updateRotation = updateRotation;
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        RunUntil(world, () => Arrived(agent), 1000);
        float yaw = agent.transform.EulerAngles.Y;
        // Yaw 0 faces +Z, so walking towards +X ends at 90 degrees; without updateRotation the
        // agent keeps the 0 it was made with.
        Assert.Equal(updateRotation ? 90f : 0f, yaw, 0.5f);
    }

    [Fact]
    public void Under_parents_that_turn_while_it_walks_an_agent_faces_its_movement_in_the_world()
    {
        // The agent reads its parent's rotation once per change of it: a turn of any parent up the chain must count.
        // A wall bends the path, so the agent also turns while its parents stay as they are.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        Wall(world, new Vector3(-1f, 1f, 1f), new Vector3(12f, 2f, 0.5f), 45f);
        NavGrid.Bake(world);
        var (top, holder) = Holders(world, 90f);
        var agent = Agent(world, new Vector3(-5f, 0f, -5f));
        agent.transform.SetParent(holder.Transform, worldPositionStays: true);
        // This allows 20,000 degrees in one step, so each turn completes at once and any
        // difference between facing and movement must come from a stale parent rotation.
        agent.angularSpeed = 1e6f;
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        int checkedSteps = 0;
        for (int i = 0; i < 400 && !Arrived(agent); i++)
        {
            // The two turns strike different levels of the chain, first the direct parent and then
            // the one above it, whose change the agent can only learn of through the holder.
            if (i == 40) holder.Transform.LocalRotation = MathUtil.Yaw(135f);
            if (i == 80) top.Transform.LocalRotation = MathUtil.Yaw(-60f);
            world.Step(Dt);
            var v = agent.velocity;
            // An agent that hardly moves has no direction worth comparing.
            if (v.LengthSquared() < 1e-4f) continue;
            var facing = Vector3.Transform(Vector3.UnitZ, agent.transform.Rotation);
            // A dot product above 0.999 means facing and movement are less than about 2.6 degrees
            // apart.
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(v)) > 0.999f, $"step {i}: faces {facing}, moves {v}");
            checkedSteps++;
        }
        Assert.True(Arrived(agent));
        // Guards against a walk in which nearly every step was skipped as too slow.
        Assert.True(checkedSteps > 100);
    }

    // A turn from where the last one arrived to a target within its step less a margin is taken as reached without
    // working out the angle, and far from the end the braking speed as above the top speed: every frame's rotation
    // and position, to the bit, are what the full work gives. Walkers going straight on, bending round a wall and
    // round each other, under parents turned mid-walk (about the walker, by a rotation off unit length, by a degree),
    // one turned by other code, one nudged and one sent elsewhere, at turn rates that reach at once, about the
    // margin, and hardly ever; one slower than the least braking speed, one braking hardly at all.
    [Theory]
    [InlineData(120f)]
    [InlineData(0.3f)]
    [InlineData(15f)]
    [InlineData(1e6f)]
    public void Turns_and_braking_taken_as_known_are_bit_for_bit_the_full_work(float angularSpeed)
    {
        // Runs the same scripted 600 frames with the shortcuts off or on. The result holds two
        // numbers per agent and frame, rotation then position, in the order the agents were sent:
        // 7 agents give 14 numbers a frame and 8400 in all. The script below addresses agents by
        // index, so the order of the Send calls matters.
        List<int> Walk(bool full)
        {
            var bits = new List<int>();
            var world = NewWorld();
            Floor(world, Vector3.Zero, 40f, 40f);
            Wall(world, new Vector3(-8f, 1f, 8f), new Vector3(6f, 2f, 0.5f), 30f);
            NavGrid.Bake(world);
            var (top, holder) = Holders(world, 20f);
            var agents = new List<NavAgent>();
            void Send(Vector3 from, Vector3 to)
            {
                var agent = Agent(world, from);
                agent.transform.SetParent(holder.Transform, worldPositionStays: true);
                agent.angularSpeed = angularSpeed;
                // Set before the destination, so the whole walk, first step included, is done in
                // the chosen way.
                agent.FullWork = full;
                agent.SetDestination(to);
                agents.Add(agent);
            }
            // Three apart, straight on (the first round the wall), and two that meet head-on.
            for (int k = 0; k < 3; k++) Send(new Vector3(-16f + 3f * k, 0f, -16f), new Vector3(-10f + 3f * k, 0f, 16f));
            Send(new Vector3(6f, 0f, -14f), new Vector3(6.2f, 0f, 14f));
            Send(new Vector3(6.2f, 0f, 14f), new Vector3(6f, 0f, -14f));
            Send(new Vector3(12f, 0f, -2f), new Vector3(12f, 0f, 1f));
            agents[5].speed = 0.07f;
            Send(new Vector3(15f, 0f, -14f), new Vector3(15f, 0f, 14f));
            agents[6].acceleration = 0.4f;
            GameObject? pivot = null;
            for (int i = 0; i < 600; i++)
            {
                // Nudged sideways, further each time: targets just past the step of the slow turners.
                if (i >= 40 && i < 140 && i % 10 == 0) agents[0].transform.Position += new Vector3(0.02f * (i / 10 - 3), 0f, 0f);
                // A parent turned about the walker itself: the same way ahead, another rotation.
                if (i == 70)
                {
                    pivot = world.CreateObject("pivot");
                    pivot.Transform.Position = agents[3].transform.Position;
                    agents[3].transform.SetParent(pivot.Transform, worldPositionStays: true);
                }
                // Four frames after the walker was hung under it, the pivot turns and carries the
                // walker's rotation with it, though its position hardly shifts.
                if (i == 74) pivot!.Transform.Rotation = MathUtil.Yaw(10f);
                if (i == 100) agents[1].transform.Rotation = MathUtil.Yaw(200f);
                if (i == 150) agents[2].SetDestination(new Vector3(-16f, 0f, 0f));
                if (i == 200) holder.Transform.LocalRotation = MathUtil.Yaw(75f);
                if (i == 260) holder.Transform.LocalRotation = MathUtil.Yaw(76f);
                // The squared length is 0.38 * 0.38 + 0.93 * 0.93 = 1.0093, a little over 1: code
                // that takes a parent's rotation to be of unit length would differ here.
                if (i == 320) top.Transform.LocalRotation = new Quaternion(0f, 0.38f, 0f, 0.93f);
                world.Step(Dt);
                foreach (var a in agents)
                {
                    var q = a.transform.LocalRotation;
                    var at = a.transform.LocalPosition;
                    // Works on the raw bits, so 0 and -0 count as different. The odd factors
                    // differ per component, so two components that swap their values do not cancel
                    // out.
                    bits.Add(BitConverter.SingleToInt32Bits(q.X) ^ BitConverter.SingleToInt32Bits(q.Y) * 3
                        ^ BitConverter.SingleToInt32Bits(q.Z) * 5 ^ BitConverter.SingleToInt32Bits(q.W) * 7);
                    bits.Add(BitConverter.SingleToInt32Bits(at.X) ^ BitConverter.SingleToInt32Bits(at.Z) * 3);
                }
            }
            return bits;
        }

        var full = Walk(full: true);
        var taken = Walk(full: false);
        Assert.Equal(full.Count, taken.Count);
        // Undoes the layout of the list for the message. Entry 31, for example, is frame 31 / 14 =
        // 2, agent 15 % 7 = 1, and being odd, its position.
        for (int i = 0; i < full.Count; i++)
            Assert.True(full[i] == taken[i], $"frame {i / 14}, agent {i / 2 % 7}: the {(i % 2 == 0 ? "rotation" : "position")} differs from the full work's");
        // Two runs in which nothing moved would agree as well, so the run must have produced many
        // different values.
        Assert.True(full.Distinct().Count() > 200, $"the walkers turned to {full.Distinct().Count()} rotations");
    }

    [Fact]
    public void A_walker_turned_by_other_code_while_facing_its_way_turns_back_a_step_a_frame()
    {
        // Walking straight on, a turn that would store the rotation it holds is left out: a rotation set from outside
        // must still be turned back, and the transform still hears of every frame's move.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 30f, 30f);
        NavGrid.Bake(world);
        var room = world.CreateObject("room");
        var agent = Agent(world, new Vector3(-12f, 0f, 0f));
        agent.transform.SetParent(room.Transform, worldPositionStays: true);
        agent.SetDestination(new Vector3(12f, 0f, 0f));
        // Long enough for the agent to finish its turn to 90 degrees and walk straight on, the
        // state in which turns are left out.
        for (int i = 0; i < 60; i++) world.Step(Dt);
        Assert.Equal(90f, agent.transform.EulerAngles.Y, 0.01f);
        agent.transform.Rotation = MathUtil.Yaw(0f);
        float step = agent.angularSpeed * Dt;
        for (int i = 1; i <= 10; i++)
        {
            // Read anew before every step, so each single frame has to raise it.
            int version = agent.transform.Version;
            world.Step(Dt);
            Assert.True(agent.transform.Version > version, $"frame {i}: the move was not told");
            // The turn back starts at 0 and gains one step a frame until 90. At 120 degrees a
            // second, for example, a step is 2.4 degrees and the tenth frame stands at 24.
            Assert.Equal(MathF.Min(90f, i * step), agent.transform.EulerAngles.Y, 0.05f);
        }
        for (int i = 0; i < 50; i++) world.Step(Dt);
        Assert.Equal(90f, agent.transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Stopping_freezes_the_agent_at_once_and_resuming_finishes_the_walk()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(0f, 0f, -4f));
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        for (int i = 0; i < 30; i++) world.Step(Dt);
        agent.isStopped = true;
        // Checked with no step in between: setting isStopped must clear the velocity by itself.
        Assert.Equal(Vector3.Zero, agent.velocity);
        var at = agent.transform.Position;
        float remaining = agent.remainingDistance;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.Equal(at, agent.transform.Position);
        // Stopping only pauses the walk: path and distance are kept, so resuming needs no new
        // destination.
        Assert.Equal(remaining, agent.remainingDistance, 1e-5f);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Assert.InRange(RunUntil(world, () => Arrived(agent), 1000), 1, 1000);
        Assert.Equal(0f, Vector3.Distance(agent.transform.Position, new Vector3(0f, 0f, 4f)), 1e-3f);
    }

    // A walker keeps what it measured to its next corner while it stands where it wrote itself; moved by other code
    // it must measure again from where it now stands.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_moved_by_other_code_walks_on_from_where_it_now_stands(bool ontoTheCorner)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        Wall(world, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 0.4f));
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(0f, 0f, -4f));
        var target = new Vector3(0f, 0f, 4f);
        agent.SetDestination(target);
        for (int i = 0; i < 40; i++) world.Step(Dt);
        var corners = new List<Vector3>();
        // Start, two bends at the wall's end and the target make four; the indices 1 and 2 used
        // below rely on it.
        Assert.True(agent.GetPathCorners(corners) >= 4, "the path bends round the wall");
        var at = agent.transform.Position;
        var firstCorner = corners[1];
        var secondCorner = corners[2];
        // Either exactly onto the next corner at the agent's own height, or one unit further back
        // on the line from that corner through the agent: the offset divided by its own length has
        // length 1.
        var movedTo = ontoTheCorner ? new Vector3(firstCorner.X, at.Y, firstCorner.Z) : at + (at - firstCorner) / Vector3.Distance(at, firstCorner);
        agent.transform.Position = movedTo;
        float speed = agent.velocity.Length();

        world.Step(Dt);
        var step = agent.transform.Position - movedTo;
        // Being moved must not cost speed: it may only grow by one step's acceleration, up to the
        // top speed.
        Assert.InRange(agent.velocity.Length(), speed - 1e-3f, MathF.Min(speed + agent.acceleration * Dt, agent.speed) + 1e-3f);
        // Standing on the first corner the agent has to head for the second; a direction of no
        // length towards the corner it is on would be useless.
        var heading = Flat(ontoTheCorner ? secondCorner - firstCorner : firstCorner - movedTo);
        Assert.True(Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(heading)) > 0.999f, $"stepped {step}, heading {heading}");
        // The path left as seen from the new place: the legs after the first corner, plus the way
        // to that corner unless the agent already stands on it. The next check takes off what the
        // single step walked.
        float along = ontoTheCorner ? NavGridTests.Length(corners.Skip(1).ToList()) : Vector3.Distance(Flat(movedTo), firstCorner) + NavGridTests.Length(corners.Skip(1).ToList());
        Assert.Equal(along - step.Length(), agent.remainingDistance, 1e-3f);
        Assert.InRange(RunUntil(world, () => Arrived(agent), 1000), 1, 1000);
    }

    // Agents at rest are passed over by their place in the system's list; as others before them go and come, their
    // places change, and a walker or a newcomer may take the place of one at rest: each must walk on, and a change to
    // one at rest must still wake it.
    [Fact]
    public void Agents_keep_walking_and_resting_as_others_before_them_go_and_come()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        NavAgent Send(string name, Vector3 from, Vector3 to)
        {
            var agent = Agent(world, from, name);
            agent.SetDestination(to);
            return agent;
        }
        // Walks the agent to its end and checks that it stands within a millimetre of the goal on
        // the floor plane.
        void Arrives(NavAgent agent, Vector3 goal)
        {
            Assert.InRange(RunUntil(world, () => Arrived(agent), 1000), 1, 1000);
            Assert.Equal(0f, Vector3.Distance(Flat(agent.transform.Position), goal), 1e-3f);
        }
        var a = Send("a", new Vector3(-4f, 0f, -4f), new Vector3(-4f, 0f, 4f));
        var b = Send("b", new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f));
        var c = Send("c", new Vector3(4f, 0f, -4f), new Vector3(4f, 0f, 4f));
        Assert.InRange(RunUntil(world, () => Arrived(a) && Arrived(b) && Arrived(c), 1000), 1, 1000);
        // Arriving is not yet resting: these further steps let all three settle, so that c below
        // is woken from rest.
        for (int i = 0; i < 20; i++) world.Step(Dt);

        // The walker c takes b's place, b takes a's.
        var far = new Vector3(6f, 0f, -8f);
        c.SetDestination(far);
        for (int i = 0; i < 10; i++) world.Step(Dt);
        // Hiding takes a out of the system's list while c is walking and b is at rest, which makes
        // both change places.
        a.gameObject.SetActive(false);
        Arrives(c, far);
        // A newcomer takes the place c had.
        var d = Send("d", new Vector3(-6f, 0f, -6f), new Vector3(-6f, 0f, 6f));
        Arrives(d, new Vector3(-6f, 0f, 6f));
        for (int i = 0; i < 20; i++) world.Step(Dt);
        // Moved by the game at its new place, and after a newcomer came.
        b.transform.Position = new Vector3(1f, 0f, 1f);
        // b was given no new destination: noticing the move alone has to send it back to its old
        // goal.
        Arrives(b, new Vector3(0f, 0f, 4f));
        a.gameObject.SetActive(true);
        a.SetDestination(new Vector3(-4f, 0f, 8f));
        Arrives(a, new Vector3(-4f, 0f, 8f));
        // Stopped on its way, at rest: a grid baked anew with a wall across the way has it plan round the wall at once.
        var e = Send("e", new Vector3(8f, 0f, -8f), new Vector3(8f, 0f, 8f));
        for (int i = 0; i < 30; i++) world.Step(Dt);
        e.isStopped = true;
        for (int i = 0; i < 20; i++) world.Step(Dt);
        Wall(world, new Vector3(8f, 1f, 2f), new Vector3(3f, 2f, 0.4f));
        var grid = NavGrid.Bake(world);
        // A single step has to be enough, although the agent is stopped and will not walk the new
        // path.
        world.Step(Dt);
        var corners = new List<Vector3>();
        // Three corners mean at least one bend; a straight path would have only its two ends.
        Assert.True(e.GetPathCorners(corners) >= 3);
        // Checked against the grid just baked, so a leg left over from the old path would cross
        // the new wall and fail.
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]), $"corner {i}");
    }

    /// <summary>
    /// The ways to disturb an agent at rest, each with its own case in the switch of the test
    /// below. A value added without a case would prove nothing: the agent already stands at its
    /// goal, so the final checks would pass undisturbed.
    /// </summary>
    public enum RestDisturbance
    {
        MovedByTheGame, ParentMoved, StoppingDistanceLowered, StoppedAndResumed, Rebaked, GrandparentMoved,
        MovedToAnotherParent, HiddenMovedAndShown, ClonedAndTheCloneMoved,
    }

    [Theory]
    [InlineData(RestDisturbance.MovedByTheGame)]
    [InlineData(RestDisturbance.ParentMoved)]
    [InlineData(RestDisturbance.StoppingDistanceLowered)]
    [InlineData(RestDisturbance.StoppedAndResumed)]
    [InlineData(RestDisturbance.Rebaked)]
    [InlineData(RestDisturbance.GrandparentMoved)]
    [InlineData(RestDisturbance.MovedToAnotherParent)]
    [InlineData(RestDisturbance.HiddenMovedAndShown)]
    [InlineData(RestDisturbance.ClonedAndTheCloneMoved)]
    public void An_agent_resting_at_its_end_notices_what_changes_and_walks_again(RestDisturbance disturbance)
    {
        // Agents at rest are skipped while nothing about them changes; each of these changes must wake the agent.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var top = world.CreateObject("top");
        var holder = world.CreateObject("holder", top.Transform);
        var agent = Agent(world, new Vector3(0f, 0f, -4f));
        agent.transform.SetParent(holder.Transform, worldPositionStays: true);
        // Resting 2 units short of the goal leaves something to walk once the distance is lowered
        // to 0; in the other cases the agent rests on the goal itself.
        agent.stoppingDistance = disturbance == RestDisturbance.StoppingDistanceLowered ? 2f : 0f;
        var goal = new Vector3(0f, 0f, 4f);
        agent.SetDestination(goal);
        Assert.InRange(RunUntil(world, () => Arrived(agent), 1000), 1, 1000);
        // Lets the agent pass from arrived to resting, the state in which it is skipped.
        for (int i = 0; i < 20; i++) world.Step(Dt);
        var rested = agent.transform.Position;

        switch (disturbance)
        {
            case RestDisturbance.MovedByTheGame: agent.transform.Position = rested + new Vector3(2f, 0f, -3f); break;
            // The agent's local position is untouched: only its parent's move takes it from about
            // (0, 0, 4) to (2, 0, 1).
            case RestDisturbance.ParentMoved: holder.Transform.Position = new Vector3(2f, 0f, -3f); break;
            case RestDisturbance.StoppingDistanceLowered: agent.stoppingDistance = 0f; break;
            case RestDisturbance.StoppedAndResumed:
                // The move comes before the stop, so the agent has a reason to walk, and the 20
                // steps show that isStopped holds it there all the same.
                agent.transform.Position = rested + new Vector3(0f, 0f, -3f);
                agent.isStopped = true;
                for (int i = 0; i < 20; i++) world.Step(Dt);
                Assert.Equal(rested + new Vector3(0f, 0f, -3f), agent.transform.Position);
                agent.isStopped = false;
                break;
            // The geometry is the same as before, so only the grid is new; the agent is at its
            // goal and must still be there at the end.
            case RestDisturbance.Rebaked:
                // A wall over where it stands on a grid baked anew: it is not carried, and stays at rest.
                NavGrid.Bake(world);
                break;
            case RestDisturbance.GrandparentMoved: top.Transform.Position = new Vector3(-2f, 0f, -3f); break;
            case RestDisturbance.MovedToAnotherParent:
                var other = world.CreateObject("other");
                other.Transform.Position = new Vector3(3f, 0f, -2f);
                // Keeping the local position makes the agent jump with its new parent, from about
                // (0, 0, 4) to (3, 0, 2); keeping the world position would disturb nothing.
                agent.transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case RestDisturbance.HiddenMovedAndShown:
                agent.gameObject.SetActive(false);
                agent.transform.Position = rested + new Vector3(-2f, 0f, -3f);
                agent.gameObject.SetActive(true);
                // Given again only after the agent is shown, because a hidden agent refuses a
                // destination.
                agent.SetDestination(goal);
                break;
            case RestDisturbance.ClonedAndTheCloneMoved:
                // The clone listens for itself: moving it wakes it, and the original still hears its own moves.
                var clone = world.Instantiate(agent.gameObject, holder.Transform).GetComponent<NavAgent>()!;
                // Two units beside the original's goal, so the two do not contend for one spot.
                clone.SetDestination(goal + new Vector3(2f, 0f, 0f));
                for (int i = 0; i < 300; i++) world.Step(Dt);
                Assert.True(Arrived(clone));
                clone.transform.Position = new Vector3(-3f, 0f, -4f);
                for (int i = 0; i < 300; i++) world.Step(Dt);
                Assert.Equal(0f, Vector3.Distance(Flat(clone.transform.Position), goal + new Vector3(2f, 0f, 0f)), 1e-3f);
                agent.transform.Position = rested + new Vector3(2f, 0f, -3f);
                break;
        }
        // Eight seconds, in place of RunUntil, since an agent not yet woken could still count as
        // arrived on the first step.
        for (int i = 0; i < 400; i++) world.Step(Dt);
        Assert.True(Arrived(agent));
        Assert.Equal(0f, Vector3.Distance(Flat(agent.transform.Position), goal), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(15f, 0f, false)]
    public void Warp_places_the_agent_and_drops_its_path(float x, float z, bool walkable)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(3f, 0f, 3f));
        agent.SetDestination(new Vector3(-3f, 0f, -3f));
        world.Step(Dt);
        // The floor reaches 10 units from the origin, so x = 15 lies beyond it. Warp then returns
        // false, yet the agent is placed there all the same, at the height given.
        Assert.Equal(walkable, agent.Warp(new Vector3(x, 0.5f, z)));
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(x, 0.5f, z), agent.transform.Position);
        // Had the old destination survived the warp, the agent would start walking towards it
        // within these steps.
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal(new Vector3(x, 0.5f, z), agent.transform.Position);
    }

    /// <summary>
    /// The ways two agents can get into each other's way; InACorridor is handled by the switch's
    /// default case.
    /// </summary>
    public enum Pairing { SideBySideToNeighbours, SameTarget, HeadOn, OneBehindTheOther, InACorridor }

    [Theory]
    [InlineData(Pairing.SideBySideToNeighbours)]
    [InlineData(Pairing.SameTarget)]
    [InlineData(Pairing.HeadOn)]
    [InlineData(Pairing.OneBehindTheOther)]
    [InlineData(Pairing.InACorridor)]
    public void Two_agents_sent_to_neighbouring_points_both_arrive(Pairing pairing)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        Vector3 fromA, fromB, toA, toB;
        switch (pairing)
        {
            case Pairing.SideBySideToNeighbours:
                fromA = new(-0.5f, 0f, -4f); fromB = new(0.5f, 0f, -4f); toA = new(-0.15f, 0f, 4f); toB = new(0.15f, 0f, 4f);
                break;
            case Pairing.SameTarget:
                // Both cannot stand on the one point without overlapping, so this passes only if
                // the push between agents gives way near a goal.
                fromA = new(-2f, 0f, -4f); fromB = new(2f, 0f, -4f); toA = toB = new(0f, 0f, 4f);
                break;
            case Pairing.HeadOn:
                fromA = new(0f, 0f, -4f); fromB = new(0f, 0f, 4f); toA = fromB; toB = fromA;
                break;
            case Pairing.OneBehindTheOther:
                // The one behind has the further goal, so it has to get past the other, which
                // stops 0.7 short of it.
                fromA = new(0f, 0f, -4f); fromB = new(0f, 0f, -3.4f); toA = new(0f, 0f, 4f); toB = new(0f, 0f, 3.3f);
                break;
            default:
                // A corridor one agent wide between two walls, walked in opposite directions.
                Wall(world, new Vector3(-1.05f, 1f, 0f), new Vector3(1f, 2f, 6f));
                // Each wall is 1 wide and centred 1.05 from the middle, so the inner faces lie at
                // -0.55 and 0.55 and leave a gap of 1.1.
                Wall(world, new Vector3(1.05f, 1f, 0f), new Vector3(1f, 2f, 6f));
                fromA = new(0f, 0f, -5f); fromB = new(0f, 0f, 5f); toA = new(0f, 0f, 4f); toB = new(0f, 0f, -4f);
                break;
        }
        NavGrid.Bake(world);
        var template = world.CreateTemplate("customer");
        // Set on the template, so both clones carry it; the final tolerance of 0.1 leaves room for
        // stopping 0.05 short.
        template.AddComponent<NavAgent>().stoppingDistance = 0.05f;
        var a = world.Instantiate(template, fromA, Quaternion.Identity).GetComponent<NavAgent>()!;
        var b = world.Instantiate(template, fromB, Quaternion.Identity).GetComponent<NavAgent>()!;
        a.SetDestination(toA);
        b.SetDestination(toB);

        int steps = RunUntil(world, () => Arrived(a) && Arrived(b), 2000);
        Assert.InRange(steps, 1, 2000);
        Assert.Equal(0f, Vector3.Distance(Flat(a.transform.Position), toA), 0.1f);
        Assert.Equal(0f, Vector3.Distance(Flat(b.transform.Position), toB), 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_agent_is_walked_round_unless_it_stands_on_the_goal(bool goalUnderIt)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var seated = Agent(world, Vector3.Zero, "seated");
        seated.isStopped = true;
        var walker = Agent(world, new Vector3(0f, 0f, -4f), "walker");
        walker.stoppingDistance = 0.05f;
        // A goal 0.1 from the seated agent can be reached only by overlapping it, while the far
        // one lies straight behind it.
        var goal = goalUnderIt ? new Vector3(0f, 0f, 0.1f) : new Vector3(0f, 0f, 4f);
        walker.SetDestination(goal);

        float closest = float.PositiveInfinity;
        int steps = RunUntil(world, () =>
        {
            // Taken after every step, since the closest approach happens midway and not at the
            // end.
            closest = MathF.Min(closest, Vector3.Distance(walker.transform.Position, seated.transform.Position));
            return Arrived(walker);
        }, 2000);

        Assert.InRange(steps, 1, 2000);
        // Exact equality: a stopped agent must not be pushed aside by one that passes.
        Assert.Equal(Vector3.Zero, seated.transform.Position);
        if (!goalUnderIt) Assert.True(closest > 0.45f, $"came within {closest} of the stopped agent");
        Assert.Equal(0f, Vector3.Distance(Flat(walker.transform.Position), goal), 0.1f);
    }

    // Separation as a loop over every other agent, one by one: the push the navigation gave before agents were tested
    // four at a time.
    private static Vector2 ReferenceSeparation(IReadOnlyList<NavAgent> agents, NavAgent self, Vector2 at, Vector2 heading)
    {
        // Is 0 up to a gap of reach and rises to 1 at one and a half times reach. With a reach of
        // 0.8, a gap of 0.8 gives 0, 1.0 gives 0.5 and 1.2 gives 1.
        static float Fade(float gap, float reach) => Math.Clamp((gap - reach) / (0.5f * reach), 0f, 1f);
        var push = Vector2.Zero;
        var goal = self.GoalXZ;
        for (int k = 0; k < agents.Count; k++)
        {
            var other = agents[k];
            if (ReferenceEquals(other, self)) continue;
            var d = at - other.PositionXZ;
            float reach = self.radius + other.radius;
            float dist2 = d.LengthSquared();
            // Agents push only while their circles overlap; comparing squares avoids a square root
            // for the rest.
            if (dist2 >= reach * reach) continue;
            bool still = !other.IsMoving;
            // A standing agent counts where it stands, a walking one where it is going. Near such
            // a point the push fades out, so that neighbours bound for the same spot can both
            // reach it.
            float fade = Fade(Vector2.Distance(goal, still ? other.PositionXZ : other.GoalXZ), reach);
            if (fade <= 0f) continue;
            float dist = MathF.Sqrt(dist2);
            // On the same spot there is no direction to push in, so the place in the list decides:
            // the later agent goes towards +X and the earlier towards -X, which parts them.
            var n = dist > 1e-5f ? d / dist : (k < agents.ToList().IndexOf(self) ? Vector2.UnitX : -Vector2.UnitX);
            // A standing agent will not give way, so self takes the whole overlap; two walkers
            // take half each. With a reach of 0.8, a distance of 0.6 and no fade, that is 0.2 or
            // 0.1.
            float depth = (reach - dist) * fade * (still ? 1f : 0.5f);
            push += n * depth;
            // True when the other lies within about 45 degrees of straight ahead. A push straight
            // back would only slow the walker, so a sideways part is added.
            if (heading != Vector2.Zero && Vector2.Dot(heading, -n) > 0.7f)
            {
                var right = new Vector2(heading.Y, -heading.X);
                var rel = other.PositionXZ - at;
                // The cross product is positive when a standing agent lies to the left, and self
                // then passes on the right, otherwise on the left. Among walkers each keeps to its
                // own right, so two meeting head-on move to different sides.
                float side = still ? (heading.X * rel.Y - heading.Y * rel.X > 0f ? 1f : -1f) : 1f;
                // The test compares results to the last bit, so even regrouping these factors
                // could make it fail.
                push += right * side * depth * 0.5f;
            }
        }
        return push;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(30)]
    public void Separation_tested_four_agents_at_a_time_pushes_exactly_as_one_at_a_time(int count)
    {
        // Crowded agents of mixed sizes, some walking, some standing, two on the very same spot; rows of four
        // that the count does not fill.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        // Seeded with the count, so a failing case repeats exactly.
        var random = new Random(count);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            var at = i == 1 ? agents[0].transform.Position : new Vector3(random.NextSingle() * 2f, 0f, random.NextSingle() * 2f);
            var agent = Agent(world, at, "agent" + i);
            agent.radius = 0.2f + random.NextSingle() * 0.3f;
            // Every third agent gets no destination and stands, so the still and the moving
            // branches are both exercised.
            if (i % 3 != 2) agent.SetDestination(new Vector3(random.NextSingle() * 8f - 4f, 0f, 5f));
            agents.Add(agent);
        }
        world.Step(Dt);
        world.Step(Dt);
        var system = NavSystem.Of(world);
        Assert.Equal(count, system.Agents.Count);
        int pushed = 0;
        foreach (var self in system.Agents)
            for (int j = 0; j < 6; j++)
            {
                // First the agent's own place, then five places up to half a unit off on each
                // axis, to reach overlaps the walk itself may not have produced.
                var at = j == 0 ? self.PositionXZ : self.PositionXZ + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                var heading = j % 2 == 0 ? Vector2.Zero : Vector2.Normalize(new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                var expected = ReferenceSeparation(system.Agents, self, at, heading);
                var got = system.Separation(self, at, heading);
                // Bits and not floats are compared, so 0 and -0 count as different and no rounding
                // is forgiven.
                Assert.Equal((BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y)),
                    (BitConverter.SingleToInt32Bits(got.X), BitConverter.SingleToInt32Bits(got.Y)));
                if (got != Vector2.Zero) pushed++;
                // Given the step instead (a walker's way of asking), the heading is the step's direction, none for a
                // step of about nothing.
                var step = j % 2 == 0 ? new Vector2(3e-7f, 0f) : heading * 0.06f;
                // The heading is worked out from the step again, because scaling and normalizing
                // may change its last bit.
                var alongStep = ReferenceSeparation(system.Agents, self, at, step.LengthSquared() > 1e-12f ? Vector2.Normalize(step) : Vector2.Zero);
                var gotAlong = system.SeparationAlong(self, at, step);
                Assert.Equal((BitConverter.SingleToInt32Bits(alongStep.X), BitConverter.SingleToInt32Bits(alongStep.Y)),
                    (BitConverter.SingleToInt32Bits(gotAlong.X), BitConverter.SingleToInt32Bits(gotAlong.Y)));
            }
        // Without enough real pushes the comparison would mostly set zero against zero. Small
        // counts are exempt, as they may hardly overlap.
        if (count >= 5) Assert.True(pushed > count, $"only {pushed} pushes");
    }

    [Fact]
    public void A_rebake_while_walking_makes_the_agent_go_round_the_new_obstacle()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        NavGrid.Bake(world);
        var agent = Agent(world, new Vector3(0f, 0f, -4f));
        var target = new Vector3(0f, 0f, 4f);
        agent.SetDestination(target);
        for (int i = 0; i < 20; i++) world.Step(Dt);

        Wall(world, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 0.4f));
        NavGrid.Bake(world);
        int steps = RunUntil(world, () =>
        {
            var p = agent.transform.Position;
            // The wall spans 3 to each side in x and 0.2 in z; the extra 0.1 also catches an agent
            // that grazes it.
            Assert.False(MathF.Abs(p.X) < 3f + 0.1f && MathF.Abs(p.Z) < 0.2f + 0.1f, $"walked into the wall at {p}");
            return Arrived(agent);
        }, 2000);
        Assert.InRange(steps, 1, 2000);
        Assert.Equal(0f, Vector3.Distance(agent.transform.Position, target), 1e-3f);
    }

    [Fact]
    public void A_walker_made_again_from_a_destroyed_one_plans_and_walks_without_allocating()
    {
        // Customers are clones of one template: a reused one keeps its own path arrays, and walking makes no garbage.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 30f, 30f);
        Wall(world, new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.5f));
        NavGrid.Bake(world);
        var template = world.CreateTemplate("walker");
        template.AddComponent<NavAgent>();
        var goal = new Vector3(3f, 0f, 6f);
        NavAgent? agent = null;
        // Made once, out here, so that the measured part does not allocate a delegate for each
        // walk.
        Func<bool> arrived = () => Arrived(agent!);
        long allocated = 0;
        // Counts only from SetDestination to arrival: making the clone and its first step lie
        // before the first reading. The bytes go to the shared variable, as the return value
        // carries the steps.
        int Walk()
        {
            agent = world.Instantiate(template, new Vector3(-3f, 0f, -6f), Quaternion.Identity).GetComponent<NavAgent>()!;
            world.Step(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            agent.SetDestination(goal);
            int steps = RunUntil(world, arrived, 2000);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return steps;
        }
        // The first walk is not judged on its bytes: it may still have to make the arrays that a
        // reused walker keeps.
        int firstSteps = Walk();
        var first = agent!;
        Assert.InRange(firstSteps, 1, 2000);
        Assert.Equal(0, Allocations.Least(() =>
        {
            world.Destroy(agent!.gameObject);
            // Gives the destroyed object time to be cleared away and become available to the next
            // Instantiate.
            for (int i = 0; i < 3; i++) world.Step(Dt);

            int steps = Walk();
            // The very same component must come back; with a new one, the measurement would say
            // nothing about reuse.
            Assert.Same(first, agent);
            // An equal number of steps shows that nothing left from the earlier life alters the
            // walk.
            Assert.Equal(firstSteps, steps);
            Assert.Equal(0f, Vector3.Distance(Flat(agent!.transform.Position), goal), 1e-3f);
            return allocated;
        }));
    }

    [Fact]
    public void Steady_walking_frames_allocate_nothing()
    {
        // Thirty agents crossing a floor between walls, in each other's way, new destinations every few seconds:
        // planning, moving, turning and keeping apart, frame after frame, make no garbage.
        var world = NewWorld();
        Floor(world, Vector3.Zero, 30f, 40f);
        for (int i = 0; i < 6; i++) Wall(world, new Vector3(-10f + i * 4f, 0.5f, 0f), new Vector3(2f, 1f, 1f));
        NavGrid.Bake(world);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++) agents.Add(Agent(world, new Vector3(-12f + (i % 10) * 2.5f, 0f, -15f + (i / 10) * 2f), "a" + i));
        // Called directly through the interface, so only the navigation's own garbage is counted
        // and not that of the rest of a world step.
        IWorldSystem nav = NavSystem.Of(world);
        int moving = 0;
        void Run(int from, int to)
        {
            for (int s = from; s < to; s++)
            {
                // Every 150 frames all agents change sides. The factor 7 shares no divisor with
                // 10, so each row of ten gets ten different columns: for i = 3 and s = 150, column
                // 22 % 10 = 2 gives x = -7, and the odd round gives z = -15.
                if (s % 150 == 0)
                    for (int i = 0; i < agents.Count; i++)
                        agents[i].SetDestination(new Vector3(-12f + ((i * 7 + s / 150) % 10) * 2.5f, 0f, (s / 150) % 2 == 0 ? 15f : -15f));
                nav.AfterLateTick(1f / 60f);
                for (int i = 0; i < agents.Count; i++) if (agents[i].velocity != Vector3.Zero) moving++;
            }
        }
        // Six rounds of warm-up, so that lists and path arrays reach their full size before
        // anything is counted.
        Run(0, 900);
        // The window may run up to three times. It begins with round 6, towards +15, and ends with
        // round 11, towards -15, so a repeat again starts by sending the agents across.
        Assert.Equal(0, Allocations.Fewest(() => Run(900, 1800)));
        // At least half of the 54,000 agent frames in warm-up and one window must show movement,
        // or zero bytes would say little.
        Assert.True(moving > 30 * 900, $"only {moving} agent frames moved");
    }

    [Fact]
    public void Steady_navigation_steps_allocate_nothing()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 30f, 40f);
        for (int i = 0; i < 6; i++) Wall(world, new Vector3(-10f + i * 4f, 0.5f, 0f), new Vector3(2f, 1f, 1f));
        NavGrid.Bake(world);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++) agents.Add(Agent(world, new Vector3(-12f + (i % 10) * 2.5f, 0f, -15f + (i / 10) * 2f), "a" + i));
        IWorldSystem nav = NavSystem.Of(world);
        void Run(int from, int to)
        {
            for (int s = from; s < to; s++)
            {
                if (s % 150 == 0)
                    for (int i = 0; i < agents.Count; i++)
                        agents[i].SetDestination(new Vector3(-12f + ((i * 7 + s / 150) % 10) * 2.5f, 0f, (s / 150) % 2 == 0 ? 15f : -15f));
                // The same crossing driven through the fixed step alone, where 150 steps last 3
                // seconds.
                nav.FixedStep(Dt);
            }
        }
        Run(0, 900);
        Assert.Equal(0, Allocations.Fewest(() => Run(900, 1800)));
    }
}
