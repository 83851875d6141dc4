using Bistro.Platform.Runtime;

namespace Bistro.Balance;

/// <summary>
/// Plays every seed, several at once: each game on a thread of its own, its world that thread's current one, so the
/// games share nothing but the process.
/// </summary>
internal static class BalanceRun
{
    /// <param name="everyMinute">Called in each game after each sample (tests provoke faults with it).</param>
    /// <param name="minuteDone">Told after each game minute of any game (the progress bar); called from the games' threads.</param>
    public static IReadOnlyList<GameResult> Play(RunSettings settings, Action<int, World>? everyMinute = null, Action? minuteDone = null, Action? gameDone = null)
    {
        var results = new GameResult[settings.Seeds];
        int next = -1;
        var threads = new List<Thread>();
        for (int t = 0; t < Math.Min(settings.Jobs, settings.Seeds); t++)
        {
            var thread = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < settings.Seeds)
                {
                    results[i] = GameRun.Play(settings.FirstSeed + i, settings.Minutes, settings.ContentFolder, everyMinute, minuteDone);
                    gameDone?.Invoke();
                }
            }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "game " + t };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads) thread.Join();
        return results;
    }
}
