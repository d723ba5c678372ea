using System.Diagnostics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Levels headless. "load": a region scene plus "BikePlay" until the loader has placed the bike (the first
/// run cold, then the median of warm runs), and "BikePlay" on its own. "ride": a whole level ridden by the
/// autopilot, cold and then warm — game seconds per wall second, and the bytes allocated per physics step while riding.
/// Usage: level-bench load [region] | level-bench load-bike | level-bench ride [region] [level]; LEVEL_BENCH_FRAME sets the ride's frame length
/// (default 1/20 s), LEVEL_BENCH_RIDES the warm rides whose median is given (default 8; also of their later half, settled), LEVEL_BENCH_PROFILE=1 splits
/// their time by frame phase, LEVEL_BENCH_OFF names objects to switch off while riding (e.g. "LevelUI,LevelHud,BikeUI"),
/// LEVEL_BENCH_POSES=1 prints every body's final pose exactly (a change meant to keep rides bit-identical must keep them),
/// LEVEL_BENCH_DRAWN=1 rides as if a window drew the frames (every animator posed).
/// </summary>
public static class LevelBenchmark
{
    private static long frameStart, stepsEnd, stepBytes;
    // the frames whose steps allocated, and how much: a one-off event's work shows apart from steady riding
    private static readonly List<long> allocatingFrames = new(64);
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
            if (!counting) return;
            long bytes = stepsEnd - frameStart;
            stepBytes += bytes;
            if (bytes > 0 && allocatingFrames.Count < allocatingFrames.Capacity) allocatingFrames.Add(bytes);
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
        // nobody watches a benchmark's ride: animators that may skip posing do (LEVEL_BENCH_DRAWN=1 poses them as a window would)
        var host = new HeadlessHost(GameScenes.CreateRegistry(), frame) { Drawn = Environment.GetEnvironmentVariable("LEVEL_BENCH_DRAWN") == "1" };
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
    /// The level ridden first as a fresh process meets it (its code still being compiled and tiered up by the
    /// runtime, which a half-second ride never finishes), then again in new hosts with the code warm, as a
    /// longer run or the next level sees it (LEVEL_BENCH_RIDES warm rides, 8 unless told). The median of the later
    /// half is the simulation's own settled speed, and the profile adds up those rides.
    /// </summary>
    private static int Ride(string region, int level)
    {
        float frame = float.TryParse(Environment.GetEnvironmentVariable("LEVEL_BENCH_FRAME"), System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 1f / 20f;
        bool profile = Environment.GetEnvironmentVariable("LEVEL_BENCH_PROFILE") == "1";
        int rides = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_BENCH_RIDES"), out var n) && n > 0 ? n : 8;
        var wall = new List<double>();
        var cpu = new List<double>();
        var own = new List<double>();
        Array.Clear(Phases.Ticks);
        profileGameSeconds = 0f;
        for (int ride = 0; ride <= rides; ride++)
        {
            // the runtime keeps compiling hot code better for a while: the profile is of the settled rides
            int rc = RideOnce(region, level, frame, ride == 0 ? "cold" : "warm", profile && ride > rides / 2, out var speed, out var cpuSpeed, out var threadSpeed);
            if (rc != 0) return rc;
            if (ride == 0) continue;
            wall.Add(speed);
            cpu.Add(cpuSpeed);
            own.Add(threadSpeed);
        }
        // every ride loads its level anew, and fresh code compiled for the load holds back the runtime's
        // recompiling of the hot riding code: the later half of the warm rides is the settled speed
        int settledFrom = rides / 2; // ride settledFrom + 1 on, as the profile counts them
        Console.WriteLine($"{region}/{level:00} warm median of {rides}: {Median(wall):F0}x real time ({Median(cpu):F0}x per processor s, {Median(own):F0}x per second of its own thread)");
        Console.WriteLine($"{region}/{level:00} settled, median of the last {rides - settledFrom}: {Median(wall[settledFrom..]):F0}x real time ({Median(cpu[settledFrom..]):F0}x per processor s, {Median(own[settledFrom..]):F0}x per second of its own thread); best {wall.Max():F0}x, the ride least held up by the rest of the machine");
        if (profile)
        {
            double perGameSecond = 1000.0 / Stopwatch.Frequency / profileGameSeconds;
            Console.WriteLine("  wall ms per game second (settled rides):");
            double total = 0;
            for (int i = 0; i < Phases.Names.Length; i++)
            {
                Console.WriteLine($"    {Phases.Ticks[i] * perGameSecond,7:F2}  {Phases.Names[i]}");
                total += Phases.Ticks[i] * perGameSecond;
            }
            Console.WriteLine($"    {total,7:F2}  in all");
        }
        return 0;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Processor seconds of the calling thread (Linux; NaN elsewhere): the simulation's own thread, without the
    /// runtime's compiler threads, and without the time a loaded machine gives other processes.
    /// </summary>
    private static double ThreadSeconds()
    {
        const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]);
    }

    private static float profileGameSeconds;

    /// <summary>Rides until the level is over; a method of its own, so a sampling profile can tell riding from loading.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool RideToTheEnd(HeadlessHost host, out long ridingBytes, out int ridingSteps)
    {
        // the frame that ends the level (logs, the stored outcome, the end routine) is not riding: count up to the one before
        long bytes = 0;
        int count = 0, allocating = 0;
        bool ended = host.RunUntil(() =>
        {
            bool over = GameConstants.levelCompleted || GameConstants.isLevelFailed;
            if (!over)
            {
                bytes = stepBytes;
                count = steps;
                allocating = allocatingFrames.Count;
            }
            return over;
        }, 300f);
        ridingBytes = bytes;
        ridingSteps = count;
        // the frame that ended the level is not riding
        allocatingFrames.RemoveRange(allocating, allocatingFrames.Count - allocating);
        return ended;
    }

    private static int RideOnce(string region, int level, float frame, string label, bool profile, out double speed, out double cpuSpeed, out double threadSpeed)
    {
        speed = cpuSpeed = threadSpeed = 0;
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
        allocatingFrames.Clear();
        KeyValueStore.Current.SetInt(ProgressKeys.Level, level);
        host.Start(SceneOf(region));
        if (!host.RunUntil(() => EngineObject.FindObjectOfType<Autopilot>() is not null, 20f)) { Console.Error.WriteLine("the autopilot never started"); return 1; }
        host.Step(40); // settle: first contacts, pools, caches
        foreach (var name in Environment.GetEnvironmentVariable("LEVEL_BENCH_OFF")?.Split(',') ?? [])
            GameObject.Find(name)?.SetActive(false);
        float game0 = Time.time;
        counting = true;
        Phases.on = profile;
        Phases.mark = Stopwatch.GetTimestamp();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        double thread0 = ThreadSeconds();
        var sw = Stopwatch.StartNew();
        bool ended = RideToTheEnd(host, out long ridingBytes, out int ridingSteps);
        sw.Stop();
        double thread = ThreadSeconds() - thread0;
        // on a shared machine the process's processor time is the steadier figure (it includes the runtime's compiler threads)
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        counting = false;
        // every body's pose at the end, to the last bit: a change meant to leave the physics alone must leave these
        if (Environment.GetEnvironmentVariable("LEVEL_BENCH_POSES") == "1")
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
                Console.WriteLine($"  pose {rb.gameObject.name} {rb.position.X:R} {rb.position.Y:R} {rb.position.Z:R} {rb.rotation.X:R} {rb.rotation.Y:R} {rb.rotation.Z:R} {rb.rotation.W:R}");
        Phases.on = false;
        float gameSeconds = Time.time - game0;
        Console.WriteLine($"{region}/{level:00} {label}: {(ended ? KeyValueStore.Current.GetString(ProgressKeys.LevelState) : "not finished")} after {gameSeconds:F1} game s in {sw.Elapsed.TotalSeconds:F2} wall s: {gameSeconds / sw.Elapsed.TotalSeconds:F0}x real time ({cpu:F2} processor s: {gameSeconds / cpu:F0}x; {thread:F2} s on its own thread: {gameSeconds / thread:F0}x)");
        Console.WriteLine($"  allocated in physics steps while riding: {(ridingSteps > 0 ? ridingBytes / (double)ridingSteps : 0):F1} bytes per step over {ridingSteps} steps" +
                          (allocatingFrames.Count == 0 ? "" : $"; frames whose steps allocated: {string.Join(", ", allocatingFrames.Select(b => $"{b} B"))}"));
        if (profile) profileGameSeconds += gameSeconds;
        speed = gameSeconds / sw.Elapsed.TotalSeconds;
        cpuSpeed = gameSeconds / cpu;
        threadSpeed = gameSeconds / thread;
        return ended ? 0 : 1;
    }
}
