/*
 * Runs the whole tool inside the test process through Program.Run and judges it by its exit
 * status, the text it prints and the files it leaves in the Out folder. Runs write to temporary
 * folders of their own, so two results can be compared byte for byte, or one can serve as the
 * baseline of the next. The optional last argument is a hook that receives a seed and its world,
 * through which one test makes a chosen game log an error.
 */
using System.Text.Json.Nodes;

namespace Bistro.Balance.Tests;

/// <summary>Whole runs of the tool on a few short games.</summary>
public sealed class RunTests
{
    [Fact]
    public void The_same_seeds_and_hours_give_the_same_csv_byte_for_byte_whether_the_games_run_side_by_side_or_one_after_another()
    {
        using var side = new TempDirectory();
        using var alone = new TempDirectory();
        // Only Jobs and the folder differ between the two runs, so rows written in the order in
        // which games happen to finish would break the comparison below.
        Assert.Equal(0, Program.Run(new RunSettings { Seeds = 2, Minutes = 10, Out = side.Path, Jobs = 2 }, null, TextWriter.Null));
        Assert.Equal(0, Program.Run(new RunSettings { Seeds = 2, Minutes = 10, Out = alone.Path, Jobs = 1 }, null, TextWriter.Null));

        byte[] csv = File.ReadAllBytes(side.File(SamplesCsv.FileName));
        Assert.Equal(csv, File.ReadAllBytes(alone.File(SamplesCsv.FileName)));
        // A row per game and minute, the start included, and the games really played: money was earned and spent.
        var samples = SamplesCsv.Read(side.File(SamplesCsv.FileName));
        // Ten minutes give eleven rows per seed, minutes 0 to 10.
        Assert.Equal(2 * 11, samples.Count);
        Assert.Equal(new[] { 1, 2 }, samples.Select(s => s.Seed).Distinct());
        Assert.All(samples.Where(s => s.Minute == 10), s => Assert.True(s.Earned > 0 && s.Paid.Length > 0, $"seed {s.Seed} earned {s.Earned}, paid {s.Paid.Length}"));
        // Two seeds play two different games.
        Assert.NotEqual(samples.Where(s => s.Seed == 1).Select(s => s.Earned), samples.Where(s => s.Seed == 2).Select(s => s.Earned));
    }

    [Fact]
    public void A_game_that_logs_an_error_line_is_reported_by_seed_with_its_line_and_the_report_comes_out_for_the_others()
    {
        using var report = new TempDirectory();
        var stdout = new StringWriter();
        // The hook spoils seed 2 alone. The status is 1 even though the report is still written,
        // so a caller learns of the failure without losing the games of seeds 1 and 3.
        int code = Program.Run(new RunSettings { Seeds = 3, Minutes = 3, Out = report.Path, Jobs = 3 }, null, stdout, (seed, world) =>
        {
            if (seed == 2) world.Log.Error("The kitchen caught fire");
        });

        Assert.Equal(1, code);
        Assert.Contains("seed 2 ended with an error line: The kitchen caught fire", stdout.ToString());
        var samples = SamplesCsv.Read(report.File(SamplesCsv.FileName));
        Assert.Equal(new[] { 1, 3 }, samples.Select(s => s.Seed).Distinct());
        Assert.Contains("- seed 2: `The kitchen caught fire`", File.ReadAllText(report.File(Report.MarkdownName)));
        var summary = JsonNode.Parse(File.ReadAllText(report.File(Report.SummaryName)))!;
        Assert.Equal(2, (int)summary["games_played"]!);
        Assert.Equal(2, (int)summary["failed"]![0]!["seed"]!);
        Assert.True(File.Exists(report.File("level.png")));
    }

    [Fact]
    public void A_baseline_report_is_drawn_and_tabulated_beside_the_new_one()
    {
        using var baseline = new TempDirectory();
        using var report = new TempDirectory();
        // This run has to come first and succeed, since the second one reads its Out folder as the
        // baseline.
        Assert.Equal(0, Program.Run(new RunSettings { Seeds = 1, Minutes = 2, Out = baseline.Path }, null, TextWriter.Null));
        Assert.Equal(0, Program.Run(new RunSettings { Seeds = 1, FirstSeed = 5, Minutes = 2, Out = report.Path, Baseline = baseline.Path }, null, TextWriter.Null));

        var markdown = File.ReadAllLines(report.File(Report.MarkdownName));
        Assert.Contains("| figure | this run | baseline |", markdown);
        // The expected start of the row already holds four bars, so exactly five pieces mean that
        // no further column follows the baseline.
        Assert.Contains(markdown, l => l.StartsWith("| reach restaurant 2 | not reached | not reached |", StringComparison.Ordinal) && l.Split('|').Length == 5);
        // Every picture the page shows is there, at the size it was drawn for.
        var pictures = markdown.Where(l => l.StartsWith("![", StringComparison.Ordinal)).Select(l => l[(l.IndexOf('(') + 1)..^1]).ToList();
        // Each name was cut from between the opening bracket and the last character of its line,
        // so a picture line has to end with the closing bracket.
        Assert.Equal(6, pictures.Count);
        foreach (var picture in pictures)
        {
            var bytes = File.ReadAllBytes(report.File(picture));
            // Width and height open the IHDR chunk of a PNG, after 8 signature bytes, a 4-byte
            // length and a 4-byte type: 8 + 4 + 4 = 16, and 20 for the height.
            Assert.Equal((Plots.Width, Plots.Height), (ReadInt(bytes, 16), ReadInt(bytes, 20)));
        }
    }

    [Theory]
    [InlineData("baseline")]
    [InlineData("content")]
    public void A_baseline_or_content_that_cannot_be_read_ends_the_run_before_any_game_with_a_line_naming_it(string which)
    {
        using var report = new TempDirectory();
        var stdout = new StringWriter();
        // The out folder is only named here, not created, so its absence at the end shows that the
        // run stopped before writing a report.
        var settings = new RunSettings { Seeds = 1, Minutes = 1, Out = report.File("out") };
        settings = which == "baseline" ? settings with { Baseline = report.File("nowhere") } : settings with { ContentFolder = report.File("nowhere") };
        Assert.Equal(1, Program.Run(settings, null, stdout));
        Assert.Contains("nowhere", stdout.ToString());
        Assert.False(Directory.Exists(report.File("out")));
    }

    /// <summary>A big-endian int of a PNG header (width at 16, height at 20).</summary>
    private static int ReadInt(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
