using System.Diagnostics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Levels headless. "load": a region scene plus "BikePlay" until the loader has placed the bike (the first
/// run cold, then the median of warm runs), and "BikePlay" on its own. "ride": a whole level ridden by the
/// autopilot, cold and then warm — game seconds per wall second, and the bytes allocated per physics step while riding.
/// Usage: level-bench load [region] | level-bench load-bike | level-bench ride [region] [level]; LEVEL_BENCH_FRAME sets the ride's frame length
/// (default 1/20 s), LEVEL_BENCH_OFF names objects to switch off while riding (e.g. "LevelUI,LevelHud,BikeUI"),
/// LEVEL_BENCH_POSES=1 prints every body's final pose exactly (a change meant to keep rides bit-identical must keep them).
/// </summary>
public static class LevelBenchmark
{
    private static long frameStart, stepsEnd, stepBytes;
    private static int steps;
    private static bool counting;

    /// <summary>Marks the start of a frame: its physics steps follow at once.</summary>
    private sealed class FrameStart : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void BeginFrame(float dt) => frameStart = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void FixedStep(float dt)
        {
            if (counting) steps++;
        }
    }

    /// <summary>Runs after the frame's steps, before its updates.</summary>
    private sealed class StepsEnd : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void EarlyUpdate()
        {
            stepsEnd = GC.GetAllocatedBytesForCurrentThread();
            if (counting) stepBytes += stepsEnd - frameStart;
        }
    }

    /// <summary>Wall time of each part of the frame while riding (LEVEL_BENCH_PROFILE=1): where a frame's time goes.</summary>
    private static class Phases
    {
        public static readonly string[] Names =
        [
            "begin frame (systems)", "FixedUpdate (scripts)", "physics step (systems)", "fixed routines, pending Starts",
            "early update (UI pointer events)", "Update, routines, delayed calls", "after update (systems)", "animation",
            "LateUpdate", "late frame (UI layout, audio)", "end of frame (systems)", "destructions, scene loads, host",
        ];
        public static readonly long[] Ticks = new long[Names.Length];
        public static long mark;
        public static bool on;

        public static void Lap(int phase)
        {
            long now = Stopwatch.GetTimestamp();
            if (on) Ticks[phase] += now - mark;
            mark = now;
        }
    }

    private sealed class ProfileFirst : RuntimeSystem
    {
        public override int Order => -10000;
        protected internal override void BeginFrame(float dt) => Phases.Lap(11);
        protected internal override void FixedStep(float dt) => Phases.Lap(1);
        protected internal override void EarlyUpdate() => Phases.Lap(3);
        protected internal override void AfterUpdate() => Phases.Lap(5);
        protected internal override void Animate(float dt) => Phases.Lap(6);
        protected internal override void LateFrame(float dt) => Phases.Lap(8);
        protected internal override void EndOfFrame() => Phases.Lap(11);
    }

    private sealed class ProfileLast : RuntimeSystem
    {
        public override int Order => 10000;
        protected internal override void BeginFrame(float dt) => Phases.Lap(0);
        protected internal override void FixedStep(float dt) => Phases.Lap(2);
        protected internal override void EarlyUpdate() => Phases.Lap(4);
        protected internal override void AfterUpdate() => Phases.Lap(6);
        protected internal override void Animate(float dt) => Phases.Lap(7);
        protected internal override void LateFrame(float dt) => Phases.Lap(9);
        protected internal override void EndOfFrame() => Phases.Lap(10);
    }

    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "load";
        string region = args.Length > 1 ? args[1] : "REGION1";
        int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        Log.ToConsole = false;
        return mode switch
        {
            "ride" => Ride(region, level),
            "load-bike" => LoadBike(),
            _ => Load(region),
        };
    }

    private static HeadlessHost Host(bool autoplay, float frame)
    {
        KeyValueStore.Current = KeyValueStore.InMemory();
        KeyValueStore.Current.SetInt(ProgressKeys.Help, 1);
        GameOptions.Current = new GameOptions { Autoplay = autoplay };
        var host = new HeadlessHost(GameScenes.CreateRegistry(), frame);
        host.Runtime.RethrowExceptions = true;
        return host;
    }

    private static string SceneOf(string region) => region == "TRAINING" ? SceneNames.GamePlayTraining : SceneNames.GamePlayPrefix + region;

    private static int Load(string region)
    {
        var times = new List<double>();
        for (int run = 0; run < 8; run++)
        {
            using var host = Host(false, 1f / 60f);
            KeyValueStore.Current.SetInt(ProgressKeys.Level, 1);
            var sw = Stopwatch.StartNew();
            host.Start(SceneOf(region));
            bool placed = host.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.Bike.Alive(), 10f);
            sw.Stop();
            if (!placed) { Console.Error.WriteLine("the bike was never placed"); return 1; }
            times.Add(sw.Elapsed.TotalSeconds);
        }
        var warm = times.Skip(1).Order().ToList();
        Console.WriteLine($"{SceneOf(region)} + BikePlay until the bike is placed: cold {times[0] * 1000:F0} ms, warm median {warm[warm.Count / 2] * 1000:F0} ms (of {warm.Count}; includes the loader's 0.5 s game-time settle, simulated)");

        return 0;
    }

    /// <summary>"BikePlay" on its own, first in its process (cold) and then warm.</summary>
    private static int LoadBike()
    {
        var bikeOnly = new List<double>();
        for (int run = 0; run < 6; run++)
        {
            using var host = Host(false, 1f / 60f);
            var sw = Stopwatch.StartNew();
            host.Start(SceneNames.BikePlay);
            host.Step(2);
            sw.Stop();
            bikeOnly.Add(sw.Elapsed.TotalSeconds);
        }
        var bw = bikeOnly.Skip(1).Order().ToList();
        Console.WriteLine($"BikePlay on its own: cold {bikeOnly[0] * 1000:F0} ms, warm median {bw[bw.Count / 2] * 1000:F0} ms");
        return 0;
    }

    /// <summary>
    /// The level ridden three times in one process: first as a fresh process meets it (its code still being
    /// compiled and tiered up by the runtime, which a half-second ride never finishes), then twice more in new
    /// hosts with the code warm, as a longer run or the next level sees it. The last ride is the simulation's
    /// own speed.
    /// </summary>
    private static int Ride(string region, int level)
    {
        float frame = float.TryParse(Environment.GetEnvironmentVariable("LEVEL_BENCH_FRAME"), System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 1f / 20f;
        bool profile = Environment.GetEnvironmentVariable("LEVEL_BENCH_PROFILE") == "1";
        int cold = RideOnce(region, level, frame, "cold", profile: false);
        if (cold != 0) return cold;
        // the runtime keeps compiling hot code better for a while: the second warm ride is the settled one
        int warm = RideOnce(region, level, frame, "warm", profile: false);
        if (warm != 0) return warm;
        return RideOnce(region, level, frame, "warm", profile);
    }

    private static int RideOnce(string region, int level, float frame, string label, bool profile)
    {
        using var host = Host(true, frame);
        host.Runtime.GetSystem<FrameStart>();
        host.Runtime.GetSystem<StepsEnd>();
        if (profile)
        {
            host.Runtime.GetSystem<ProfileFirst>();
            host.Runtime.GetSystem<ProfileLast>();
        }
        steps = 0;
        stepBytes = 0;
        Array.Clear(Phases.Ticks);
        KeyValueStore.Current.SetInt(ProgressKeys.Level, level);
        host.Start(SceneOf(region));
        if (!host.RunUntil(() => EngineObject.FindObjectOfType<Autopilot>() is not null, 20f)) { Console.Error.WriteLine("the autopilot never started"); return 1; }
        host.Step(40); // settle: first contacts, pools, caches
        foreach (var name in Environment.GetEnvironmentVariable("LEVEL_BENCH_OFF")?.Split(',') ?? [])
            GameObject.Find(name)?.SetActive(false);
        float game0 = Time.time;
        counting = true;
        Phases.on = true;
        Phases.mark = Stopwatch.GetTimestamp();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        // the frame that ends the level (logs, the stored outcome, the end routine) is not riding: count up to the one before
        long ridingBytes = 0;
        int ridingSteps = 0;
        bool ended = host.RunUntil(() =>
        {
            bool over = GameConstants.levelCompleted || GameConstants.isLevelFailed;
            if (!over)
            {
                ridingBytes = stepBytes;
                ridingSteps = steps;
            }
            return over;
        }, 300f);
        sw.Stop();
        counting = false;
        // every body's pose at the end, to the last bit: a change meant to leave the physics alone must leave these
        if (Environment.GetEnvironmentVariable("LEVEL_BENCH_POSES") == "1")
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
                Console.WriteLine($"  pose {rb.gameObject.name} {rb.position.X:R} {rb.position.Y:R} {rb.position.Z:R} {rb.rotation.X:R} {rb.rotation.Y:R} {rb.rotation.Z:R} {rb.rotation.W:R}");
        Phases.on = false;
        float gameSeconds = Time.time - game0;
        // on a shared machine the process's processor time is the steadier figure (it includes the runtime's compiler threads)
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        Console.WriteLine($"{region}/{level:00} {label}: {(ended ? KeyValueStore.Current.GetString(ProgressKeys.LevelState) : "not finished")} after {gameSeconds:F1} game s in {sw.Elapsed.TotalSeconds:F2} wall s: {gameSeconds / sw.Elapsed.TotalSeconds:F0}x real time ({cpu:F2} processor s: {gameSeconds / cpu:F0}x)");
        Console.WriteLine($"  allocated in physics steps while riding: {(ridingSteps > 0 ? ridingBytes / (double)ridingSteps : 0):F1} bytes per step over {ridingSteps} steps");
        if (profile)
        {
            double perGameSecond = 1000.0 / Stopwatch.Frequency / gameSeconds;
            Console.WriteLine("  wall ms per game second:");
            for (int i = 0; i < Phases.Names.Length; i++)
                Console.WriteLine($"    {Phases.Ticks[i] * perGameSecond,7:F2}  {Phases.Names[i]}");
        }
        return ended ? 0 : 1;
    }
}
