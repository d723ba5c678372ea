using System.Diagnostics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// The race on the test track headless: the player's bike (autopilot) and the four shipped AI rides
/// replaying. Prints the cost of each 0.02 s physics step (every bike's step code and the physics world) and
/// the bytes allocated per step once the field is under way.
/// Usage: ai-bench [seconds]
/// </summary>
public static class AiBenchmark
{
    private static long stepStart, stepEnd, allocStart, allocEnd, allocWorldStart, allocWorldEnd, codeAlloc, worldAlloc;

    // around the physics world's step: what the behaviours' step code allocates is the rest
    private sealed class WorldStart : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void FixedStep(float dt) => allocWorldStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class WorldEnd : RuntimeSystem
    {
        public override int Order => -99;
        protected internal override void FixedStep(float dt) => allocWorldEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class StepStart : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void BeginFrame(float dt)
        {
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            stepStart = Stopwatch.GetTimestamp();
        }
    }

    // the fixed steps run between the frame's start and its early update
    private sealed class StepEnd : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void EarlyUpdate()
        {
            stepEnd = Stopwatch.GetTimestamp();
            allocEnd = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 30f;
        Log.ToConsole = false;
        KeyValueStore.Current = KeyValueStore.InMemory();
        SaveFile.Current = SaveFile.InMemory();
        GameOptions.Current = new GameOptions { Autoplay = true };
        using var host = new HeadlessHost(GameScenes.CreateRegistry(), 0.02f); // one physics step per frame
        host.Runtime.RethrowExceptions = true;
        host.Runtime.GetSystem<StepStart>();
        host.Runtime.GetSystem<StepEnd>();
        host.Runtime.GetSystem<WorldStart>();
        host.Runtime.GetSystem<WorldEnd>();
        host.Start(AiRaceScene.Name);
        var director = EngineObject.FindObjectOfType<AiRaceDirector>()!;
        host.Step(150); // 3 s: the field under way, first clones and caches made
        int replaying = director.rivals.Count(r => r.isAIBike && r.Recorder!.mechanics.Count > 0);
        GC.Collect();

        int steps = (int)(seconds / 0.02f);
        var cost = new double[steps];
        long allocated = 0;
        var allocatingSteps = new List<(int step, long bytes)>(steps);
        int counted = 0;
        for (int i = 0; i < steps; i++)
        {
            host.Step(1);
            cost[i] = (stepEnd - stepStart) * 1000.0 / Stopwatch.Frequency;
            // only while every rival still has records to replay
            if (director.rivals.All(r => r.Recorder!.index < r.Recorder.mechanics.Count))
            {
                allocated += allocEnd - allocStart;
                worldAlloc += allocWorldEnd - allocWorldStart;
                codeAlloc += allocWorldStart - allocStart;
                counted++;
                if (allocEnd != allocStart) allocatingSteps.Add((i, allocEnd - allocStart));
            }
        }
        Array.Sort(cost);
        Console.WriteLine($"ai-bench: player's bike + {replaying} AI bikes replaying, {steps} physics steps");
        Console.WriteLine($"step cost (bikes' step code + physics world): mean {cost.Average():0.000} ms, median {cost[steps / 2]:0.000} ms, p99 {cost[(int)(steps * 0.99)]:0.000} ms, max {cost[^1]:0.000} ms");
        Console.WriteLine($"allocated while replaying: {allocated} bytes over {counted} steps ({(counted > 0 ? allocated / (double)counted : 0):0.0} bytes/step)");
        Console.WriteLine($"  of which in the bikes' step code {codeAlloc} bytes, in the physics world {worldAlloc} bytes, after the world (coroutines, triggers) {allocated - codeAlloc - worldAlloc} bytes");
        RideLoad();
        if (allocatingSteps.Count > 0) Console.WriteLine($"steps that allocated (step: bytes): {string.Join(", ", allocatingSteps.Take(20).Select(x => $"{x.step}: {x.bytes}"))}");
        return 0;
    }

    /// <summary>Loading a three-minute ride (9000 records) from disk, best and median of 30 loads.</summary>
    private static void RideLoad()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ai-bench-{Environment.ProcessId}.ride");
        var ride = new List<PathRecorder.Mechanics>(9000);
        for (int i = 0; i < 9000; i++)
            ride.Add(new PathRecorder.Mechanics(0.1f, 1f, false, i % 7 == 0, new System.Numerics.Vector3(i * 0.5f, 0.1f, i), new System.Numerics.Vector3(0f, i % 360, 0f), System.Numerics.Quaternion.Identity)
            { bikePowerRecorded = 120f, LimitForwardSpeedRecorded = 110f, bikeStiffnessRecorded = 1.3f });
        RideFile.Write(path, ride);
        try
        {
            var ms = new double[30];
            for (int i = 0; i < ms.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var loaded = RideFile.Load(path);
                ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                if (loaded.Count != ride.Count) throw new InvalidOperationException("ride load lost records");
            }
            double first = ms[0];
            Array.Sort(ms);
            Console.WriteLine($"loading a 3-minute ride ({ride.Count} records, {new FileInfo(path).Length} bytes): first load in the process {first:0.00} ms, then median {ms[15]:0.00} ms, worst {ms[^1]:0.00} ms");
        }
        finally { File.Delete(path); }
    }
}
