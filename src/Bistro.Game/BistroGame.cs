using Bistro.Game.Autoplay;
using Bistro.Game.Features;
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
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
    /// <summary>Where failed saves are reported (the desktop passes the store's); the HUD says once that progress cannot be saved.</summary>
    public SaveStatus? SaveStatus { get; init; }
    public string? ContentFolder { get; init; }
    /// <summary>The content, already read (the program reads it while the store opens); read from <see cref="ContentFolder"/> when null.</summary>
    public GameContent? Content { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>A panel or an ad to open as soon as the game is up (screenshots of them); several, comma-separated, open in turn.</summary>
    public string? Show { get; init; }
}

/// <summary>One run of the game: the world with the restaurant scene, stepped by the desktop or a test.</summary>
public sealed class BistroGame
{
    private BistroGame(World world, GameContent content, AutoPlayer? autoPlayer)
    {
        World = world;
        Content = content;
        AutoPlayer = autoPlayer;
    }

    public World World { get; }
    public GameContent Content { get; }

    /// <summary>The built-in player when the run plays itself; it then writes the pointer every frame.</summary>
    public AutoPlayer? AutoPlayer { get; }

    /// <summary>What <see cref="GameOptions.Show"/> may open.</summary>
    public static readonly string[] ShowTargets = { "levelup", "worldmap", "freecash", "offline", "offline-long", "guide-serve", "guide-collect", "guide-buy", "goal", "toast", "ad", "settings", "tasks", "bonus", "decor", "upgrades", "hire", "luckyspin", "vipwaiter", "boost", "doublespeed" };

    private string? _show;

    // Opens what was asked for once the scene runs. An ad waits until a video has loaded, and a panel that shows the
    // native ad until that has loaded, however long that takes, so the picture shows what a player sees.
    private void OpenShowTarget()
    {
        var hud = CanvasUiManager.instace;
        if (_show == null || hud == null || World.Time.FrameCount < 3) return;
        var ads = Ads.ZADManager_ver1.instance;
        bool nativeAd = ads != null && ads.isMRecAdsLoaded();
        // Several targets, comma-separated, open one after the other (the bonus, then a panel over it).
        int comma = _show.IndexOf(',');
        string show = comma < 0 ? _show : _show[..comma];
        switch (show)
        {
            case "levelup":
                if (!nativeAd) return;
                // A real level-up: the bar filled as when one is due, so claiming it raises the level.
                UserDataManager.AddExp(Math.Max(0f, UserDataManager.GetLevelExpLimit() - UserDataManager._PlayerCurExp));
                hud.buttonlv?.Click();
                break;
            case "worldmap": hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP); break;
            case "freecash":
                if (!nativeAd) return;
                hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
                break;
            case "offline":
                if (!nativeAd) return;
                hud.offlineRewardPanel?.ShowWith(3600);
                break;
            case "guide-serve": hud.guide?.ShowStep(GuideStep.Serve); break;
            case "guide-collect": hud.guide?.ShowStep(GuideStep.Collect); break;
            case "guide-buy": hud.guide?.ShowStep(GuideStep.Buy); break;
            case "goal": hud.guide?.EndNow(); break;
            case "toast": Toast.Say("Table bought!"); break;
            case "offline-long":
                // Past the two hours that count: the panel says so.
                if (!nativeAd) return;
                hud.offlineRewardPanel?.ShowWith(5 * 3600 + 10 * 60);
                break;
            case "decor":
                // The first room's decoration panel, with its next floor tried on.
                Decoration.PaintStatue? point = null;
                foreach (var root in World.Roots)
                    point ??= root.GetComponentsInChildren<Decoration.PaintStatue>().Find(p => p.roomNo == 0);
                var panel = Decoration.RoomViewManager.instance;
                if (point == null || panel == null) break;
                point.OnOpenRootViewManager();
                panel.OnCheckView(1);
                break;
            case "settings": hud.OnPopupPanel((int)PANEL.PANEL_SETTING); break;
            case "tasks": hud.OnPopupPanel((int)PANEL.PANEL_MISSION); break;
            case "bonus":
                // The icon comes out only while a video can be shown.
                var gm = State.GameManager.instance;
                if (gm == null || Ads.ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() != true) return;
                gm.ShowFloatingBonusADEntrance();
                break;
            case "upgrades":
                // Pressed like the HUD button, so the picture shows what a player opens.
                hud.upgradeSkillPanel?.openButton?.onClick?.Invoke();
                break;
            case "hire":
                // As a tap on the first open waiter spot would.
                WaiterSpawner? spot = null;
                foreach (var root in World.Roots) spot ??= root.GetComponentInChildren<WaiterSpawner>();
                if (spot == null) return;
                spot.ShowMenu(true);
                break;
            case "luckyspin":
            case "vipwaiter":
            case "boost":
            case "doublespeed":
                RewardsShowTarget.Open(show, hud);
                break;
            case "ad":
                if (ads == null || !ads.isCanShowRewardBasedVideoAd()) return;
                ads.ShowRewardBasedVideoAd(() => { });
                break;
        }
        _show = comma < 0 ? null : _show[(comma + 1)..];
    }

    /// <summary>The game writes its own pointer input (autoplay): the back end leaves the mouse alone.</summary>
    public bool DrivesInput => AutoPlayer != null;

    /// <summary>Starts a fresh run: a fresh world with its own state, the content read and checked, the first scene built.</summary>
    public static BistroGame Start(GameOptions options)
    {
        var content = options.Content ?? GameContent.Load(options.ContentFolder);
        // A record that cannot be reached ends the start here, before play could save over what it holds.
        Tools.SerializHelp.EnsureReachable(Path.Combine(options.DataDirectory, PlayerData.FileName));
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            WallClock = options.WallClock,
            Log = options.Log,
            Prefs = options.Prefs,
            DataDirectory = options.DataDirectory,
        });
        // A new world starts with a fresh economy and profile of its own.
        Profile.Of(world).Tasks = content.Tasks;
        world.SetService(options.SaveStatus ?? new SaveStatus());
        world.SceneBuilder = w => RestaurantScene.Build(w, content);
        world.LoadScene();
        return new BistroGame(world, content, options.Autoplay ? new AutoPlayer(world) : null) { _show = options.Show };
    }

    /// <summary>
    /// Steps one frame. The back end has written this frame's input before (after <see cref="InputState.BeginFrame"/>);
    /// in autoplay the built-in player writes the pointer instead.
    /// </summary>
    public void Step(float dt)
    {
        // The static names reach the world made last on this thread; stepping another one would mix their state.
        if (World.Current != World) World.Log.Error("This game is not the current world: its static state belongs to another game");
        if (AutoPlayer != null)
        {
            if (!_externalInput) World.Input.BeginFrame();
            AutoPlayer.Feed(World.Input);
        }
        World.Step(dt);
        _externalInput = false;
        OpenShowTarget();
    }

    private bool _externalInput;

    /// <summary>The back end began this frame's input itself (a window); autoplay then adds its pointer on top.</summary>
    public void InputBegun() => _externalInput = true;

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds, float frame = 1f / 60f)
    {
        double end = World.Time.Time + seconds;
        while (World.Time.Time < end - 1e-6) Step(frame);
    }

    /// <summary>The app lost or gained focus.</summary>
    public void Focus(bool focused) => World.NotifyFocus(focused);

    /// <summary>The app quits: every quit callback runs (the profile is saved).</summary>
    public void Quit() => World.NotifyQuit();
}
