using System.Globalization;

namespace Bistro.Desktop.Window;

/// <summary>
/// Every frame's time and the game's work in it, kept as counts in fixed bins of <see cref="BinMs"/> so that a run
/// of any length is summed up without keeping (or allocating for) each sample: medians and percentiles come from
/// the counts, exact to a bin.
/// </summary>
internal sealed class FrameStats
{
    public const double BinMs = 0.005;
    private const int Bins = 50_000; // up to 250 ms; longer frames land in the last bin

    private readonly int[] _frame = new int[Bins];
    private readonly int[] _work = new int[Bins];

    public long Count { get; private set; }

    public void Add(double frameMs, double workMs)
    {
        _frame[Bin(frameMs)]++;
        _work[Bin(workMs)]++;
        Count++;
    }

    /// <summary>The frame time (or, with <paramref name="work"/>, the game's work) that <paramref name="share"/> of the frames stay within, in ms.</summary>
    public double Percentile(double share, bool work = false)
    {
        if (Count == 0) return 0;
        var bins = work ? _work : _frame;
        long rank = Math.Max(1, (long)Math.Ceiling(share * Count));
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += bins[i];
            if (seen >= rank) return (i + 0.5) * BinMs;
        }

        return Bins * BinMs;
    }

    /// <summary>The log's words for the run.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frame time median {Percentile(0.5):0.0} ms, 99th percentile {Percentile(0.99):0.0} ms; game work per frame median {Percentile(0.5, true):0.00} ms, 99th percentile {Percentile(0.99, true):0.00} ms");

    /// <summary>The log's words for the frames after the first <paramref name="seconds"/> of play.</summary>
    public string SettledSummary(double seconds) => string.Create(CultureInfo.InvariantCulture,
        $"after the first {seconds:0} s 99th percentile frame {Percentile(0.99):0.0} ms, game work {Percentile(0.99, true):0.00} ms");

    private static int Bin(double ms) => ms <= 0 || double.IsNaN(ms) ? 0 : (int)Math.Min(Bins - 1, ms / BinMs);
}

/// <summary>
/// The frames whose game work took longest, with when they came and how much of them was the JIT compiling code on
/// the game's thread or a collection: what to warm or cut so that play has no stalls.
/// </summary>
internal sealed class SlowFrames
{
    public const int Kept = 6;

    private readonly (double WorkMs, double JitMs, int Collections, double At)[] _slowest = new (double, double, int, double)[Kept];
    private int _count;

    public void Add(double workMs, double jitMs, int collections, double at)
    {
        int i;
        if (_count < Kept) i = _count++;
        else if (workMs <= _slowest[Kept - 1].WorkMs) return;
        else i = Kept - 1;
        // Kept slowest first: insertion into a handful of places, nothing allocated.
        while (i > 0 && _slowest[i - 1].WorkMs < workMs)
        {
            _slowest[i] = _slowest[i - 1];
            i--;
        }
        _slowest[i] = (workMs, jitMs, collections, at);
    }

    /// <summary>The log's words: "3.20 ms at 12.5 s (JIT 2.90 ms), ...".</summary>
    public string Summary()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < _count; i++)
        {
            var (work, jit, collections, at) = _slowest[i];
            if (i > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{work:0.00} ms at {at:0.0} s");
            if (jit > 0 || collections > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $" (JIT {jit:0.00} ms");
                if (collections > 0) text.Append(CultureInfo.InvariantCulture, $", {collections} collection{(collections > 1 ? "s" : "")}");
                text.Append(')');
            }
        }
        return _count == 0 ? "none" : text.ToString();
    }
}
