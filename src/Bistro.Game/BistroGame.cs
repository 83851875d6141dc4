using Bistro.Game.Features;
using Bistro.Game.Scene;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Game;

/// <summary>How a run of the game is set up.</summary>
public sealed class GameOptions
{
    public required string DataDirectory { get; init; }
    public int Seed { get; init; } = 1;
    public IWallClock? WallClock { get; init; }
    public Logger? Log { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    public string? ContentFolder { get; init; }
    public bool Autoplay { get; init; }
}

/// <summary>One run of the game: the world with the restaurant scene, stepped by the desktop or a test.</summary>
public sealed class BistroGame
{
    private BistroGame(World world, GameContent content)
    {
        World = world;
        Content = content;
    }

    public World World { get; }
    public GameContent Content { get; }

    /// <summary>Starts a fresh run: static state as at app start, the content read and checked, the first scene built.</summary>
    public static BistroGame Start(GameOptions options)
    {
        var content = GameContent.Load(options.ContentFolder);
        UserDataManager.ResetState(options.DataDirectory);
        GameManager.ResetState();
        CanvasUiManager.isUIPopUp = false;
        GameManager.tasks = content.Tasks;
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            WallClock = options.WallClock,
            Log = options.Log,
            Prefs = options.Prefs,
            DataDirectory = options.DataDirectory,
        });
        world.SceneBuilder = w => RestaurantScene.Build(w, content);
        world.LoadScene();
        return new BistroGame(world, content);
    }

    /// <summary>Steps one frame.</summary>
    public void Step(float dt) => World.Step(dt);

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds, float frame = 1f / 60f)
    {
        double end = World.Time.Time + seconds;
        while (World.Time.Time < end - 1e-6) World.Step(frame);
    }

    /// <summary>The app lost or gained focus.</summary>
    public void Focus(bool focused) => World.NotifyFocus(focused);

    /// <summary>The app quits: every quit callback runs (the profile is saved).</summary>
    public void Quit() => World.NotifyQuit();
}
