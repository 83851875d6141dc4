namespace Bistro.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Window.StartupTimes.MarkMain();
        // The one place that reads the real clock for a seed: a run without --seed plays differently each time.
        return Launcher.Run(args, Console.Out, Console.Error, () => unchecked((int)DateTime.UtcNow.Ticks));
    }
}
