/*
 * Measures what a rendered frame costs under a series of settings. Run opens the window, starts
 * the scene made by BuildScene, and then changes one setting at a time, calling Measure after each
 * change. Measure, Profile and Overdraw all go through OneFrame, which advances the runtime and
 * presents the picture. OneFrame and the shared DrawScene callback pass the host, the renderer and
 * the timings through static fields, so one frame at a time can be in progress. The window must
 * exist before the renderer is initialized and must outlive its shutdown.
 */
using System.Diagnostics;
using System.Numerics;
using MotoPursuit.Platform;
using Raylib_cs;
using Color = MotoPursuit.Platform.Color;
using Material = MotoPursuit.Platform.Material;
using Mesh = MotoPursuit.Platform.Mesh;

namespace MotoPursuit.Tools;

/// <summary>
/// Frame time of the 3D renderer in a real window: 300 lit shadow-casting objects, 8 point lights and 500
/// particles at 1280 × 720 with fog, a sky with clouds and far hills, and a soft-shadowed sun (far and near maps). Prints median and 95th-percentile frame
/// times and bytes allocated per frame, then the same with one feature off at a time to show what costs most.
/// Run under Xvfb on a machine without a display: xvfb-run -a -s "-screen 0 1280x720x24" … render-bench.
/// Options: --frames N (per configuration, default 600), --objects N (default 300), --quick (only everything on),
/// --msaa (ask for 4× multisampling).
/// </summary>
public static class RenderBenchmark
{
    public const int PointLights = 8, Particles = 500;
    /// <summary>
    /// Run sets this from the options before the host starts, because BuildScene reads it while the
    /// scene loads.
    /// </summary>
    private static int Objects = 300;

    public static int Run(string[] args)
    {
        int frames = 600;
        bool msaa = args.Contains("--msaa");
        // The bound leaves room for a value after the option, so an option that comes last is
        // ignored and the default stands. Frame counts below 60 are raised to 60, and object
        // counts below 1 to 1.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = Math.Max(60, int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));
            if (args[i] == "--objects") Objects = Math.Max(1, int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));
        }
        bool quick = args.Contains("--quick");
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("render-bench needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }

        Log.ToConsole = false;
        var registry = new SceneRegistry();
        registry.Register(0, "RenderBench", BuildScene);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The multisampling hint takes effect when the window is created, so it has to be set
        // before InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "render-bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render-bench: the window did not open"); return 1; }
        // Removes the frame cap. With a cap, EndDrawing would wait out the rest of each frame and
        // the times would show the cap instead of the work.
        Raylib.SetTargetFPS(0);

        var renderer = new SceneRenderer();
        using var host = new HeadlessHost(registry, 1f / 60f);
        try
        {
            renderer.Initialize(host.Runtime);
            host.Start("RenderBench");
            Console.WriteLine($"render-bench: {Objects} lit shadow-casting objects, {PointLights} point lights, {Particles} particles, 1280x720{(msaa ? ", MSAA 4x" : "")}, {frames} frames each");
            Console.WriteLine($"renderer: {Rlgl.GetVersion()} on {Environment.ProcessorCount} cores");

            var sun = Light.FindSun()!;
            // Copied into an array, so that the loop which switches the lights on again visits the
            // same lights that were switched off, whatever the live collection does meanwhile. The
            // particle systems are copied for the same reason.
            var lights = Light.activeLights.Where(l => l.type != LightType.Directional).ToArray();
            var systems = host.Runtime.FindSystem<RenderSystem>()!.ParticleSystems.ToArray();

            int shotAt = Array.IndexOf(args, "--screenshot");
            // With a path this mode saves one picture and returns before anything is measured.
            // Without a path after the option, the normal measurements run. The 150 frames are 2.5
            // s of scene time, one particle lifetime.
            if (shotAt >= 0 && shotAt + 1 < args.Length)
            {
                // a still of the scene at a fixed frame, to compare the look of two builds
                for (int i = 0; i < 150; i++) OneFrame(host, renderer, out _);
                var image = Raylib.LoadImageFromScreen();
                bool saved = Raylib.ExportImage(image, args[shotAt + 1]);
                Raylib.UnloadImage(image);
                Console.WriteLine(saved ? $"render-bench: saved {args[shotAt + 1]}" : $"render-bench: could not save {args[shotAt + 1]}");
                return saved ? 0 : 1;
            }
            Measure("everything on", host, renderer, frames, print: true);
            Profile(host, renderer);
            Overdraw(host, renderer);
            // Returning from inside the try still runs the finally block, so the window is closed
            // on this path too.
            if (quick) return 0;
            // From here each setting is changed, measured and then set again before the next one.
            // A step left out would carry its change into all the later rows.
            sun.shadows = LightShadows.None;
            Measure("no sun shadows", host, renderer, frames);
            sun.shadows = LightShadows.Hard;
            Measure("hard shadows (1 tap)", host, renderer, frames);
            sun.shadows = LightShadows.Soft;
            renderer.shadowMapSize = 2048;
            Measure("shadow maps 2048", host, renderer, frames);
            renderer.shadowMapSize = 1024;
            renderer.nearShadowMap = false;
            Measure("no near shadow map", host, renderer, frames);
            renderer.nearShadowMap = true;
            // The scene does not set these two values itself, so they are read first and written
            // back after the row.
            float cover = RenderSettings.cloudCover, hills = RenderSettings.farHillsHeight;
            RenderSettings.cloudCover = 0f;
            RenderSettings.farHillsHeight = 0f;
            Measure("no clouds or hills", host, renderer, frames);
            RenderSettings.cloudCover = cover;
            RenderSettings.farHillsHeight = hills;
            foreach (var l in lights) l.enabled = false;
            Measure("no point lights", host, renderer, frames);
            foreach (var l in lights) l.enabled = true;
            foreach (var s in systems) s.gameObject.SetActive(false);
            Measure("no particles", host, renderer, frames);
            foreach (var s in systems) s.gameObject.SetActive(true);
            RenderSettings.fog = false;
            Measure("no fog", host, renderer, frames);
            RenderSettings.fog = true;
            // Comes last because the added component is not removed again and would weigh on any
            // row after it.
            Camera.main!.gameObject.AddComponent<MotionBlur>();
            Measure("with motion blur", host, renderer, frames);
        }
        finally
        {
            // The renderer goes first, while the window's graphics context still exists.
            renderer.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Runs 90 untimed frames to let the changed setting settle, then times the given number and
    /// prints one row. The frame time covers the scene update, the drawing and the swap.
    /// </summary>
    private static void Measure(string label, HeadlessHost host, SceneRenderer renderer, int frames, bool print = false)
    {
        var times = new double[frames];
        var drawTimes = new double[frames];
        var swapTimes = new double[frames];
        // warm up: JIT, first uploads, particles reaching their steady count
        for (int i = 0; i < 90; i++) OneFrame(host, renderer, out _);
        int stillRedraws = 0;
        // CPU time of every thread (software GL's workers too): steadier than wall time on a busy host
        var cpuBefore = Environment.CpuUsage.TotalTime;
        // Counts the bytes of this thread alone, while the CPU time above is that of the whole
        // process. The arrays are made earlier, so they are not counted.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OneFrame(host, renderer, out double drawMs);
            stillRedraws += renderer.Stats.stillShadowRedraws;
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            drawTimes[i] = drawMs;
            swapTimes[i] = lastSwapMs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        double cpuMs = (Environment.CpuUsage.TotalTime - cpuBefore).TotalMilliseconds / frames;
        // Each series is sorted on its own, so the three medians may come from different frames
        // and need not add up. With 600 frames the median is element 300 and p95 is element 570.
        Array.Sort(times);
        Array.Sort(drawTimes);
        Array.Sort(swapTimes);
        // The draw call, triangle and particle counts printed below are those of the last frame,
        // whereas the shadow redraws are summed over all timed frames.
        var s = renderer.Stats;
        Console.WriteLine($"{label,-22} median {times[frames / 2],6:F2} ms  p95 {times[(int)(frames * 0.95)],6:F2} ms  " +
                          $"(renderer CPU median {drawTimes[frames / 2],5:F2} ms, swap {swapTimes[frames / 2],5:F2} ms)  all threads {cpuMs,5:F1} ms CPU  {allocated / (double)frames,6:F1} B/frame  gen0 GCs {gcs}");
        if (print)
            Console.WriteLine($"{"",-22} draw calls {s.drawCalls}, shadow draw calls {s.shadowDrawCalls}, triangles {s.triangles}, particles {s.particles}, still-caster shadow redraws {stillRedraws} of {frames} frames");
    }

    // the draw callback is made once: a lambda per frame would be the benchmark's own allocation
    private static HeadlessHost? drawHost;
    private static SceneRenderer? drawRenderer;
    /// <summary>
    /// Written during a frame and read straight after it: DrawScene sets the first, and OneFrame
    /// sets the second once EndDrawing returns.
    /// </summary>
    private static double lastDrawMs, lastSwapMs;
    /// <summary>
    /// Takes no arguments, so OneFrame must set drawHost and drawRenderer before the callback runs.
    /// The clear is left out of the measured draw time.
    /// </summary>
    private static readonly Action DrawScene = () =>
    {
        // as the window host does
        if (!drawRenderer!.ClearsWindow(drawHost!.Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.ClearBackground(Raylib_cs.Color.Black);
        long t = Stopwatch.GetTimestamp();
        drawRenderer!.Draw(drawHost!.Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        lastDrawMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    };

    // each pass waited for in turn: where the time goes (the waits themselves add a little)
    private static void Profile(HeadlessHost host, SceneRenderer renderer)
    {
        const int n = 120;
        var sum = new double[renderer.PassTimes.Length];
        // Switched on for these 120 frames and off again afterwards, so the waits do not slow the
        // rows that Measure prints later.
        renderer.profilePasses = true;
        for (int i = 0; i < n; i++)
        {
            OneFrame(host, renderer, out _);
            for (int k = 0; k < sum.Length; k++) sum[k] += renderer.PassTimes[k];
        }
        renderer.profilePasses = false;
        // Matched to PassTimes by position, so the order must follow the renderer's, and there may
        // not be more names than passes.
        string[] names = ["shadow map", "opaque", "sky", "blended", "particles", "image effects"];
        Console.WriteLine($"{"",-22} per pass (mean ms): " + string.Join(", ", names.Select((nm, k) => $"{nm} {sum[k] / n:F2}")));
    }

    // the opaque pass's fragments: shaded, and left in the picture (the rest were covered by nearer ones drawn later)
    private static void Overdraw(HeadlessHost host, SceneRenderer renderer)
    {
        const int n = 60;
        long shaded = 0, visible = 0;
        renderer.countOverdraw = true;
        for (int i = 0; i < n; i++)
        {
            OneFrame(host, renderer, out _);
            shaded += renderer.OpaqueShaded;
            visible += renderer.OpaqueVisible;
        }
        renderer.countOverdraw = false;
        // Zero shaded fragments is taken to mean that the count is unavailable, so a message
        // replaces the figures.
        if (shaded == 0) { Console.WriteLine($"{"",-22} opaque fragments: cannot be counted on this GL"); return; }
        // The percentage is relative to the visible fragments: 1,300,000 shaded and 1,000,000
        // visible give 30.0 %. The Max avoids dividing by zero when none are visible.
        Console.WriteLine($"{"",-22} opaque fragments a frame: {shaded / n} shaded, {visible / n} in the picture ({100.0 * (shaded - visible) / Math.Max(1, visible):F1} % shaded and then covered)");
    }

    private static void OneFrame(HeadlessHost host, SceneRenderer renderer, out double drawMs)
    {
        drawHost = host;
        drawRenderer = renderer;
        Raylib.BeginDrawing();
        host.Runtime.Frame(1f / 60f, DrawScene);
        // Timing starts after the scene has been updated and drawn, so the swap figure holds just
        // what EndDrawing does.
        long e = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        lastSwapMs = Stopwatch.GetElapsedTime(e).TotalMilliseconds;
        drawMs = lastDrawMs;
    }

    private sealed class Orbit : Behaviour
    {
        private float angle;
        protected override void LateUpdate()
        {
            // Ten degrees a second makes a lap of 36 s. The angle runs on from one configuration
            // to the next, so the rows see different stretches of the orbit.
            angle += 10f * Time.deltaTime;
            float a = angle * Mathf.Deg2Rad;
            transform.position = new Vector3(MathF.Cos(a) * 32f, 11f, MathF.Sin(a) * 32f);
            transform.LookAt(new Vector3(0f, 1f, 0f));
        }
    }

    private sealed class Bob : Behaviour
    {
        public float phase;
        protected override void Update()
        {
            var p = transform.position;
            // Moves the height between 0.6 and 1.8 m. It is computed from the time and not added
            // up, so it cannot drift.
            p.Y = 1.2f + 0.6f * MathF.Sin(Time.time * 2f + phase);
            transform.position = p;
            transform.Rotate(0f, 40f * Time.deltaTime, 0f);
        }
    }

    private static void BuildScene(Scene scene)
    {
        _ = scene;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogDensity = 0.008f;
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(48f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;

        var ground = new MeshBuilder();
        ground.Plane(Vector3.Zero, new Vector2(400f, 400f), Color.white);
        var groundGo = new GameObject("Ground");
        groundGo.AddComponent<MeshFilter>().sharedMesh = ground.ToMesh("ground");
        groundGo.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, TextureGenerator.Grass(256, 1))
        { mainTextureScale = new Vector2(40f, 40f), castShadows = false };

        // a handful of meshes and materials shared by many objects, as in a level
        var meshes = new Mesh[6];
        for (int i = 0; i < meshes.Length; i++)
        {
            var b = new MeshBuilder();
            switch (i)
            {
                case 0: b.Box(Vector3.Zero, Vector3.One, Color.white); break;
                case 1: b.BevelledBox(Vector3.Zero, Vector3.One, 0.08f, Color.white); break;
                case 2: b.Cylinder(Vector3.Zero, 0.5f, 1f, 12, Color.white); break;
                case 3: b.Sphere(Vector3.Zero, 0.6f, Color.white, subdivisions: 2, smooth: false); break;
                case 4: b.Cone(Vector3.Zero, 0.6f, 1.2f, 10, Color.white); break;
                default: b.Torus(Vector3.Zero, 0.5f, 0.15f, Color.white, null, 16, 8, smooth: false); break;
            }
            meshes[i] = b.ToMesh("m" + i);
        }
        var mats = new Material[8];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material(MaterialKind.Lit, Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), i / 7f));
        mats[3].mainTexture = TextureGenerator.Checker(64, 64, 8, Color.white, Color.gray);

        // A fixed seed gives the same layout for the same object count. Each object takes three
        // draws, for angle, distance and scale, and lands 3 to 31 m from the centre, inside the
        // camera's 32 m orbit.
        var rng = new Random(3);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Obj" + i);
            float a = (float)rng.NextDouble() * MathF.Tau, r = 3f + (float)rng.NextDouble() * 28f;
            go.transform.position = new Vector3(MathF.Cos(a) * r, 1.2f, MathF.Sin(a) * r);
            go.transform.localScale = Vector3.One * (0.8f + (float)rng.NextDouble() * 1.2f);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = mats[i % mats.Length];
            // Every third object moves and the rest stand still, so the scene has both moving and
            // still shadow casters. As the index also picks the mesh, the moving ones are the
            // plain boxes and the spheres. Using the index as phase keeps them out of step.
            if (i % 3 == 0) go.AddComponent<Bob>().phase = i;
        }

        for (int i = 0; i < PointLights; i++)
        {
            var go = new GameObject("Point" + i);
            // Spaces the lights 45 degrees apart on a 14 m circle. Neighbours are about 10.7 m
            // apart, less than their 12 m range, so their areas overlap.
            float a = i / (float)PointLights * MathF.Tau;
            go.transform.position = new Vector3(MathF.Cos(a) * 14f, 2.5f, MathF.Sin(a) * 14f);
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = i % 2 == 0 ? new Color(1f, 0.15f, 0.1f) : new Color(0.15f, 0.3f, 1f);
            l.intensity = 3f;
            l.range = 12f;
        }

        // two dust emitters at a steady 250 particles each
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Dust" + i);
            go.transform.position = new Vector3(i == 0 ? -6f : 6f, 0.2f, 0f);
            go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = 2.5f;
            // Emission balances lifetime: 250 / 2.5 = 100 particles a second, each living 2.5 s,
            // keeps about 250 alive. The burst at time 0 supplies that number at once instead of
            // letting it build up.
            ps.emissionRate = Particles / 2 / ps.startLifetime;
            ps.maxParticles = Particles / 2;
            ps.startSpeed = 2f;
            ps.startSize = 0.8f;
            ps.startColor = new Color(0.8f, 0.7f, 0.55f, 0.6f);
            ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            ps.sizeOverLifetimeEnd = 2.5f;
            ps.variation = 0.3f;
            ps.bursts = [new ParticleBurst(0f, Particles / 2)];
        }

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().farClipPlane = 500f;
        cam.AddComponent<Orbit>();
    }
}
