/*
 * Hires two waiters at the first spot, lets the restaurant run for 90 seconds, and writes each
 * waiter's state and the game log to the test output before checking that at least one customer
 * was served.
 */
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Xunit.Abstractions;

namespace Bistro.Game.Tests.Staff;

public class Scratch
{
    private readonly ITestOutputHelper _out;
    public Scratch(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Waiters_work()
    {
        using var t = TestGame.Create(seed: 3);
        t.Frame(2);
        // Buy point 15 opens waiter spot 1. The unlock is stored before the restart because the
        // game reads it when it starts, and Single below needs exactly one active spot.
        t.Prefs.SetString("1_15_KPointStrUnlocked", "True");
        t.Prefs.SetInt("1_CITY_MONEY_AMOUNT", 10000);
        t.Restart();
        t.Frame(2);
        var spot = t.World.All<WaiterSpawner>().Single();
        spot.SpawnWaiter();
        spot.SpawnWaiter();
        t.RunSeconds(90);
        foreach (var w in t.World.All<Waiter>()) _out.WriteLine($"{w.name} served {w.ServedCount} at {w.transform.Position} table {w._table?.name} food {w.collectedFood?.foodName}");
        _out.WriteLine(string.Join("\n", t.Log.Lines));
        t.AssertNoErrors();
        Assert.True(t.World.All<Waiter>().Sum(w => w.ServedCount) > 0);
    }
}
