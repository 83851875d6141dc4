using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Runtime;

public class LookupTests
{
    private interface IMarked { }

    private class Base : Component { }

    private sealed class Derived : Base, IMarked { public int No; }

    private sealed class Plain : Component { public int No; }

    [Fact]
    public void Lookups_by_sealed_type_base_class_and_interface_find_the_same_components_in_order()
    {
        // Sealed types are matched by a type compare, the others by a cast: both must find exactly what a cast finds.
        var world = new World(new WorldOptions { Log = TestLog.New() });
        var root = world.CreateObject("root");
        var gone = root.AddComponent<Plain>();
        gone.No = 0;
        root.AddComponent<Derived>().No = 1;
        root.AddComponent<Plain>().No = 2;
        var child = world.CreateObject("child", root.Transform);
        child.AddComponent<Plain>().No = 3;
        child.AddComponent<Derived>().No = 4;
        var hidden = world.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Plain>().No = 5;
        hidden.SetActive(false);
        world.Destroy(gone);
        world.Step(0.02f);

        Assert.Equal(2, root.GetComponent<Plain>()!.No);
        Assert.Equal(1, root.GetComponent<Derived>()!.No);
        Assert.Equal(1, ((Derived)root.GetComponent<Base>()!).No);
        Assert.Equal(1, ((Derived)root.GetComponent<IMarked>()!).No);
        Assert.Null(world.CreateObject("empty").GetComponent<Plain>());

        var plains = new List<Plain>();
        root.CollectInChildren(plains);
        Assert.Equal(new[] { 2, 3 }, plains.Select(p => p.No));
        plains.Clear();
        root.CollectInChildren(plains, includeInactive: true);
        Assert.Equal(new[] { 2, 3, 5 }, plains.Select(p => p.No));
        var bases = new List<Base>();
        root.CollectInChildren(bases);
        Assert.Equal(new[] { 1, 4 }, bases.Select(b => ((Derived)b).No));
        var marked = new List<IMarked>();
        root.CollectInChildren(marked);
        Assert.Equal(2, marked.Count);
        Assert.Equal(new[] { 2, 3 }, root.GetComponentsInChildren<Plain>().Select(p => p.No));
    }
}
