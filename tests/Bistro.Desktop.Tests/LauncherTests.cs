/*
 * Runs the launcher inside the test process on a private copy of the Content folder with one file
 * broken, and checks the exit code and the log.
 */
namespace Bistro.Desktop.Tests;

public sealed class LauncherTests
{
    [Fact]
    public void AContentErrorIsReportedAndEndsTheRunWithStatusOne()
    {
        using var content = new TempDirectory();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content.Path, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // Written after the copy, so this is the only file that differs. The JSON ends where a
        // value must follow, which makes it a syntax error rather than a bad setting.
        File.WriteAllText(content.File("tuning.json"), "{ \"chefSpeed\": ");
        using var data = new TempDirectory();
        int code = Launcher.Run(["--headless", "--seconds", "1", "--data-dir", data.Path], TextWriter.Null, TextWriter.Null, () => 1, content.Path);
        Assert.Equal(ExitCode.Failure, code);
        Assert.Contains(File.ReadAllLines(data.File("game.log")), l => l.StartsWith("[error] tuning.json", StringComparison.Ordinal));
    }
}
