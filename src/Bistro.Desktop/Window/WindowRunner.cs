using Bistro.Desktop.Audio;
using Bistro.Desktop.CommandLine;
using Bistro.Desktop.Hud;
using Bistro.Desktop.Rendering;
using Bistro.Desktop.Ui;
using Bistro.Game;
using Bistro.Game.Features;
using System.Diagnostics;
using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>Runs the game in a window: input, a step of the frame's time, drawing; until closed or the time is up.</summary>
internal static class WindowRunner
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Bistro Rush";

    private static void LogFirstFrame(Logger log, double windowSeconds)
    {
        var (seconds, fromLaunch) = StartupTimes.SinceLaunch(Environment.GetEnvironmentVariable);
        log.Info($"First frame drawn {seconds:0.000} s after {(fromLaunch ? "launch" : "Main")} (opening the window {windowSeconds:0.000} s)");
    }

    /// <summary>The folder in the data directory that F12 writes screenshots into.</summary>
    public const string ScreenshotFolder = "screenshots";

    public static int Run(BistroGame game, Options options, string dataDirectory, Logger log, QuitSignal quit)
    {
        string? screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Minimised, the game keeps running: without this the window library waits for an event before each frame.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // Measuring wants every frame the machine can draw.
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        var smoothing = EdgeSmoothing.Choose(Environment.GetEnvironmentVariable);
        // 4x multisampling halves the frame rate of a software GL, so the cheaper filter is the default.
        if (smoothing == EdgeSmoothing.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        FontLocator.Prefetch("sans-serif:bold", "sans-serif");
        var icon = WindowIcon.Prepare();
        // A run for a picture plays for the picture, not for smooth play: without a second game beside it, the
        // picture is the same from run to run.
        var warmup = screenshot == null ? Warmup.Start(game.Content, Environment.GetEnvironmentVariable) : null;
        long windowStart = Stopwatch.GetTimestamp();
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        // As the window library counts frame time: the first frame steps nothing, the second takes in the start-up,
        // counted from when the window began to open, so that it reaches the longest frame (two short runs then show
        // the same moment) however quickly the drawing is set up.
        long opened = Stopwatch.GetTimestamp();
        double windowSeconds = Stopwatch.GetElapsedTime(windowStart, opened).TotalSeconds;
        if (!Raylib.IsWindowReady())
        {
            warmup?.Finish(log);
            log.Error("No window could be opened (is a display available?); --headless runs without one");
            return ExitCode.Failure;
        }

        int status = ExitCode.Ok;
        var placement = new WindowPlacement.Keeper(WindowSettings.Load(dataDirectory, log, DateTime.Now));
        try
        {
            // Below this the HUD's smallest texts would draw under 12 px.
            var least = Bistro.Game.Scene.HudBuilder.MinimumWindow;
            Raylib.SetWindowMinSize((int)least.X, (int)least.Y);
            WindowIcon.Set(icon);
            placement.Apply((int)least.X, (int)least.Y);
            // Escape belongs to the game (it closes the top panel), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
            MousePressHook.Install(log);
            OverdrawMeter.Start(Environment.GetEnvironmentVariable, log);
            using var sound = AudioBackend.TryStart(log);
            game.World.SetService(new Bistro.Platform.Audio.SoundOutput(sound != null));
            using var renderer = new Renderer(log);
            using var hud = new HudRenderer();
            using var ui = new UiDrawListRenderer(log);
            using var edges = smoothing == EdgeSmoothing.Filter ? new EdgeFilter(log) : null;
            var overlay = new FrameOverlay();
            var hints = new DesktopHints(ui.Painter);
            var layers = new Layers(renderer, hud, ui, new AdOverlay(ui.Painter), new UiDrawList(), overlay, edges, hints);
            var input = new InputReader();
            var world = game.World;
            var stage = HoldAdsOpen(world);
            var uiSystem = UiSystem.Of(world);
            var window = ForcedWindowState.From(new RaylibWindowState(), Environment.GetEnvironmentVariable);
            var pacer = new FramePacer(placement.Settings.UnfocusedFps);
            var cursor = MouseCursor.Default;
            bool drew = true;
            var gate = new AdPointerGate();
            bool focused = true, minimised = false;
            double elapsed = 0;
            long frames = 0;
            double started = Raylib.GetTime();
            var stats = new FrameStats();
            // Start-up (loading, first drawing of each look) is over after the first seconds of play.
            var settled = new FrameStats();
            var slowest = new SlowFrames();
            long frameStart = Stopwatch.GetTimestamp(), lastStep = windowStart;
            bool firstFrame = true;

            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                // A drawn frame's end took the window's events; a frame that was not drawn takes them here.
                if (!drew) Raylib.PollInputEvents();
                input.ReadKeyPresses();
                if (input.WasPressed(KeyboardKey.F11)) placement.ToggleFullScreen();
                bool takeScreenshot = input.WasPressed(KeyboardKey.F12);
                if (input.WasPressed(KeyboardKey.F3))
                {
                    overlay.Shown = !overlay.Shown;
                    log.Info(overlay.Shown ? "Frame-time readout shown" : "Frame-time readout hidden");
                }

                bool nowFocused = window.Focused;
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    log.Info(focused ? "Window focused" : "Window lost focus");
                    if (!focused) input.Release(world.Input);
                    game.Focus(focused);
                }

                bool nowMinimised = window.Minimised || window.Hidden;
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    log.Info(minimised ? "Window minimised: the game runs on, drawing nothing" : "Window shown again");
                    world.NotifyPause(minimised);
                }

                // The frame's time from the clock rather than from drawing, since frames in the background are not all drawn.
                float dt = 0f;
                if (!firstFrame)
                {
                    long stepAt = Stopwatch.GetTimestamp();
                    dt = (float)Stopwatch.GetElapsedTime(lastStep, stepAt).TotalSeconds;
                    lastStep = stepAt;
                }
                firstFrame = false;
                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // Taps are cast through the scene camera, which must know the window's size.
                if (CameraRig.MainOf(world) is { } rig) rig.ScreenSize = screen;
                world.Input.ScreenSize = screen;
                bool cardShown = stage.Current != null;
                // The built-in player writes the input itself, and closes ads as a player would.
                // Read every frame, so presses made while the game was not listening never arrive late as a tap.
                var (mouse, held) = input.ReadPointer();
                if (options.Autoplay) AdOverlay.PlayFor(stage);
                else if (focused)
                {
                    layers.Ads.HandlePointer(stage, screen, mouse, held);
                    input.Read(world.Input, gate.Admit(cardShown, held));
                }
                else world.Input.BeginFrame(); // keeps the released state from reading as a fresh release
                // A mouse that left the window, or a window in the background, rests on nothing.
                uiSystem.TracksHover = !options.Autoplay && focused && Raylib.IsCursorOnScreen();
                TimeSpan jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                int collectionsBefore = GC.CollectionCount(0);
                long workStart = Stopwatch.GetTimestamp();
                game.Step(dt);
                double workMs = Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
                // What of the work was the JIT compiling code first used now, or a collection.
                double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                int collections = GC.CollectionCount(0) - collectionsBefore;
                sound?.Update();
                if (!options.Autoplay && focused)
                    AdOverlay.Back(stage, AdPressGrace.Escape(stage.Current,
                        Raylib.IsKeyPressed(KeyboardKey.Escape) || world.Input.GetPadDown(PadButton.B)));
                elapsed += dt;
                cursor = PointerCursor.Follow(uiSystem, cursor);

                drew = pacer.ShouldDraw(window, Raylib.GetTime());
                if (drew)
                {
                    Raylib.BeginDrawing();
                    DrawFrame(layers, world, stage);
                    Raylib.EndDrawing();
                    if (++frames == 1) LogFirstFrame(log, windowSeconds);
                }
                else WaitForNextFrame(frameStart);
                if (takeScreenshot) SaveScreenshot(layers, world, stage, dataDirectory, log);
                // A frame runs from one end of drawing to the next: work, drawing and the wait for the next frame.
                long frameEnd = Stopwatch.GetTimestamp();
                double frameMs = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds;
                frameStart = frameEnd;
                stats.Add(frameMs, workMs);
                if (elapsed > SettledAfter)
                {
                    settled.Add(frameMs, workMs);
                    slowest.Add(workMs, jitMs, collections, elapsed);
                }
                overlay.Add(frameMs, workMs);
                if (options.Seconds is double limit && elapsed >= limit - 1e-6) break;
            }

            double wall = Raylib.GetTime() - started;
            log.Info($"{frames} frames in {wall:0.0} s ({frames / Math.Max(wall, 1e-3):0} per second), {stats.Summary()}, "
                + $"{settled.SettledSummary(SettledAfter)}, renderer {(renderer.Lit ? "lit" : "unlit")}, edges {EdgeSmoothing.Describe(smoothing, edges?.Ready ?? false)}{(options.Uncapped ? ", uncapped" : "")}");
            log.Info($"Slowest game work after the first {SettledAfter:0} s: {slowest.Summary()}");
            if (OverdrawMeter.Current is { } meter) log.Info($"Pixels shaded per frame, in window pixels: {meter.Summary()}");
            if (screenshot != null && !Capture(layers, world, stage, screenshot, log)) status = ExitCode.Failure;
        }
        finally
        {
            warmup?.Finish(log);
            placement.Close().Save(dataDirectory, log);
            Raylib.CloseWindow();
        }

        return status;
    }

    private const double SettledAfter = 5.0;

    private sealed record Layers(Renderer Scene, HudRenderer Hud, UiDrawListRenderer Ui, AdOverlay Ads, UiDrawList List, FrameOverlay Readout, EdgeFilter? Edges, DesktopHints Hints);

    // A frame that draws nothing still keeps the pace of a drawn one, so the game is stepped about 60 times a second.
    private static void WaitForNextFrame(long frameStart)
    {
        double left = FramePacer.FrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }

    // F12: the frame as it stands, into the data directory's screenshot folder; a toast says where.
    private static void SaveScreenshot(Layers layers, World world, AdStage stage, string dataDirectory, Logger log)
    {
        string path;
        try
        {
            path = Screenshots.NextPath(Path.Combine(dataDirectory, ScreenshotFolder), DateTime.Now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot folder could not be made in '{dataDirectory}': {ex.Message}");
            Toast.Say("The screenshot could not be saved");
            return;
        }
        bool written = Capture(layers, world, stage, path, log);
        // The toast names the file within the data directory (a whole path does not fit it); the log has the whole.
        Toast.Say(written ? "Screenshot: " + ScreenshotFolder + "/" + Path.GetFileName(path) : "The screenshot could not be saved");
    }

    // The window's player closes ads: the stage must wait for them instead of closing each one by itself.
    private static AdStage HoldAdsOpen(World world)
    {
        var stage = world.GetService<AdStage>();
        if (stage == null)
        {
            stage = new AdStage(world, autoClose: false);
            world.SetService(stage);
            world.AddSystem(stage);
        }

        stage.AutoClose = false;
        return stage;
    }

    // Scene, HUD, the UI toolkit's canvases, and the ads above everything.
    private static void DrawFrame(Layers layers, World world, AdStage stage)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        double time = Raylib.GetTime();
        var covered = AdOverlay.Covers(stage, new Vector2(w, h));
        layers.Edges?.Begin(w, h);
        layers.Scene.Draw(world, w, h, covered);
        layers.Edges?.End(covered);
        OverdrawMeter.Current?.Begin("HUD");
        layers.Hud.Draw(world, w, h, layers.Ui.Painter.Flat);
        UiSystem.Of(world).BuildDrawList(layers.List);
        layers.Ui.Draw(layers.List);
        Rlgl.DrawRenderBatchActive();
        OverdrawMeter.Current?.EndFrame(w, h);
        layers.Hints.Draw(UiSystem.Of(world), world.Input, w, h, time);
        layers.Ads.Draw(stage, new Vector2(w, h), time);
        layers.Readout.Draw(w, h);
    }

    // Draws the final state once more and reads it back before the buffers swap, when it is surely complete.
    private static bool Capture(Layers layers, World world, AdStage stage, string path, Logger log)
    {
        Raylib.BeginDrawing();
        DrawFrame(layers, world, stage);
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
