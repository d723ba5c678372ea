/*
 * Measures whether the gallery screen runs without allocating, and turns the answer into an exit
 * code. Run parses the options and hands over to one of two paths that share the scene registry,
 * Settle, Ms and Stats. The headless path drives the frames in its own loop, while the window path
 * lets the host run them and collects numbers through a MeasuringDrawer wrapped around the real UI
 * drawer. Both warm up first, force a collection, then record into arrays allocated beforehand.
 */
using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Cost of a full menu screen (the UI gallery: every widget, animated): bytes allocated and time per frame in
/// steady state. Headless it runs the frame (pointer events, tweens, layout) and builds the draw list; with
/// <c>--window</c> it also draws with raylib and measures the drawing pass itself.
/// Usage: ui-bench [--window] [--frames N] [--width W --height H]
/// </summary>
public static class UiBenchmark
{
    /// <summary>
    /// Returns 0 when the measured frames allocated nothing, 1 when they allocated or no frame was
    /// measured, and 2 for bad usage or a missing display; a nonzero code from the window host is
    /// passed on.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 600, warmup = 240, width = 1280, height = 720;
        bool window = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window": window = true; break;
                // The guard needs a following value, so a trailing "--frames" falls through to the
                // usage message and returns 2.
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--width" when i + 1 < args.Length: width = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--height" when i + 1 < args.Length: height = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: ui-bench [--window] [--frames N] [--width W --height H]");
                    return 2;
            }
        }
        Log.ToConsole = false;
        return window ? RunWindow(frames, warmup, width, height) : RunHeadless(frames, warmup, width, height);
    }

    private static SceneRegistry Registry()
    {
        var registry = new SceneRegistry();
        registry.Register(0, UiGalleryScene.Name, UiGalleryScene.Build);
        return registry;
    }

    private static int RunHeadless(int frames, int warmup, int width, int height)
    {
        using var host = new HeadlessHost(Registry(), 1f / 60f);
        var ui = host.Runtime.GetSystem<UiSystem>();
        ui.screenSize = new Vector2(width, height);
        host.Start(UiGalleryScene.Name);
        // the pointer rests on a button, so hover tinting and raycasts run every frame
        host.Input.SetMousePosition(new Vector2(width * 0.17f, height * 0.42f));
        for (int f = 0; f < warmup; f++) { host.Step(); ui.BuildDrawList(); }
        Settle();

        var frameMs = new double[frames];
        var drawMs = new double[frames];
        int quads = 0, texts = 0;
        // Read after the two arrays exist, so they stay out of the count. The counter covers this
        // thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            var list = ui.BuildDrawList();
            long t2 = Stopwatch.GetTimestamp();
            // The frame time includes the draw list build, so the two reported figures overlap and
            // must not be added.
            frameMs[f] = Ms(t2 - t0);
            drawMs[f] = Ms(t2 - t1);
            quads = list.Quads.Length;
            texts = list.Texts.Length;
        }
        // Taken before the report, because formatting the strings below allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui-bench (headless, {width}×{height}): gallery screen, {quads} quads, {texts} text runs, {frames} frames");
        Console.WriteLine($"frame (events, tweens, layout, draw list): {Stats(frameMs)}");
        Console.WriteLine($"draw list build: {Stats(drawMs)}");
        Console.WriteLine($"allocated: {bytes} bytes over {frames} frames = {bytes / (double)frames:F1} bytes/frame");
        return bytes == 0 ? 0 : 1;
    }

    private static int RunWindow(int frames, int warmup, int width, int height)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("ui-bench --window: no display (run under xvfb-run)");
            return 2;
        }
        var meter = new MeasuringDrawer(warmup, frames);
        // The host stops after warm-up plus measured frames, 240 + 600 = 840 by default. The meter
        // is created outside this block so its results outlive the host.
        using (var host = new WindowHost(Registry(), new WindowOptions { Width = width, Height = height, MaxFrames = warmup + frames, ShowFrameTime = false }))
        {
            Application.targetFrameRate = 1000; // measure the work, not the frame pacing
            host.AddDrawer(meter);
            int rc = host.Run(UiGalleryScene.Name);
            if (rc != 0) return rc;
        }
        // Fewer frames than requested may have been recorded. Only the first n entries are passed
        // to Stats, since the unused zeros would sort to the front and pull the median down.
        int n = meter.Count;
        if (n == 0)
        {
            Console.Error.WriteLine("ui-bench --window: no frame was measured");
            return 1;
        }
        Console.WriteLine($"ui-bench (window, {width}×{height}): gallery screen drawn with raylib, {n} frames; font {meter.Font ?? "raylib built-in"}");
        Console.WriteLine($"UI drawing pass (layout, draw list, raylib calls): {Stats(meter.DrawMs.AsSpan(0, n).ToArray())}");
        Console.WriteLine($"whole frame: {Stats(meter.FrameMs.AsSpan(0, n).ToArray())}");
        Console.WriteLine($"allocated while drawing the UI: {meter.Bytes} bytes over {n} frames = {meter.Bytes / (double)n:F1} bytes/frame");
        return meter.Bytes == 0 ? 0 : 1;
    }

    /// <summary>The UI drawer, timed and weighed after a warm-up.</summary>
    private sealed class MeasuringDrawer(int warmup, int frames) : IFrameDrawer
    {
        private readonly UiFrameDrawer inner = new();
        private int seen;
        private long lastEnd;
        public readonly double[] DrawMs = new double[frames], FrameMs = new double[frames];
        public long Bytes;
        public int Count;
        public string? Font;

        public void Initialize(Runtime runtime)
        {
            inner.Initialize(runtime);
            Font = inner.Renderer?.RegularFontPath;
        }

        public void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            // With warmup 240, the first 240 calls are only drawn; call 241 settles the heap,
            // raises seen to 241 and is the first one recorded.
            if (seen++ == warmup) Settle();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            inner.Draw(runtime, screenWidth, screenHeight);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (seen > warmup && Count < DrawMs.Length)
            {
                Bytes += b1 - b0;
                DrawMs[Count] = Ms(t1 - t0);
                // Runs from the end of the previous draw to the end of this one, which is why
                // lastEnd is also updated during warm-up.
                FrameMs[Count] = Ms(t1 - lastEnd);
                Count++;
            }
            lastEnd = t1;
        }

        public void Shutdown() => inner.Shutdown();
    }

    /// <summary>
    /// The second collection reclaims objects that the first one could only queue for finalization.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts the caller's array in place and needs at least one entry. For 600 values it reads
    /// index 300 as median, 570 as p95 and 599 as worst.
    /// </summary>
    private static string Stats(double[] ms)
    {
        Array.Sort(ms);
        return $"median {ms[ms.Length / 2]:F3} ms, p95 {ms[(int)(ms.Length * 0.95)]:F3} ms, worst {ms[^1]:F3} ms";
    }
}
