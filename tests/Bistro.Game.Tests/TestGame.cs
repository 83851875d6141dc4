using Bistro.Game;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

// Each game's state lives in its world, the world of the test's thread: test classes run side by side.

namespace Bistro.Game.Tests;

/// <summary>A game started on an in-memory store, a temporary data directory, a set clock and a fixed seed.</summary>
public sealed class TestGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 3, 12, 0, 0);

    private TestGame(string dir, MemoryPreferenceStore prefs, ManualWallClock clock, Logger log, BistroGame game)
    {
        Directory = dir;
        Prefs = prefs;
        Clock = clock;
        Log = log;
        Game = game;
    }

    public string Directory { get; }
    public MemoryPreferenceStore Prefs { get; }
    public ManualWallClock Clock { get; }
    public Logger Log { get; }
    public BistroGame Game { get; private set; }
    public World World => Game.World;

    /// <param name="videos">False: the simulated ad networks never fill, so no video is ever ready.</param>
    /// <param name="show">What the command line's <c>--show</c> opens.</param>
    public static TestGame Create(int seed = 1, DateTime? now = null, bool autoplay = false, bool videos = true, string? show = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        if (!videos) File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"simulatedAds\":{\"fillRate\":0}}");
        var prefs = new MemoryPreferenceStore();
        var clock = new ManualWallClock(now ?? Start);
        var log = new Logger(capture: true, echoToStandardError: false);
        var game = BistroGame.Start(new GameOptions { DataDirectory = dir, Seed = seed, WallClock = clock, Log = log, Prefs = prefs, Autoplay = autoplay, Show = show });
        return new TestGame(dir, prefs, clock, log, game);
    }

    /// <summary>Quits and starts the game again on the same store, directory and clock: a restart of the app.</summary>
    public void Restart(bool autoplay = false)
    {
        Game.Quit();
        Relaunch(autoplay);
    }

    /// <summary>Starts the game again without quitting first, as after a crash.</summary>
    public void Relaunch(bool autoplay = false)
    {
        Game = BistroGame.Start(new GameOptions { DataDirectory = Directory, Seed = 2, WallClock = Clock, Log = Log, Prefs = Prefs, Autoplay = autoplay });
    }

    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Step(1f / 60f);
    }

    /// <summary>Switches restaurant and steps until the new scene has started.</summary>
    public void SwitchCity(int city)
    {
        Bistro.Game.State.UserDataManager.OnSwitchCity(city);
        Frame(2);
    }

    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        double end = World.Time.Time + maxSeconds;
        while (!condition())
        {
            if (World.Time.Time > end) throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}");
            Game.Step(1f / 60f);
        }
    }

    public void AssertNoErrors() => Assert.True(Log.ErrorCount == 0, "errors logged:\n" + string.Join("\n", Log.Lines));

    private bool _errorsExpected;

    /// <summary>This test provokes error lines on purpose; without it, any error line fails the test at disposal.</summary>
    public TestGame ExpectErrors()
    {
        _errorsExpected = true;
        return this;
    }

    public void Dispose()
    {
        try { if (!_errorsExpected) AssertNoErrors(); }
        finally
        {
            try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
        }
    }
}
