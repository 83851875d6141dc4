using System.Globalization;
using BenchmarkDotNet.Running;

namespace Bistro.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, or with <c>--allocations [game-seconds] [settle-seconds] [seed]</c> the count of bytes
    /// a whole autoplay run allocates a frame (defaults: an hour, after its first minute, seed 1).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations")
        {
            double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
            return AllocationRun.Run(Arg(1, 3600), Arg(2, 60), (int)Arg(3, 1));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
