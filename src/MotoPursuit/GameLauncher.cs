using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit;

/// <summary>Sets up the data directory, the log and the stores, picks the host and runs the game.</summary>
internal static class GameLauncher
{
    public const int HeadlessDefaultFrames = 600;

    public static int Run(LaunchOptions options)
    {
        string? dataDir = OpenDataDirectory(options.DataDir);
        try
        {
            GameOptions.Current = options.Game;
            var analytics = new LocalAnalytics(dataDir is null ? null : Path.Combine(dataDir, LocalAnalytics.FileName));
            Analytics.Current = analytics;
            Analytics.EventLog = analytics;
            LocalServices.Install(options.Game, dataDir);
            var registry = GameScenes.CreateRegistry();
            string scene = options.Scene ?? SceneNames.Splash;
            if (!registry.Contains(scene))
            {
                Console.Error.WriteLine($"MotoPursuit: unknown scene '{scene}'; scenes: {string.Join(", ", registry.Names)}");
                return 2;
            }
            Log.Info($"Moto Pursuit starting: scene {scene}, data in {dataDir ?? "(memory)"}");
            int code = options.Headless ? RunHeadless(registry, scene, options) : RunWindow(registry, scene, options);
            // content that could not be loaded was shown to the player; the run still failed
            return GameContent.ExitCode(code);
        }
        finally
        {
            Log.Info("Moto Pursuit stopped");
            Log.CloseFile();
        }
    }

    private static int RunHeadless(SceneRegistry registry, string scene, LaunchOptions options)
    {
        using var host = new HeadlessHost(registry, 1f / 60f);
        host.Start(scene);
        int frames = options.Frames > 0 ? options.Frames : HeadlessDefaultFrames;
        host.Step(frames);
        host.Runtime.SendApplicationQuit();
        Log.Info($"headless run finished after {host.FramesRun} frames ({host.Runtime.ErrorCount} callback errors)");
        return 0;
    }

    private static int RunWindow(SceneRegistry registry, string scene, LaunchOptions options)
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
        };
        using var host = new WindowHost(registry, window);
        host.AddDrawer(new SceneRenderer { drawPhysicsDebug = options.Game.PhysicsDebug });
        host.AddDrawer(new UiFrameDrawer());
        return host.Run(scene);
    }

    /// <summary>Resolves the data directory and opens the log and stores there; on failure the game runs from memory.</summary>
    private static string? OpenDataDirectory(string? overridePath)
    {
        try
        {
            string dir = DataDirectory.Resolve(overridePath);
            Log.OpenFile(Path.Combine(dir, "moto-pursuit.log"));
            Application.persistentDataPath = dir;
            KeyValueStore.Current = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName));
            SaveFile.Current = SaveFile.Open(Path.Combine(dir, "saves"));
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"data directory unavailable ({e.Message}); progress will not be saved this run");
            return null;
        }
    }
}
