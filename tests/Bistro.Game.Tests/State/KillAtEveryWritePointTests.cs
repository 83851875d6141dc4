using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.State;

/// <summary>
/// A seeded run of the built-in player on the real store, stopped at every write point in turn: every commit of
/// prefs.db, every step of a record replacement and of the store's backup. At each one the files are copied as a
/// kill would leave them; the copy must hold exactly what the game held at its last commit, and a restart from it
/// must find no less money (counting what was paid into buy points) and no lower level than the save it started from.
/// </summary>
public sealed class KillAtEveryWritePointTests
{
    private const int City = 1;

    [Fact]
    public void A_run_killed_at_any_write_point_restarts_with_money_prices_level_and_experience_as_last_committed()
    {
        string dir = NewDirectory();
        string copies = NewDirectory();
        try
        {
            var clock = new ManualWallClock(TestGame.Start);
            Dictionary<int, int> prices = Play(dir, clock, seed: 4, seconds: 90, onWritePoint: null).Prices;
            Stored baseline = Stored.Read(dir, prices);
            Assert.True(baseline.Paid > 0 && baseline.Level > 1, $"the saved game has bought something and levelled up: {baseline}");

            var points = new List<(string What, string Copy, Stored Expected)>();
            Stored? lastCommitted = null;
            BistroGame? live = null;
            SqlitePreferenceStore? liveStore = null;
            void OnWritePoint(string what)
            {
                // The stores that read the copies write too: their write points are not the run's.
                WritePoints.Reached = null;
                try
                {
                    Copy(what);
                }
                finally
                {
                    WritePoints.Reached = OnWritePoint;
                }
            }

            void Copy(string what)
            {
                string copy = Path.Combine(copies, points.Count.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(copy);
                foreach (string file in Directory.GetFiles(dir))
                {
                    if (Path.GetFileName(file) != SingleInstanceLock.FileName) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }

                if (what.EndsWith(" committed", StringComparison.Ordinal) && live != null)
                {
                    // What the game holds at the end of the frame is what the store holds: no action left half its writes behind.
                    lastCommitted = Stored.Of(liveStore!, prices);
                    AssertGameMatches(lastCommitted, live, what, points.Count);
                    Stored onDisk = Stored.Read(copy, prices, keepCopy: true);
                    Assert.True(lastCommitted == onDisk, $"write point {points.Count} ({what}): the files hold {onDisk}, the game {lastCommitted}");
                }

                points.Add((what, copy, lastCommitted ?? baseline));
            }

            var run = Play(dir, clock, seed: 5, seconds: 60, onWritePoint: OnWritePoint, started: (g, s) => (live, liveStore) = (g, s));
            Assert.Equal(City, run.City);
            Assert.True(points.Count > 30, $"only {points.Count} write points");
            var kinds = points.Select(p => p.Expected).ToList();
            Assert.True(kinds.Select(k => k.Paid).Distinct().Count() > 3, "the run pays into buy points");
            Assert.True(kinds.Select(k => k.Level).Distinct().Count() > 1, "the run levels up");
            Assert.Contains(points, p => p.What.StartsWith("temporary PlayerData.dat", StringComparison.Ordinal));

            // A restart from every point in turn.
            for (int i = 0; i < points.Count; i++)
            {
                var (what, copy, expected) = points[i];
                Stored restarted = Restart(copy, clock, prices, out Logger log);
                string where = $"killed at write point {i} ({what})";
                Assert.True(log.ErrorCount == 0, where + ": " + string.Join("\n", log.Lines));
                Assert.True(restarted.Money == expected.Money && restarted.Level == expected.Level && restarted.Exp == expected.Exp
                    && restarted.Paid == expected.Paid, $"{where}: restarted with {restarted}, last committed {expected}");
                Assert.True(restarted.Money + restarted.Paid >= baseline.Money + baseline.Paid && restarted.Level >= baseline.Level,
                    $"{where}: {restarted} has less than the save it started from, {baseline}");
                Assert.DoesNotContain(Directory.GetFiles(copy), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".damaged-", StringComparison.Ordinal));
            }
        }
        finally
        {
            WritePoints.Reached = null;
            Delete(dir);
            Delete(copies);
        }
    }

    private static void AssertGameMatches(Stored stored, BistroGame game, string what, int index)
    {
        string where = $"write point {index} ({what})";
        Assert.True(GameManager.collectedMoney == stored.Money, $"{where}: money {GameManager.collectedMoney} in play, {stored.Money} stored");
        Assert.True(UserDataManager._PlayerLevel == stored.Level, $"{where}: level {UserDataManager._PlayerLevel} in play, {stored.Level} stored");
        Assert.True(UserDataManager._PlayerCurExp == stored.Exp, $"{where}: experience {UserDataManager._PlayerCurExp} in play, {stored.Exp} stored");
        foreach (var point in game.World.All<BuyPoint>(includeInactive: true))
        {
            // A point in a room still hidden has not read its state yet (its full price is set when it does).
            if (point.IsDestroyed || point.FullPrice == 0 || stored.Bought.Contains(point.srNo)) continue;
            Assert.True(stored.Left.GetValueOrDefault(point.srNo, point.FullPrice) == point.purchaseAmount,
                $"{where}: buy point {point.srNo} has {point.purchaseAmount} left in play, {stored.Left.GetValueOrDefault(point.srNo, point.FullPrice)} stored");
        }
    }

    /// <summary>Plays <paramref name="seconds"/> of the built-in player on the store in <paramref name="dir"/>, then quits as the program does.</summary>
    private static (Dictionary<int, int> Prices, int City) Play(string dir, ManualWallClock clock, int seed, float seconds,
        Action<string>? onWritePoint, Action<BistroGame, SqlitePreferenceStore>? started = null)
    {
        var log = new Logger(capture: true, echoToStandardError: false);
        WritePoints.Reached = onWritePoint;
        try
        {
            using var store = new SqlitePreferenceStore(dir, log, clock);
            // Frequent checkpoints that shrink the log keep the copies small, and put kills right after checkpoints too.
            store.ExecuteScalar("PRAGMA wal_autocheckpoint=20;");
            store.ExecuteScalar("PRAGMA journal_size_limit=0;");
            var game = BistroGame.Start(new GameOptions { DataDirectory = dir, Seed = seed, WallClock = clock, Log = log, Prefs = store, Autoplay = true });
            // The price in the scene data: read by a point when it first shows, still in place on one not shown yet.
            var prices = game.World.All<BuyPoint>(includeInactive: true).ToDictionary(p => p.srNo, p => p.FullPrice != 0 ? p.FullPrice : p.purchaseAmount);
            started?.Invoke(game, store);
            game.RunSeconds(seconds);
            int city = UserDataManager._curCity;
            game.Quit();
            store.BackUp();
            Assert.True(log.ErrorCount == 0, string.Join("\n", log.Lines));
            return (prices, city);
        }
        finally
        {
            WritePoints.Reached = null;
        }
    }

    private static Stored Restart(string copy, ManualWallClock clock, Dictionary<int, int> prices, out Logger log)
    {
        log = new Logger(capture: true, echoToStandardError: false);
        using var store = new SqlitePreferenceStore(copy, log, clock);
        var game = BistroGame.Start(new GameOptions { DataDirectory = copy, Seed = 9, WallClock = clock, Log = log, Prefs = store });
        game.Step(1 / 60f);
        game.Step(1 / 60f);
        Assert.NotNull(UserDataManager._PlayerData);
        var stored = Stored.Of(store, prices);
        Assert.Equal(stored.Money, GameManager.collectedMoney);
        Assert.Equal(stored.Level, UserDataManager._PlayerLevel);
        return stored;
    }

    /// <summary>What the store holds for restaurant 1: money, level, experience and what each buy point has been paid.</summary>
    private sealed record Stored(int Money, int Level, float Exp, int Paid, HashSet<int> Bought, Dictionary<int, int> Left)
    {
        public static Stored Of(IPreferenceStore store, Dictionary<int, int> prices)
        {
            var bought = new HashSet<int>();
            var left = new Dictionary<int, int>();
            int paid = 0;
            foreach (var (srNo, price) in prices)
            {
                if (store.HasKey($"{City}_{srNo}_{BuyPoint.KPointStr}"))
                {
                    bought.Add(srNo);
                    paid += price;
                    continue;
                }

                string key = $"{City}_{srNo}_{BuyPoint.KPointPurchaseLeftStr}";
                if (store.HasKey(key)) left[srNo] = store.GetInt(key);
                paid += price - left.GetValueOrDefault(srNo, price);
            }

            return new Stored(store.GetInt($"{City}_CITY_MONEY_AMOUNT", GameManager.DefaultMoney), store.GetInt($"{UserDataManager.kNewPlayerLevel}_{City}", 1),
                store.GetFloat($"{UserDataManager.kPlayerExp}_{City}"), paid, bought, left);
        }

        /// <summary>Reads the store in <paramref name="dir"/> from a copy, so the files stay as they are.</summary>
        public static Stored Read(string dir, Dictionary<int, int> prices, bool keepCopy = false)
        {
            string copy = NewDirectory();
            try
            {
                foreach (string file in Directory.GetFiles(dir, "prefs.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                var log = new Logger(capture: true, echoToStandardError: false);
                using var store = new SqlitePreferenceStore(copy, log);
                Assert.True(log.ErrorCount == 0, string.Join("\n", log.Lines));
                return Of(store, prices);
            }
            finally
            {
                Delete(copy);
            }
        }

        public bool Equals(Stored? other) => other is not null && Money == other.Money && Level == other.Level && Exp == other.Exp
            && Paid == other.Paid && Bought.SetEquals(other.Bought) && Left.Count == other.Left.Count && !Left.Except(other.Left).Any();

        public override int GetHashCode() => HashCode.Combine(Money, Level, Exp, Paid);

        public override string ToString() => $"money {Money}, level {Level}, experience {Exp}, paid into buy points {Paid}";
    }

    private static string NewDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
