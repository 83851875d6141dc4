using BenchmarkDotNet.Attributes;
using Bistro.Game;
using Bistro.Game.Simulation;
using Bistro.Game.State;

namespace Bistro.Bench;

/// <summary>
/// A full restaurant 1 stepped headless: every room, table and waiter spot open, four waiters in every room to start, every
/// seat taken, bills on the floor, the built-in player at work. Each iteration starts that restaurant afresh (seeded, so
/// always the same) and steps its next two game minutes: the figure is one 1/60 s frame of exactly that restaurant, not
/// of whatever an unbounded run of frames grows it into (left running, the built-in player buys on and moves to the next,
/// emptier restaurant). The budget is 1 ms of game work and, for headless play, 1,000 game seconds per wall second
/// (16.7 µs per frame). Customers, dishes and bills come and go, so the bytes reported are those of objects being created.
/// </summary>
[MemoryDiagnoser]
public class RestaurantBench
{
    /// <summary>Frames stepped in one iteration: two game minutes.</summary>
    public const int Frames = 7200;

    private BistroGame _game = null!;
    private string _dir = "";

    [IterationSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bistro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _game = FullRestaurant.Start(_dir, autoplay: true, waitersPerRoom: 4);
    }

    [IterationCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _game.Step(1f / 60f);
    }

    /// <summary>For the README: how busy the benchmarked restaurant is.</summary>
    public static string Describe(BistroGame game)
    {
        int customers = 0, bills = 0, tables = 0, waiters = 0;
        foreach (var root in game.World.Roots)
        {
            customers += root.GetComponentsInChildren<Customer>().Count;
            waiters += root.GetComponentsInChildren<Waiter>().Count;
            tables += root.GetComponentsInChildren<Table>().Count;
            bills += root.GetComponentsInChildren<CashBatch>().Count;
        }
        return $"{tables} tables, {customers} customers, {waiters} waiters, {bills} cash piles, money {GameManager.collectedMoney}";
    }
}

/// <summary>
/// A steady frame of the full restaurant: every seat taken and more customers waiting at the door, the chef walking
/// to and fro with 40 dishes on his back that nobody ordered, so nothing is created or destroyed. It allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SteadyRestaurantBench
{
    private BistroGame _game = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bistro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _game = FullRestaurant.Start(_dir, autoplay: false);
        FullRestaurant.LoadChef(_game, 40);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void FrameCarrying40() => FullRestaurant.WalkFrame(_game);
}
