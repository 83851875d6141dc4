using Bistro.Game;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Bench;

/// <summary>
/// Restaurant 1 with every room and table paid for and every seat taken, as the benchmarks and the allocation test
/// use it. The game tests compile this file too, so both measure the same restaurant.
/// </summary>
public static class FullRestaurant
{
    /// <summary>A dish name no customer orders: carried dishes stay on the chef's back.</summary>
    public const string UnorderedDish = "bench";

    /// <param name="waitersPerRoom">Above 0: the four waiter spots are paid for too, each with this many waiters.</param>
    public static BistroGame Start(string dataDirectory, bool autoplay, int waitersPerRoom = 0)
    {
        var prefs = new MemoryPreferenceStore();
        // Everything paid, and money to spare, before the scene is built.
        for (int no = 1; no <= 14; no++) prefs.SetString($"1_{no}_KPointStrUnlocked", "True");
        if (waitersPerRoom > 0)
        {
            for (int no = 15; no <= 18; no++) prefs.SetString($"1_{no}_KPointStrUnlocked", "True");
            for (int spot = 1; spot <= 4; spot++) prefs.SetInt($"1_{spot}_WaitersCount", waitersPerRoom);
        }
        prefs.SetInt("1_CITY_MONEY_AMOUNT", 100000);
        var game = BistroGame.Start(new GameOptions
        {
            DataDirectory = dataDirectory,
            Seed = 5,
            WallClock = new ManualWallClock(new DateTime(2026, 12, 22, 12, 0, 0)),
            Log = new Logger(capture: true, echoToStandardError: false),
            Prefs = prefs,
            Autoplay = autoplay,
        });
        // Fill the seats, with more customers waiting at the door, and let bills pile up.
        game.RunSeconds(60);
        foreach (var root in game.World.Roots)
            foreach (var spawner in root.GetComponentsInChildren<CustomerSpawner>())
                spawner.SpawnCustomerOnce(2);
        // Waiters serve faster than the chef collects: with the waiter-cashier time running they pick bills up too,
        // so the floor holds a steady number of bills instead of an ever-growing carpet.
        if (waitersPerRoom > 0) GameManager.instance!.curWaiterCashierTime = 1e6f;
        game.RunSeconds(20);
        return game;
    }

    /// <summary>
    /// One frame of a chef who walks to and fro along the front of the restaurant (no built-in player): every seated
    /// customer waits for a dish, nobody is served, so nothing comes or goes and the frame is a steady one.
    /// </summary>
    public static void WalkFrame(BistroGame game)
    {
        var input = game.World.Input;
        input.BeginFrame();
        bool right = game.World.Time.FrameCount / 90 % 2 == 0;
        input.SetKey(Key.D, right);
        input.SetKey(Key.A, !right);
        game.Step(1f / 60f);
    }

    /// <summary>Walks the chef past dishes that jump onto his back as at a counter, until he carries <paramref name="dishes"/>.</summary>
    public static void LoadChef(BistroGame game, int dishes)
    {
        var chef = PlayerManager.instance ?? throw new InvalidOperationException("No chef in the scene.");
        GameObject? template = null;
        foreach (var root in game.World.Roots)
        {
            var counter = root.GetComponentInChildren<FoodSpawner>();
            if (counter != null && counter.food.Length > 0) { template = counter.food[0]; break; }
        }
        if (template == null) throw new InvalidOperationException("No counter with dishes in the scene.");
        for (int frame = 0; chef.collectedFood.Count < dishes; frame++)
        {
            if (frame > dishes * 60) throw new InvalidOperationException($"The chef took only {chef.collectedFood.Count} of {dishes} dishes.");
            if (frame % 20 == 0)
            {
                var dish = game.World.Instantiate(template, chef.transform.Position, chef.transform.Rotation);
                dish.GetComponent<Food>()!.foodName = UnorderedDish;
            }
            WalkFrame(game);
        }
        // Let the last jumps land.
        for (int i = 0; i < 60; i++) WalkFrame(game);
        // The floating gift and the boost offer come on their own random clocks and are events, not a steady frame.
        if (GameManager.instance is { } gm) gm.NextADFloatingBonusGapTime = float.MaxValue;
        if (DoubleBuffPanel.instance is { } boosts) boosts.NextADDoubleBonusGapTime = float.MaxValue;
    }
}
