/*
 * Checks the flight of confetti pieces through Confetti.At, which gives a piece's offset, size,
 * colour and turn from its index, the time and the burst's duration. The tests sample that
 * function at chosen moments, with no burst object to set up or advance.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class ConfettiTests
{
    private const float Duration = 1.2f;

    [Theory]
    [InlineData(6)]
    [InlineData(28)]
    public void ABurstFliesUpAndOutEveryWayThenFalls(int count)
    {
        var pieces = Enumerable.Range(0, count).ToArray();
        Assert.All(pieces, i => Assert.True(Confetti.At(i, 0f, Duration).Offset.Length() < 1e-4f));
        foreach (int i in pieces)
        {
            // Samples the height every 0.05 s from 0 to 1.2 s, both ends included.
            var heights = Enumerable.Range(0, 25).Select(k => Confetti.At(i, k * Duration / 24, Duration).Offset.Y).ToArray();
            int peak = Array.IndexOf(heights, heights.Max());
            // A peak at the first or last sample would mean a piece that only falls or only rises.
            Assert.InRange(peak, 1, heights.Length - 2);
            Assert.True(heights[^1] < heights[peak] - 0.3f, $"piece {i} does not fall");
        }

        // Spread round the start: some piece goes each way along both axes, a good way out.
        var mid = pieces.Select(i => Confetti.At(i, Duration * 0.6f, Duration).Offset).ToArray();
        Assert.Contains(mid, p => p.X > 0.3f);
        Assert.Contains(mid, p => p.X < -0.3f);
        Assert.Contains(mid, p => p.Z > 0.3f);
        Assert.Contains(mid, p => p.Z < -0.3f);
        Assert.True(pieces.Select(i => Confetti.At(i, 0.5f, Duration).Color).Distinct().Count() >= Math.Min(count, 5));
    }

    [Fact]
    public void PiecesShrinkAwayByTheEndOfTheBurst()
    {
        for (int i = 0; i < 28; i++)
        {
            Assert.True(Confetti.At(i, Duration * 0.4f, Duration).Size > 0.05f);
            Assert.Equal(0f, Confetti.At(i, Duration, Duration).Size, 4);
        }
    }

    [Fact]
    public void APieceIsTheSameEveryTimeItIsAskedFor()
    {
        var a = Confetti.At(5, 0.37f, Duration);
        var b = Confetti.At(5, 0.37f, Duration);
        Assert.Equal(a, b);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.999 is about 5 degrees of turn.
        Assert.True(Quaternion.Dot(a.Turn, Confetti.At(5, 0.5f, Duration).Turn) < 0.999f, "pieces turn over as they fly");
    }
}
