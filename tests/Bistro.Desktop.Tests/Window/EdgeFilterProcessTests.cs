/*
 * Runs the game as a separate process twice with the same seed, with edge smoothing off and then
 * with the filter, and compares the two screenshots pixel by pixel. A pixel that changed must have
 * an edge beside it in the plain picture and a colour within the range of its surroundings there;
 * enough pixels must change to show that the filter ran.
 */
using Bistro.Desktop.Tests.Process;

namespace Bistro.Desktop.Tests.Window;

[Collection(ProcessCollection.Name)]
public sealed class EdgeFilterProcessTests
{
    // The first frames of a fresh game: both pictures show the same moment.
    private static PngImage Shot(string smoothing)
    {
        // The relative screenshot path resolves against the work folder, and a new data folder for
        // each shot keeps one run's save out of the next.
        using var work = new TempDirectory();
        using var data = new TempDirectory();
        var (code, _, stderr) = GameProcess.Run(["--seconds", "0.02", "--seed", "1", "--screenshot", "shot.png", "--data-dir", data.Path],
            environment: new Dictionary<string, string> { ["BISTRO_AA"] = smoothing }, workingDirectory: work.Path);
        Assert.True(code == 0, stderr);
        GameLog.AssertNoErrors(data.Path);
        return PngImage.Read(work.File("shot.png"));
    }

    [DisplayFact]
    public void TheFilterBlendsEdgesWithTheirNeighboursAndLeavesFlatAreasAsTheyAre()
    {
        var plain = Shot("off");
        var smooth = Shot("filter");
        // The loops below index both pictures with one pair of coordinates, so the sizes must
        // agree first.
        Assert.Equal((plain.Width, plain.Height), (smooth.Width, smooth.Height));

        int changed = 0, faults = 0;
        var shown = new List<string>();
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                var a = plain[x, y];
                var b = smooth[x, y];
                // Differences are summed over the channels: (2, 2, 2) makes 6 and is passed over,
                // (3, 2, 2) makes 7 and is examined.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6) continue;
                changed++;
                // Only where the unsmoothed picture has an edge next to the pixel...
                string? fault = LumaRange(plain, x, y, 1) < 0.03 ? $"({x}, {y}) changed in a flat area"
                    // ...and only to a blend of what lies near it: no hole, no colour from elsewhere.
                    : !WithinNeighbours(plain, x, y, 9, b) ? $"({x}, {y}) became {b}, no blend of its neighbours" : null;
                if (fault == null) continue;
                faults++;
                // All faults are counted, but only the first ten are spelled out in the message.
                if (shown.Count < 10) shown.Add(fault);
            }
        }

        Assert.True(faults == 0, $"{faults} faults: {string.Join("; ", shown)}");
        // Two identical pictures would have no faults, so this is what fails when the filter does
        // nothing.
        Assert.True(changed > 1000, $"only {changed} pixels smoothed");
    }

    private static double Luma((byte R, byte G, byte B) p) => (0.299 * p.R + 0.587 * p.G + 0.114 * p.B) / 255.0;

    /// <summary>
    /// Brightest less darkest luma in the square around the pixel, cut off at the picture's
    /// borders. With a grey step, the caller's limit of 0.03 falls between 7 levels (0.027, flat)
    /// and 8 (0.031, an edge).
    /// </summary>
    private static double LumaRange(PngImage image, int x, int y, int reach)
    {
        double lo = 1, hi = 0;
        for (int j = Math.Max(0, y - reach); j <= Math.Min(image.Height - 1, y + reach); j++)
        {
            for (int i = Math.Max(0, x - reach); i <= Math.Min(image.Width - 1, x + reach); i++)
            {
                double l = Luma(image[i, j]);
                lo = Math.Min(lo, l);
                hi = Math.Max(hi, l);
            }
        }

        return hi - lo;
    }

    /// <summary>
    /// A blend cannot leave the range of the colours it mixes, so each channel is held to its own
    /// lowest and highest value nearby. Two levels are allowed for rounding: a range of 40 to 90
    /// accepts 38 to 92.
    /// </summary>
    private static bool WithinNeighbours(PngImage image, int x, int y, int reach, (byte R, byte G, byte B) p)
    {
        // The starting bounds are inverted so that the first pixel visited replaces both.
        int[] lo = [255, 255, 255], hi = [0, 0, 0];
        for (int j = Math.Max(0, y - reach); j <= Math.Min(image.Height - 1, y + reach); j++)
        {
            for (int i = Math.Max(0, x - reach); i <= Math.Min(image.Width - 1, x + reach); i++)
            {
                var q = image[i, j];
                int[] c = [q.R, q.G, q.B];
                for (int k = 0; k < 3; k++)
                {
                    lo[k] = Math.Min(lo[k], c[k]);
                    hi[k] = Math.Max(hi[k], c[k]);
                }
            }
        }

        int[] v = [p.R, p.G, p.B];
        for (int k = 0; k < 3; k++)
        {
            if (v[k] < lo[k] - 2 || v[k] > hi[k] + 2) return false;
        }

        return true;
    }
}
