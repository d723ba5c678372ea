using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>Something that draws a frame of the scene (3D renderer, UI, debug overlays), in the order added.</summary>
public interface IFrameDrawer
{
    /// <summary>Called once when the window exists (GPU resources may be created from here on).</summary>
    void Initialize(Runtime runtime) { }

    void Draw(Runtime runtime, int screenWidth, int screenHeight);

    /// <summary>Whether this frame's <see cref="Draw"/> clears the whole window before drawing in it (the host's clear is then left out).</summary>
    bool ClearsWindow(Runtime runtime, int screenWidth, int screenHeight) => false;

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
        RaylibLog.Install();
        // no multisampling: on software GL it multiplies the cost of every pixel
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The screen's size is known only once raylib is up: open within a size any display takes, then fit.
        Raylib.InitWindow(Math.Clamp(options.Width, MinWindowSide, MaxOpeningSide), Math.Clamp(options.Height, MinWindowSide, MaxOpeningSide), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return 1;
        }
        windowOpen = true;
        FitToScreen(options.Width, options.Height);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause, back)
        Raylib.SetTargetFPS(Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        InputSystem.Current = new InputSystem(options.InputBackend ?? new RaylibInput());
        var audio = Runtime.GetSystem<AudioSystem>();
        var output = new AudioOutput();
        output.Start(audio.Mixer);
        audio.Output = output;
        foreach (var d in drawers) d.Initialize(Runtime);
        Screen.TakeRequestedMode(); // a request from before this window is not for it
        Runtime.LoadSceneNow(startScene);

        bool focused = true, minimized = false, screenshotFailed = false;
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
            Runtime.Frame(dt, () => DrawFrame(frameTimes));
            bool shoot = options.ScreenshotPath is not null && frame == options.ScreenshotFrame;
            if (shoot && !SaveScreenshot(options.ScreenshotPath!)) screenshotFailed = true;
            // the input system counts taps shorter than a frame; raylib's own edge covers a code player's backend
            if (InputSystem.Current.GetKeyDown(KeyCode.F12) || Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(NextScreenshotPath(Application.persistentDataPath, DateTime.Now));
            Raylib.EndDrawing();
            frameTimes.Add((System.Diagnostics.Stopwatch.GetTimestamp() - startTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            if (shoot || (options.MaxFrames > 0 && frame >= options.MaxFrames)) break;
        }
        Runtime.SendApplicationQuit();
        return screenshotFailed ? 1 : 0;
    }

    private const int MinWindowSide = 64, MaxOpeningSide = 4096;

    /// <summary>Shrinks the window to the screen it opened on when the requested size is larger.</summary>
    private static void FitToScreen(int requestedWidth, int requestedHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (width, height) = FitWindow(requestedWidth, requestedHeight, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        if ((width, height) != (requestedWidth, requestedHeight))
            Log.Info($"window: {requestedWidth}x{requestedHeight} does not fit the screen, opened at {width}x{height}");
    }

    /// <summary>The window size for a request on a screen of the given size (0 when the screen is unknown).</summary>
    internal static (int Width, int Height) FitWindow(int requestedWidth, int requestedHeight, int screenWidth, int screenHeight)
    {
        int maxWidth = screenWidth > 0 ? screenWidth : MaxOpeningSide, maxHeight = screenHeight > 0 ? screenHeight : MaxOpeningSide;
        return (Math.Clamp(requestedWidth, MinWindowSide, Math.Max(MinWindowSide, maxWidth)),
                Math.Clamp(requestedHeight, MinWindowSide, Math.Max(MinWindowSide, maxHeight)));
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
        // software GL would fill every pixel twice
        if (drawers.Count == 0 || !drawers[0].ClearsWindow(Runtime, w, h)) Raylib.ClearBackground(ToRaylib(ClearColor));
        foreach (var d in drawers) d.Draw(Runtime, w, h);
        Runtime.RunOnGUI();
        if (options.ShowFrameTime)
            Raylib.DrawText(meter.Label, 8, h - 18, 10, new Raylib_cs.Color(230, 230, 230, 160));
    }

    /// <summary>
    /// Reads the frame back and writes it as a PNG (TakeScreenshot ignores directories and cannot report a
    /// failed write). False, with an error in the log and no file left behind, when it could not be written.
    /// </summary>
    public static bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"screenshot path {Log.Quote(path)} is unusable: {Log.Escape(e.Message)}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        byte[]? png = EncodePng(image);
        Raylib.UnloadImage(image);
        if (png == null)
        {
            Log.Error($"screenshot could not be encoded as PNG: {Log.Quote(full)}");
            return false;
        }
        return WriteScreenshot(full, png);
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// Writes the PNG bytes through a temporary file renamed into place, so a full disk or a refused write
    /// leaves no truncated picture under the name; the result is what the log says.
    /// </summary>
    /// <param name="create">Creates the temporary file (tests hand in a full disk).</param>
    internal static bool WriteScreenshot(string fullPath, ReadOnlySpan<byte> png, Func<string, Stream>? create = null)
    {
        string temp = fullPath + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            using (var stream = (create ?? CreateScreenshotFile)(temp))
            {
                stream.Write(png);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, fullPath, overwrite: true);
            Log.Info($"screenshot saved: {Log.Quote(fullPath)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Log.Error($"screenshot could not be written to {Log.Quote(fullPath)}: {Log.Escape(e.Message)}");
            return false;
        }
    }

    private static FileStream CreateScreenshotFile(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>
    /// A screenshot name in <paramref name="directory"/> that no file has yet: the time to the millisecond,
    /// then "-2", "-3"… should that be taken too.
    /// </summary>
    internal static string NextScreenshotPath(string directory, DateTime now)
    {
        string stem = Path.Combine(directory, $"screenshot-{now:yyyyMMdd-HHmmss-fff}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path) || File.Exists(path + ".part"); n++) path = $"{stem}-{n}.png";
        return path;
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
