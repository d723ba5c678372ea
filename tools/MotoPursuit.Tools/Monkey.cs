using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MotoPursuit.Game;
using MotoPursuit.Platform;
using Raylib_cs;

namespace MotoPursuit.Tools;

/// <summary>
/// Seeded random play over every registered scene (<see cref="InputMonkey"/>: keys, clicks, drags, wheel,
/// touches, pad, resizes), headless through scripted input or, with <c>--window</c>, in a real window. Each
/// scene starts afresh with in-memory stores and runs its share of the frames; a scene that quits is started
/// again. Anything thrown out of a callback stops the run with the seed, scene and frame that reproduce it.
/// Texts seen cut off by their boxes are listed at the end.
/// Usage: monkey [--seed N] [--frames N (per scene, default 3000)] [--scene NAME] [--window]
/// </summary>
public static class Monkey
{
    public static int Run(string[] args)
    {
        int seed = Environment.TickCount & 0x7FFFFFFF, frames = 3000;
        string? only = null;
        bool window = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--scene" when i + 1 < args.Length: only = args[++i]; break;
                case "--window": window = true; break;
                default:
                    Console.Error.WriteLine("usage: monkey [--seed N] [--frames N] [--scene NAME] [--window]");
                    return 2;
            }
        }
        Log.ToConsole = false;
        var scenes = GameScenes.CreateRegistry().Names.Where(n => only == null || n == only).ToArray();
        if (scenes.Length == 0)
        {
            Console.Error.WriteLine($"monkey: no scene named '{only}'");
            return 2;
        }
        Console.WriteLine($"monkey: seed {seed}, {frames} frames in each of {scenes.Length} scenes{(window ? ", in a window" : "")}");

        var clock = Stopwatch.StartNew();
        long events = 0, errorLines = 0, restarts = 0, framesRun = 0;
        long peakWorkingSet = 0;
        for (int s = 0; s < scenes.Length; s++)
        {
            // one stream per scene, taken from its name, so a failure replays with --scene alone
            int sceneSeed = seed ^ NameHash(scenes[s]);
            var result = window ? RideWindow(scenes[s], sceneSeed, frames) : RideHeadless(scenes[s], sceneSeed, frames);
            events += result.Events;
            errorLines += result.ErrorLines;
            restarts += result.Restarts;
            framesRun += result.Frames;
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            if (result.Failure is { } e)
            {
                Console.Error.WriteLine($"monkey: seed {seed} failed in scene {scenes[s]} at frame {result.Frames} "
                    + $"(replay: monkey --seed {seed} --scene {scenes[s]}{(window ? " --window" : "")})");
                Console.Error.WriteLine(e);
                Console.Error.WriteLine("the last events before it:");
                foreach (string line in result.LastEvents ?? []) Console.Error.WriteLine($"  {line}");
                return 1;
            }
            Console.WriteLine($"  {scenes[s],-16} {result.Frames,8} frames {result.Events,8} events {result.Restarts,4} restarts {result.ErrorLines,4} error lines");
        }
        if (cutTexts.Count > 0)
        {
            Console.WriteLine($"monkey: {cutTexts.Count} texts were seen cut off by their boxes (lines beyond the box's height are not drawn):");
            foreach (string line in cutTexts) Console.WriteLine($"  {line}");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"monkey: seed {seed} held: {framesRun} frames, {events} events, {restarts} restarts, {errorLines} error lines "
            + $"in {seconds:F1} s ({framesRun / Math.Max(seconds, 1e-9):F0} frames/s), peak working set {peakWorkingSet >> 20} MiB, "
            + $"{GC.GetTotalMemory(true) >> 20} MiB live after the run");
        return 0;
    }

    private static readonly SortedSet<string> cutTexts = new(StringComparer.Ordinal);

    /// <summary>Texts on screen whose layout drops lines: words a player never sees.</summary>
    private static void NoteCutTexts(string scene)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || !t.GetLayout().truncated) continue;
            string path = t.gameObject.name;
            for (var p = t.transform.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
            cutTexts.Add($"{scene}: {path}: \"{t.text.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
        }
    }

    /// <summary>FNV-1a of the name: stable across runs, unlike string hash codes.</summary>
    private static int NameHash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }

    private readonly record struct SceneResult(long Frames, long Events, long Restarts, long ErrorLines, Exception? Failure,
        IEnumerable<string>? LastEvents = null);

    private static void FreshGame()
    {
        GameConstants.Reset();
        GameOptions.Current = new GameOptions();
        KeyValueStore.Current = KeyValueStore.InMemory();
        SaveFile.Current = SaveFile.InMemory();
        Log.ClearRecent();
    }

    private static long ErrorLines()
    {
        var errors = Log.Recent().Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        // logged errors are not failures (a scene may report and go on), but each is worth a look
        foreach (string line in errors.Take(3)) Console.WriteLine($"    {(line.Length > 300 ? line[..300] + "…" : line)}");
        return errors.Length;
    }

    /// <summary>Escape quits from the title card: spared there, so the run is not mostly restarts.</summary>
    private static KeyCode[] Spared(string scene) => scene == SceneNames.Splash ? [KeyCode.Escape] : [];

    private static SceneResult RideHeadless(string scene, int seed, int frames)
    {
        long run = 0, events = 0, restarts = -1, errors = 0;
        var screen = new Vector2(1280, 720);
        while (run < frames)
        {
            FreshGame();
            restarts++;
            using var host = new HeadlessHost(GameScenes.CreateRegistry(), 1f / 60f);
            host.Runtime.RethrowExceptions = true;
            var ui = host.Runtime.GetSystem<UiSystem>();
            ui.screenSize = screen;
            var monkey = new InputMonkey(host.Input, seed + (int)restarts, screen, Spared(scene));
            try
            {
                host.Start(scene);
                while (run < frames && !host.Runtime.QuitRequested)
                {
                    monkey.Step();
                    if (monkey.Resized) ui.screenSize = screen = monkey.ScreenSize;
                    host.Step();
                    ui.BuildDrawList(); // text, layout and images as the window would draw them
                    if (run % 15 == 0) NoteCutTexts(scene);
                    run++;
                }
            }
            catch (Exception e)
            {
                return new SceneResult(run, events + monkey.Events, restarts, errors + ErrorLines(), e, monkey.RecentEvents);
            }
            events += monkey.Events;
            errors += ErrorLines();
        }
        return new SceneResult(run, events, restarts, errors, null);
    }

    private static SceneResult RideWindow(string scene, int seed, int frames)
    {
        FreshGame();
        var input = new ScriptedInput();
        var options = new WindowOptions { Width = 1280, Height = 720, MaxFrames = frames, InputBackend = input };
        using var host = new WindowHost(GameScenes.CreateRegistry(), options);
        host.Runtime.RethrowExceptions = true;
        var driver = new WindowDriver(new InputMonkey(input, seed, new Vector2(1280, 720), Spared(scene)), scene);
        host.AddDrawer(new SceneRenderer());
        host.AddDrawer(new UiFrameDrawer());
        host.AddDrawer(driver);
        try
        {
            if (host.Run(scene) != 0)
                foreach (string line in Log.Recent().Where(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("WARNING", StringComparison.Ordinal)).TakeLast(5))
                    Console.WriteLine($"    {line}");
        }
        catch (Exception e)
        {
            return new SceneResult(driver.Frames, driver.Monkey.Events, 0, ErrorLines(), e, driver.Monkey.RecentEvents);
        }
        return new SceneResult(driver.Frames, driver.Monkey.Events, 0, ErrorLines(), null);
    }

    /// <summary>Chooses the next frame's input after each drawn frame and resizes the real window.</summary>
    private sealed class WindowDriver(InputMonkey monkey, string scene) : IFrameDrawer
    {
        public InputMonkey Monkey => monkey;
        public long Frames { get; private set; }

        public void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            if (Frames++ % 15 == 0) NoteCutTexts(scene);  // with the window's own font metrics
            monkey.Step();
            if (monkey.Resized) Raylib.SetWindowSize((int)monkey.ScreenSize.X, (int)monkey.ScreenSize.Y);
        }
    }
}
