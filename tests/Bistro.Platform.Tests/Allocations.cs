namespace Bistro;

/// <summary>Counting the garbage a piece of code makes on the running thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes the running thread allocated in one of up to <paramref name="runs"/> runs of
    /// <paramref name="window"/> (it stops at the first run that made none). A collection another test's thread
    /// starts can charge this thread the unused end of its allocation buffer, a few kilobytes at once, so a single run
    /// may count bytes nothing in it made; garbage the window itself makes shows in every run.
    /// </summary>
    public static long Fewest(Action window, int runs = 3) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, runs);

    /// <summary>
    /// As <see cref="Fewest"/>, for a run that counts its own bytes (around part of what it does): the least count of
    /// up to <paramref name="runs"/> runs, stopping at the first that counted none.
    /// </summary>
    public static long Least(Func<long> run, int runs = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < runs && least != 0; r++) least = Math.Min(least, run());
        return least;
    }
}
