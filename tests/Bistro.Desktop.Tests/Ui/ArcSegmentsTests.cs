/*
 * Checks how many straight pieces UiPainter uses for arcs and rounded corners: as few as keep each
 * chord within 0.2 pixels of the true arc, held between a least and a most.
 */
using Bistro.Desktop.Ui;

namespace Bistro.Desktop.Tests.Ui;

public sealed class ArcSegmentsTests
{
    // radius in window pixels, degrees of arc, the most pieces asked for
    [Theory]
    [InlineData(2f, 360f, 36)]
    [InlineData(10f, 90f, 16)]
    [InlineData(25f, 90f, 16)]
    [InlineData(60f, 90f, 16)]
    [InlineData(400f, 90f, 16)]
    [InlineData(30f, 360f, 48)]
    [InlineData(30f, -135f, 72)]
    [InlineData(200f, 360f, 72)]
    public void Chords_stay_within_a_fifth_of_a_pixel_unless_capped(float radius, float degrees, int most)
    {
        int n = UiPainter.ArcSegments(radius, degrees, most);
        // Quarter turns begun, each owed at least three pieces: 135 degrees counts as two. The
        // small margin stops rounding from making 90 degrees two.
        float quarters = MathF.Ceiling(MathF.Abs(degrees) / 90f - 1e-4f);
        Assert.InRange(n, 3 * quarters, Math.Max(most, 3 * quarters));
        float half = MathF.Abs(degrees) * MathF.PI / 180f / n / 2f;
        // The widest gap is at the chord's middle. For radius 10 over 90 degrees, four pieces
        // stray 0.19 px and three 0.34.
        float stray = radius * (1f - MathF.Cos(half));
        Assert.True(n == most || stray <= 0.2f + 1e-4f, $"{n} pieces stray {stray} px from the arc");
        // One piece fewer would stray further: the count is the least that holds.
        if (n > 3 * quarters && n < most)
            Assert.True(radius * (1f - MathF.Cos(half * n / (n - 1))) > 0.2f);
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(3f, 4)]
    [InlineData(25f, 7)]
    [InlineData(40f, 8)]
    [InlineData(1000f, 16)]
    public void A_rounded_corner_keeps_raylib_s_own_least_and_the_old_most(float radius, int expected) =>
        Assert.Equal(expected, UiPainter.Segments(radius));
}
