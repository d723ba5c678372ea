using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Game;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Cost of animated riders: 20 bikes whose riders blend lean and tuck, jump, kick and punch, with hands and feet
/// pinned by IK to bikes that move and turn. Prints the cost of the animation pass (all riders) and of the whole
/// frame, and the bytes allocated per frame in steady state (the target is 0).
/// Usage: anim-bench [--riders N] [--frames N]
/// </summary>
public static class AnimationBenchmark
{
    public static int Run(string[] args)
    {
        int riders = 20, frames = 1200, warmup = 600; // the warm-up plays every state once (first plays bind their clips)
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--riders" when i + 1 < args.Length: riders = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: anim-bench [--riders N] [--frames N]");
                    return 2;
            }
        }
        Log.ToConsole = false;
        var registry = new SceneRegistry();
        registry.Register(0, "Riders", _ =>
        {
            for (int i = 0; i < riders; i++)
            {
                var bike = BikeModelBuilder.Build(i % BikeModelBuilder.Count);
                var drive = bike.AddComponent<RiderWorkout>();
                drive.phase = i * 0.37f;
                drive.lane = i;
            }
        });
        using var host = new HeadlessHost(registry, 1f / 60f);
        host.Start("Riders");
        var system = host.Runtime.GetSystem<AnimationSystem>();
        var animators = GameObject.FindObjectsOfType<Animator>();
        for (int f = 0; f < warmup; f++) host.Step();
        Settle();

        var frameMs = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameMs[f] = Ms(Stopwatch.GetTimestamp() - t0);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the pass alone, as the frame runs it: every rider evaluated, its IK callback, the IK solve
        var passMs = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < animators.Length; i++) animators[i].Evaluate(1f / 60f);
            passMs[f] = Ms(Stopwatch.GetTimestamp() - t0);
        }

        Console.WriteLine($"anim-bench: {system.Count} animated riders with hand and foot IK, {frames} frames");
        Console.WriteLine($"animation pass (all riders): {Stats(passMs)}; per rider {passMs[frames / 2] * 1000.0 / Math.Max(1, animators.Length):F1} µs (median)");
        Console.WriteLine($"whole frame: {Stats(frameMs)}");
        Console.WriteLine($"allocated: {bytes} bytes over {frames} frames = {bytes / (double)frames:F1} bytes/frame");
        return bytes == 0 ? 0 : 1;
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Stats(double[] ms)
    {
        Array.Sort(ms);
        return $"median {ms[ms.Length / 2]:F3} ms, p95 {ms[(int)(ms.Length * 0.95)]:F3} ms, worst {ms[^1]:F3} ms";
    }
}

/// <summary>Rides a bike round a circle and works its rider through leaning, tucking, jumps and attacks.</summary>
public sealed class RiderWorkout : Behaviour
{
    public float phase;
    public int lane;
    private Animator? animator;
    private float nextAttack;
    private int attack;
    private static readonly string[] Attacks = ["rightKick", "leftKick", "rightPunch", "leftPunch"];

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        nextAttack = phase;
    }

    protected override void Update()
    {
        float t = Time.time + phase;
        float r = 8f + lane * 2f;
        transform.SetPositionAndRotation(new Vector3(MathF.Cos(t * 0.5f) * r, 0, MathF.Sin(t * 0.5f) * r), Quaternion.Euler(0, -t * 0.5f * Mathf.Rad2Deg, MathF.Sin(t) * 20f));
        if (animator is null) return;
        animator.SetFloat("right", MathF.Sin(t * 1.3f));
        animator.SetFloat("speed", 60f + 50f * MathF.Sin(t * 0.7f));
        animator.SetBool("grounded", MathF.Sin(t * 0.9f) > -0.8f);
        if (Time.time >= nextAttack)
        {
            animator.SetTrigger(Attacks[attack++ % Attacks.Length]);
            nextAttack = Time.time + 1.7f;
        }
    }
}
