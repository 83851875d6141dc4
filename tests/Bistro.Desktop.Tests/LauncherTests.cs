/*
 * Checks that a broken content folder ends a headless run with a failure status and an error in
 * the log, whether the folder arrives as an argument of Launcher.Run or through --content. Both
 * tests use BrokenContent, whose damaged tuning.json serves as the mark that this folder was the
 * one read.
 */
namespace Bistro.Desktop.Tests;

public sealed class LauncherTests
{
    [Fact]
    public void AContentErrorIsReportedAndEndsTheRunWithStatusOne()
    {
        using var content = BrokenContent();
        using var data = new TempDirectory();
        int code = Launcher.Run(["--headless", "--seconds", "1", "--data-dir", data.Path], TextWriter.Null, TextWriter.Null, () => 1, content.Path);
        Assert.Equal(ExitCode.Failure, code);
        Assert.Contains(File.ReadAllLines(data.File("game.log")), l => l.StartsWith("[error] tuning.json", StringComparison.Ordinal));
    }

    [Fact]
    public void TheContentOptionPlaysWithThatFolderInsteadOfTheOneBesideTheProgram()
    {
        using var content = BrokenContent();
        using var data = new TempDirectory();
        // No folder is passed to Run itself, so the tuning error can only come from the one named
        // by --content.
        int code = Launcher.Run(["--headless", "--seconds", "1", "--data-dir", data.Path, "--content", content.Path], TextWriter.Null, TextWriter.Null, () => 1);
        Assert.Equal(ExitCode.Failure, code);
        Assert.Contains(File.ReadAllLines(data.File("game.log")), l => l.StartsWith("[error] tuning.json", StringComparison.Ordinal));
    }

    /// <summary>A copy of the game's content whose tuning file is cut short.</summary>
    private static TempDirectory BrokenContent()
    {
        var content = new TempDirectory();
        string source = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content.Path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // This comes after the copying, because File.Copy throws when its target exists. The text
        // stops before the value, so it is not valid JSON.
        File.WriteAllText(content.File("tuning.json"), "{ \"chefSpeed\": ");
        return content;
    }
}
