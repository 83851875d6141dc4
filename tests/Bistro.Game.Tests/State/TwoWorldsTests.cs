using Bistro.Game.Scene;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.State;

public class TwoWorldsTests
{
    // Read once and shared by every game below, as a tool playing many games at once would.
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>What a run leaves behind, compared whole.</summary>
    private sealed record EndState(int Money, int Level, float Exp, int BuyPointsPaid, string Store, string Record, string Errors);

    // Ten minutes of the built-in player on a wall clock that never moves (the record keeps the clock's time).
    private static EndState Play(int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-worlds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new MemoryPreferenceStore();
            var log = new Logger(capture: true, echoToStandardError: false);
            var game = BistroGame.Start(new GameOptions
            {
                DataDirectory = dir, Seed = seed, WallClock = new ManualWallClock(TestGame.Start), Log = log, Prefs = prefs,
                Content = Content, Autoplay = true,
            });
            game.RunSeconds(600);
            game.Quit();
            var economy = Economy.Of(game.World);
            var store = prefs.Listing();
            int paid = store.Count(line => line.Contains("_KPointStrUnlocked", StringComparison.Ordinal));
            string record = Convert.ToHexString(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
            return new EndState(economy.Money, economy.Level, economy.Exp, paid, string.Join("\n", store), record,
                string.Join("\n", log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal))));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Plays each seed on a thread of its own, all started together; a failure on a thread fails the test here.
    private static EndState[] OnThreads(params int[] seeds)
    {
        var results = new EndState?[seeds.Length];
        var failures = new Exception?[seeds.Length];
        using var together = new Barrier(seeds.Length);
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                together.SignalAndWait();
                results[i] = Play(seed);
            }
            catch (Exception e) { failures[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.FirstOrDefault(f => f != null) is { } failure) throw new Exception("a game on its thread failed", failure);
        return results.Select(r => r!).ToArray();
    }

    [Fact]
    public void Two_games_on_two_threads_end_exactly_as_each_alone()
    {
        var alone1 = OnThreads(1)[0];
        var alone2 = OnThreads(2)[0];
        var side = OnThreads(1, 2);

        Assert.Equal("", alone1.Errors);
        Assert.True(alone1.BuyPointsPaid >= 1, "ten minutes of play paid no buy point: the comparison would prove little");
        // The two seeds play differently, so state mixed from one into the other would show.
        Assert.NotEqual(alone1.Store, alone2.Store);
        Assert.Equal(alone1, side[0]);
        Assert.Equal(alone2, side[1]);
    }

    [Fact]
    public void A_world_made_on_another_thread_leaves_this_threads_game_current()
    {
        using var t = TestGame.Create();
        t.Frame();
        GameManager.AddMoney(7);
        int money = GameManager.collectedMoney;

        var other = new Thread(() =>
        {
            var world = new World();
            Economy.Of(world).Money = 1_000_000;
        });
        other.Start();
        other.Join();

        Assert.Same(t.World, World.Current);
        Assert.Equal(money, GameManager.collectedMoney);
        t.Frame();
        t.AssertNoErrors();
    }
}
