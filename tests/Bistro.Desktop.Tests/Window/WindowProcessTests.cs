/*
 * Runs the real game as a separate process and judges it from outside, by its exit code, its
 * output, its log, its window file and the pixels of a screenshot. Tests that open a window carry
 * DisplayFact and are skipped where there is no display; the one about a missing display runs
 * anywhere. Share, Near and Colour turn a region of the picture into a fraction of matching
 * pixels, so the tests state how much of a colour must be there and not where each pixel lies.
 */
using Bistro.Desktop.Hud;
using Bistro.Desktop.Tests.Process;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Window;

/// <summary>A test that needs a screen: skipped, saying so, when there is no DISPLAY (run the tests under xvfb-run -a).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and reports the text as the reason. Leaving it null
    /// lets the test run.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY to open the game's window on: run the tests under a virtual screen (xvfb-run -a dotnet test Bistro.slnx)";
        }
    }
}

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with one another, so the game
/// processes started here do not compete with others of that collection.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class WindowProcessTests
{
    [DisplayFact]
    public void TheWindowShowsTheLitFloorWithTheMoneyCounterAndTheLevelBar()
    {
        using var work = new TempDirectory();
        using var data = new TempDirectory();
        // A relative screenshot path lands in the working folder.
        var (code, _, stderr) = GameProcess.Run(["--seconds", "3", "--screenshot", "shot.png", "--data-dir", data.Path], workingDirectory: work.Path);
        Assert.True(code == 0, stderr);
        GameLog.AssertNoErrors(data.Path);
        // The frame line at quit sums up the run's frame times and the game's work.
        Assert.Contains(GameLog.LastRun(data.Path), l => l.Contains("frame time median") && l.Contains("99th percentile") && l.Contains("game work per frame"));
        var image = PngImage.Read(work.File("shot.png"));
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Not blank: a picture has many colours.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every fourth pixel both ways gives 135 x 240 samples of the 540 x 960 picture, plenty to
        // count colours.
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4) colours.Add(image[x, y]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // The warm floor fills much of the middle of the view.
        double warm = Share(image, 0.2, 0.8, 0.35, 0.65, p => p.R >= 150 && p.R >= p.G && p.G >= p.B && p.R - p.B >= 40);
        Assert.True(warm > 0.3, $"only {warm:P0} of the middle is warm floor");

        // Near the top: the gold coin, the white money pill and the level bar's track.
        Assert.True(Share(image, 0, 0.45, 0, 0.12, p => p.R > 200 && p.G > 140 && p.B < 100) > 0.005, "no gold coin at the top left");
        // The expected colours come from the game's own constants, so this check follows a change
        // of palette, unlike the fixed limits for the coin.
        Assert.True(Share(image, 0, 0.45, 0, 0.12, p => Near(p, Colour(Bistro.Game.Scene.UiKit.Cream))) > 0.05, "no money pill at the top left");
        Assert.True(Share(image, 0.55, 1, 0, 0.12, p => Near(p, Colour(Bistro.Game.Scene.HudBuilder.LevelBarTrack))) > 0.02, "no level bar at the top right");
    }

    [DisplayFact]
    public void TheWindowOpensWhereItWasLeftAndComesBackOnScreenFromAPlaceNoLongerOnAnyMonitor()
    {
        using var data = new TempDirectory();
        string file = data.File("window.json");
        // Runs the game for one second and returns the window file as it stands after the exit.
        // The caller writes that file beforehand, and the screenshot is replaced by each run.
        JsonObject Left()
        {
            var (code, _, stderr) = GameProcess.Run(["--seconds", "1", "--screenshot", data.File("shot.png"), "--data-dir", data.Path]);
            Assert.True(code == 0, stderr);
            GameLog.AssertNoErrors(data.Path);
            return JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        }

        File.WriteAllText(file, """{ "x": 20, "y": 30, "width": 600, "height": 800 }""");
        var kept = Left();
        var image = PngImage.Read(data.File("shot.png"));
        Assert.Equal((600, 800), (image.Width, image.Height));
        // The file given had no fullScreen, so finding it here also shows that the game wrote the
        // file anew.
        Assert.Equal((20, 30, 600, 800, false), ((int)kept["x"]!, (int)kept["y"]!, (int)kept["width"]!, (int)kept["height"]!, (bool)kept["fullScreen"]!));

        File.WriteAllText(file, """{ "x": 50000, "y": -40000, "width": 600, "height": 800 }""");
        var back = Left();
        // Where the window lands depends on the screen the tests run on, so a range is checked.
        // The size has to stay as it was saved.
        Assert.InRange((int)back["x"]!, 0, 4000);
        Assert.InRange((int)back["y"]!, 0, 4000);
        Assert.Equal((600, 800), ((int)back["width"]!, (int)back["height"]!));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysItNeedsOneAndThatHeadlessRunsWithout()
    {
        using var data = new TempDirectory();
        // Both variables are removed, since either could lead the game to a display on a machine
        // that has one.
        var (code, stdout, stderr) = GameProcess.Run(["--seconds", "1", "--data-dir", data.Path], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.Equal(1, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("display", line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout);

        // Headless needs none.
        var (headless, _, headlessErr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", data.Path], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(headless == 0, headlessErr);
    }

    /// <summary>
    /// Channels run from 0 to 1 and are scaled to bytes with the fraction cut off. Alpha is set to
    /// full, as Near does not compare it.
    /// </summary>
    private static Color Colour(Bistro.Platform.Ui.UiColor c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

    /// <summary>
    /// The tolerance is per channel, so 23 steps off in all three still matches and 24 in one does
    /// not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, Color c) =>
        Math.Abs(p.R - c.R) < 24 && Math.Abs(p.G - c.G) < 24 && Math.Abs(p.B - c.B) < 24;

    /// <summary>
    /// The bounds are fractions of the picture measured from its top left, the far ones excluded.
    /// With a width of 540, 0.2 to 0.8 covers x from 108 up to 432, which is 162 samples at every
    /// second pixel.
    /// </summary>
    private static double Share(PngImage image, double x0, double x1, double y0, double y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y += 2)
        {
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x += 2)
            {
                all++;
                if (test(image[x, y])) hits++;
            }
        }

        // A region too small to hold a sample gives 0 and not a division by zero.
        return hits / (double)Math.Max(all, 1);
    }
}
