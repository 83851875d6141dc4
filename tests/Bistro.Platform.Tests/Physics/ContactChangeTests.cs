using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Physics;

// A step looks only at volumes whose transform or a parent changed, and tag lists leave out contacts nobody acts on:
// what stands still, rests in a contact or starts again must still begin, stay and end exactly as before.
public class ContactChangeTests
{
    private static (GameObject obj, ContactTests.Recorder rec) Ball(World world, string name, Vector3 at, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = at;
        obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        return (obj, obj.AddComponent<ContactTests.Recorder>());
    }

    private static void Steps(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(0.02f);
    }

    [Fact]
    public void A_volume_that_rests_in_a_contact_keeps_it_and_ends_it_when_it_moves_again()
    {
        var world = ContactTests.NewWorld();
        var physics = PhysicsWorld.Of(world);
        var (_, post) = Ball(world, "post", Vector3.Zero);
        var (mover, rec) = Ball(world, "mover", new Vector3(-5f, 0f, 0f));
        Steps(world, 1);
        mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Steps(world, 1);
        // Fifty steps at rest: the pair stays, nothing is tested again.
        for (int i = 0; i < 50; i++)
        {
            world.Step(0.02f);
            Assert.Equal(0, physics.LastStepTests);
            Assert.Equal(1, physics.ContactCount);
        }
        // Moving within the contact keeps it; leaving ends it; coming back after a rest begins it again.
        mover.Transform.Position = new Vector3(0.6f, 0f, 0f);
        Steps(world, 1);
        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        Steps(world, 20);
        mover.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Steps(world, 1);
        Assert.Equal(new[] { "begin:post" }.Concat(Enumerable.Repeat("stay:post", 51)).Append("end:post").Append("begin:post"), rec.Log);
        Assert.Equal(new[] { "begin:mover", "end:mover", "begin:mover" }, post.Log.Where(e => !e.StartsWith("stay")));
    }

    public enum Carry { MoveGrandparent, ReparentUnderMovedParent, ReparentThenDestroyTheOldParent, TurnParent, Reshape }

    // A ball at rest far from a post, below two levels of parents, is brought into it by each kind of change.
    [Theory]
    [InlineData(Carry.MoveGrandparent)]
    [InlineData(Carry.ReparentUnderMovedParent)]
    [InlineData(Carry.ReparentThenDestroyTheOldParent)]
    [InlineData(Carry.TurnParent)]
    [InlineData(Carry.Reshape)]
    public void A_resting_volume_is_looked_at_again_after_any_change_above_or_of_it(Carry carry)
    {
        var world = ContactTests.NewWorld();
        var (_, post) = Ball(world, "post", new Vector3(3f, 0f, 0f));
        var grand = world.CreateObject("grand");
        var parent = world.CreateObject("parent", grand.Transform);
        var (ball, _) = Ball(world, "ball", new Vector3(0f, 0f, 3f), parent.Transform);
        var other = world.CreateObject("other");
        other.Transform.Position = new Vector3(0f, 0f, 10f);
        Steps(world, 5);
        Assert.Empty(post.Log);
        switch (carry)
        {
            case Carry.MoveGrandparent:
                grand.Transform.Position = new Vector3(3f, 0f, -3f);
                break;
            case Carry.ReparentUnderMovedParent:
                ball.Transform.SetParent(other.Transform, worldPositionStays: false);
                Steps(world, 3);
                other.Transform.Position = new Vector3(3f, 0f, -3f);
                break;
            case Carry.ReparentThenDestroyTheOldParent:
                // The old parent's chain no longer counts the ball: destroying it leaves the ball to its new parent.
                ball.Transform.SetParent(other.Transform, worldPositionStays: true);
                Steps(world, 3);
                world.DestroyImmediate(parent);
                other.Transform.Position = new Vector3(3f, 0f, 7f);
                break;
            case Carry.TurnParent:
                // A quarter turn about the vertical carries the ball from +Z to +X.
                parent.Transform.LocalRotation = MathUtil.Yaw(90f);
                break;
            case Carry.Reshape:
                ball.GetComponent<ContactVolume>()!.Radius = 4f;
                break;
        }
        Steps(world, 2);
        Assert.Equal(new[] { "begin:ball", "stay:ball" }, post.Log);
    }

    [Fact]
    public void Two_resting_volumes_in_contact_that_come_to_share_a_group_end_it_at_the_next_step()
    {
        var world = ContactTests.NewWorld();
        var holder = world.CreateObject("holder");
        var (a, aRec) = Ball(world, "a", new Vector3(-3f, 0f, 0f), holder.Transform);
        Ball(world, "b", Vector3.Zero, holder.Transform);
        Steps(world, 1);
        a.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Steps(world, 3);
        holder.AddComponent<ContactGroup>();
        Steps(world, 1);
        Assert.Equal(0, PhysicsWorld.Of(world).ContactCount);
        Steps(world, 2);
        Assert.Equal(new[] { "begin:b", "stay:b", "stay:b", "end:b" }, aRec.Log);
    }

    [Fact]
    public void A_reused_clone_is_told_of_its_moves_and_meets_by_its_templates_tag_list()
    {
        var world = ContactTests.NewWorld();
        var (post, postRec) = Ball(world, "post", new Vector3(10f, 0f, 0f));
        post.Tag = "Exit";
        var (_, wallRec) = Ball(world, "wall", new Vector3(20f, 0f, 0f));
        var template = world.CreateTemplate("guest");
        template.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f).MeetTags = new[] { "Exit" };
        template.AddComponent<ContactTests.Recorder>();
        var old = world.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        Steps(world, 2);
        world.Destroy(old);
        GameObject? now = null;
        for (int i = 0; i < 10 && now == null; i++)
        {
            world.Step(1f / 60f);
            var clone = world.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
            if (ReferenceEquals(clone, old)) now = clone;
            else world.DestroyImmediate(clone);
        }
        Assert.NotNull(now);
        var carrier = world.CreateObject("carrier");
        now!.Transform.SetParent(carrier.Transform);
        Steps(world, 2);
        // Carried past the wall (not listed) to the way out, then away.
        foreach (float x in new[] { 25f, 15f, 5f, 30f })
        {
            carrier.Transform.Position = new Vector3(x, 0f, 0f);
            Steps(world, 1);
        }
        Assert.Empty(wallRec.Log);
        Assert.Equal(new[] { "begin:guest", "end:guest" }, postRec.Log);
    }

    [Fact]
    public void A_volume_moved_out_from_under_a_parent_no_longer_moves_with_it()
    {
        var world = ContactTests.NewWorld();
        var (_, post) = Ball(world, "post", new Vector3(3f, 0f, 0f));
        var carrier = world.CreateObject("carrier");
        var (ball, _) = Ball(world, "ball", Vector3.Zero, carrier.Transform);
        Steps(world, 2);
        ball.Transform.SetParent(null);
        Steps(world, 2);
        // The carrier's move reaches no volume now; the ball, moved itself, does.
        carrier.Transform.Position = new Vector3(3f, 0f, 0f);
        Steps(world, 2);
        Assert.Empty(post.Log);
        ball.Transform.Position = new Vector3(3f, 0f, 0f);
        Steps(world, 1);
        Assert.Equal(new[] { "begin:ball" }, post.Log);
    }

    // Who hears while-in contacts with a volume's stay list: its object only from listed tags, the other side as ever.
    [Theory]
    [InlineData(null, "Table", 3, 3)]
    [InlineData(new[] { "Table" }, "Table", 3, 3)]
    [InlineData(new[] { "Food", "Table" }, "Table", 3, 3)]
    [InlineData(new[] { "Food" }, "Table", 0, 3)]
    [InlineData(new string[0], "Table", 0, 3)]
    public void A_stay_list_keeps_only_its_objects_stays_from_other_tags(string[]? stayTags, string otherTag, int listerStays, int otherStays)
    {
        var world = ContactTests.NewWorld();
        var (lister, listerRec) = Ball(world, "lister", new Vector3(-3f, 0f, 0f));
        lister.GetComponent<ContactVolume>()!.StayTags = stayTags;
        var (other, otherRec) = Ball(world, "other", Vector3.Zero);
        other.Tag = otherTag;
        Steps(world, 1);
        lister.Transform.Position = new Vector3(0.2f, 0f, 0f);
        Steps(world, 4);
        lister.Transform.Position = new Vector3(-3f, 0f, 0f);
        Steps(world, 1);
        Assert.Equal(listerStays, listerRec.Log.Count(e => e.StartsWith("stay")));
        Assert.Equal(otherStays, otherRec.Log.Count(e => e.StartsWith("stay")));
        Assert.Equal(new[] { "begin:other", "end:other" }, listerRec.Log.Where(e => !e.StartsWith("stay")));
        Assert.Equal(new[] { "begin:lister", "end:lister" }, otherRec.Log.Where(e => !e.StartsWith("stay")));
    }

    [Fact]
    public void Stays_reach_the_listeners_an_object_has_at_each_step_as_they_come_and_go()
    {
        var world = ContactTests.NewWorld();
        var (mover, first) = Ball(world, "mover", new Vector3(-3f, 0f, 0f));
        Ball(world, "post", Vector3.Zero);
        Steps(world, 1);
        mover.Transform.Position = new Vector3(0.3f, 0f, 0f);
        Steps(world, 2);
        var second = mover.AddComponent<ContactTests.Recorder>();
        Steps(world, 2);
        world.Destroy(first);
        Steps(world, 2);
        second.enabled = false;
        Steps(world, 2);
        second.enabled = true;
        var third = mover.AddComponent<ContactTests.Recorder>();
        Steps(world, 1);
        Assert.Equal(new[] { "begin:post", "stay:post", "stay:post", "stay:post" }, first.Log);
        Assert.Equal(5, second.Log.Count(e => e == "stay:post"));
        Assert.Equal(new[] { "stay:post" }, third.Log);
    }

    [Fact]
    public void An_object_that_starts_hearing_stays_or_changes_tag_in_a_contact_is_heard_from_the_next_step()
    {
        var world = ContactTests.NewWorld();
        var physics = PhysicsWorld.Of(world);
        var mover = world.CreateObject("mover");
        mover.Transform.Position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f).StayTags = new[] { "Table" };
        var post = world.CreateObject("post");
        post.Transform.Position = new Vector3(10f, 0f, 0f);
        post.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        post.Tag = "Table";
        Steps(world, 1);
        mover.Transform.Position = new Vector3(10.3f, 0f, 0f);
        Steps(world, 2);
        // Nobody hears stays: none queued. A listener added to the mover hears them from the next step.
        Assert.Equal(0, physics.LastStepStays);
        var late = mover.AddComponent<ContactTests.Recorder>();
        Steps(world, 2);
        Assert.Equal(1, physics.LastStepStays);
        // Retagged, the post is no longer listed by the mover: no stay queued, none heard.
        post.Tag = "Wall";
        Steps(world, 2);
        Assert.Equal(0, physics.LastStepStays);
        post.Tag = "Table";
        Steps(world, 1);
        Assert.Equal(new[] { "stay:post", "stay:post", "stay:post" }, late.Log);
        // A new stay list takes effect at the next step too.
        mover.GetComponent<ContactVolume>()!.StayTags = new[] { "Wall" };
        Steps(world, 2);
        Assert.Equal(0, physics.LastStepStays);
        mover.GetComponent<ContactVolume>()!.StayTags = null;
        Steps(world, 1);
        Assert.Equal(4, late.Log.Count);
    }

    internal sealed class AddsListenerOnStay : Component
    {
        public GameObject? To;
        public ContactTests.Recorder? Added;

        public override void OnContactStay(GameObject other)
        {
            if (To != null && Added == null) Added = To.AddComponent<ContactTests.Recorder>();
        }
    }

    [Fact]
    public void A_listener_added_by_a_stay_to_the_other_object_hears_that_pairs_stay_in_the_same_step()
    {
        var world = ContactTests.NewWorld();
        var mover = world.CreateObject("mover");
        mover.Transform.Position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        var adder = mover.AddComponent<AddsListenerOnStay>();
        var post = world.CreateObject("post");
        post.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        Steps(world, 1);
        mover.Transform.Position = new Vector3(0.3f, 0f, 0f);
        Steps(world, 2);
        // The mover's stay runs first (it registered first) and gives the post a listener, which hears this stay too.
        adder.To = post;
        Steps(world, 1);
        Assert.Equal(new[] { "stay:mover" }, adder.Added!.Log);
    }

    [Fact]
    public void A_meet_list_leaves_out_unlisted_contacts_on_both_sides_and_reads_tags_as_a_contact_would_begin()
    {
        var world = ContactTests.NewWorld();
        var physics = PhysicsWorld.Of(world);
        var (guest, guestRec) = Ball(world, "guest", new Vector3(-10f, 0f, 0f));
        guest.GetComponent<ContactVolume>()!.MeetTags = new[] { "Exit" };
        // Ten posts tagged "Exit" (more than the short lists keep) and ten others, in a row the guest walks along.
        var posts = new List<(GameObject obj, ContactTests.Recorder rec)>();
        for (int i = 0; i < 20; i++)
        {
            var post = Ball(world, "post" + i, new Vector3(3f * i, 0f, 0f));
            post.obj.Tag = i % 2 == 0 ? "Exit" : "Wall";
            posts.Add(post);
        }
        Steps(world, 1);
        for (int x = 0; x <= 57; x++)
        {
            guest.Transform.Position = new Vector3(x, 0f, 0f);
            Steps(world, 1);
        }
        for (int i = 0; i < 20; i++)
        {
            var expected = i % 2 == 0 ? new[] { "begin:guest", "end:guest" } : Array.Empty<string>();
            Assert.Equal(expected, posts[i].rec.Log.Where(e => !e.StartsWith("stay")));
        }
        Assert.Equal(10, guestRec.Log.Count(e => e.StartsWith("begin")));

        // Retagged while apart: the next contact follows the new tags. A contact that began ends as any other.
        var far = posts[19].obj;
        far.Tag = "Exit";
        posts[18].obj.Tag = "Wall";
        guest.Transform.Position = new Vector3(56.9f, 0f, 0f);
        Steps(world, 1);
        Assert.Equal(new[] { "begin:guest" }, posts[19].rec.Log);
        far.Tag = "Wall";
        Steps(world, 3);
        guest.Transform.Position = new Vector3(-10f, 0f, 0f);
        Steps(world, 1);
        Assert.Equal("end:guest", posts[19].rec.Log.Last());
        Assert.Equal(0, physics.ContactCount);
    }

    [Fact]
    public void A_guest_meeting_a_few_tags_finds_them_however_they_come_and_go()
    {
        var world = ContactTests.NewWorld();
        var (guest, guestRec) = Ball(world, "guest", new Vector3(-10f, 0f, 0f));
        guest.GetComponent<ContactVolume>()!.MeetTags = new[] { "Exit" };
        var (exitA, _) = Ball(world, "exitA", new Vector3(0f, 0f, 0f));
        exitA.Tag = "Exit";
        Steps(world, 1);
        // A second way out appears, the first is hidden and shown again, a wall is retagged as a way out.
        var (exitB, _) = Ball(world, "exitB", new Vector3(5f, 0f, 0f));
        exitB.Tag = "Exit";
        var (wall, _) = Ball(world, "wall", new Vector3(10f, 0f, 0f));
        Steps(world, 1);
        exitA.SetActive(false);
        Steps(world, 1);
        exitA.SetActive(true);
        wall.Tag = "Exit";
        Steps(world, 1);
        foreach (float x in new[] { 0f, 5f, 10f })
        {
            guest.Transform.Position = new Vector3(x, 0f, 0f);
            Steps(world, 1);
        }
        Assert.Equal(new[] { "begin:exitA", "end:exitA", "begin:exitB", "end:exitB", "begin:wall" }, guestRec.Log.Where(e => !e.StartsWith("stay")));
    }

    // A stack none of whose members a guest's list lets in is passed over whole: it meets the members that come to pass.
    [Fact]
    public void A_guest_passing_a_carried_stack_meets_only_the_members_its_list_lets_in_as_they_change()
    {
        var world = ContactTests.NewWorld();
        var physics = PhysicsWorld.Of(world);
        var carrier = world.CreateObject("carrier");
        carrier.AddComponent<ContactGroup>();
        var (low, _) = Ball(world, "low", Vector3.Zero, carrier.Transform);
        var (high, _) = Ball(world, "high", new Vector3(0f, 0.8f, 0f), carrier.Transform);
        low.Tag = high.Tag = "Plate";
        var (guest, guestRec) = Ball(world, "guest", new Vector3(-10f, 0f, 0f));
        guest.GetComponent<ContactVolume>()!.MeetTags = new[] { "Exit" };
        Steps(world, 1);
        void Pass()
        {
            guest.Transform.Position = new Vector3(0.5f, 0.4f, 0f);
            Steps(world, 1);
            guest.Transform.Position = new Vector3(-10f, 0f, 0f);
            Steps(world, 1);
        }
        Pass();
        Assert.Empty(guestRec.Log);
        // A member retagged, then a new member added with a listed tag, then the carrier's own volume.
        high.Tag = "Exit";
        Pass();
        high.Tag = "Plate";
        Pass();
        // Tagged and listening before its volume joins: the join alone must show it.
        var added = world.CreateObject("added", carrier.Transform);
        added.Tag = "Exit";
        added.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        added.AddComponent<ContactTests.Recorder>();
        added.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.5f);
        Steps(world, 1);
        Pass();
        added.Tag = "Plate";
        carrier.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.3f);
        carrier.Tag = "Exit";
        Pass();
        Assert.Equal(new[] { "begin:high", "end:high", "begin:added", "end:added", "begin:carrier", "end:carrier" },
            guestRec.Log.Where(e => !e.StartsWith("stay")));
        Assert.Equal(0, physics.ContactCount);
    }

    // Each volume keeps the neighbours near its grown box and searches again only once it leaves that box: walkers
    // fast and slow, a crowd too large for a neighbour list, a huge volume, carried ones, retags, new meet lists and
    // volumes hidden and shown must begin and end exactly the contacts that testing every pair gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_from_kept_neighbours_are_those_of_testing_every_pair(int seed)
    {
        var random = new Random(seed);
        var world = ContactTests.NewWorld();
        string[] tags = { "Red", "Green", "Blue" };
        var carrier = world.CreateObject("carrier");
        var objects = new List<GameObject>();
        var radius = new Dictionary<GameObject, float>();
        var velocity = new Dictionary<GameObject, Vector3>();
        var contacts = new HashSet<(string, string)>();
        GameObject Add(string name, Vector3 at, float r, Transform? parent = null)
        {
            var obj = world.CreateObject(name, parent);
            obj.Transform.Position = at;
            obj.Tag = tags[random.Next(tags.Length)];
            var volume = obj.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, r);
            // A third list the tags they meet.
            if (random.Next(3) == 0) volume.MeetTags = new[] { tags[random.Next(tags.Length)], tags[random.Next(tags.Length)] };
            var rec = obj.AddComponent<ContactTests.Recorder>();
            rec.OnBegin = other => contacts.Add(Key(obj, other));
            objects.Add(obj);
            radius[obj] = r;
            return obj;
        }
        static (string, string) Key(GameObject a, GameObject b) => string.CompareOrdinal(a.Name, b.Name) < 0 ? (a.Name, b.Name) : (b.Name, a.Name);
        for (int i = 0; i < 60; i++)
        {
            var obj = Add("w" + i, new Vector3(random.NextSingle() * 30f, 0f, random.NextSingle() * 30f), 0.2f + random.NextSingle());
            // Still, slow (within the grown box for many steps) or fast (out of it every step).
            float speed = (i % 3) switch { 0 => 0f, 1 => 0.05f, _ => 0.7f };
            // A few ways out, and guests that meet only them (a list short enough to be looked at whole).
            if (i < 5) obj.Tag = "Exit";
            if (i % 4 == 1) obj.GetComponent<ContactVolume>()!.MeetTags = new[] { "Exit" };
            float angle = random.NextSingle() * MathF.Tau;
            velocity[obj] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * speed;
        }
        // A crowd of small ones in one spot, more than a list holds, and a walker through it.
        for (int i = 0; i < 24; i++) Add("c" + i, new Vector3(15f + 0.1f * (i % 5), 0f, 15f + 0.1f * (i / 5)), 0.3f);
        velocity[Add("crosser", new Vector3(10f, 0f, 15.2f), 0.4f)] = new Vector3(0.11f, 0f, 0f);
        // A volume larger than the grid takes, and volumes carried by a moving parent.
        velocity[Add("huge", new Vector3(-30f, 0f, -30f), 25f)] = new Vector3(0.2f, 0f, 0.2f);
        for (int i = 0; i < 3; i++) Add("carried" + i, new Vector3(i * 0.5f, 0f, 0f), 0.3f, carrier.Transform);
        var shown = objects.ToDictionary(o => o, _ => true);
        for (int step = 0; step < 300; step++)
        {
            var moved = new HashSet<GameObject>(velocity.Where(kv => kv.Value != Vector3.Zero).Select(kv => kv.Key));
            moved.UnionWith(objects.Where(o => o.Transform.Parent == carrier.Transform));
            foreach (var (obj, v) in velocity)
            {
                var p = obj.Transform.Position + v;
                // Bounce inside the square.
                if (p.X < 0f || p.X > 30f || p.Z < 0f || p.Z > 30f) velocity[obj] = -v;
                obj.Transform.Position = p;
            }
            carrier.Transform.Position = new Vector3(15f + 12f * MathF.Sin(step * 0.05f), 0f, 15f + 12f * MathF.Cos(step * 0.031f));
            // Every volume moves once after its first step: two that never moved never meet, nor do two new ones.
            if (step == 1) foreach (var obj in objects) obj.Transform.Position += new Vector3(0f, 0f, 0.001f);
            if (step == 1) moved.UnionWith(objects);
            if (step % 7 == 3) objects[random.Next(objects.Count)].Tag = tags[random.Next(tags.Length)];
            if (step % 13 == 6)
                objects[random.Next(objects.Count)].GetComponent<ContactVolume>()!.MeetTags = random.Next(2) == 0 ? null : new[] { tags[random.Next(tags.Length)] };
            if (step % 11 == 5)
            {
                var obj = objects[random.Next(objects.Count)];
                shown[obj] = !shown[obj];
                obj.SetActive(shown[obj]);
                moved.Add(obj);
                if (!shown[obj]) contacts.RemoveWhere(k => k.Item1 == obj.Name || k.Item2 == obj.Name);
            }
            var ended = new List<(string, string)>();
            var before = new HashSet<(string, string)>(contacts);
            Steps(world, 1);
            foreach (var obj in objects)
            foreach (var e in obj.GetComponent<ContactTests.Recorder>()!.Log)
                if (e.StartsWith("end:")) ended.Add(Key(obj, objects.First(o => o.Name == e[4..])));
            foreach (var obj in objects) obj.GetComponent<ContactTests.Recorder>()!.Log.Clear();
            foreach (var k in ended) contacts.Remove(k);
            // What testing every pair gives: a contact lasts while the spheres overlap; one begins where they
            // overlap, either has moved or appeared, and both meet lists let the other in as the tags stand now.
            var expected = new HashSet<(string, string)>();
            for (int a = 0; a < objects.Count; a++)
            for (int b = a + 1; b < objects.Count; b++)
            {
                var oa = objects[a];
                var ob = objects[b];
                if (!shown[oa] || !shown[ob]) continue;
                float r = radius[oa] + radius[ob];
                if (!(Vector3.DistanceSquared(oa.Transform.Position, ob.Transform.Position) < r * r)) continue;
                var key = Key(oa, ob);
                if (before.Contains(key) || (moved.Contains(oa) || moved.Contains(ob)) && Meets(oa, ob) && Meets(ob, oa)) expected.Add(key);
            }
            if (step > 0 && !expected.SetEquals(contacts))
                Assert.Fail($"step {step}: missing {string.Join(",", expected.Except(contacts))}, extra {string.Join(",", contacts.Except(expected))}");
        }
        Assert.True(contacts.Count > 10, $"{contacts.Count} contacts");

        static bool Meets(GameObject a, GameObject b) => a.GetComponent<ContactVolume>()!.MeetTags is not { } list || list.Contains(b.Tag);
    }
}
