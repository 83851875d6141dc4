using BenchmarkDotNet.Attributes;
using Bistro.Game;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Bench;

/// <summary>
/// A full restaurant 1 stepped headless: every room, table and waiter spot open, four waiters in every room, every
/// seat taken, bills on the floor, the built-in player at work. One benchmark frame is 1/60 s of game time; the budget is 1 ms of game work and, for
/// headless play, 1,000 game seconds per wall second (16.7 µs per frame).
/// </summary>
[MemoryDiagnoser]
public class RestaurantBench
{
    private BistroGame _game = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bistro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var prefs = new MemoryPreferenceStore();
        // Everything paid, and money to spare, before the scene is built.
        for (int no = 1; no <= 18; no++) prefs.SetString($"1_{no}_KPointStrUnlocked", "True");
        for (int spot = 1; spot <= 4; spot++) prefs.SetInt($"1_{spot}_WaitersCount", 4);
        prefs.SetInt("1_CITY_MONEY_AMOUNT", 100000);
        _game = BistroGame.Start(new GameOptions
        {
            DataDirectory = _dir,
            Seed = 5,
            WallClock = new ManualWallClock(new DateTime(2026, 12, 22, 12, 0, 0)),
            Log = new Logger(echoToStandardError: false),
            Prefs = prefs,
            Autoplay = true,
        });
        // Fill the seats and let bills pile up.
        _game.RunSeconds(60);
        foreach (var root in _game.World.Roots)
            foreach (var spawner in root.GetComponentsInChildren<CustomerSpawner>())
                spawner.SpawnCustomerOnce(2);
        // Waiters serve faster than the chef collects: with the waiter-cashier time running they pick bills up
        // too, so the floor holds a steady number of bills instead of an ever-growing carpet.
        GameManager.instance!.curWaiterCashierTime = 1e6f;
        _game.RunSeconds(20);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _game.Step(1f / 60f);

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
