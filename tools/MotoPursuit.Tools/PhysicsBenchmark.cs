/*
 * Times the physics step of a small scene and turns the result into an exit code. Run registers
 * Build as the scene, lets a headless host load it and settle, then times one host step after
 * another. Build makes the ground, gates, bikes and crates, and fills the two lists that Run
 * created, so those lists are empty until the host has loaded the scene. During each step every
 * Rider steers its own bike round the shared circle, whose size, look-ahead and wheelbase are
 * constants of the outer class. Height gives the ground level wherever something is placed or
 * checked.
 */
using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Cost of one 0.02 s physics step in a ride-sized scene: a two-wheeled body with continuous collision and
/// four more two-wheelers circling on a 20,000-triangle hilly mesh through 10 trigger volumes, among 30
/// dynamic boxes. Prints the median and worst step and the bytes allocated per step in steady state.
/// Usage: physics-bench [steps] [warm-up steps]
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>Holds a target speed on a steady circle, as a rider's per-step logic would.</summary>
    private sealed class Rider : Behaviour
    {
        /// <summary>
        /// Bike assigns these straight after adding the component. FixedUpdate uses them without a
        /// null check, so they must be set before the first physics step.
        /// </summary>
        public Rigidbody body = null!;
        public WheelCollider front = null!, rear = null!;
        public float targetSpeed = 12f;
        public int triggersEntered;

        /// <summary>
        /// Speed is kept by a dead band: below 12 m/s the rear wheel drives, from 12 to 14 m/s the
        /// bike coasts, and above 14 m/s both wheels brake. The gap stops drive and brake from
        /// alternating on successive steps.
        /// </summary>
        protected override void FixedUpdate()
        {
            float v = Vector3.Dot(body.velocity, transform.forward);
            rear.motorTorque = v < targetSpeed ? 1500f : 0f;
            rear.brakeTorque = front.brakeTorque = v > targetSpeed + 2f ? 1000f : 0f;
            // pure pursuit of a point 8 m further round the circle (clockwise seen from above)
            var p = transform.position;
            // Subtracting the angle moves the target clockwise, the way Build points the bikes.
            // The wrap of Atan2 at ±π does no harm, because the angle goes only into Cos and Sin.
            float angle = MathF.Atan2(p.Z, p.X) - LookAhead / PathRadius;
            var target = new Vector3(MathF.Cos(angle) * PathRadius, p.Y, MathF.Sin(angle) * PathRadius);
            var local = transform.InverseTransformDirection(target - p);
            float alpha = MathF.Atan2(local.X, local.Z);
            // The steering angle is the one whose turning arc passes through the target. A bike on
            // the circle and heading along it has alpha = 8 / 30 / 2 = 0.133 rad, so the result is
            // atan(2 × 1.4 × 0.133 / 8), about 2.7 degrees. A bike that is far off line is held to
            // 30 degrees.
            front.steerAngle = Math.Clamp(MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / LookAhead) * 180f / MathF.PI, -30f, 30f);
        }

        protected override void OnTriggerEnter(Collider other) => triggersEntered++;
    }

    private const float CellSize = 2f, PathRadius = 30f, LookAhead = 8f, Wheelbase = 1.4f;
    private const int Cells = 100; // 100 × 100 cells, two triangles each

    /// <summary>
    /// Used for the mesh vertices, the starting heights and the final check alike, so a change here
    /// moves all of them together. The result stays within ±0.85 m.
    /// </summary>
    private static float Height(float x, float z) => 0.6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f) + 0.25f * MathF.Sin((x + z) * 0.11f);

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0]) : 3000;
        int warmup = args.Length > 1 ? int.Parse(args[1]) : 500;
        var riders = new List<Rider>();
        var boxes = new List<Rigidbody>();
        var registry = new SceneRegistry();
        registry.Register(0, "PhysicsBench", _ => Build(riders, boxes));
        using var host = new HeadlessHost(registry, 0.02f); // one physics step per frame
        host.Runtime.RethrowExceptions = true;
        var build = Stopwatch.StartNew();
        host.Start("PhysicsBench");
        host.Step(1);
        double buildMs = build.Elapsed.TotalMilliseconds;
        host.Step(warmup);
        // Clears the garbage of the build and warm-up, including objects freed by finalizers, so
        // that collecting it does not fall into the timed steps.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the byte counter is read, so the array does not count towards the bytes
        // that must come to zero.
        var times = new double[steps];
        int awakeBoxes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            // Samples at steps 0, 64, 128 and so on, outside the timed span. The average printed
            // below divides by the same number of samples: 3000 steps give (3000 + 63) / 64 = 47.
            if ((i & 63) == 0) foreach (var b in boxes) if (!b.IsSleeping()) awakeBoxes++;
            // The text built here is allocated inside the counted span, so a run with
            // BENCH_VERBOSE set reports bytes and returns 1.
            if ((i % 50) == 0 && Environment.GetEnvironmentVariable("BENCH_VERBOSE") is not null)
            {
                var r0 = riders[0];
                Console.WriteLine($"{i}: pos {r0.body.position} v {r0.body.velocity} up {r0.transform.up} fwd {r0.transform.forward} steer {r0.front.steerAngle:F1} motor {r0.rear.motorTorque} grounded {r0.front.isGrounded}/{r0.rear.isGrounded} rpm {r0.rear.rpm:F0}");
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        bool sane = true;
        foreach (var r in riders)
        {
            var p = r.body.position;
            float radius = new Vector2(p.X, p.Z).Length();
            // A bike passes if its position is finite, within 2 m of the ground height and between
            // 20 and 40 m from the centre. This guards against good timings from bikes that have
            // fallen through or ridden away.
            if (!p.IsFinite() || MathF.Abs(p.Y - Height(p.X, p.Z)) > 2f || MathF.Abs(radius - PathRadius) > 10f) sane = false;
            if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") is not null) Console.WriteLine($"{r.gameObject.name} at {p}, radius {radius:F1}");
        }
        double mean = times.Average();
        // The median, p99 and worst figures are read by index, so they need ascending order. With
        // 3000 steps the median is element 1500.
        Array.Sort(times);
        int entered = riders.Sum(r => r.triggersEntered);
        Console.WriteLine($"physics-bench: {Cells * Cells * 2} triangles, {riders.Count} two-wheelers, {boxes.Count} boxes, 10 triggers; {steps} steps of 0.02 s after {warmup} warm-up steps (scene built in {buildMs:F0} ms)");
        Console.WriteLine($"step cost: median {times[steps / 2]:F3} ms, mean {mean:F3} ms, p99 {times[(int)(steps * 0.99)]:F3} ms, worst {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {bytes} bytes over {steps} steps = {bytes / (double)steps:F1} bytes/step");
        Console.WriteLine($"riders: {string.Join(", ", riders.Select(r => $"{Vector3.Dot(r.body.velocity, r.transform.forward):F1} m/s"))}; trigger entries {entered}; boxes awake on average {awakeBoxes / (double)((steps + 63) / 64):F1}");
        if (!sane) Console.WriteLine("a rider left the ground: the figures do not describe a ride");
        // Success needs both a plausible ride and not one byte allocated on this thread. The step
        // times have no limit and do not affect the exit code.
        return sane && bytes == 0 ? 0 : 1;
    }

    private static void Build(List<Rider> riders, List<Rigidbody> boxes)
    {
        // hilly ground, front faces up: (B−A)×(C−A) along +Y
        int n = Cells + 1;
        float half = Cells * CellSize / 2f;
        var v = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -half + i * CellSize, z = -half + j * CellSize;
                v[i * n + j] = new Vector3(x, Height(x, z), z);
            }
        var t = new int[Cells * Cells * 6];
        int k = 0;
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                // The four corners of a cell, with i along X and j along Z. For the first cell, n
                // = 101 gives a = 0, b = 101, c = 1, d = 102, and so the triangles 0, 1, 101 and
                // 101, 1, 102. Swapping two indices of a triangle would turn its face downwards.
                int a = i * n + j, b = (i + 1) * n + j, c = i * n + j + 1, d = (i + 1) * n + j + 1;
                t[k++] = a; t[k++] = c; t[k++] = b;
                t[k++] = b; t[k++] = c; t[k++] = d;
            }
        var ground = new GameObject("Road") { tag = "street" };
        ground.AddComponent<MeshCollider>().SetMesh(v, t);

        // ten gates on the riders' circle
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var gate = new GameObject("Gate" + i);
            var p = new Vector3(MathF.Cos(a) * PathRadius, 0, MathF.Sin(a) * PathRadius);
            gate.transform.position = p with { Y = Height(p.X, p.Z) + 1f };
            var c = gate.AddComponent<BoxCollider>();
            c.size = new Vector3(8f, 3f, 8f);
            c.isTrigger = true;
        }

        // riders spread round the circle, heading along it (a left-hand circle: steer right keeps them on it)
        for (int i = 0; i < 5; i++)
        {
            // The 0.3 rad offset starts each bike about 9 m along the arc from a gate's centre,
            // outside the 8 m box, so its first gate is entered by riding into it.
            float a = i * MathF.Tau / 5f + 0.3f;
            var p = new Vector3(MathF.Cos(a) * PathRadius, 0, MathF.Sin(a) * PathRadius);
            var heading = Vector3.Normalize(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)));
            riders.Add(Bike(i == 0 ? "Player" : "Rival" + i, p with { Y = Height(p.X, p.Z) + 0.45f }, heading, continuous: i == 0));
        }

        // The fixed seed repeats the same crate layout on each run. Draws are taken in order, so
        // adding or removing one changes every later crate.
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 80f - 40f, 0, (float)rng.NextDouble() * 80f - 40f);
            var go = new GameObject("Crate" + i);
            go.transform.position = p with { Y = Height(p.X, p.Z) + 1f + (float)rng.NextDouble() * 3f };
            go.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 90f, (float)rng.NextDouble() * 360f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 20f;
            boxes.Add(rb);
        }
    }

    private static Rider Bike(string name, Vector3 position, Vector3 heading, bool continuous)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quaternion.LookRotation(heading, Vector3.UnitY);
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.4f, 1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0, -0.06f, 0);
        rb.inertiaTensor = new Vector3(453f, 354f, 141f);
        // Both wheels lie on the centre line and give no sideways support, so roll is frozen to
        // keep the bike upright.
        rb.constraints = RigidbodyConstraints.FreezeRotationZ;
        rb.angularDrag = 10f;
        if (continuous) rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var rider = go.AddComponent<Rider>();
        rider.body = rb;
        // The offsets of 0.7 and -0.7 m add up to the Wheelbase constant that the steering formula
        // uses, so they must change together.
        rider.front = Wheel(go, "Front", 0.7f);
        rider.rear = Wheel(go, "Rear", -0.7f);
        return rider;
    }

    private static WheelCollider Wheel(GameObject bike, string name, float z)
    {
        var go = new GameObject(name);
        // Passing false keeps the local pose, so the wheel takes on the heading already given to
        // the bike, and the offset set next runs along the bike's own length.
        go.transform.SetParent(bike.transform, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.3f;
        w.mass = 1000f;
        w.suspensionDistance = 0.2f;
        w.suspensionSpring = new JointSpring(35000f, 4000f, 0f);
        w.forwardFriction = new WheelFrictionCurve(0.4f, 2f, 0.5f, 1f, 1f);
        w.sidewaysFriction = new WheelFrictionCurve(2f, 6f, 2f, 6f, 1f);
        return w;
    }
}
