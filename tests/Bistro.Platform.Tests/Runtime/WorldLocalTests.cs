/*
 * Checks that a WorldLocal holds a separate value per World, and that World.Current belongs to the
 * thread that made the world. The three static locals are shared by the whole class, so the tests
 * tell values apart by the worlds they create.
 */
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Runtime;

public class WorldLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private static readonly WorldLocal<Counter> Made = new(_ => new Counter());
    private static readonly WorldLocal<string> Named = new();
    private static readonly WorldLocal<List<int>> Listed = new(_ => new List<int>());

    [Fact]
    public void Each_world_keeps_its_own_values_and_locals_of_different_types_never_share_a_slot()
    {
        var first = new World(new WorldOptions { Log = TestLog.New() });
        var second = new World(new WorldOptions { Log = TestLog.New() });
        Assert.Same(second, World.Current);

        // Made and Listed write to the first world by name, while Named.Value writes to the
        // current world, which is the second.
        Made.In(first)!.Value = 5;
        Named.Value = "second";
        Listed.In(first)!.Add(1);

        Assert.Equal(5, Made.In(first)!.Value);
        Assert.Equal(0, Made.In(second)!.Value);
        Assert.Same(Made.In(first), Made.In(first));
        // Named has no factory, so a world where nothing was set reads null.
        Assert.Null(Named.In(first));
        Assert.Equal("second", Named.In(second));
        Assert.Equal([1], Listed.In(first)!);
        Assert.Empty(Listed.In(second)!);
    }

    [Fact]
    public void The_current_world_is_the_last_made_on_this_thread_whatever_other_threads_make()
    {
        var mine = new World(new WorldOptions { Log = TestLog.New() });
        World? theirs = null, seenThere = null;
        var other = new Thread(() =>
        {
            theirs = new World(new WorldOptions { Log = TestLog.New() });
            seenThere = World.Current;
        });
        other.Start();
        // Joining first makes sure both variables are written before they are read.
        other.Join();

        Assert.Same(mine, World.Current);
        Assert.NotNull(theirs);
        Assert.Same(theirs, seenThere);
    }
}
