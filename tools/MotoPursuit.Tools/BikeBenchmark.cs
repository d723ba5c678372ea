using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// A minute of riding headless: the autopilot laps a 60 m circle on a flat road with the first catalogue
/// bike. Prints, per 0.02 s physics step, the cost of the bike's own step code beside the physics world
/// step, and the bytes allocated per step once both wheels have touched the ground.
/// Usage: bike-bench [seconds] [bike index]
/// </summary>
public static class BikeBenchmark
{
    private static long stepStart, worldStart, worldEnd, allocStepStart, allocWorldStart, allocWorldEnd;

    /// <summary>First in the fixed-update list: marks the start of the behaviours' step code.</summary>
    private sealed class StepStartClock : Behaviour
    {
        protected override void FixedUpdate() { allocStepStart = GC.GetAllocatedBytesForCurrentThread(); stepStart = Stopwatch.GetTimestamp(); }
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

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60f;
        int bikeIndex = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        bool meshRoad = args.Length > 2 && args[2] == "mesh";
        Log.ToConsole = false;
        KeyValueStore.Current = KeyValueStore.InMemory();
        var catalogue = CatalogueLoader.LoadBikes().specs;
        BikeControl bike = null!;
        var registry = new SceneRegistry();
        registry.Register(0, "BikeBench", _ =>
        {
            new GameObject("Clock").AddComponent<StepStartClock>();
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
        host.Start("BikeBench");
        host.Step(1);
        while (!(bike.wheels[0].collider.isGrounded && bike.wheels[1].collider.isGrounded)) host.Step(1);
        host.Step(50); // let the first clones (dust, marks) and caches settle
        GC.Collect();

        int steps = (int)(seconds / 0.02f);
        var bikeCost = new double[steps];
        var worldCost = new double[steps];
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
        Console.WriteLine($"bike-bench: {seconds:F0} s of riding ({steps} steps), bike {bikeIndex}, final speed {bike.speed:F1}");
        Console.WriteLine($"  bike step code : median {bikeCost[steps / 2]:F4} ms, p95 {bikeCost[steps * 95 / 100]:F4} ms, worst {bikeCost[^1]:F4} ms");
        Console.WriteLine($"  physics world  : median {worldCost[steps / 2]:F4} ms, p95 {worldCost[steps * 95 / 100]:F4} ms, worst {worldCost[^1]:F4} ms");
        Console.WriteLine($"  allocated      : {(double)allocated / steps:F1} bytes per step ({(double)allocBikeCode / steps:F1} in the step code, {(double)allocWorld / steps:F1} in the world step, the rest in the frame)");
        return 0;
    }
}
