/*
 * Checks that the volumes under a ContactGroup don't meet each other, yet still meet the rest of
 * the world. Carrier builds a tree with the group at its root and Post builds single boxes outside
 * it; both use the recorders of ContactTests. The tests move transforms, step the world, then read
 * the recorded callbacks or the physics counters. Contacts change only in a step, so each move
 * must be followed by one before its effect can be asserted.
 */
using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Physics;

public class ContactGroupTests
{
    private static World NewWorld() => ContactTests.NewWorld();

    // A carrier with a box and a stack of balls on its back, each ball a child of the carrier.
    private static (GameObject carrier, List<ContactTests.Recorder> stack, ContactTests.Recorder carrierRec) Carrier(World world, int dishes, bool grouped)
    {
        // The carrier's box spans y 0 to 1.8. Dish i sits at y = 1.45 + 0.26 * i with radius 0.25,
        // so direct neighbours overlap (0.26 < 0.5) and dishes 0 to 2 also cut into the box.
        // Without a group these pairs could meet, which gives the group something to suppress.
        var carrier = world.CreateObject("carrier");
        carrier.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.9f, 0), new Vector3(1.2f, 1.8f, 1.2f));
        var carrierRec = carrier.AddComponent<ContactTests.Recorder>();
        if (grouped) carrier.AddComponent<ContactGroup>();
        var stack = new List<ContactTests.Recorder>();
        for (int i = 0; i < dishes; i++)
        {
            var dish = world.CreateObject("dish" + i, carrier.Transform);
            dish.Transform.LocalPosition = new Vector3(0, 1.45f + 0.26f * i, -0.42f);
            dish.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.25f);
            // Added in creation order, so stack[i] is the recorder of "dish" + i.
            stack.Add(dish.AddComponent<ContactTests.Recorder>());
        }
        return (carrier, stack, carrierRec);
    }

    private static ContactTests.Recorder Post(World world, string name, Vector3 at, Vector3 size)
    {
        var post = world.CreateObject(name);
        post.Transform.Position = at;
        post.AddComponent<ContactVolume>().SetBox(Vector3.Zero, size);
        return post.AddComponent<ContactTests.Recorder>();
    }

    [Fact]
    public void Volumes_in_a_group_never_meet_each_other_but_meet_the_world()
    {
        // The table's top is at y = 1, under the lowest dish's bottom at 1.2, so only the carrier
        // can touch it.
        var world = NewWorld();
        var (carrier, stack, carrierRec) = Carrier(world, 6, grouped: true);
        // A low table the carrier walks into, and a tall lamp that reaches the third dish only.
        var table = Post(world, "table", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        // The lamp spans y 1.95 to 2.05, above the carrier's top at 1.8. Dish2, centred at 1.97,
        // crosses it; dish0 tops out at 1.70 and dish5 starts at 2.50, so these two must miss.
        // Dish1 and dish3 graze that height, so the assertions leave them out.
        var lamp = Post(world, "lamp", new Vector3(3f, 2.0f, -0.42f), new Vector3(0.3f, 0.1f, 0.3f));
        for (int k = 0; k <= 30; k++)
        {
            carrier.Transform.Position = new Vector3(0.1f * k, 0f, 0f);
            world.Step(0.02f);
        }
        Assert.DoesNotContain(carrierRec.Log, e => e.Contains("dish"));
        foreach (var dish in stack) Assert.DoesNotContain(dish.Log, e => e.Contains("dish") || e.Contains("carrier") || e.Contains("table"));
        Assert.Contains("begin:carrier", table.Log);
        // The lamp must be the very first entry: a contact with the carrier or a neighbouring dish
        // would have been logged before it.
        Assert.Equal("begin:lamp", stack[2].Log.First());
        Assert.Contains("begin:dish2", lamp.Log);
        Assert.DoesNotContain(lamp.Log, e => e is "begin:dish0" or "begin:dish5");
    }

    [Fact]
    public void The_cost_of_a_step_does_not_grow_with_the_volumes_in_a_group()
    {
        // Returns the highest test count of a single step while the carrier walks past the table
        // and turns 9 degrees a step. The peak is compared, not the sum, so one expensive step
        // can't hide among cheap ones.
        int TestsWith(int dishes)
        {
            var world = NewWorld();
            var (carrier, _, _) = Carrier(world, dishes, grouped: true);
            Post(world, "table", new Vector3(1f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
            var physics = PhysicsWorld.Of(world);
            int most = 0;
            for (int k = 0; k < 40; k++)
            {
                carrier.Transform.Position = new Vector3(0.05f * k, 0f, 0f);
                carrier.Transform.LocalEulerAngles = new Vector3(0, 9f * k, 0);
                world.Step(0.02f);
                most = Math.Max(most, physics.LastStepTests);
            }
            return most;
        }
        // Sixteen times the dishes must give the same peak, and the second check bounds that peak
        // at 4 so that two equally high counts don't pass.
        Assert.Equal(TestsWith(5), TestsWith(80));
        Assert.True(TestsWith(80) <= 4);
    }

    [Fact]
    public void Joining_a_group_ends_a_contact_inside_it_and_leaving_it_begins_one_again()
    {
        var world = NewWorld();
        var (carrier, stack, carrierRec) = Carrier(world, 0, grouped: true);
        var dish = world.CreateObject("dish");
        dish.Transform.Position = new Vector3(4f, 1.2f, 0f);
        dish.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.25f);
        var dishRec = dish.AddComponent<ContactTests.Recorder>();
        // The dish becomes a child from inside its own begin callback, so the tree changes while
        // the step is delivering contacts.
        dishRec.OnBegin = other => { if (other == carrier) dish.Transform.SetParent(carrier.Transform, true); };
        world.Step(0.02f);
        carrier.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Step(0.02f);   // the dish meets the carrier and climbs on
        world.Step(0.02f);   // now inside the group: the contact ends
        // Carried along together, the two must stay silent: the exact logs below leave no room for
        // a stay or a second begin.
        for (int i = 0; i < 3; i++)
        {
            carrier.Transform.Position += new Vector3(0.1f, 0f, 0f);
            world.Step(0.02f);
        }
        Assert.Equal(new[] { "begin:carrier", "end:carrier" }, dishRec.Log);
        Assert.Equal(new[] { "begin:dish", "end:dish" }, carrierRec.Log);
        Assert.Same(carrier.Transform, dish.Transform.Parent);

        // The callback is cleared first, or the new begin would put the dish straight back under
        // the carrier.
        dishRec.OnBegin = null;
        dish.Transform.SetParent(null, true);
        world.Step(0.02f);
        Assert.Equal("begin:carrier", dishRec.Log[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_member_moved_on_a_standing_carrier_meets_what_it_reaches(bool deeper)
    {
        var world = NewWorld();
        var (carrier, _, _) = Carrier(world, 0, grouped: true);
        var tray = world.CreateObject("tray", carrier.Transform);
        // The tray stays at the carrier's origin, so both cases put the dish in the same place;
        // only the depth of the parent chain differs.
        var dish = world.CreateObject("dish", deeper ? tray.Transform : carrier.Transform);
        dish.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        dish.AddComponent<ContactVolume>().SetSphere(Vector3.Zero, 0.25f);
        var dishRec = dish.AddComponent<ContactTests.Recorder>();
        var lamp = Post(world, "lamp", new Vector3(2f, 1.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Empty(dishRec.Log);
        // Only the dish's local position changes, the carrier stands still. At x = 1.9 with radius
        // 0.25 the dish reaches 2.15, well into the lamp, which starts at 1.85.
        dish.Transform.LocalPosition = new Vector3(1.9f, 1.5f, 0f);
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:lamp" }, dishRec.Log);
        dish.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        world.Step(0.02f);
        Assert.Equal(new[] { "begin:lamp", "end:lamp" }, dishRec.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_taken_away_gives_its_volumes_back_to_the_world(bool destroyGroup)
    {
        var world = NewWorld();
        var (carrier, stack, _) = Carrier(world, 3, grouped: true);
        carrier.Transform.Position = new Vector3(0.5f, 0f, 0f);
        world.Step(0.02f);
        var group = carrier.GetComponent<ContactGroup>()!;
        if (destroyGroup) world.Destroy(group);
        else group.enabled = false;
        // The volumes move again after the group is gone. Two steps follow and the log is only
        // searched, so the test doesn't fix which of them delivers the begins.
        carrier.Transform.Position = new Vector3(0.6f, 0f, 0f);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Contains("begin:dish1", stack[0].Log);
        Assert.Contains("begin:carrier", stack[0].Log);
    }

    [Fact]
    public void A_grouped_stack_steps_without_allocating()
    {
        var world = NewWorld();
        var (carrier, stack, carrierRec) = Carrier(world, 40, grouped: true);
        // Counted, not logged: the recorders' texts would be the only garbage.
        foreach (var c in stack.Append(carrierRec)) world.Destroy(c);
        var counter = carrier.AddComponent<ContactTests.Counter>();
        for (int i = 0; i < 20; i++)
        {
            var table = world.CreateObject("table" + i);
            // Tables stand 2 m apart with their near face at z = 0.5, and the carrier's box
            // reaches z = 0.9, so it keeps beginning and ending contacts as it sweeps x from 2 to
            // 38.
            table.Transform.Position = new Vector3(i * 2f, 0.5f, 1f);
            table.AddComponent<ContactVolume>().SetBox(Vector3.Zero, Vector3.One);
        }
        var physics = PhysicsWorld.Of(world);
        void Run(int from, int to)
        {
            for (int s = from; s < to; s++)
            {
                carrier.Transform.Position = new Vector3(20f + MathF.Sin(s * 0.05f) * 18f, 0f, 0.3f);
                physics.Step();
            }
        }
        // The first 300 steps warm things up before the measured ones, so that first-use
        // allocations fall outside the measurement.
        Run(0, 300);
        Assert.Equal(0, Allocations.Fewest(() => Run(300, 600)));
        // Guards against an empty success: a carrier that met nothing would allocate nothing too.
        Assert.True(counter.Begins > 10 && counter.Ends > 10);
    }
}
