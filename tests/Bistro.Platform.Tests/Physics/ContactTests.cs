/*
 * Pins down the contact callbacks: when begin, stay and end arrive, in which order, to whom, and
 * at what cost in tests and allocations. Box and Ball put a volume and a Recorder on a new object,
 * and the tests move or remove such objects between steps and compare the logs exactly. Many tests
 * take one step with the shapes apart first and then move one, because two volumes that have never
 * moved are not compared. The allocation tests use Counter in place of Recorder and call the
 * physics step directly. Recorder, Counter and NewWorld are shared with ContactGroupTests.
 */
using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Logs each callback as "kind:name" in order of arrival, so one list comparison checks kind,
    /// partner, order and count together.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public Action<GameObject>? OnBegin;
        /// <summary>
        /// The entry is written before OnBegin runs, so a begin is on record even when the hook
        /// destroys or reparents the other object.
        /// </summary>
        public override void OnContactBegin(GameObject other) { Log.Add("begin:" + other.Name); OnBegin?.Invoke(other); }
        public override void OnContactStay(GameObject other) => Log.Add("stay:" + other.Name);
        public override void OnContactEnd(GameObject other) => Log.Add("end:" + other.Name);
    }

    /// <summary>
    /// Each call gives a new world with its own log, so tests share no objects and an error count
    /// belongs to one test.
    /// </summary>
    internal static World NewWorld() => new(new WorldOptions { Log = TestLog.New() });

    /// <summary>
    /// The size is the full edge length, so the default box reaches 1 m from its centre along each
    /// axis.
    /// </summary>
    private static (GameObject obj, Recorder rec) Box(World world, string name, Vector3 at, float size = 2f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<ContactVolume>().SetBox(Vector3.Zero, new Vector3(size));
        return (obj, obj.AddComponent<Recorder>());
    }

    private static (GameObject obj, Recorder rec) Ball(World world, string name, Vector3 at, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, radius);
        return (obj, obj.AddComponent<Recorder>());
    }

    [Fact]
    public void A_mover_passing_through_a_box_begins_stays_and_ends_for_every_component_of_both_objects()
    {
        var world = NewWorld();
        var (box, boxRec) = Box(world, "box", Vector3.Zero);
        // A second recorder on the same object shows that callbacks reach every component, not
        // just the first one found.
        var second = box.AddComponent<Recorder>();
        var (mover, moverRec) = Ball(world, "mover", new Vector3(-5f, 0f, 0f));
        var seen = new List<string>();
        for (int k = 0; k <= 20; k++)
        {
            mover.Transform.Position = new Vector3(-5f + 0.5f * k, 0f, 0f);
            int before = moverRec.Log.Count;
            world.Step(0.02f);
            // Keeps only what this step added; a silent step gives an empty string, so the index
            // in seen is the step number k.
            seen.Add(string.Join(",", moverRec.Log.Skip(before)));
        }
        // The ball of radius 0.5 overlaps the 2 m box while |x| < 1.5: x = -1 (k = 8) to x = 1 (k = 12).
        var expected = Enumerable.Repeat("", 21).ToArray();
        // At k = 7 the ball is at x = -1.5 and exactly touches the box, yet nothing is expected:
        // touching is not overlapping. For the same reason the contact ends at k = 13, where x =
        // 1.5.
        expected[8] = "begin:box";
        for (int k = 9; k <= 12; k++) expected[k] = "stay:box";
        expected[13] = "end:box";
        Assert.Equal(expected, seen);
        var mirrored = new[] { "begin:mover", "stay:mover", "stay:mover", "stay:mover", "stay:mover", "end:mover" };
        Assert.Equal(mirrored, boxRec.Log);
        Assert.Equal(mirrored, second.Log);
    }

    [Fact]
    public void Contacts_continue_while_neither_volume_moves()
    {
        var world = NewWorld();
        var (_, boxRec) = Box(world, "box", Vector3.Zero);
        var (mover, moverRec) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        // This step sees the two apart, so the later jump to the centre is a real move into
        // contact.
        world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        for (int i = 0; i < 4; i++) world.Step(0.02f);
        // Four steps after the move give one begin and three stays, though the mover is still
        // after the first of them.
        Assert.Equal(new[] { "begin:box", "stay:box", "stay:box", "stay:box" }, moverRec.Log);
        Assert.Equal(4, boxRec.Log.Count);
        // A standing contact is carried on without testing the shapes again, so resting pairs cost
        // no tests.
        Assert.Equal(0, PhysicsWorld.Of(world).LastStepTests);
    }

    [Fact]
    public void Two_volumes_that_never_move_are_never_compared()
    {
        var world = NewWorld();
        var (_, a) = Box(world, "a", Vector3.Zero);
        // The boxes overlap by 1.5 m from the start, so only the lack of any movement keeps them
        // from meeting.
        var (_, b) = Box(world, "b", new Vector3(0.5f, 0f, 0f));
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02f);
            Assert.Equal(0, PhysicsWorld.Of(world).LastStepTests);
        }
        Assert.Empty(a.Log);
        Assert.Empty(b.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_volume_that_appears_meets_a_standing_volume_only_if_that_one_has_moved(bool standerHasMoved)
    {
        var world = NewWorld();
        var (stander, rec) = Ball(world, "stander", standerHasMoved ? new Vector3(-4f, 0f, 0f) : Vector3.Zero);
        world.Step(0.02f);
        // For the stander created at the origin this writes the position it already has, which
        // doesn't count as a move. The other one really travels from x = -4.
        stander.Transform.Position = Vector3.Zero;
        // Three quiet steps separate the move from the dish's arrival, so what counts is having
        // moved at some time, not moving in the current step.
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        var (_, dish) = Box(world, "dish", Vector3.Zero);
        world.Step(0.02f);
        world.Step(0.02f);
        // With a stander that has moved, the two steps after the dish appears give a begin and a
        // stay. Otherwise both logs stay empty despite the full overlap.
        Assert.Equal(standerHasMoved ? new[] { "begin:dish", "stay:dish" } : Array.Empty<string>(), rec.Log);
        Assert.Equal(standerHasMoved ? 2 : 0, dish.Log.Count);
    }

    /// <summary>
    /// The cases differ in what is left behind: disabling or destroying the volume leaves its
    /// object alive to hear the end, while the other three hide or destroy the whole object.
    /// </summary>
    public enum Removal { DisableVolume, HideObject, DestroyAtEndOfFrame, DestroyNow, DestroyVolumeComponent }

    [Theory]
    [InlineData(Removal.DisableVolume, true)]
    [InlineData(Removal.HideObject, false)]
    [InlineData(Removal.DestroyAtEndOfFrame, false)]
    [InlineData(Removal.DestroyNow, false)]
    [InlineData(Removal.DestroyVolumeComponent, true)]
    public void Removing_a_volume_ends_its_contacts_once(Removal removal, bool removedObjectHearsTheEnd)
    {
        var world = NewWorld();
        var (box, boxRec) = Box(world, "box", Vector3.Zero);
        var (mover, moverRec) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:box" }, moverRec.Log);
        // Clearing both logs drops the begin, so what follows is caused by the removal alone.
        moverRec.Log.Clear();
        boxRec.Log.Clear();

        switch (removal)
        {
            case Removal.DisableVolume: box.GetComponent<ContactVolume>()!.IsEnabled = false; break;
            case Removal.HideObject: box.SetActive(false); break;
            case Removal.DestroyAtEndOfFrame: world.Destroy(box); break;
            case Removal.DestroyNow: world.DestroyImmediate(box); break;
            case Removal.DestroyVolumeComponent: world.Destroy(box.GetComponent<ContactVolume>()!); break;
        }
        // The end-of-frame destroy happens after this frame's contacts, which still see the box.
        if (removal == Removal.DestroyAtEndOfFrame)
        {
            world.Step(0.02f);
            Assert.Equal(new[] { "stay:box" }, moverRec.Log);
            moverRec.Log.Clear();
        }
        // Three steps rather than one, so an end sent twice or a late stay would show up in the
        // exact comparison.
        for (int i = 0; i < 3; i++) world.Step(0.02f);

        Assert.Equal(new[] { "end:box" }, moverRec.Log);
        // Stays are filtered out because the extra step of the end-of-frame case also gives the
        // box a stay, and only the mover's log was cleared after it.
        Assert.Equal(removedObjectHearsTheEnd ? new[] { "end:mover" } : Array.Empty<string>(), boxRec.Log.Where(e => !e.StartsWith("stay")));
    }

    [Fact]
    public void A_volume_shown_again_begins_a_new_contact()
    {
        var world = NewWorld();
        var (box, _) = Box(world, "box", Vector3.Zero);
        var (mover, moverRec) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        // Hidden and shown with no step between, the box ends up as it was, yet the old contact
        // must still be closed. The next step delivers both the end and the new begin, and the one
        // after it the stay.
        box.SetActive(false);
        box.SetActive(true);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:box", "end:box", "begin:box", "stay:box" }, moverRec.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_callback_that_destroys_the_other_object_leaves_the_step_intact(bool immediately)
    {
        var world = NewWorld();
        // The mover registers first, so its callback runs before the box hears the begin.
        var (mover, moverRec) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        var (box, boxRec) = Box(world, "box", Vector3.Zero);
        // The bystander overlaps the mover too, so its begin is still waiting when the callback
        // removes the box. It shows that the rest of the step's contacts survive.
        var (_, bystander) = Box(world, "bystander", new Vector3(0f, 0f, 0.5f));
        moverRec.OnBegin = other =>
        {
            if (other.Name != "box") return;
            if (immediately) world.DestroyImmediate(other);
            else world.Destroy(other);
        };
        world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.True(box.IsDestroyed);
        // Callbacks around a destroyed object must not leave an error in the world's log either.
        Assert.Equal(0, world.Log.ErrorCount);
        // The mover hears the box's end one step after destroying it, before the stay of the
        // bystander. The box and the bystander overlap but have never moved, so neither log names
        // the other.
        Assert.Equal(new[] { "begin:box", "begin:bystander", "end:box", "stay:bystander", "stay:bystander" }, moverRec.Log);
        // Destroyed at once, the box is gone before its turn and hears nothing. With the deferred
        // destroy it still gets its begin, but no end, as by then it no longer exists.
        Assert.Equal(immediately ? Array.Empty<string>() : new[] { "begin:mover" }, boxRec.Log);
        Assert.Equal(new[] { "begin:mover", "stay:mover", "stay:mover" }, bystander.Log);
    }

    [Fact]
    public void Ends_are_delivered_before_begins_in_the_same_step()
    {
        var world = NewWorld();
        Box(world, "first", Vector3.Zero);
        Box(world, "second", new Vector3(10f, 0f, 0f));
        var (mover, rec) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        world.Step(0.02f);
        mover.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        // One jump from the first box to the second makes an end and a begin fall into the same
        // step, which is the only way to see their order.
        mover.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:first", "end:first", "begin:second" }, rec.Log);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, 1.4f, true)]
    [InlineData(0f, 1f, false, 0f, 1.6f, false)]
    [InlineData(0f, 1f, false, 1.2f, 1.2f, true)]
    [InlineData(45f, 1f, false, 1.2f, 1.2f, false)]
    [InlineData(0f, 1f, false, 1.8f, 0f, false)]
    [InlineData(45f, 1f, false, 1.8f, 0f, true)]
    [InlineData(0f, 1f, false, 0f, 2.4f, false)]
    [InlineData(0f, 2f, false, 0f, 2.4f, true)]
    [InlineData(0f, 1f, true, 1.45f, 0f, true)]
    [InlineData(45f, 1f, true, 1.8f, 0f, true)]
    [InlineData(45f, 1f, true, 1.95f, 0f, false)]
    public void Volumes_overlap_by_their_turned_and_scaled_shapes(float yaw, float depthScale, bool moverIsBox, float x, float z, bool overlap)
    {
        // Examples for the ball: at (1.2, 1.2) the unturned box's corner is 0.28 away, within the
        // radius 0.5. Turned by 45 degrees the box shows a flat face there, 1.70 - 1 = 0.70 away,
        // so it misses. At x = 1.8 it is the reverse: the face is 0.8 away, but the turned corner
        // reaches 1.41, leaving 0.39. A depth scale of 2 moves the face to z = 2, so a ball at 2.4
        // touches.
        var world = NewWorld();
        // A 2 m box turned by the yaw and stretched in depth by its scale, met by a ball of radius 0.5 or a 1 m box.
        var (box, rec) = Box(world, "box", Vector3.Zero);
        box.Transform.Rotation = MathUtil.Yaw(yaw);
        box.Transform.LocalScale = new Vector3(1f, 1f, depthScale);
        // The 1 m box has a half edge of 0.5, so against the turned corner at 1.41 it touches up
        // to about 1.91: 1.8 overlaps and 1.95 does not.
        var (mover, _) = moverIsBox ? Box(world, "mover", new Vector3(-10f, 0f, 0f), 1f) : Ball(world, "mover", new Vector3(-10f, 0f, 0f));
        world.Step(0.02f);
        mover.Transform.Position = new Vector3(x, 0f, z);
        world.Step(0.02f);
        Assert.Equal(overlap, rec.Log.Contains("begin:mover"));
    }

    [Fact]
    public void A_volume_moves_with_its_parent()
    {
        var world = NewWorld();
        Box(world, "box", Vector3.Zero);
        var carrier = world.CreateObject("carrier");
        carrier.Transform.Position = new Vector3(-5f, 0f, 0f);
        var (child, rec) = Ball(world, "child", Vector3.Zero);
        // Passing false keeps the local position of zero, so the child sits at the carrier's x =
        // -5, away from the box, when the first step runs.
        child.Transform.SetParent(carrier.Transform, false);
        world.Step(0.02f);
        // Only the parent is written to. The child's volume must still count as moved and follow
        // to x = 0.2.
        carrier.Transform.Position = new Vector3(0.2f, 0f, 0f);
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:box" }, rec.Log);
    }

    /// <summary>
    /// Plain counters build no strings and grow no list, so they can listen inside an allocation
    /// measurement where Recorder would spoil it.
    /// </summary>
    internal sealed class Counter : Component
    {
        public int Begins, Stays, Ends;
        public override void OnContactBegin(GameObject other) => Begins++;
        public override void OnContactStay(GameObject other) => Stays++;
        public override void OnContactEnd(GameObject other) => Ends++;
    }

    [Fact]
    public void Steady_contact_steps_allocate_nothing()
    {
        var world = NewWorld();
        GameObject Make(string name, Vector3 at, bool sphere)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            var v = obj.AddComponent<ContactVolume>();
            if (sphere) v.SetSphere(Vector3.Zero, 0.5f); else v.SetBox(Vector3.Zero, new Vector3(1f));
            obj.AddComponent<Counter>();
            return obj;
        }
        // Boxes 1.5 m apart leave gaps of 0.5 m, and each ball swings 4 m to either side, so
        // contacts begin, stay and end all through the run.
        for (int i = 0; i < 40; i++) Make("static" + i, new Vector3(i * 1.5f, 0f, 0f), false);
        var movers = new List<GameObject>();
        for (int i = 0; i < 10; i++) movers.Add(Make("m" + i, new Vector3(i * 3f, 0f, 0.5f), true));
        var physics = PhysicsWorld.Of(world);
        void Run(int from, int to)
        {
            for (int s = from; s < to; s++)
            {
                for (int i = 0; i < movers.Count; i++)
                    movers[i].Transform.Position = new Vector3(i * 3f + MathF.Sin(s * 0.1f) * 4f, 0f, 0.5f);
                physics.Step();
            }
        }
        // Warm-up steps, so that one-time allocations are over before steps 200 to 400 are
        // measured.
        Run(0, 200);
        Assert.Equal(0, Allocations.Fewest(() => Run(200, 400)));
        var counted = movers[0].GetComponent<Counter>()!;
        // Zero allocation only means something if all three kinds of callback really happened
        // during the runs.
        Assert.True(counted.Begins > 0 && counted.Ends > 0 && counted.Stays > 0);
    }

    [Fact]
    public void A_restaurant_growing_to_hundreds_of_volumes_and_contacts_grows_no_contact_array()
    {
        // The contact arrays have room for a grown restaurant from the start: showing volumes by the hundred in
        // play, and the contacts they begin, stay in and end, allocate nothing (the objects were made earlier).
        long Grow(out int most, out int ends)
        {
            // The world is built inside the function, so every run starts with contact storage
            // that no earlier run has grown.
            var world = NewWorld();
            var first = world.CreateObject("first");
            first.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
            var rows = new List<GameObject>();
            for (int i = 0; i < 300; i++)
            {
                // Rows 3 m apart of spheres 1.5 m apart along x: each touches its neighbours in the row, about 290 pairs.
                var obj = world.CreateObject("v" + i);
                // The integer division i / 20 gives the row and i % 20 the place in it: sphere 45
                // is in row 2 at place 5, so x = 7.5 and z = 6. Radius 0.8 makes neighbours
                // overlap (1.6 > 1.5), while spheres two places or one row apart, at 3 m, don't.
                obj.Transform.Position = new Vector3(i % 20 * 1.5f, 0f, i / 20 * 3f);
                obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.8f);
                obj.AddComponent<Counter>();
                // Hidden at once, so the volumes first appear inside the measured part.
                obj.SetActive(false);
                rows.Add(obj);
            }
            var physics = PhysicsWorld.Of(world);
            physics.Step();
            // Read after all objects exist and one step has run, so only showing the volumes and
            // stepping is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var obj in rows) obj.SetActive(true);
            physics.Step();
            // Moved once, every sphere meets its neighbours (two that never moved never meet).
            foreach (var obj in rows) obj.Transform.Position += new Vector3(0f, 0f, 0.01f);
            physics.Step();
            most = physics.ContactCount;
            for (int s = 0; s < 40; s++)
            {
                // Every other sphere of every other row slides along and back: its contacts end and begin again.
                float x = s < 20 ? 0.4f * s : 0.4f * (40 - s);
                // Only even places in even rows move, so they pull away from the odd neighbours
                // standing still. The z offset of 0.01 matches the earlier nudge and keeps the
                // sphere in line with its row.
                for (int i = 0; i < rows.Count; i += 2)
                    if (i / 20 % 2 == 0) rows[i].Transform.Position = new Vector3(i % 20 * 1.5f + x, 0f, i / 20 * 3f + 0.01f);
                physics.Step();
            }
            // Taken before the counter is looked up, so the lookup isn't part of the result.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sphere 0 is one of the sliders, so its count shows that contacts really ended.
            ends = rows[0].GetComponent<Counter>()!.Ends;
            return bytes;
        }
        // The first run also pays the runtime's first uses (its comparers and the like).
        Grow(out _, out _);
        int most = 0, ends = 0;
        Assert.Equal(0, Allocations.Least(() => Grow(out most, out ends)));
        // 15 rows with 19 neighbouring pairs each make 285 contacts, so 250 proves that the arrays
        // were well filled.
        Assert.True(most > 250, $"{most} contacts");
        Assert.True(ends > 0);
    }

    /// <summary>
    /// Has no OnContactStay of its own, so it listens to a contact without asking for stays.
    /// </summary>
    internal sealed class BeginOnly : Component
    {
        public int Begins, Ends;
        public override void OnContactBegin(GameObject other) => Begins++;
        public override void OnContactEnd(GameObject other) => Ends++;
    }

    /// <summary>
    /// Overrides no callback, so it must not make a pair count as heard.
    /// </summary>
    internal sealed class Inert : Component { }

    // Which components each of two overlapping objects carries, and the stays each hears over three steps in contact.
    [Theory]
    [InlineData("", "", 0, 0)]
    [InlineData("begin", "inert", 0, 0)]
    [InlineData("stay", "", 3, 0)]
    [InlineData("inert,stay,inert", "begin", 3, 0)]
    [InlineData("stay", "stay,stay", 3, 6)]
    public void Stays_are_queued_only_for_pairs_where_someone_hears_them(string first, string second, int firstStays, int secondStays)
    {
        var world = NewWorld();
        (GameObject obj, List<Counter> stays, List<BeginOnly> begins) Make(string name, Vector3 at, string parts)
        {
            var obj = world.CreateObject(name);
            obj.Transform.Position = at;
            obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
            var stays = new List<Counter>();
            var begins = new List<BeginOnly>();
            // Removing empty entries makes "" an object with a volume and no listener at all.
            foreach (var part in parts.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == "stay") stays.Add(obj.AddComponent<Counter>());
                else if (part == "begin") begins.Add(obj.AddComponent<BeginOnly>());
                else obj.AddComponent<Inert>();
            }
            return (obj, stays, begins);
        }
        var a = Make("a", new Vector3(-3f, 0f, 0f), first);
        var b = Make("b", Vector3.Zero, second);
        var physics = PhysicsWorld.Of(world);
        // The first step sees the two apart and the second delivers the begin, so the three
        // counted below are pure stay steps.
        world.Step(0.02f);
        a.obj.Transform.Position = new Vector3(0.3f, 0f, 0f);
        world.Step(0.02f);
        int queued = 0;
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f);
            queued += physics.LastStepStays;
        }
        a.obj.Transform.Position = new Vector3(-3f, 0f, 0f);
        world.Step(0.02f);
        // Stays are queued once per pair and step, however many components listen. With "stay"
        // against "stay,stay" three are queued, but 3 + 6 = 9 calls arrive.
        Assert.Equal(firstStays + secondStays > 0 ? 3 : 0, queued);
        Assert.Equal(firstStays, a.stays.Sum(c => c.Stays));
        Assert.Equal(secondStays, b.stays.Sum(c => c.Stays));
        // Beginnings and ends arrive whoever hears the stays.
        foreach (var c in a.begins.Concat(b.begins)) Assert.Equal((1, 1), (c.Begins, c.Ends));
        foreach (var c in a.stays.Concat(b.stays)) Assert.Equal((1, 1), (c.Begins, c.Ends));
    }
}
