/*
 * Checks two things about searching an object tree: which components a lookup finds, and when the
 * numbers that tell a cached search to run again change. LookupTests builds one small tree and
 * asks for it by sealed class, base class and interface, with numbered components showing which
 * were found and in what order. TreeVersionTests builds a fresh tree for each named change, reads
 * the version, makes the change in a switch and compares whether the version moved with what the
 * row expects. TreeVersion is held to the whole subtree, ShallowTreeVersion to the room and its
 * direct children.
 */
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Runtime;

public class LookupTests
{
    private interface IMarked { }

    private class Base : Component { }

    /// <summary>
    /// Sealed, so it is found by its own type, and also reachable through Base and IMarked, which
    /// gives the same two objects three ways to be searched for.
    /// </summary>
    private sealed class Derived : Base, IMarked { public int No; }

    private sealed class Plain : Component { public int No; }

    [Fact]
    public void Lookups_by_sealed_type_base_class_and_interface_find_the_same_components_in_order()
    {
        // Sealed types are matched by a type compare, the others by a cast: both must find exactly what a cast finds.
        var world = new World(new WorldOptions { Log = TestLog.New() });
        var root = world.CreateObject("root");
        // Added first and destroyed below: a lookup that still saw it would return number 0
        // instead of 2.
        var gone = root.AddComponent<Plain>();
        gone.No = 0;
        root.AddComponent<Derived>().No = 1;
        root.AddComponent<Plain>().No = 2;
        var child = world.CreateObject("child", root.Transform);
        child.AddComponent<Plain>().No = 3;
        child.AddComponent<Derived>().No = 4;
        var hidden = world.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Plain>().No = 5;
        // Hidden by its own flag while its parents stay active, so number 5 may turn up only when
        // inactive objects are asked for.
        hidden.SetActive(false);
        world.Destroy(gone);
        // Lets the frame finish the destroy before the lookups run.
        world.Step(0.02f);

        Assert.Equal(2, root.GetComponent<Plain>()!.No);
        Assert.Equal(1, root.GetComponent<Derived>()!.No);
        // The root holds Plain, Derived and Plain, so a search by base class has to pass over the
        // unrelated Plain and return the Derived with number 1.
        Assert.Equal(1, ((Derived)root.GetComponent<Base>()!).No);
        Assert.Equal(1, ((Derived)root.GetComponent<IMarked>()!).No);
        Assert.Null(world.CreateObject("empty").GetComponent<Plain>());

        var plains = new List<Plain>();
        root.CollectInChildren(plains);
        // The parent's component comes before the child's, and both the destroyed 0 and the hidden
        // 5 are left out.
        Assert.Equal(new[] { 2, 3 }, plains.Select(p => p.No));
        // Cleared by hand so that the second search starts from an empty list.
        plains.Clear();
        root.CollectInChildren(plains, includeInactive: true);
        Assert.Equal(new[] { 2, 3, 5 }, plains.Select(p => p.No));
        var bases = new List<Base>();
        root.CollectInChildren(bases);
        Assert.Equal(new[] { 1, 4 }, bases.Select(b => ((Derived)b).No));
        var marked = new List<IMarked>();
        root.CollectInChildren(marked);
        Assert.Equal(2, marked.Count);
        // The form that returns its own result must agree with the first search: inactive objects
        // are left out unless asked for.
        Assert.Equal(new[] { 2, 3 }, root.GetComponentsInChildren<Plain>().Select(p => p.No));
    }
}

/// <summary>A subtree's tree version, which lets what was found in it be kept: it moves with whatever a search could see.</summary>
public class TreeVersionTests
{
    private sealed class Mark : Component { }

    // room > a > b, room > c; "outside" is another root, "template" a template of one object with a Mark.
    [Theory]
    [InlineData("grandchild hidden", true)]
    [InlineData("grandchild hidden under a hidden parent", true)]
    [InlineData("room's parent hidden", true)]
    [InlineData("component added below", true)]
    [InlineData("component destroyed below", true)]
    [InlineData("object destroyed below", true)]
    [InlineData("object made below", true)]
    [InlineData("clone made below", true)]
    [InlineData("object moved out", true)]
    [InlineData("object moved in", true)]
    [InlineData("object moved in quietly", true)]
    [InlineData("siblings reordered", true)]
    [InlineData("grandchild moved and turned", false)]
    [InlineData("component disabled", false)]
    [InlineData("something outside changed", false)]
    public void A_subtree_version_changes_with_what_a_search_of_it_can_find(string change, bool changes)
    {
        var world = new World(new WorldOptions { Log = TestLog.New() });
        var top = world.CreateObject("top");
        var room = world.CreateObject("room", top.Transform);
        var a = world.CreateObject("a", room.Transform);
        var b = world.CreateObject("b", a.Transform);
        var mark = b.AddComponent<Mark>();
        var c = world.CreateObject("c", room.Transform);
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("template");
        template.AddComponent<Mark>();
        // Done before the version is read. Hiding b later then alters only its own flag, since it
        // is already inactive through a, and the version must move all the same.
        if (change == "grandchild hidden under a hidden parent") a.SetActive(false);
        world.Step(0.02f);
        // Read after a step, so that building the tree has no part in the difference.
        int before = room.TreeVersion;
        // The text of a row picks its case, so the two must match letter for letter: without a
        // match nothing is done and the version stays as it was.
        switch (change)
        {
            case "grandchild hidden": case "grandchild hidden under a hidden parent": b.SetActive(false); break;
            case "room's parent hidden": top.SetActive(false); break;
            case "component added below": b.AddComponent<Mark>(); break;
            // No step follows, so the version has to move with the call itself and not only when
            // the frame clears the component away. The case for a whole object does step first.
            case "component destroyed below": world.Destroy(mark); break;
            case "object destroyed below": world.Destroy(b); world.Step(0.02f); break;
            case "object made below": world.CreateObject("d", a.Transform); break;
            case "clone made below": world.Instantiate(template, a.Transform); break;
            case "object moved out": b.Transform.SetParent(null); break;
            case "object moved in": outside.Transform.SetParent(c.Transform); break;
            // The quiet way of changing the parent still alters what a search finds, so it may not
            // skip the version.
            case "object moved in quietly": outside.Transform.SetParentQuiet(c.Transform); break;
            // The room's children go from a, c to c, a: the same set in another order, which
            // matters because searches return their results in tree order.
            case "siblings reordered": c.Transform.SetSiblingIndex(0); break;
            case "grandchild moved and turned":
                b.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
                b.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
                break;
            // A disabled component is still on its object, so a kept search result stays right.
            case "component disabled": mark.enabled = false; break;
            case "something outside changed": outside.AddComponent<Mark>(); outside.SetActive(false); break;
        }
        // Only a difference counts, so a change may move the version by more than one.
        Assert.Equal(changes, room.TreeVersion != before);
    }

    // The shallow version follows the room's own children only: their coming, going, order, flags and components.
    [Theory]
    [InlineData("child hidden", true)]
    [InlineData("component added to a child", true)]
    [InlineData("component destroyed on a child", true)]
    [InlineData("child made", true)]
    [InlineData("child moved out", true)]
    [InlineData("child moved in", true)]
    [InlineData("children reordered", true)]
    [InlineData("room hidden", true)]
    [InlineData("grandchild hidden", false)]
    [InlineData("component added to a grandchild", false)]
    [InlineData("grandchild made", false)]
    [InlineData("child moved and turned", false)]
    [InlineData("room's parent hidden", false)]
    [InlineData("something outside changed", false)]
    public void A_shallow_version_changes_with_what_a_look_at_the_children_can_find(string change, bool changes)
    {
        var world = new World(new WorldOptions { Log = TestLog.New() });
        var top = world.CreateObject("top");
        var room = world.CreateObject("room", top.Transform);
        var a = world.CreateObject("a", room.Transform);
        var b = world.CreateObject("b", a.Transform);
        var c = world.CreateObject("c", room.Transform);
        // Sits on c, a direct child, so destroying it must show in the shallow version.
        var mark = c.AddComponent<Mark>();
        var outside = world.CreateObject("outside");
        world.Step(0.02f);
        int before = room.ShallowTreeVersion;
        switch (change)
        {
            case "child hidden": c.SetActive(false); break;
            case "component added to a child": a.AddComponent<Mark>(); break;
            // As with the deep version, the move is expected at once, without a step.
            case "component destroyed on a child": world.Destroy(mark); break;
            case "child made": world.CreateObject("d", room.Transform); break;
            case "child moved out": c.Transform.SetParent(null); break;
            case "child moved in": outside.Transform.SetParent(room.Transform); break;
            case "children reordered": c.Transform.SetSiblingIndex(0); break;
            // The room's own flag counts, while its parent's, changed in a case below, does not,
            // although both leave the children inactive.
            case "room hidden": room.SetActive(false); break;
            case "grandchild hidden": b.SetActive(false); break;
            // This and the two other grandchild cases are what set the shallow version apart: the
            // deep one must move for hiding, adding to or making a grandchild.
            case "component added to a grandchild": b.AddComponent<Mark>(); break;
            case "grandchild made": world.CreateObject("e", a.Transform); break;
            case "child moved and turned": c.Transform.LocalPosition = System.Numerics.Vector3.One; c.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 45, 0); break;
            case "room's parent hidden": top.SetActive(false); break;
            case "something outside changed": outside.AddComponent<Mark>(); break;
        }
        Assert.Equal(changes, room.ShallowTreeVersion != before);
    }
}
