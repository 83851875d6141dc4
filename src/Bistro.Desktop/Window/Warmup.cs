using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Bistro.Game;
using Bistro.Game.Scene;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Desktop.Window;

/// <summary>
/// In a JIT build, plays a throwaway game with the built-in player on a worker thread while the window opens, so
/// that the code the first minutes of play use is compiled before the player's game first needs it: without it, a
/// frame that first met a customer's payment or a level-up spent 1 to 3 ms compiling. A world belongs to its thread
/// and only reads the shared content, so the throwaway game never touches the player's; it saves into a folder of
/// its own in the temporary folder, removed when it ends. A native build has nothing to compile and skips it.
/// </summary>
internal sealed class Warmup
{
    /// <summary>Game time the throwaway game plays: past the first restaurant's first purchases and level-ups.</summary>
    public const float GameSeconds = 180f;

    private const float Frame = 1f / 60f;

    private readonly GameContent _content;
    private readonly float _gameSeconds;
    private readonly Thread _thread;
    private volatile bool _stop;
    private string? _fault;
    private double _played, _wallSeconds;

    private Warmup(GameContent content, float gameSeconds)
    {
        _content = content;
        _gameSeconds = gameSeconds;
        Directory = Path.Combine(Path.GetTempPath(), "bistro-warmup-" + Guid.NewGuid().ToString("N"));
        _thread = new Thread(Play) { IsBackground = true, Name = "Warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>The throwaway game's data directory, gone once it has ended.</summary>
    public string Directory { get; }

    /// <summary>Starts the throwaway game, unless the build is native or BISTRO_WARMUP is 0 (then null).</summary>
    public static Warmup? Start(GameContent content, Func<string, string?> environment, float gameSeconds = GameSeconds)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || environment("BISTRO_WARMUP") == "0") return null;
        var warmup = new Warmup(content, gameSeconds);
        warmup._thread.Start();
        return warmup;
    }

    /// <summary>Waits until the throwaway game has played all its time (tests).</summary>
    internal void WaitForEnd() => _thread.Join();

    /// <summary>Stops the game where it is (within a frame), waits for its folder to go, and logs what went wrong in it.</summary>
    public void Finish(Logger log)
    {
        _stop = true;
        _thread.Join();
        if (_fault != null) log.Error("The warm-up game went wrong: " + _fault);
        else log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Warm-up game: {_played:0} game seconds played in {_wallSeconds:0.00} s on a worker"));
    }

    private void Play()
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using var log = new Logger(capture: true, echoToStandardError: false);
            var game = BistroGame.Start(new GameOptions
            {
                DataDirectory = Directory,
                Seed = 1,
                WallClock = new SystemWallClock(),
                Log = log,
                Prefs = new MemoryPreferenceStore(),
                Content = _content,
                Autoplay = true,
            });
            for (int frame = 0; frame < _gameSeconds / Frame && !_stop; frame++) game.Step(Frame);
            game.Quit();
            _played = game.World.Time.Time;
            _wallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            _fault = log.Lines.FirstOrDefault(l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        catch (Exception ex)
        {
            // A fault here is the game's own and is told (by Finish, on the game's thread); it must never end the player's game.
            _fault = ex.ToString();
        }
        finally
        {
            try { System.IO.Directory.Delete(Directory, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
