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
    public static long Fewest(Action window, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int r = 0; r < runs && fewest != 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
