/*
 * Checks that the warm-up game can run beside the player's game without leaving a trace. One test
 * starts and finishes a warm-up and looks at its folder and its log line, another sees that the
 * setting turns it off. The last plays the same seeded minute twice through Play, alone and beside
 * a warm-up, and compares what was stored.
 */
using Bistro.Desktop.Window;
using Bistro.Game;
using Bistro.Game.Scene;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Desktop.Tests.Window;

/// <summary>The throwaway game a JIT build plays on a worker while the window opens.</summary>
public sealed class WarmupTests
{
    private static readonly GameContent Content = GameContent.Load();
    private static readonly DateTime Clock = new(2026, 3, 3, 12, 0, 0);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_warm_up_plays_in_a_folder_of_its_own_and_leaves_nothing_behind(bool playToTheEnd)
    {
        // The lookup answers null for every name, as if no variable were set, and the warm-up is
        // then on by default.
        var warmup = Warmup.Start(Content, _ => null, gameSeconds: 20);
        Assert.NotNull(warmup);
        if (playToTheEnd) warmup.WaitForEnd();
        var log = new Logger(capture: true, echoToStandardError: false);

        // Stopped at once or after its time, it ends the same way: its folder gone, one info line.
        warmup.Finish(log);

        Assert.False(Directory.Exists(warmup.Directory));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("[info] Warm-up game: ", line);
        if (playToTheEnd) Assert.Contains("20 game seconds played", line);
    }

    [Fact]
    public void Without_a_warm_up_asked_for_none_is_played()
    {
        Assert.Null(Warmup.Start(Content, name => name == "BISTRO_WARMUP" ? "0" : null));
    }

    [Fact]
    public void The_players_game_plays_the_same_beside_a_warm_up_on_another_thread()
    {
        string alone = Play(withWarmup: false);
        string beside = Play(withWarmup: true);
        Assert.Equal(alone, beside);
    }

    // A minute of the built-in player on this thread; what it stored and every error line, as text.
    private static string Play(bool withWarmup)
    {
        using var dir = new TempDirectory();
        var prefs = new MemoryPreferenceStore();
        var log = new Logger(capture: true, echoToStandardError: false);
        var game = BistroGame.Start(new GameOptions
        {
            DataDirectory = dir.Path, Seed = 3, WallClock = new ManualWallClock(Clock), Log = log, Prefs = prefs,
            Content = Content, Autoplay = true,
        });
        // It gets 120 game seconds against the 60 played here, and starts once the player's game
        // exists, so the two share the loaded content while both are live.
        var warmup = withWarmup ? Warmup.Start(Content, _ => null, gameSeconds: 120) : null;
        game.RunSeconds(60);
        // Quit comes before the stored data is read, so the text returned holds the state the game
        // left at its end.
        game.Quit();
        var warmLog = new Logger(capture: true, echoToStandardError: false);
        warmup?.Finish(warmLog);
        Assert.DoesNotContain(warmLog.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // The data file goes in as hex, so a single differing byte makes the two runs unequal.
        // Seed and clock are the same in both, which leaves the warm-up as the only difference.
        return string.Join("\n", prefs.Listing()) + "\n" + Convert.ToHexString(File.ReadAllBytes(dir.File(PlayerData.FileName)))
            + "\n" + string.Join("\n", log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)));
    }
}
