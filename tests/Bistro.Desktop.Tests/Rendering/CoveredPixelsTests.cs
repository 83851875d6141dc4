using Bistro.Desktop.Rendering;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class CoveredPixelsTests
{
    [Theory]
    [InlineData(40.5f, 100.2f, 400f, 590f, 4)]  // the card's body, in the middle
    [InlineData(0f, 0f, 540f, 300f, 1)]         // across the top: the band below it alone
    [InlineData(0f, 0f, 200f, 960f, 1)]         // down the left side: the band beside it alone
    [InlineData(-20f, -20f, 600f, 1000f, 0)]    // all of the window: nothing to copy
    [InlineData(100f, 100f, 0.5f, 300f, 1)]     // thinner than a pixel: the whole window
    [InlineData(600f, 100f, 50f, 50f, 1)]       // outside the window: the whole window
    public void TheBandsCoverEveryPixelOutsideTheCoverOnceAndNoneInside(float x, float y, float w, float h, int expected)
    {
        const int width = 540, height = 960;
        var cover = new RectF(x, y, w, h);
        Span<RectF> bands = stackalloc RectF[4];
        int n = CoveredPixels.Around(cover, width, height, bands);
        Assert.Equal(expected, n);
        // Pixel centres: each outside the cover (or on a pixel it only partly covers) is in exactly one band.
        for (int py = 0; py < height; py += 3)
        {
            for (int px = 0; px < width; px += 3)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                int inBands = 0;
                for (int i = 0; i < n; i++) inBands += bands[i].Contains(new System.Numerics.Vector2(cx, cy)) ? 1 : 0;
                bool wholly = px >= MathF.Ceiling(x) && px + 1 <= MathF.Floor(x + w) && py >= MathF.Ceiling(y) && py + 1 <= MathF.Floor(y + h);
                Assert.True(inBands == (wholly ? 0 : 1), $"pixel {px},{py}: in {inBands} bands, wholly covered {wholly}");
            }
        }
    }
}
