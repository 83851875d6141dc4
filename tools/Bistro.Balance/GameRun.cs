using Bistro.Game;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Balance;

/// <summary>What one game played: its samples, or the error line that ended it.</summary>
internal sealed record GameResult(int Seed, IReadOnlyList<Sample> Samples, string? Error)
{
    public bool Failed => Error != null;
}

/// <summary>
/// Plays one seed of the built-in player headless on frames of 1/60 s, as the program's headless run does, in a data
/// directory of its own, and samples the game once a game minute. Runs on the calling thread: its world is that
/// thread's current one.
/// </summary>
internal static class GameRun
{
    public const int FramesPerSecond = 60;
    private const float FrameTime = 1f / FramesPerSecond;
    public const int FramesPerMinute = 60 * FramesPerSecond;

    /// <param name="minutes">Game minutes to play.</param>
    /// <param name="contentFolder">The game's content; the folder beside the program when null.</param>
    /// <param name="everyMinute">Called after each sample with the game's world (tests provoke faults with it).</param>
    /// <param name="minuteDone">Told after every game minute played (the progress bar).</param>
    public static GameResult Play(int seed, int minutes, string? contentFolder, Action<int, World>? everyMinute = null, Action? minuteDone = null)
    {
        string directory = Path.Combine(Path.GetTempPath(), $"bistro-balance-{Environment.ProcessId}-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(directory);
        var samples = new List<Sample>(minutes + 1);
        string? error = null;
        try
        {
            using var log = new Logger(echoToStandardError: false);
            log.LineWritten += (level, line) =>
            {
                if (level == LogLevel.Error) error ??= line;
            };
            var clock = new WallClockFromGameTime();
            var saves = new SaveStatus();
            using var store = new SqlitePreferenceStore(directory, log, clock, saves);
            var game = BistroGame.Start(new GameOptions
            {
                DataDirectory = directory,
                Seed = seed,
                WallClock = clock,
                Log = log,
                Prefs = store,
                SaveStatus = saves,
                Autoplay = true,
                ContentFolder = contentFolder,
            });
            clock.World = game.World;
            var sampler = new Sampler(game);
            samples.Add(sampler.Take(seed, 0));
            for (int minute = 1; minute <= minutes && error == null; minute++)
            {
                for (int frame = 0; frame < FramesPerMinute; frame++) game.Step(FrameTime);
                samples.Add(sampler.Take(seed, minute));
                everyMinute?.Invoke(seed, game.World);
                minuteDone?.Invoke();
            }
            if (error == null) game.Quit();
        }
        catch (Exception ex)
        {
            error ??= "Unhandled exception: " + ex.GetType().Name + ": " + ex.Message;
        }
        finally
        {
            try { Directory.Delete(directory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return new GameResult(seed, samples, error);
    }

    /// <summary>Reads a game's state through the same store keys and services the game itself keeps.</summary>
    private sealed class Sampler(BistroGame game)
    {
        private long _earnedBefore;

        public Sample Take(int seed, int minute)
        {
            var world = game.World;
            var economy = Economy.Of(world);
            var layout = game.Content.Restaurant(economy.City);
            var prefs = world.Prefs;
            var paid = new int[GameContent.CityCount][];
            var points = new int[GameContent.CityCount];
            for (int city = 1; city <= GameContent.CityCount; city++)
            {
                var list = new List<int>();
                var buyPoints = game.Content.Restaurant(city).buyPoints;
                foreach (var point in buyPoints)
                {
                    if (prefs.HasKey(BuyPoint.KeyFor(city, point.no, BuyPoint.KPointStr))) list.Add(point.no);
                }
                list.Sort();
                paid[city - 1] = list.ToArray();
                points[city - 1] = buyPoints.Length;
            }
            int waiters = 0;
            foreach (var room in layout.rooms)
            {
                if (room.waiterSpot is { } spot) waiters += prefs.GetInt(WaiterSpawner.onFormatKeyString(spot.srNo, WaiterSpawner.KCurWaiterCount), 0);
            }
            int decorations = 0;
            foreach (DECORATE_TYPE type in Enum.GetValues<DECORATE_TYPE>())
            {
                for (int room = 0; room < layout.rooms.Length; room++)
                {
                    for (int i = 0; i < DecorationContent.MaxVariants; i++)
                    {
                        if (prefs.HasKey(DecorKeys.UnlockKey(type, economy.City, room, i))) decorations++;
                    }
                }
            }
            var ledger = RewardLedger.Of(world);
            var rewards = new int[RewardLedger.Kinds.Length];
            for (int i = 0; i < rewards.Length; i++) rewards[i] = ledger.Count(RewardLedger.Kinds[i]);
            var upgrades = new int[4];
            for (int i = 0; i < upgrades.Length; i++) upgrades[i] = UpgradeSkillPanel.StoredLevel((UPGRADE_TYPE)i);
            long income = minute == 0 ? 0 : economy.Earned - _earnedBefore;
            _earnedBefore = economy.Earned;
            return new Sample
            {
                Seed = seed,
                Minute = minute,
                Restaurant = economy.City,
                Level = economy.Level,
                Exp = economy.Exp,
                Money = economy.Money,
                Earned = economy.Earned,
                Income = income,
                PaidBy = paid,
                BuyPointsBy = points,
                Waiters = waiters,
                Upgrades = upgrades,
                Decorations = decorations,
                Rewards = rewards,
            };
        }
    }
}
