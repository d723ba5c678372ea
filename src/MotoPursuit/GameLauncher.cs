using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit;

/// <summary>Sets up the data directory, the log and the stores, picks the host and runs the game.</summary>
internal static class GameLauncher
{
    public const int HeadlessDefaultFrames = 600;

    /// <summary>A headless autoplay run ends with the ride; one still riding after an hour of game time never will.</summary>
    public const int AutoplayFrameLimit = 60 * 60 * 60;

    /// <summary>Exit code of a bad command line, scene name or data directory.</summary>
    public const int UsageError = 2;

    public static int Run(LaunchOptions options)
    {
        // Everything that can be refused is checked before the disk is touched.
        var registry = GameScenes.CreateRegistry();
        string scene = options.Scene ?? SceneNames.Splash;
        if (!registry.Contains(scene))
        {
            Console.Error.WriteLine($"MotoPursuit: unknown scene '{scene}'; scenes: {string.Join(", ", registry.Names)}");
            return UsageError;
        }
        if (!OpenDataDirectory(options.DataDir, out string? dataDir)) return UsageError;

        using var stop = StopSignals.Listen();
        try
        {
            GameOptions.Current = options.Game;
            var analytics = new LocalAnalytics(dataDir is null ? null : Path.Combine(dataDir, LocalAnalytics.FileName));
            Analytics.Current = analytics;
            Analytics.EventLog = analytics;
            LocalServices.Install(options.Game, dataDir);
            Log.Info($"Moto Pursuit starting: scene {scene}, data in {dataDir ?? "(memory)"}");
            int code = options.Headless ? RunHeadless(registry, scene, options, stop) : RunWindow(registry, scene, options, stop);
            if (stop.Received is { } signal) Log.Info($"{signal} received: the game saved and stopped");
            // content that could not be loaded was shown to the player; the run still failed
            return GameContent.ExitCode(code);
        }
        finally
        {
            // What the game changed without saving yet is kept (the store writes only when something changed).
            KeyValueStore.Current.Save();
            Log.Info("Moto Pursuit stopped");
            Log.CloseFile();
        }
    }

    private static int RunHeadless(SceneRegistry registry, string scene, LaunchOptions options, StopSignals stop)
    {
        // nothing shows a headless run's frames
        using var host = new HeadlessHost(registry, 1f / 60f) { Drawn = false };
        host.Start(scene);
        bool autoplay = options.Game.Autoplay;
        int limit = options.Frames > 0 ? options.Frames : autoplay ? AutoplayFrameLimit : HeadlessDefaultFrames;
        bool rideEnded = false;
        while (host.FramesRun < limit && !host.Runtime.QuitRequested && stop.Received is null)
        {
            host.Step();
            // half a second of game time is fine enough to notice the end, and spares a scene search a frame
            if (autoplay && host.FramesRun % 30 == 0 && (rideEnded = RideEnded())) break;
        }
        host.Runtime.SendApplicationQuit();
        Log.Info($"headless run finished after {host.FramesRun} frames ({host.Runtime.ErrorCount} callback errors)"
            + (rideEnded ? ": the ride ended" : ""));
        if (autoplay && !rideEnded && options.Frames == 0 && stop.Received is null && !host.Runtime.QuitRequested)
        {
            Log.Error($"the autopilot's ride did not end within {limit} frames");
            return 1;
        }
        return 0;
    }

    /// <summary>The code rider's ride is over: stopped at the finish line, or its laps ridden.</summary>
    private static bool RideEnded() =>
        EngineObject.FindObjectOfType<TestTrackDirector>() is { finished: true }
        || EngineObject.FindObjectOfType<Autopilot>() is { finished: true };

    private static int RunWindow(SceneRegistry registry, string scene, LaunchOptions options, StopSignals stop)
    {
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.Frames > 0 ? options.Frames : 120,
            MaxFrames = options.Screenshot is null ? options.Frames : 0,
            // the autopilot rides through the same axes and buttons, fed by code instead of the keyboard
            InputBackend = options.Game.Autoplay ? new ScriptedInput() : null,
            ShowFrameTime = false,
        };
        using var host = new WindowHost(registry, window);
        if (stop.Received is not null) Application.Quit(); // it came before there was a runtime to tell
        host.AddDrawer(new SceneRenderer { drawPhysicsDebug = options.Game.PhysicsDebug });
        host.AddDrawer(new UiFrameDrawer());
        if (options.Game.Dev) host.AddDrawer(new FrameTimeOverlay());
        return host.Run(scene);
    }

    /// <summary>
    /// Resolves the data directory and opens the log and stores there. A directory named with --data-dir that
    /// cannot be used is an error (false, said on the console); the default one failing leaves the game running
    /// from memory with a warning.
    /// </summary>
    private static bool OpenDataDirectory(string? overridePath, out string? dataDir)
    {
        dataDir = null;
        string dir;
        try
        {
            dir = DataDirectory.Resolve(overridePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (overridePath != null)
            {
                Console.Error.WriteLine($"MotoPursuit: --data-dir {Log.Quote(overridePath)} cannot be used: {Log.Escape(e.Message)}");
                return false;
            }
            Log.Error($"data directory unavailable ({Log.Escape(e.Message)}); progress will not be saved this run");
            return true;
        }
        try
        {
            Log.OpenFile(Path.Combine(dir, "moto-pursuit.log"));
            Application.persistentDataPath = dir;
            KeyValueStore.Current = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName));
            SaveFile.Current = SaveFile.Open(Path.Combine(dir, "saves"));
            dataDir = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"data directory unavailable ({Log.Escape(e.Message)}); progress will not be saved this run");
        }
        return true;
    }
}
