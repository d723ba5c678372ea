/*
 * Loads a scene of 10,000 spinning children under one root, steps it headlessly through a warm-up,
 * then times each frame and totals the bytes allocated by the calling thread. The nested
 * behaviours only supply the load; Run builds the scene, and host.Step drives them. The exit code
 * is 0 only if the measured frames allocated nothing, so a single byte makes the run return 1.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Frame cost of the runtime core: 10,000 objects with one updating behaviour each, a few hundred running
/// routines and repeating delayed calls. Prints update cost and bytes allocated per frame in steady state.
/// </summary>
public static class CoreBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;
        protected override void Update() => transform.localRotation *= Quaternion.AngleAxis(speed * Time.deltaTime, Vector3.UnitY);
    }

    private sealed class Pulser : Behaviour
    {
        /// <summary>
        /// Shared by every Pulser, since a new wait at each yield would allocate inside the
        /// measured frames.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        public int ticks;
        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
            InvokeRepeating(Tick, 0.05f, 0.05f);
        }
        private void Tick() => ticks++;
        private IEnumerator EveryFrame() { while (true) { ticks++; yield return null; } }
        private IEnumerator Timed() { while (true) { ticks++; yield return Wait; } }
    }

    public static int Run(string[] args)
    {
        int objects = 10_000, routinesEvery = 40, frames = 600, warmup = 300;
        var registry = new SceneRegistry();
        registry.Register(0, "Bench", _ =>
        {
            var root = new GameObject("Root");
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("Obj" + i);
                go.transform.SetParent(root.transform, false);
                // Integer division lays out rows of 100: object 1234 sits at x 34, z 12.
                go.transform.localPosition = new Vector3(i % 100, 0, i / 100);
                go.AddComponent<Spinner>();
                if (i % routinesEvery == 0) go.AddComponent<Pulser>();
            }
        });
        using var host = new HeadlessHost(registry, 1f / 60f);
        host.Start("Bench");
        host.Step(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the first byte reading, so the array is not counted.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        // Read before the sorting and printing, whose strings would otherwise count as frame
        // allocations.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Each Pulser starts two routines: 10,000 / 40 = 250 Pulsers, so 500 routines.
        int routines = objects / routinesEvery * 2;
        Console.WriteLine($"core-bench: {objects} behaviours, {routines} routines, {objects / routinesEvery} repeating calls, {frames} frames");
        Console.WriteLine($"frame cost: median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, worst {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {bytes} bytes over {frames} frames = {bytes / (double)frames:F1} bytes/frame");
        return bytes == 0 ? 0 : 1;
    }
}
