using Bistro.Game;
using Bistro.Game.State;

namespace Bistro.Desktop;

/// <summary>Runs the game without a window on simulated frames of exactly 1/60 s, as fast as it can.</summary>
internal static class HeadlessRunner
{
    public const int FramesPerSecond = 60;
    public const float FrameTime = 1f / FramesPerSecond;

    /// <summary>Frames of 1/60 s that make up <paramref name="seconds"/> (at least one).</summary>
    public static long FramesFor(double seconds)
    {
        // The tolerance keeps 0.1 s at 6 frames although 0.1 * 60 is a hair above 6 in binary.
        double frames = Math.Ceiling(seconds * FramesPerSecond - 1e-6);
        return frames >= long.MaxValue ? long.MaxValue : Math.Max(1L, (long)frames);
    }

    public static void Run(BistroGame game, double? seconds, QuitSignal quit, ProgressLine? progress = null)
    {
        long frames = seconds is double s ? FramesFor(s) : long.MaxValue;
        for (long i = 0; i < frames && !quit.Requested; i++)
        {
            game.Step(FrameTime);
            // The clock is read once every 64 frames, a few times a wall millisecond.
            if (progress != null && (i & 63) == 0) Report(game, progress, finish: false);
        }
        if (progress != null) Report(game, progress, finish: true);
    }

    private static void Report(BistroGame game, ProgressLine progress, bool finish)
    {
        double time = game.World.Time.Time;
        if (finish) progress.Finish(time, GameManager.collectedMoney, UserDataManager._PlayerLevel);
        else progress.Update(time, GameManager.collectedMoney, UserDataManager._PlayerLevel);
    }
}
