/*
 * Checks that a World may hand out the objects of a destroyed clone again without anyone being
 * able to tell. The usual path is to build a template, instantiate it, alter or destroy the clone,
 * step the world until its objects may be reused, and instantiate again. Assert.Same proves that
 * reuse really took place, and AssertSameClone then compares the result with a clone made while no
 * spare was left. Other tests leave calls, tweens, destroys or contacts pending on the old clone
 * and check that they don't reach its next life. The rest cover warmed spares, reuse across scene
 * reloads and delegates marked OwnCall.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Platform.Tests.Runtime;

/// <summary>Clones of a template reuse the objects of destroyed clones: a reused one must be a fresh clone in every way.</summary>
public class ReuseTests
{
    /// <summary>
    /// Carries one field for each kind of state a clone has to get right: plain values, references
    /// into the clone and out of it, lists, an array, a readonly list and private state.
    /// AssertSameClone reads its fields by reflection, so a field added here is compared without
    /// further work.
    /// </summary>
    internal sealed class Part : Component
    {
        public int Count;
        public string Label = "x";
        public Vector3 Offset;
        public Transform? Own;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        /// <summary>
        /// Readonly, so its contents change but the field itself is not assigned again after
        /// construction.
        /// </summary>
        public readonly List<int> Numbers = new();
        public Transform[] Slots = Array.Empty<Transform>();
        private float _secret = 1f;
        public float Secret { get => _secret; set => _secret = value; }
        /// <summary>
        /// Counts starts within one life: a reused clone must show 1, which takes both a reset to 0
        /// and a new OnStart.
        /// </summary>
        public int Starts { get; private set; }
        public int Marks, Steps, Contacts;
        public override void OnStart() => Starts++;
        public void Mark() => Marks++;
        public IEnumerator CountAfterAWait()
        {
            yield return new WaitSeconds(0.5f);
            Steps++;
        }
        public override void OnContactBegin(GameObject other) => Contacts++;
        /// <summary>
        /// Ends weigh 100 and begins 1, so a single number tells both: 101 is one begin and one
        /// end, 201 would be one begin and two ends.
        /// </summary>
        public override void OnContactEnd(GameObject other) => Contacts += 100;
    }

    /// <summary>
    /// The seed is fixed, so two worlds given the same calls can be compared.
    /// </summary>
    private static World NewWorld() => new(new WorldOptions { Seed = 3, Log = TestLog.New() });

    // Root "T" with a Part pointing into its own parts and outside; part "A" (a disabled Part), part "B" (hidden, a look).
    private static GameObject Template(World world, GameObject outside)
    {
        var t = world.CreateTemplate("T");
        t.Tag = "Temp";
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = world.CreateObject("A", t.Transform);
        var aPart = a.AddComponent<Part>();
        aPart.enabled = false;
        aPart.Label = "a";
        var b = world.CreateObject("B", t.Transform);
        b.AddComponent<Renderable>().Model = "bill";
        b.SetActive(false);
        // Added after both children exist, because its fields point at them.
        var part = t.AddComponent<Part>();
        part.Own = a.Transform;
        part.Outside = outside;
        // Mixes references: in a clone the first two must point at the clone's own A and B, the
        // third at the same outside object.
        part.Parts.AddRange(new[] { a.Transform, b.Transform, outside.Transform });
        part.Numbers.AddRange(new[] { 1, 2, 3 });
        // In the opposite order to the list above, so each slot has to be matched on its own.
        part.Slots = new[] { b.Transform, a.Transform };
        part.Offset = new Vector3(0.5f, 0, 0);
        return t;
    }

    // Enough game time for a destroyed clone to be given out again.
    private static void Settle(World world)
    {
        for (int i = 0; i < 3; i++) world.Step(0.02f);
    }

    [Fact]
    public void A_reused_clone_equals_a_fresh_clone_of_its_template()
    {
        var world = NewWorld();
        var outside = world.CreateObject("outside");
        var template = Template(world, outside);
        var first = world.Instantiate(template);
        world.Step(0.02f);
        // Its life changes everything a clone can change.
        var part = first.GetComponent<Part>()!;
        first.Name = "renamed";
        first.Tag = "Other";
        first.Transform.Position = new Vector3(9, 9, 9);
        first.Transform.LocalScale = new Vector3(2, 2, 2);
        part.Count = 9;
        part.Label = "changed";
        // Makes the list longer and points it back at the clone, so leftovers would show in both
        // count and content.
        part.Parts.Add(first.Transform);
        part.Numbers.Clear();
        // Changes an element without replacing the array; the array's contents must be restored
        // too.
        part.Slots[0] = outside.Transform;
        part.Secret = 5f;
        part.Own = null;
        first.Transform.Find("B")!.GameObject.SetActive(true);
        first.Transform.Find("B")!.GameObject.GetComponent<Renderable>()!.Model = "plate";
        first.Transform.Find("A")!.GameObject.GetComponent<Part>()!.enabled = true;
        // Taken before the destroy, to prove later that the parts too are the same objects in the
        // same places.
        var parts = AllObjects(first);
        world.Destroy(first);
        Settle(world);

        var reused = world.Instantiate(template);
        // Made while the reused clone is alive, so it can't get the same objects and serves as the
        // measure.
        var fresh = world.Instantiate(template);
        Assert.Same(first, reused);
        Assert.Equal(parts, AllObjects(reused));
        Assert.NotSame(first, fresh);
        AssertSameClone(fresh, reused);
        // Compared again after a step, since OnStart and the first frame could bring out a
        // difference that was not there at once.
        world.Step(0.02f);
        AssertSameClone(fresh, reused);
        Assert.Equal(1, reused.GetComponent<Part>()!.Starts);
        // Its own lists, not the template's nor the fresh clone's.
        Assert.NotSame(template.GetComponent<Part>()!.Parts, reused.GetComponent<Part>()!.Parts);
        Assert.NotSame(template.GetComponent<Part>()!.Slots, reused.GetComponent<Part>()!.Slots);
    }

    // What is drawn per object (a figure's outfit) comes from its serial and its lives: the same in every world
    // that makes the same objects, and new for each life of a reused clone.
    [Fact]
    public void Serials_repeat_from_world_to_world_and_a_reused_clone_counts_a_new_life()
    {
        (int serial, int lives)[] Play()
        {
            var world = NewWorld();
            var template = Template(world, world.CreateObject("outside"));
            var first = world.Instantiate(template);
            // Copied out before the destroy: first and reused are the same object, so reading it
            // later would give the new life's numbers.
            var before = (first.Serial, first.Lives);
            world.Destroy(first);
            Settle(world);
            var reused = world.Instantiate(template);
            Assert.Same(first, reused);
            // A later object shows that serials go on rising; its lives are written as 0 because
            // only its serial is of interest.
            return [before, (reused.Serial, reused.Lives), (world.CreateObject("late").Serial, 0)];
        }

        var a = Play();
        Assert.Equal(a, Play());
        Assert.Equal(a[0].serial, a[1].serial);
        // The serial stays with the object and only the lives go up, so the pair differs between
        // the two lives.
        Assert.Equal(a[0].lives + 1, a[1].lives);
        Assert.True(a[2].serial > a[1].serial);
    }

    [Fact]
    public void A_part_destroyed_before_its_clone_is_reused_only_once_the_whole_clone_is_gone()
    {
        var world = NewWorld();
        var template = Template(world, world.CreateObject("outside"));
        var first = world.Instantiate(template);
        var oldA = first.Transform.Find("A")!.GameObject;
        world.Destroy(oldA);
        Settle(world);
        // The clone's own fields still point at its destroyed part.
        Assert.Same(oldA.Transform, first.GetComponent<Part>()!.Own);
        var second = world.Instantiate(template);
        // The destroyed A is gone but not yet to be given out, as the living first clone still
        // refers to it: handing it to the second clone would make first's Own point into another
        // clone.
        Assert.NotSame(oldA, second.Transform.Find("A")!.GameObject);
        Assert.True(oldA.IsDestroyed);

        world.Destroy(first);
        Settle(world);
        var third = world.Instantiate(template);
        Assert.Same(first, third);
        // With the whole clone gone, its early destroyed part returns to its old place and the
        // clone is complete again.
        Assert.Same(oldA, third.Transform.Find("A")!.GameObject);
        AssertSameClone(world.Instantiate(template), third);
    }

    /// <summary>
    /// Each name picks one thing left pending on the clone. "destroyed at once" and "timed call
    /// asked once destroyed" have no case in the switch, as they concern the destroy itself and the
    /// time after it.
    /// </summary>
    public static TheoryData<string> LeftOvers => new()
    {
        "delayed destroy", "timed call", "timed call asked once destroyed", "routine", "tween", "destroyed at once",
    };

    [Theory]
    [MemberData(nameof(LeftOvers))]
    public void What_was_meant_for_a_destroyed_clone_never_reaches_the_clone_that_reuses_it(string leftOver)
    {
        var world = NewWorld();
        var template = Template(world, world.CreateObject("outside"));
        var old = world.Instantiate(template);
        world.Step(0.02f);
        var part = old.GetComponent<Part>()!;
        switch (leftOver)
        {
            // Asks for a destroy one second ahead, followed below by an immediate request: the
            // later one must not hit the next life.
            case "delayed destroy": world.Destroy(old, 1f); break;
            case "timed call": part.Invoke(part.Mark, 0.5f); break;
            case "routine": part.StartRoutine(part.CountAfterAWait()); break;
            case "tween": old.Transform.DOMove(new Vector3(50, 0, 0), 1f); break;
        }
        if (leftOver == "destroyed at once") world.DestroyImmediate(old);
        else world.Destroy(old);
        world.Step(0.02f);
        // The component is already destroyed here, yet the caller still holds it and asks for a
        // call that would come due in the next life.
        if (leftOver == "timed call asked once destroyed") part.Invoke(part.Mark, 0.5f);
        Settle(world);
        var now = world.Instantiate(template);
        Assert.Same(old, now);
        // Two seconds of game time, longer than the half-second call and wait and the one-second
        // destroy and tween, so whatever was left over would have come due.
        for (int i = 0; i < 100; i++) world.Step(0.02f);
        Assert.False(now.IsDestroyed);
        // The part belongs to the reused clone, because old and now are the same object: zero
        // means the counters were reset and nothing ran late.
        Assert.Equal((0, 0), (part.Marks, part.Steps));
        // The template's own position; a surviving tween would have moved the clone towards x =
        // 50.
        Assert.Equal(new Vector3(1, 2, 3), now.Transform.Position);
    }

    internal sealed class DestroysAlong : Component
    {
        public GameObject? Along;
        /// <summary>
        /// Runs while the frame's destroys are being carried out, so the request falls on a clone
        /// already waiting for its own.
        /// </summary>
        public override void OnDestroyed() => World.Destroy(Along!);
    }

    internal sealed class Spawner : Component
    {
        public GameObject? Template, Made;
        public override void OnTick()
        {
            // Makes one clone once Template is set and keeps it in Made, which stops further ones.
            if (Template != null && Made == null) Made = World.Instantiate(Template);
        }
    }

    [Fact]
    public void A_destroy_asked_again_while_the_clone_was_going_never_reaches_the_clone_that_reuses_it()
    {
        var world = NewWorld();
        var template = Template(world, world.CreateObject("outside"));
        var old = world.Instantiate(template);
        var helper = world.CreateObject("helper");
        helper.AddComponent<DestroysAlong>().Along = old;
        var spawner = world.CreateObject("spawner").AddComponent<Spawner>();
        // Lets the objects live through a frame before the destroys are asked for.
        world.Step(0.02f);
        // The helper goes first in the frame's destroys and asks for the clone's, which is still to come.
        world.Destroy(helper);
        world.Destroy(old);
        world.Step(0.02f);
        Assert.True(old.IsDestroyed);
        // A frame of two fixed steps: the clone may be given out again within it, to a tick.
        spawner.Template = template;
        world.Step(0.045f);
        // Proves that reuse happened inside that frame; otherwise the check below would say
        // nothing about a stale destroy.
        Assert.Same(old, spawner.Made);
        // Gives a destroy request left from the old life several frames in which to show itself.
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.False(spawner.Made!.IsDestroyed);
    }

    [Fact]
    public void The_end_of_a_destroyed_clones_contact_reaches_the_other_side_once_and_never_the_reused_clone()
    {
        var world = NewWorld();
        var wall = world.CreateObject("wall");
        wall.AddComponent<ContactVolume>().SetBox(Vector3.Zero, new Vector3(2f));
        var wallPart = wall.AddComponent<Part>();
        var template = world.CreateTemplate("ball");
        template.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        template.AddComponent<Part>();
        var old = world.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        for (int i = 0; i <= 10; i++)
        {
            // Moves the ball from x = -5 to x = 0 in steps of 0.5, with a world step after each,
            // so the contact begins in the course of normal frames.
            old.Transform.Position = new Vector3(-5f + 0.5f * i, 0, 0);
            world.Step(0.02f);
        }
        // One begin on either side and no end yet, as an end would have added 100.
        Assert.Equal((1, 1), (old.GetComponent<Part>()!.Contacts, wallPart.Contacts));
        world.Destroy(old);
        // Reused as soon as it may be, far from the wall.
        GameObject? now = null;
        for (int i = 0; i < 10 && now == null; i++)
        {
            world.Step(1f / 60f);
            var clone = world.Instantiate(template, new Vector3(20, 0, 0), Quaternion.Identity);
            // Another object may come back while the old one is not yet free; such a clone is left
            // where it is and the next frame tries again.
            if (ReferenceEquals(clone, old)) now = clone;
        }
        Assert.NotNull(now);
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        // The old life's begin has been wiped, and the end of that contact was not delivered to
        // the new life.
        Assert.Equal(0, now!.GetComponent<Part>()!.Contacts);
        // The begin from before plus exactly one end: 1 + 100.
        Assert.Equal(101, wallPart.Contacts);
    }

    [Fact]
    public void Warmed_spares_are_given_out_before_any_new_object_and_equal_fresh_clones()
    {
        var world = NewWorld();
        var template = Template(world, world.CreateObject("outside"));
        world.Warm(template, 2);
        // Two of the top object and two of each part.
        Assert.Equal(6, world.ReusableCount);
        world.Warm(template, 2);
        // Warm tops up to the number asked for, so asking again for 2 adds nothing.
        Assert.Equal(6, world.ReusableCount);
        // At once, in the frame they were made.
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);
        // Each clone takes three objects, so two clones use up all six and the next one must be
        // made new.
        Assert.Equal(0, world.ReusableCount);
        var fresh = world.Instantiate(template);
        AssertSameClone(fresh, a);
        AssertSameClone(fresh, b);
        world.Step(0.02f);
        AssertSameClone(fresh, a);
        // Warming a spare must not leave a start behind: each clone has started once, in the step
        // above.
        Assert.Equal((1, 1), (a.GetComponent<Part>()!.Starts, b.GetComponent<Part>()!.Starts));
        // Destroyed clones count towards the spares asked for.
        world.Destroy(a);
        world.Step(0.02f);
        world.Warm(template, 1);
        // The destroyed clone's three objects already make up the one spare asked for, so none are
        // added.
        Assert.Equal(3, world.ReusableCount);
    }

    [Fact]
    public void The_next_scenes_templates_reuse_the_clones_of_the_last_ones_with_the_same_components()
    {
        var world = NewWorld();
        // Set by the builder, which runs again on reload, so after it these refer to the new
        // scene's templates while first and second come from the old ones.
        GameObject template = null!, renamed = null!, other = null!;
        world.SceneBuilder = w =>
        {
            var outside = w.CreateObject("outside");
            template = Template(w, outside);
            // The same components under another name, with an array of another length.
            renamed = Template(w, outside);
            renamed.Name = "U";
            renamed.GetComponent<Part>()!.Slots = new[] { outside.Transform, outside.Transform, outside.Transform };
            // Other components: never given one of the others.
            other = Template(w, outside);
            // One more component on the root makes the set differ from that of the other two
            // templates.
            other.AddComponent<Renderable>();
        };
        world.LoadScene();
        var first = world.Instantiate(template);
        var second = world.Instantiate(template);
        var parts = AllObjects(first);
        world.Step(0.02f);
        world.ReloadScene();
        world.Step(0.02f);
        Settle(world);

        var now = world.Instantiate(template);
        var asOther = world.Instantiate(other);
        // Asked for last, once the first template has taken one spare and the other has been
        // refused them, so second is what remains.
        var asRenamed = world.Instantiate(renamed);
        Assert.Same(first, now);
        Assert.Equal(parts, AllObjects(now));
        Assert.DoesNotContain(asOther, new[] { first, second });
        // Second was cloned from the template with two slots. Reused here it must carry the name
        // "U" and an array of three, which the comparison below checks.
        Assert.Same(second, asRenamed);
        Assert.Equal("U", asRenamed.Name);
        AssertSameClone(world.Instantiate(template), now);
        AssertSameClone(world.Instantiate(renamed), asRenamed);
        world.Step(0.02f);
        Assert.Equal(1, asRenamed.GetComponent<Part>()!.Starts);
    }

    internal sealed class Caller : Component
    {
        /// <summary>
        /// The mark lets a delegate outlive its clone, provided it is bound to that same component;
        /// Plain has no mark and is reset.
        /// </summary>
        [OwnCall] public Action? Call;
        public Action? Plain;
        public int Calls;
        public void Ring() => Calls++;
    }

    [Fact]
    public void A_reused_clone_keeps_the_call_it_made_for_itself_and_nothing_else()
    {
        var world = NewWorld();
        var template = world.CreateTemplate("caller");
        var onTemplate = template.AddComponent<Caller>();
        // Bound to the template's component, and copied to clones as it stands: their Plain is
        // this same delegate object.
        onTemplate.Plain = onTemplate.Ring;
        var old = world.Instantiate(template).GetComponent<Caller>()!;
        // Held in a variable because converting a method to a delegate again makes a new object,
        // and the check below asks for the very same one.
        var own = old.Call = old.Ring;
        old.Plain = old.Ring;
        world.Destroy(old.gameObject);
        Settle(world);

        var reused = world.Instantiate(template).GetComponent<Caller>()!;
        Assert.Same(old, reused);
        Assert.Same(own, reused.Call);
        // Any other delegate is the template's again, as in a fresh clone.
        Assert.Same(onTemplate.Plain, reused.Plain);
        var fresh = world.Instantiate(template).GetComponent<Caller>()!;
        // The template has no Call, so a clone on its first life starts with none.
        Assert.Null(fresh.Call);
        Assert.Same(onTemplate.Plain, fresh.Plain);
        // A call kept from another object (the template's) is not its own: it is replaced.
        world.Destroy(fresh.gameObject);
        // Set after the destroy was asked for and bound to the template's component, so the mark
        // alone is not enough to keep it.
        fresh.Call = onTemplate.Ring;
        Settle(world);
        Assert.Null(world.Instantiate(template).GetComponent<Caller>()!.Call);
    }

    // ---------------------------------------------------------------- comparing clones

    private static List<GameObject> AllObjects(GameObject root)
    {
        // Lists a parent before its children, in sibling order, so equal trees give lists that can
        // be paired by index.
        var list = new List<GameObject> { root };
        foreach (var child in root.Transform.Children) list.AddRange(AllObjects(child.GameObject));
        return list;
    }

    // Everything the game can see of two clones is alike, references into each clone matched part for part.
    private static void AssertSameClone(GameObject expected, GameObject actual)
    {
        // Pairs each object, transform and component of one clone with its counterpart. Keys are
        // compared by reference, so a type's own idea of equality can't merge two of them.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var left = AllObjects(expected);
        var right = AllObjects(actual);
        Assert.Equal(left.Count, right.Count);
        for (int i = 0; i < left.Count; i++)
        {
            // The map is filled in a loop of its own, because fields may point forward: the root's
            // Own refers to A, which comes later in the list.
            map[left[i]] = right[i];
            map[left[i].Transform] = right[i].Transform;
            var lc = left[i].AllComponents;
            var rc = right[i].AllComponents;
            Assert.Equal(lc.Count, rc.Count);
            for (int k = 0; k < lc.Count; k++) map[lc[k]] = rc[k];
        }
        for (int i = 0; i < left.Count; i++)
        {
            var (l, r) = (left[i], right[i]);
            string where = l.Name;
            Assert.Equal((l.Name, l.Tag, l.ActiveSelf, l.ActiveInHierarchy, l.IsDestroyed, l.UserData),
                (r.Name, r.Tag, r.ActiveSelf, r.ActiveInHierarchy, r.IsDestroyed, r.UserData));
            Assert.Equal((l.Transform.LocalPosition, l.Transform.LocalRotation, l.Transform.LocalScale, l.Transform.ChildCount),
                (r.Transform.LocalPosition, r.Transform.LocalRotation, r.Transform.LocalScale, r.Transform.ChildCount));
            // The parent is looked up in the map, so both clones must stand without a parent: one
            // outside the clone has no entry and the lookup would throw.
            Assert.Equal(l.Transform.Parent == null ? null : map[l.Transform.Parent], r.Transform.Parent);
            var lc = l.AllComponents;
            var rc = r.AllComponents;
            for (int k = 0; k < lc.Count; k++)
            {
                Assert.Equal(lc[k].GetType(), rc[k].GetType());
                Assert.Equal((lc[k].enabled, lc[k].isActiveAndEnabled, lc[k].IsDestroyed), (rc[k].enabled, rc[k].isActiveAndEnabled, rc[k].IsDestroyed));
                // Goes up class by class, since reflection on a derived type leaves out the
                // private fields of its bases. It stops before Component, whose state is compared
                // through properties above.
                for (var t = lc[k].GetType(); t != typeof(Component); t = t.BaseType!)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        AssertSameValue(f.GetValue(lc[k]), f.GetValue(rc[k]), map, $"{where}.{t.Name}.{f.Name}");
            }
        }
    }

    private static void AssertSameValue(object? l, object? r, Dictionary<object, object> map, string where)
    {
        if (l == null || r == null) { Assert.True(l == null && r == null, $"{where}: {l} against {r}"); return; }
        // Comes before the other comparisons: a reference into the expected clone must lead to the
        // counterpart in the other, and pointing at the same object would be an error.
        if (map.TryGetValue(l, out var mapped)) { Assert.True(ReferenceEquals(mapped, r), $"{where} points elsewhere"); return; }
        if (l is IList list && l is not string)
        {
            // Lists and arrays are compared item by item through this same method. For Parts, the
            // first two items go through the map, while the outside transform has no entry and
            // falls to the plain comparison at the end.
            var other = (IList)r;
            Assert.True(list.Count == other.Count, $"{where}: {list.Count} items against {other.Count}");
            for (int i = 0; i < list.Count; i++) AssertSameValue(list[i], other[i], map, $"{where}[{i}]");
            return;
        }
        Assert.True(Equals(l, r), $"{where}: {l} against {r}");
    }
}
