using System.Globalization;
using Bistro.Desktop.CommandLine;
using Bistro.Desktop.Window;
using Bistro.Game;
using Bistro.Game.Scene;
using Bistro.Game.Settings;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;
using Tools;

namespace Bistro.Desktop;

/// <summary>Start-up and shut-down of the program around a headless or windowed run.</summary>
internal static class Launcher
{
    public const string GameLogName = "game.log";

    /// <param name="contentFolder">The game's content; the folder next to the program when null.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<int> clockSeed, string? contentFolder = null)
    {
        // Taken first, so SIGINT or SIGTERM during start-up waits for the start to complete and then quits cleanly.
        using var quit = new QuitSignal();
        if (!Options.TryParse(args, out var options, out string error))
        {
            stderr.WriteLine(error);
            stderr.WriteLine(Options.Usage);
            return ExitCode.Usage;
        }

        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return ExitCode.Ok;
        }

        if (options.ExportSounds != null) return Export("sound", options.ExportSounds, Audio.SoundExport.Write, stdout, stderr);
        if (options.ExportIcons != null) return Export("icon", options.ExportIcons, GameIcon.Export, stdout, stderr);

        // Without a display the window library crashes inside its start-up, so it is never reached.
        if (!options.Headless && !DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine(DisplayCheck.Message);
            return ExitCode.Failure;
        }

        string directory;
        SingleInstanceLock? held;
        try
        {
            directory = DataDirectory.Resolve(options.DataDir);
            DataDirectory.EnsureWritable(directory);
            if (!SingleInstanceLock.TryAcquire(directory, out held))
            {
                stderr.WriteLine($"Bistro Rush is already running with the data directory '{directory}'.");
                return ExitCode.Failure;
            }
        }
        catch (DataDirectoryException ex)
        {
            stderr.WriteLine(ex.Message);
            return ExitCode.Failure;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The data directory '{options.DataDir}' is not usable: {ex.Message}");
            return ExitCode.Failure;
        }

        using (held)
        {
            // The log never stops the game: without its file it goes on on standard error.
            using var log = new Logger(standardError: stderr);
            log.AttachFile(Path.Combine(directory, GameLogName));
            return RunGame(options, directory, log, clockSeed, contentFolder ?? options.Content, quit);
        }
    }

    // Writes files of one kind into a folder and exits: a folder that cannot be written is a failure, said once.
    private static int Export(string what, string directory, Func<string, IReadOnlyList<string>> write, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var files = write(directory);
            stdout.WriteLine($"Wrote {files.Count} {what} files to {Path.GetFullPath(directory)}");
            return ExitCode.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"The {what}s could not be written to '{directory}': {ex.Message}");
            return ExitCode.Failure;
        }
    }

    private static int RunGame(Options options, string directory, Logger log, Func<int> clockSeed, string? contentFolder, QuitSignal quit)
    {
        int seed = options.Seed ?? clockSeed();
        log.Info($"Bistro Rush starting: data in {directory}, seed {seed.ToString(CultureInfo.InvariantCulture)}, "
            + $"culture {(CultureInfo.CurrentCulture.Name.Length == 0 ? "invariant" : CultureInfo.CurrentCulture.Name)}, {(options.Headless ? "headless" : "window")}");

        // The content is read while the store opens: both are mostly first-time compiling, so two cores share it.
        // (Started earlier, or file by file on several workers, it changed the looks of the first frames from run to
        // run: see DESIGN.md, Headless runs and start-up.)
        var content = Task.Run(() => GameContent.Load(contentFolder));
        SqlitePreferenceStore? store = null;
        var phases = new StartupTimes.Phases();
        try
        {
            var clock = new SystemWallClock();
            var saves = new SaveStatus();
            try
            {
                // Every saved file proves that it can be reached before any is opened (the store backs itself up at
                // once): one that cannot ends the start with nothing changed, and is named with what to do.
                SerializHelp.EnsureReachable(Path.Combine(directory, PlayerData.FileName));
                StoredFile.EnsureReachable("The settings file", Path.Combine(directory, GameSettings.FileName), FileAccess.Read);
                phases.Mark(StartPhase.Directory);
                store = new SqlitePreferenceStore(directory, log, clock, saves);
                phases.Mark(StartPhase.Store);
            }
            catch (Exception ex) when (ex is PreferenceStoreException or UnreachableFileException)
            {
                log.Error(ex.Message);
                return ExitCode.Failure;
            }
            BistroGame game;
            try
            {
                var read = content.GetAwaiter().GetResult();
                phases.Mark(StartPhase.Content);
                game = BistroGame.Start(new GameOptions
                {
                    DataDirectory = directory,
                    Seed = seed,
                    WallClock = clock,
                    Log = log,
                    Prefs = store,
                    SaveStatus = saves,
                    Autoplay = options.Autoplay,
                    Show = options.Show,
                    ContentFolder = contentFolder,
                    Content = read,
                });
            }
            catch (Exception ex) when (ex is ContentException or UnreachableFileException)
            {
                log.Error(ex.Message);
                return ExitCode.Failure;
            }

            phases.Mark(StartPhase.Scene);
            log.Info(phases.Describe(Environment.GetEnvironmentVariable));
            int status = ExitCode.Ok;
            if (options.Headless)
            {
                // On a terminal the run shows where it is on one line; the log's lines go above it.
                var progress = ProgressLine.ForStandardError(options.Seconds);
                if (progress != null && log.EchoToStandardError) log.Echo = progress.Echo;
                HeadlessRunner.Run(game, options.Seconds, quit, progress);
            }
            else status = WindowRunner.Run(game, options, directory, log, quit);

            if (quit.Signal is { } signal) log.Info($"Quitting on {signal}");
            game.Quit();
            store.BackUp();
            if (saves.CannotSave) log.Error("Bistro Rush quit; the profile could not be saved in full: " + saves.Reason);
            else log.Info("Bistro Rush quit; the profile is saved");
            return status;
        }
        catch (Exception ex)
        {
            log.Error("Unhandled exception: " + ex);
            return ExitCode.Failure;
        }
        finally
        {
            store?.Dispose();
        }
    }
}
