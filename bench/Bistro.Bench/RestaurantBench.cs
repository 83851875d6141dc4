using BenchmarkDotNet.Attributes;
using Bistro.Game;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Bench;

/// <summary>
/// A full restaurant 1 stepped headless: every room and table open, every seat taken, bills on the floor, the
/// built-in player at work. One benchmark frame is 1/60 s of game time; the budget is 1 ms of game work and, for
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
        for (int no = 1; no <= 14; no++) prefs.SetString($"1_{no}_KPointStrUnlocked", "True");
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
        _game.RunSeconds(20);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _game.Step(1f / 60f);

    /// <summary>For the README: how busy the benchmarked restaurant is.</summary>
    public static string Describe(BistroGame game)
    {
        int customers = 0, bills = 0, tables = 0;
        foreach (var root in game.World.Roots)
        {
            customers += root.GetComponentsInChildren<Customer>().Count;
            tables += root.GetComponentsInChildren<Table>().Count;
            bills += root.GetComponentsInChildren<CashBatch>().Count;
        }
        return $"{tables} tables, {customers} customers, {bills} cash piles, money {GameManager.collectedMoney}";
    }
}
