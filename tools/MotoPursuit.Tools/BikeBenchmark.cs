using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Riding headless: the autopilot laps a 60 m circle on a flat road ("circle", the default) or rides the
/// test track ("track": curves, boost pads, the stunt jump, the dirt run, dust and skid marks). Prints, per
/// 0.02 s physics step, the cost of the bike's own step code beside the physics world step, and the bytes
/// allocated per step once both wheels have touched the ground.
/// Usage: bike-bench [seconds] [bike index] [circle|track]
/// </summary>
public static class BikeBenchmark
{
    private static long stepStart, worldStart, worldEnd, allocStepStart, allocWorldStart, allocWorldEnd;

    /// <summary>First thing in the frame; with one step per frame the behaviours' step code follows it at once.</summary>
    private sealed class StepStartClock : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void BeginFrame(float unscaledDeltaTime)
        {
            allocStepStart = GC.GetAllocatedBytesForCurrentThread();
            stepStart = Stopwatch.GetTimestamp();
        }
    }

    private static readonly long[] mark = new long[5];
    /// <summary>Bytes allocated in each part of the frame: input and steps, update, animation and late update, late systems.</summary>
    private static readonly long[] allocByPart = new long[4];

    private sealed class PartMarks : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void BeginFrame(float dt) => mark[0] = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void EarlyUpdate() => mark[1] = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void AfterUpdate() => mark[2] = GC.GetAllocatedBytesForCurrentThread();
        protected internal override void LateFrame(float dt) => mark[3] = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class PartEnd : RuntimeSystem
    {
        public override int Order => 1000;
        protected internal override void LateFrame(float dt)
        {
            mark[4] = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) allocByPart[i] += mark[i + 1] - mark[i];
        }
    }

    /// <summary>Runs just before the physics world steps.</summary>
    private sealed class WorldStartClock : RuntimeSystem
    {
        public override int Order => -1000;
        protected internal override void FixedStep(float fixedDeltaTime) { worldStart = Stopwatch.GetTimestamp(); allocWorldStart = GC.GetAllocatedBytesForCurrentThread(); }
    }

    /// <summary>Runs just after the physics world stepped.</summary>
    private sealed class WorldEndClock : RuntimeSystem
    {
        public override int Order => -99;
        protected internal override void FixedStep(float fixedDeltaTime) { worldEnd = Stopwatch.GetTimestamp(); allocWorldEnd = GC.GetAllocatedBytesForCurrentThread(); }
    }

    // fully optimised from the start: an on-stack replacement of this loop would allocate in the measured window
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60f;
        int bikeIndex = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        bool meshRoad = args.Length > 2 && args[2] == "mesh";
        bool track = args.Length > 2 && args[2] == "track";
        Log.ToConsole = false;
        KeyValueStore.Current = KeyValueStore.InMemory();
        KeyValueStore.Current.SetInt(ProgressKeys.Bicycle, bikeIndex);
        GameOptions.Current = new GameOptions { Autoplay = true };
        var catalogue = CatalogueLoader.LoadBikes().specs;
        BikeControl bike = null!;
        var registry = GameScenes.CreateRegistry();
        registry.Register("BikeBench", _ =>
        {
            var road = new GameObject("Road") { tag = "street" };
            if (meshRoad)
            {
                var b = new MeshBuilder();
                b.Plane(Vector3.Zero, new Vector2(400f, 400f), Color.white, null, 40, 40);
                var mesh = b.ToMesh("Road");
                road.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
            }
            else
            {
                road.transform.position = new Vector3(0f, -0.5f, 0f);
                road.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            }
            bike = BikeAssembly.Build(bikeIndex, null, player: true, catalogue.bikeSpecs[bikeIndex]);
            bike.transform.position = new Vector3(30f, 0.05f, 0f);
            var pilot = bike.gameObject.AddComponent<Autopilot>();
            pilot.bike = bike;
            var route = new RoutePoint[72];
            for (int i = 0; i < route.Length; i++)
            {
                float a = i * MathF.Tau / route.Length;
                route[i] = new RoutePoint(new Vector3(30f * MathF.Cos(a), 0f, 30f * MathF.Sin(a)), 60f);
            }
            pilot.route = route;
        });
        using var host = new HeadlessHost(registry, 0.02f); // one physics step per frame
        host.Runtime.RethrowExceptions = true;
        host.Runtime.GetSystem<WorldStartClock>();
        host.Runtime.GetSystem<WorldEndClock>();
        host.Runtime.GetSystem<StepStartClock>();
        host.Runtime.GetSystem<PartMarks>();
        host.Runtime.GetSystem<PartEnd>();
        if (track)
        {
            host.Start(TestTrackScene.Name);
            host.Step(1);
            while (!BikeControl.instance.Alive()) host.Step(1);
            bike = BikeControl.instance!;
        }
        else host.Start("BikeBench");
        host.Step(1);
        while (!(bike.wheels[0].collider.isGrounded && bike.wheels[1].collider.isGrounded)) host.Step(1);
        host.Step(150); // 3 s: the first clones (dust, marks), caches and the fast-body path settle
        GC.Collect();

        int steps = (int)(seconds / 0.02f);
        var bikeCost = new double[steps];
        var worldCost = new double[steps];
        Array.Clear(allocByPart);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long allocBikeCode = 0, allocWorld = 0;
        for (int i = 0; i < steps; i++)
        {
            host.Step(1);
            allocBikeCode += allocWorldStart - allocStepStart;
            allocWorld += allocWorldEnd - allocWorldStart;
            bikeCost[i] = (worldStart - stepStart) * 1000.0 / Stopwatch.Frequency;
            worldCost[i] = (worldEnd - worldStart) * 1000.0 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(bikeCost);
        Array.Sort(worldCost);
        Console.WriteLine($"bike-bench: {seconds:F0} s of riding ({steps} steps) on the {(track ? "test track" : "circle")}, bike {bikeIndex}, final speed {bike.speed:F1}");
        Console.WriteLine($"  step code      : median {bikeCost[steps / 2]:F4} ms, p95 {bikeCost[steps * 95 / 100]:F4} ms, worst {bikeCost[^1]:F4} ms");
        Console.WriteLine($"  physics world  : median {worldCost[steps / 2]:F4} ms, p95 {worldCost[steps * 95 / 100]:F4} ms, worst {worldCost[^1]:F4} ms");
        Console.WriteLine($"  allocated by part of the frame (bytes in all): steps {allocByPart[0]}, update {allocByPart[1]}, animation and late update {allocByPart[2]}, late systems {allocByPart[3]}");
        Console.WriteLine($"  allocated      : {(double)allocated / steps:F1} bytes per step ({(double)allocBikeCode / steps:F1} in the step code, {(double)allocWorld / steps:F1} in the world step, the rest in the frame)");
        return 0;
    }
}
