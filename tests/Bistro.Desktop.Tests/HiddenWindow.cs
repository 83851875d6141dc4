using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Bistro.Desktop.Tests;

/// <summary>
/// Opens a hidden window with a GL context for a test's drawing, always on one thread of its own. The windowing
/// library sets itself up and tears itself down with every window, and must do both on the same thread each time;
/// xunit runs each test on whichever of its threads is free, and a window opened on one after a window closed on
/// another crashed the test run now and then.
/// </summary>
internal static class HiddenWindow
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Thread Drawer = Start();

    private static Thread Start()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in Work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "Window tests" };
        thread.Start();
        return thread;
    }

    /// <summary>Runs <paramref name="body"/> with a hidden window of the given size open, then closes it.</summary>
    public static T Run<T>(int width, int height, string title, Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(width, height, title);
                try
                {
                    Assert.True(Raylib.IsWindowReady(), "no GL context");
                    result = body();
                }
                finally
                {
                    Raylib.CloseWindow();
                }
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public static void Run(int width, int height, string title, Action body) =>
        Run(width, height, title, () => { body(); return 0; });
}
