/*
 * Checks the command line in two layers: Options.TryParse turns arguments into an Options value or
 * a one-line reason, and Launcher.Run turns that outcome into an exit status and text on the right
 * stream. Accepted arguments are compared as whole Options values, so an option that disturbs
 * another one's setting fails too. The last test covers how HeadlessRunner converts seconds into
 * frames.
 */
using Bistro.Desktop.CommandLine;

namespace Bistro.Desktop.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// A value may follow a space or an equals sign, and may itself begin with a single dash, as
    /// -odd-name does. The last row combines --headless with --screenshot, a pair refused among the
    /// bad arguments, and shows that asking for help lets it through.
    /// </summary>
    public static TheoryData<string[], Options> Good => new()
    {
        { [], new Options() },
        { ["--headless", "--seconds", "30", "--data-dir", "/tmp/x"], new Options { Headless = true, Seconds = 30, DataDir = "/tmp/x" } },
        { ["--seconds=0.5", "--seed=-7"], new Options { Seconds = 0.5, Seed = -7 } },
        { ["--seconds", "1e3"], new Options { Seconds = 1000 } },
        { ["--seed", "2147483647", "--autoplay"], new Options { Seed = int.MaxValue, Autoplay = true } },
        { ["--screenshot", "shot.png", "--seconds", "3"], new Options { Screenshot = "shot.png", Seconds = 3 } },
        { ["--uncapped", "--autoplay"], new Options { Uncapped = true, Autoplay = true } },
        { ["--data-dir", "-odd-name"], new Options { DataDir = "-odd-name" } },
        { ["--content", "mods/cheap", "--headless"], new Options { Content = "mods/cheap", Headless = true } },
        { ["--help"], new Options { Help = true } },
        { ["--export-sounds", "out/sounds"], new Options { ExportSounds = "out/sounds" } },
        { ["--export-icons", "out/icons"], new Options { ExportIcons = "out/icons" } },
        { ["--show", "tasks"], new Options { Show = "tasks" } },
        { ["--show", "bonus,settings"], new Options { Show = "bonus,settings" } },
        { ["-h", "--headless", "--screenshot", "a.png"], new Options { Help = true, Headless = true, Screenshot = "a.png" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void GoodArgumentsAreRead(string[] args, Options expected)
    {
        // The parser's own message is passed along, so a refused row shows its reason in the test
        // output.
        Assert.True(Options.TryParse(args, out var options, out string error), error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Each row gives only a fragment of the reason. An option in the place of a value, as in
    /// --seconds --headless, counts as a missing value. Numbers are refused at their edges:
    /// 2147483648 is one above int.MaxValue, 1e999 lies beyond the range of a double, and 1,5 shows
    /// that a comma is no decimal point.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--show", "kitchen" }, "--show needs one of levelup")]
    [InlineData(new[] { "--show", "bonus,kitchen" }, "--show needs one of levelup")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--" }, "unexpected argument '--'")]
    [InlineData(new[] { "--seconds" }, "--seconds needs")]
    [InlineData(new[] { "--seconds", "--headless" }, "--seconds needs")]
    [InlineData(new[] { "--seconds", "abc" }, "not 'abc'")]
    [InlineData(new[] { "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--seconds", "-5" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "not 'NaN'")]
    [InlineData(new[] { "--seconds", "Infinity" }, "not 'Infinity'")]
    [InlineData(new[] { "--seconds", "1,5" }, "not '1,5'")]
    [InlineData(new[] { "--seconds", "1e999" }, "not '1e999'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed=" }, "--seed needs")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--export-sounds" }, "--export-sounds needs a folder")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--headless", "--uncapped" }, "--uncapped needs a window")]
    [InlineData(new[] { "--uncapped=1" }, "--uncapped takes no value")]
    public void BadArgumentsGiveOneLineSayingWhatIsWrong(string[] args, string reason)
    {
        Assert.False(Options.TryParse(args, out _, out string error));
        Assert.Contains(reason, error);
        // The launcher prints the usage straight after the reason, so a line break inside the
        // reason would push the usage off the second line.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void BadArgumentsExitWithStatusTwoAfterTheReasonAndTheUsage()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--seconds", "soon"], stdout, stderr, () => 1);
        Assert.Equal(ExitCode.Usage, code);
        // The reason comes first and the usage second, both on the error stream; standard output
        // stays empty, so a script that captures it gets no usage text by mistake.
        var lines = stderr.ToString().Split('\n');
        Assert.Equal("--seconds needs a number of seconds, not 'soon'", lines[0]);
        Assert.StartsWith("Usage:", lines[1]);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        // Help that was asked for is a result, not an error: it goes to standard output and leaves
        // the error stream empty.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(ExitCode.Ok, Launcher.Run(["--help"], stdout, stderr, () => 1));
        Assert.StartsWith("Usage:", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    /// <summary>
    /// The rows follow 60 frames per second: 30 s is 1800 frames, and 1.01 s is 60.6, which becomes
    /// 61. However short the time, at least one frame is run, so 0.001 s, or 0.06 of a frame, gives
    /// 1. A time too long for the counter, such as 1e30 s, stops at long.MaxValue and does not wrap
    /// to a negative count.
    /// </summary>
    [Theory]
    [InlineData(30.0, 1800L)]
    [InlineData(0.1, 6L)]
    [InlineData(1.0 / 60, 1L)]
    [InlineData(0.001, 1L)]
    [InlineData(1.01, 61L)]
    [InlineData(1e30, long.MaxValue)]
    public void HeadlessSecondsBecomeWholeFrames(double seconds, long frames) =>
        Assert.Equal(frames, HeadlessRunner.FramesFor(seconds));
}
