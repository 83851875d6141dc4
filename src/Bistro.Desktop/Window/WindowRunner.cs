using Bistro.Desktop.Audio;
using Bistro.Desktop.CommandLine;
using Bistro.Desktop.Hud;
using Bistro.Desktop.Rendering;
using Bistro.Game;
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>Runs the game in a window: input, a step of the frame's time, drawing; until closed or the time is up.</summary>
internal static class WindowRunner
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Bistro Rush";

    public static int Run(BistroGame game, Options options, Logger log, QuitSignal quit)
    {
        string? screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // 4x multisampling halves the frame rate of a software GL, so it is only on when asked for.
        if (Environment.GetEnvironmentVariable("BISTRO_MSAA") == "1") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("No window could be opened (is a display available?); --headless runs without one");
            return ExitCode.Failure;
        }

        int status = ExitCode.Ok;
        try
        {
            Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
            // Escape belongs to the game (it closes the top panel), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            using var sound = SoundPlayer.TryStart(log);
            using var renderer = new Renderer(log);
            using var hud = new HudRenderer(log);
            var input = new InputReader();
            var world = game.World;
            bool focused = true, minimised = false;
            double elapsed = 0;
            long frames = 0;
            double started = Raylib.GetTime();

            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    log.Info(focused ? "Window focused" : "Window lost focus");
                    if (!focused) input.Release(world.Input);
                    game.Focus(focused);
                }

                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    log.Info(minimised ? "Window minimised: pausing" : "Window restored: resuming");
                    world.NotifyPause(minimised);
                }

                float dt = Raylib.GetFrameTime();
                // Taps are cast through the scene camera, which must know the window's size.
                if (CameraRig.MainOf(world) is { } rig) rig.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // The built-in player writes the input itself.
                if (!options.Autoplay)
                {
                    if (focused) input.Read(world.Input);
                    else world.Input.BeginFrame(); // keeps the released state from reading as a fresh release
                }
                game.Step(dt);
                elapsed += dt;

                Raylib.BeginDrawing();
                DrawFrame(renderer, hud, world);
                Raylib.EndDrawing();
                frames++;
                if (options.Seconds is double limit && elapsed >= limit - 1e-6) break;
            }

            double wall = Raylib.GetTime() - started;
            log.Info($"{frames} frames in {wall:0.0} s ({frames / Math.Max(wall, 1e-3):0} per second), renderer {(renderer.Lit ? "lit" : "unlit")}");
            if (screenshot != null && !Capture(renderer, hud, world, screenshot, log)) status = ExitCode.Failure;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return status;
    }

    private static void DrawFrame(Renderer renderer, HudRenderer hud, World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        renderer.Draw(world, w, h);
        hud.Draw(CanvasUiManager.instace, w, h, Raylib.GetTime());
    }

    // Draws the final state once more and reads it back before the buffers swap, when it is surely complete.
    private static bool Capture(Renderer renderer, HudRenderer hud, World world, string path, Logger log)
    {
        Raylib.BeginDrawing();
        DrawFrame(renderer, hud, world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (written) log.Info($"Screenshot written to {path}");
        else log.Error($"The screenshot could not be written to {path}");
        return written;
    }
}
