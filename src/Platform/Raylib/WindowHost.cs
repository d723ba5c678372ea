using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>Something that draws a frame of the scene (3D renderer, UI, debug overlays), in the order added.</summary>
public interface IFrameDrawer
{
    /// <summary>Called once when the window exists (GPU resources may be created from here on).</summary>
    void Initialize(Runtime runtime) { }

    void Draw(Runtime runtime, int screenWidth, int screenHeight);

    /// <summary>Called before the window closes.</summary>
    void Shutdown() { }
}

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Moto Pursuit";
    /// <summary>Save a PNG of this frame and quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 120;
    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Show the frame-time line in a corner.</summary>
    public bool ShowFrameTime { get; init; } = true;
    /// <summary>Where input comes from instead of the keyboard, mouse and gamepad (a code player).</summary>
    public IInputBackend? InputBackend { get; init; }
}

/// <summary>
/// Runs the frame loop in a resizable raylib window: real input, drawing, focus and minimise callbacks,
/// clean shutdown. F12 saves a screenshot into the data directory.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly List<IFrameDrawer> drawers = new();
    private bool windowOpen;

    public WindowHost(SceneRegistry registry, WindowOptions options)
    {
        this.options = options;
        Runtime = new Runtime(registry);
    }

    public Runtime Runtime { get; }
    public Color ClearColor { get; set; } = new(0.10f, 0.12f, 0.16f);

    public void AddDrawer(IFrameDrawer drawer) => drawers.Add(drawer);

    /// <summary>True when a display is reachable (X11 or Wayland); without one raylib cannot open a window.</summary>
    public static bool DisplayAvailable()
        => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window, loads the first scene and runs until the window closes or the game quits.</summary>
    public int Run(string startScene)
    {
        if (!DisplayAvailable())
        {
            Log.Error("no display: cannot open a window (use --headless, or run under xvfb-run)");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampling: on software GL it multiplies the cost of every pixel
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return 1;
        }
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause, back)
        Raylib.SetTargetFPS(Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        InputSystem.Current = new InputSystem(options.InputBackend ?? new RaylibInput());
        var audio = Runtime.GetSystem<AudioSystem>();
        var output = new AudioOutput();
        output.Start(audio.Mixer);
        audio.Output = output;
        foreach (var d in drawers) d.Initialize(Runtime);
        Runtime.LoadSceneNow(startScene);

        bool focused = true, minimized = false;
        int frame = 0;
        var frameTimes = new FrameTimeMeter();
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            float dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
            frame++;

            if (Screen.TakeRequestedMode() is { } mode) ApplyMode(mode);
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Application.isFocused = focused;
                Runtime.SendApplicationFocus(focused);
            }
            bool nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                Runtime.SendApplicationPause(minimized);
            }

            long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(ClearColor));
            Runtime.Frame(dt, () => DrawFrame(frameTimes));
            bool shoot = options.ScreenshotPath is not null && frame == options.ScreenshotFrame;
            if (shoot) SaveScreenshot(options.ScreenshotPath!);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(Path.Combine(Application.persistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
            Raylib.EndDrawing();
            frameTimes.Add((System.Diagnostics.Stopwatch.GetTimestamp() - startTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            if (shoot || (options.MaxFrames > 0 && frame >= options.MaxFrames)) break;
        }
        Runtime.SendApplicationQuit();
        return 0;
    }

    private static void ApplyMode(DisplayMode mode)
    {
        if (mode.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != mode.fullScreen) Raylib.ToggleBorderlessWindowed();
        if (!mode.fullScreen && mode.width > 0 && mode.height > 0) Raylib.SetWindowSize(mode.width, mode.height);
    }

    private void DrawFrame(FrameTimeMeter meter)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        foreach (var d in drawers) d.Draw(Runtime, w, h);
        Runtime.RunOnGUI();
        if (options.ShowFrameTime)
            Raylib.DrawText(meter.Label, 8, h - 18, 10, new Raylib_cs.Color(230, 230, 230, 160));
    }

    /// <summary>Reads the frame back (TakeScreenshot ignores directories) and writes a PNG.</summary>
    public static void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved: {full}");
            else Log.Error($"screenshot could not be written: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
        }
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        Color32 c32 = c;
        return new Raylib_cs.Color(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (windowOpen)
        {
            foreach (var d in drawers) d.Shutdown();
            Raylib.CloseWindow();
            windowOpen = false;
        }
        InputSystem.Current = null!;
    }

    /// <summary>Rolling frame-time figure for the corner label; the label string is rebuilt twice a second.</summary>
    private sealed class FrameTimeMeter
    {
        private readonly double[] samples = new double[60];
        private int count, next;
        private double sinceLabel;
        public string Label { get; private set; } = "";

        public void Add(double ms)
        {
            samples[next] = ms;
            next = (next + 1) % samples.Length;
            count = Math.Min(count + 1, samples.Length);
            sinceLabel += ms;
            if (sinceLabel < 500) return;
            sinceLabel = 0;
            double sum = 0, worst = 0;
            for (int i = 0; i < count; i++) { sum += samples[i]; worst = Math.Max(worst, samples[i]); }
            Label = $"frame {sum / count:F1} ms (worst {worst:F1}) | {Raylib.GetFPS()} fps";
        }
    }
}
