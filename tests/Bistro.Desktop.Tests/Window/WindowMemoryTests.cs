/*
 * Checks the parts around the game's window that can be tested without opening one. Settings are
 * saved to and loaded from a temporary folder, and the placement, pacing and stick rules are
 * called directly with made-up monitors, window states and times. The icon and screenshot tests
 * work on files in such a folder too. A fixed Now makes the names that carry a time predictable.
 */
using System.Numerics;
using Bistro.Desktop.Window;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Window;

/// <summary>The window's place kept between runs, its icon, its pace in the background and its screenshots.</summary>
public sealed class WindowMemoryTests
{
    private static readonly DateTime Now = new(2026, 5, 6, 7, 8, 9);
    /// <summary>
    /// Each area is x, y, width, height. The second monitor starts where the first ends, at x =
    /// 1920, and is 56 pixels shorter, which the shrinking case below relies on.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Fact]
    public void The_window_opens_where_and_how_it_was_left()
    {
        using var dir = new TempDirectory();
        using var log = new Logger(capture: true, echoToStandardError: false);
        var left = new WindowSettings { X = 2100, Y = 40, Width = 700, Height = 900, FullScreen = true, UnfocusedFps = 12 };
        left.Save(dir.Path, log);
        var read = WindowSettings.Load(dir.Path, log, Now);
        // The loaded settings are compared by value, so a property that is not written or not read
        // back shows up here, provided it was given a value other than its default.
        Assert.Equal(left, read);
        // On the second monitor, as it was: nothing moved, nothing shrunk.
        Assert.Equal((2100, 40, 700, 900), WindowPlacement.Resolve(read, TwoMonitors, 180, 320));
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// The last column is the expected x, y, width and height. Centring 540 x 960 on the primary
    /// gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. At x = -500 only 40 pixels of a 540
    /// wide window remain on screen, too few to keep the place; at x = -300 there are 240, and it
    /// stays. A window whose top is above the screen is moved even though much of it is visible,
    /// because its title strip could not be grabbed.
    /// </summary>
    public static TheoryData<string, WindowSettings, MonitorArea[], (int, int, int, int)> Placements => new()
    {
        { "never placed: centred on the primary monitor", new WindowSettings(), TwoMonitors, (690, 60, 540, 960) },
        { "the second monitor was unplugged", new WindowSettings { X = 2100, Y = 40, Width = 540, Height = 960 }, [TwoMonitors[0]], (690, 60, 540, 960) },
        { "left far below every monitor", new WindowSettings { X = 100, Y = 5000, Width = 540, Height = 960 }, TwoMonitors, (690, 60, 540, 960) },
        { "its title strip above the top edge", new WindowSettings { X = 100, Y = -300, Width = 540, Height = 960 }, TwoMonitors, (690, 60, 540, 960) },
        { "only a sliver left on screen", new WindowSettings { X = -500, Y = 100, Width = 540, Height = 960 }, TwoMonitors, (690, 60, 540, 960) },
        { "partly off the edge but still grabbable", new WindowSettings { X = -300, Y = 100, Width = 540, Height = 700 }, TwoMonitors, (-300, 100, 540, 700) },
        { "taller than the smaller monitor it is on: shrunk to it", new WindowSettings { X = 2000, Y = 0, Width = 800, Height = 1400 }, TwoMonitors, (2000, 0, 800, 1024) },
        { "off screen and larger than the primary: centred and shrunk", new WindowSettings { X = 9000, Y = 0, Width = 2500, Height = 1400 }, TwoMonitors, (0, 0, 1920, 1080) },
        { "below the minimum size: grown to it", new WindowSettings { X = 10, Y = 10, Width = 20, Height = 20 }, TwoMonitors, (10, 10, 180, 320) },
    };

    /// <summary>
    /// The case's description goes into the failure message together with the place that came out,
    /// since a bare comparison of the tuples would not say which rule broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_place_no_longer_on_any_monitor_falls_back_to_centred(string why, WindowSettings saved, MonitorArea[] monitors, (int, int, int, int) expected) =>
        Assert.True(expected == WindowPlacement.Resolve(saved, monitors, 180, 320), $"{why}: got {WindowPlacement.Resolve(saved, monitors, 180, 320)}");

    /// <summary>
    /// Three ways to fail: text that is not JSON, valid JSON that holds no object, and an object
    /// with a value of the wrong type. They are to end alike, with one logged error.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"width\": \"wide\"}")]
    public void A_window_file_that_cannot_be_read_is_kept_aside_and_the_defaults_are_used(string text)
    {
        using var dir = new TempDirectory();
        using var log = new Logger(capture: true, echoToStandardError: false);
        File.WriteAllText(dir.File(WindowSettings.FileName), text);
        Assert.Equal(new WindowSettings(), WindowSettings.Load(dir.Path, log, Now));
        Assert.Equal(1, log.ErrorCount);
        Assert.False(File.Exists(dir.File(WindowSettings.FileName)));
        // The suffix is Now written as date and time, and the text must survive unchanged so that
        // the player's file can still be looked at.
        Assert.Equal(text, File.ReadAllText(dir.File(WindowSettings.FileName + ".damaged-20260506-070809")));
    }

    [Fact]
    public void A_window_file_that_cannot_be_reached_is_left_where_it_is()
    {
        using var dir = new TempDirectory();
        using var log = new Logger(capture: true, echoToStandardError: false);
        // A folder where the file should be: nothing in it can be read, and nothing is damaged either.
        Directory.CreateDirectory(dir.File(WindowSettings.FileName));
        Assert.Equal(new WindowSettings(), WindowSettings.Load(dir.Path, log, Now));
        Assert.Equal(1, log.ErrorCount);
        Assert.True(Directory.Exists(dir.File(WindowSettings.FileName)));
        // A single entry means that nothing was set aside and no fresh settings file was written
        // next to the folder.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Hand_edited_values_out_of_range_are_brought_back_in()
    {
        using var dir = new TempDirectory();
        using var log = new Logger(capture: true, echoToStandardError: false);
        File.WriteAllText(dir.File(WindowSettings.FileName), "{\"width\": -5, \"height\": 0, \"unfocusedFps\": 500}");
        var read = WindowSettings.Load(dir.Path, log, Now);
        // A width or height that is not positive falls back to the starting size, and 500 fps is
        // cut to 60. The file itself was readable, so this counts as no error.
        Assert.Equal((WindowRunner.StartWidth, WindowRunner.StartHeight, 60), (read.Width, read.Height, read.UnfocusedFps));
        Assert.Equal(0, log.ErrorCount);
    }

    private sealed class FakeWindow : IWindowState
    {
        public bool Focused { get; set; } = true;
        public bool Minimised { get; set; }
        public bool Hidden { get; set; }
    }

    /// <summary>
    /// The columns are focused, minimised, hidden, the unfocused rate and the frames expected in
    /// three seconds. An unfocused window draws three times its rate, so 20 gives 60. Minimised or
    /// hidden gives 0 whatever the focus says.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, int> States => new()
    {
        { "focused", true, false, false, 20, 180 },
        { "unfocused, the default rate", false, false, false, 20, 60 },
        { "unfocused, a rate of 30", false, false, false, 30, 90 },
        { "unfocused, a rate of 1", false, false, false, 1, 3 },
        { "minimised", false, true, false, 20, 0 },
        { "minimised while focused", true, true, false, 20, 0 },
        { "hidden", true, false, true, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Frames_are_drawn_at_the_rate_the_window_state_allows(string why, bool focused, bool minimised, bool hidden, int unfocusedFps, int drawnIn3s)
    {
        var window = new FakeWindow { Focused = focused, Minimised = minimised, Hidden = hidden };
        var pacer = new FramePacer(unfocusedFps);
        int drawn = 0;
        // Three seconds of frames at the pace of a focused window; every one of them steps the game.
        for (int frame = 0; frame < 180; frame++)
            if (pacer.ShouldDraw(window, frame * FramePacer.FrameSeconds)) drawn++;
        Assert.True(drawnIn3s == drawn, $"{why}: {drawn} frames drawn in 3 s");
    }

    /// <summary>
    /// Spaces and capitals are ignored and both spellings of minimised work. An absent, empty or
    /// unknown value leaves the real state in force, here that of a focused window.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("", true, false)]
    [InlineData("unfocused", false, false)]
    [InlineData(" Minimised ", false, true)]
    [InlineData("minimized", false, true)]
    [InlineData("asleep", true, false)]
    public void The_state_can_be_forced_for_measuring_where_the_desktop_cannot_minimise(string? value, bool focused, bool minimised)
    {
        var state = ForcedWindowState.From(new FakeWindow(), name => name == ForcedWindowState.Variable ? value : null);
        Assert.Equal((focused, minimised), (state.Focused, state.Minimised));
    }

    /// <summary>
    /// At 20 fps an unfocused window draws one frame in three. The steps below draw earlier than
    /// that when the window comes back, and so show that the wait is dropped on a change of state.
    /// </summary>
    [Fact]
    public void A_window_shown_again_draws_at_once()
    {
        var window = new FakeWindow { Focused = false };
        var pacer = new FramePacer(20);
        Assert.True(pacer.ShouldDraw(window, 0));
        window.Minimised = true;
        Assert.False(pacer.ShouldDraw(window, FramePacer.FrameSeconds));
        window.Minimised = false;
        // Only two frames have passed since the last draw at time 0, less than the three the rate
        // asks for. It is drawn because the window was minimised in between.
        Assert.True(pacer.ShouldDraw(window, 2 * FramePacer.FrameSeconds));
        // Nothing changed since the frame before, so the unfocused rate holds again.
        Assert.False(pacer.ShouldDraw(window, 3 * FramePacer.FrameSeconds));
        window.Focused = true;
        Assert.True(pacer.ShouldDraw(window, 4 * FramePacer.FrameSeconds));
    }

    [Fact]
    public void The_icon_is_written_at_every_size_and_reads_as_a_white_hat_on_an_orange_disc()
    {
        using var dir = new TempDirectory();
        var paths = GameIcon.Export(dir.Path);
        // The order counts as well: the returned paths follow the order of the sizes.
        Assert.Equal(GameIcon.Sizes.Select(s => dir.File($"bistro-rush-{s}.png")), paths);
        foreach (int size in GameIcon.Sizes)
        {
            var png = PngImage.Read(dir.File($"bistro-rush-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png.Rgba[3]); // the corner is clear
            // Pixels are stored row by row in four bytes, with alpha last, hence the + 3.
            int Alpha(int x, int y) => png.Rgba[(y * size + x) * 4 + 3];
            Assert.Equal(255, Alpha(size / 2, size / 2));
            // The sample points are fractions of the size, so the same spots of the picture are
            // tested in the smallest and the largest icon.
            var hat = png[size / 2, size * 45 / 100];
            Assert.True(hat.R > 230 && hat.G > 230 && hat.B > 230, $"{size} px: the hat's middle is {hat}");
            // A tenth of the way in from the left at half height lies on the disc but beside the
            // hat. The colour limits are wide enough to allow for shading.
            var disc = png[size / 10, size / 2];
            Assert.True(disc.R > 200 && disc.G is > 100 and < 180 && disc.B < 90, $"{size} px: the disc is {disc}");
        }
    }

    [Fact]
    public void The_export_option_writes_the_icons_and_starts_no_game()
    {
        using var dir = new TempDirectory();
        var stdout = new StringWriter();
        Assert.Equal(ExitCode.Ok, Launcher.Run(["--export-icons", dir.File("icons")], stdout, TextWriter.Null, () => 1));
        Assert.Contains("Wrote 4 icon files", stdout.ToString());
        Assert.Equal(4, Directory.GetFiles(dir.File("icons"), "bistro-rush-*.png").Length);
        // The icon folder is the only thing created, so no settings, log or player data were
        // written beside it.
        Assert.Equal(["icons"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Screenshots_taken_in_the_same_second_never_overwrite_each_other()
    {
        using var dir = new TempDirectory();
        string folder = dir.File(WindowRunner.ScreenshotFolder);
        var first = Screenshots.NextPath(folder, Now);
        // NextPath only picks a name that is free. The file has to exist before the next call, or
        // the same name would be given again.
        File.WriteAllText(first, "");
        var second = Screenshots.NextPath(folder, Now);
        File.WriteAllText(second, "");
        Assert.Equal(Path.Combine(folder, "bistro-rush-20260506-070809.png"), first);
        Assert.Equal(Path.Combine(folder, "bistro-rush-20260506-070809-2.png"), second);
        // The first file has no number and counting starts at 2, so the third request in one
        // second ends in -3.
        Assert.Equal(Path.Combine(folder, "bistro-rush-20260506-070809-3.png"), Screenshots.NextPath(folder, Now));
    }

    /// <summary>
    /// The dead zone has a radius of 0.25, its edge included, and the rest is stretched to run from
    /// 0 to 1: (0.625 - 0.25) / 0.75 = 0.5. A corner such as (0.9, 0.9) has length 1.27 and is cut
    /// to 1, which leaves 0.7071 on each axis. A reading that is not a number counts as centred.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.625f, 0f, 0.5f, 0f)]
    [InlineData(0.9f, 0.9f, 0.7071f, 0.7071f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_stick_reads_as_centred_inside_its_dead_zone_and_full_at_its_rim(float x, float y, float ex, float ey)
    {
        var v = InputReader.StickOutsideDeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}
