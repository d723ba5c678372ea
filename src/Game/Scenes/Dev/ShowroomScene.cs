/*
 * Builds a self-contained display from generated meshes and materials, then leaves it to small
 * behaviours to animate. The scene-level Build sets the global render settings and the sun, then
 * calls one method per group of props; these go through the mesh helper Build and through Solid,
 * which wraps a mesh and a material in an object. The nested behaviours receive their references
 * right after being added, and use them in Start and the per-frame methods. TyreTrack differs in
 * that its Awake already needs a MeshFilter on its object.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A development scene that shows off the renderer: sky, fog, a sun with soft shadows, flashing police
/// lights, a brake light, dust and a tyre track behind a circling rider, spinning props, distant hills drawn
/// through a camera command list, and an engine whose pitch sweeps. B toggles motion blur.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static void Build(Scene scene)
    {
        _ = scene;
        RenderSettings.skyTopColor = new Color(0.18f, 0.40f, 0.80f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.86f, 0.95f);
        RenderSettings.skyGroundColor = new Color(0.42f, 0.44f, 0.40f);
        RenderSettings.ambientLight = new Color(0.36f, 0.40f, 0.48f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.76f, 0.84f, 0.93f);
        // Linear fog grows evenly between the two distances: at 380, the radius of the hill ring,
        // it is (380 - 35) / (420 - 35), about 0.9.
        RenderSettings.fogStartDistance = 35f;
        RenderSettings.fogEndDistance = 420f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(42f, -38f, 0f);
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1.05f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.85f;

        Ground();
        Road();
        Trees();
        Crates();
        Ramps();
        Cones();
        Pedestal();
        Spinners();
        PoliceCar();
        Rider();
        MainCamera();
    }

    // ---------------------------------------------------------------- scenery

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parenting without keeping the world pose makes the position below relative to the
        // parent; with no parent it is a world position.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Runs the callback on a fresh MeshBuilder, so each call gives a separate mesh. Callers that
    /// place several copies, such as the crates and cones, call it once and share the result.
    /// </summary>
    private static Mesh Build(Action<MeshBuilder> parts, string name)
    {
        var b = new MeshBuilder();
        parts(b);
        return b.ToMesh(name);
    }

    private static void Ground()
    {
        var grass = new Material(MaterialKind.Lit, Color.white, TextureGenerator.Grass(256, 3), "Grass")
        {
            mainTextureScale = new Vector2(60f, 60f),
            castShadows = false,
        };
        Solid("Ground", Build(b => b.Plane(Vector3.Zero, new Vector2(900f, 900f), Color.white), "ground"), grass, Vector3.Zero);
    }

    private static void Road()
    {
        var asphalt = new Material(MaterialKind.Lit, Color.white, TextureGenerator.Asphalt(256, 5), "Asphalt")
        {
            mainTextureScale = new Vector2(2f, 90f),
            castShadows = false,
        };
        // Road and ground are both flat, so the road is raised by 0.01 and its lines by 0.02 to
        // keep the surfaces from flickering through each other.
        Solid("Road", Build(b => b.Plane(Vector3.Zero, new Vector2(9f, 900f), Color.white), "road"), asphalt, new Vector3(-9f, 0.01f, 0f));
        var paint = new Material(MaterialKind.Lit, Color.white, name: "Paint") { castShadows = false };
        var lines = Build(b =>
        {
            // 121 dashes from z = -420 to 420, each 3.2 long with a gap of 3.8. The edge lines
            // below sit at 4.2, just inside the road's half width of 4.5.
            for (int i = -60; i <= 60; i++) b.Box(new Vector3(0f, 0f, i * 7f), new Vector3(0.18f, 0.02f, 3.2f), new Color(0.95f, 0.93f, 0.85f));
            b.Box(new Vector3(-4.2f, 0f, 0f), new Vector3(0.15f, 0.02f, 900f), new Color(0.95f, 0.85f, 0.3f));
            b.Box(new Vector3(4.2f, 0f, 0f), new Vector3(0.15f, 0.02f, 900f), new Color(0.95f, 0.85f, 0.3f));
        }, "lines");
        Solid("RoadLines", lines, paint, new Vector3(-9f, 0.02f, 0f));
    }

    private static void Trees()
    {
        // The fixed seed gives the same wood on every run. Each tree draws angle, distance, height
        // and tint in that order, so an extra draw would change all the trees after it.
        var rng = new Random(17);
        var trees = Build(b =>
        {
            for (int i = 0; i < 90; i++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = 26f + (float)rng.NextDouble() * 110f;
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                // The road is centred on x = -9. A tree with x between -17 and -1 is moved 20 to
                // the right, so x = -9 becomes 11; this can bring it closer to the middle than the
                // 26 chosen above.
                if (MathF.Abs(p.X + 9f) < 8f) p.X += 20f;
                float h = 3.5f + (float)rng.NextDouble() * 4f;
                var green = Color.Lerp(new Color(0.16f, 0.42f, 0.18f), new Color(0.34f, 0.55f, 0.20f), (float)rng.NextDouble());
                // Trunk and crowns are fractions of h and overlap: the trunk ends at 0.3h, the
                // lower cone spans 0.25h to 0.85h, and the upper one starts at 0.575h, so no gaps
                // show at any height.
                b.Cylinder(p + new Vector3(0f, h * 0.15f, 0f), 0.22f, h * 0.3f, 6, new Color(0.42f, 0.28f, 0.16f));
                b.Cone(p + new Vector3(0f, h * 0.55f, 0f), h * 0.28f, h * 0.6f, 7, green);
                b.Cone(p + new Vector3(0f, h * 0.8f, 0f), h * 0.2f, h * 0.45f, 7, green * 1.1f);
            }
        }, "trees");
        Solid("Trees", trees, new Material(MaterialKind.Lit, Color.white, name: "Foliage"), Vector3.Zero);
    }

    private static void Crates()
    {
        var wood = TextureGenerator.Checker(64, 64, 16, new Color(0.78f, 0.56f, 0.32f), new Color(0.66f, 0.45f, 0.25f));
        // Point filtering keeps the edges of the checks sharp instead of blending them.
        wood.filterMode = FilterMode.Point;
        var crate = new Material(MaterialKind.Lit, Color.white, wood, "Crate");
        var box = Build(b => b.BevelledBox(Vector3.Zero, Vector3.One, 0.06f, Color.white), "crate");
        // Positions are crate centres, so y = 0.5 stands a unit crate on the ground and y = 1.5
        // rests one on the layer below.
        Vector3[] stack = [new(-4.5f, 0.5f, 9f), new(-3.3f, 0.5f, 9.3f), new(-3.9f, 1.5f, 9.1f), new(-5.2f, 0.5f, 10.4f), new(4.8f, 0.5f, 11.5f)];
        for (int i = 0; i < stack.Length; i++)
        {
            var c = Solid("Crate", box, crate, stack[i]);
            // Each crate is turned 17 degrees more than the last, from 0 to 68, so the shared mesh
            // doesn't look copied.
            c.transform.rotation = Quaternion.Euler(0f, i * 17f, 0f);
        }
    }

    private static void Ramps()
    {
        var ramp = Build(b =>
        {
            b.Wedge(new Vector3(0f, 0.6f, 0f), new Vector3(3f, 1.2f, 4f), new Color(0.93f, 0.45f, 0.12f));
            // The side walls are centred at 1.55, the wedge's half width of 1.5 plus half their
            // own thickness, so they touch its sides without cutting in.
            b.Box(new Vector3(-1.55f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 4f), new Color(0.2f, 0.2f, 0.22f));
            b.Box(new Vector3(1.55f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 4f), new Color(0.2f, 0.2f, 0.22f));
        }, "ramp");
        var paint = new Material(MaterialKind.Lit, Color.white, name: "RampPaint");
        Solid("Ramp", ramp, paint, new Vector3(6.5f, 0f, 3f)).transform.rotation = Quaternion.Euler(0f, -20f, 0f);
    }

    private static void Cones()
    {
        var cone = Build(b =>
        {
            b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), new Color(0.15f, 0.15f, 0.15f));
            // The pieces stack without gaps: the foot ends at 0.06, then the frustums meet at 0.34
            // and 0.50 and finish at 0.66. Each starts with the radius the one below ended on, so
            // a change to one must be carried to its neighbours.
            b.Frustum(new Vector3(0f, 0.2f, 0f), 0.2f, 0.14f, 0.28f, 10, new Color(1f, 0.42f, 0.05f));
            b.Frustum(new Vector3(0f, 0.42f, 0f), 0.14f, 0.09f, 0.16f, 10, new Color(0.95f, 0.95f, 0.95f));
            b.Frustum(new Vector3(0f, 0.58f, 0f), 0.09f, 0.02f, 0.16f, 10, new Color(1f, 0.42f, 0.05f), caps: false);
        }, "cone");
        var mat = new Material(MaterialKind.Lit, Color.white, name: "Cone");
        // The cones run from z = -6 to 18 at x = -4.3, just outside the road's edge at -4.5.
        for (int i = 0; i < 9; i++) Solid("TrafficCone", cone, mat, new Vector3(-4.3f, 0f, -6f + i * 3f));
    }

    private static void Pedestal()
    {
        var stone = new Material(MaterialKind.Lit, new Color(0.80f, 0.80f, 0.84f), name: "Stone");
        var pedestal = Build(b =>
        {
            // The lower disc ends at 0.4 and the upper one at 0.6, the height at which the
            // turntable is placed.
            b.Cylinder(new Vector3(0f, 0.2f, 0f), 3.2f, 0.4f, 24, new Color(0.55f, 0.57f, 0.62f));
            b.Cylinder(new Vector3(0f, 0.5f, 0f), 2.8f, 0.2f, 24, Color.white);
        }, "pedestal");
        Solid("Pedestal", pedestal, stone, new Vector3(0f, 0f, 6f));

        // a stylised bike turning on the pedestal, with a brake light that glows and lights the floor
        var turntable = new GameObject("Turntable");
        // Sharing the pedestal's x and z puts the turning axis through its middle; the bike is a
        // child at the local origin and turns with it.
        turntable.transform.position = new Vector3(0f, 0.6f, 6f);
        turntable.AddComponent<Rotation2>().var = 0.08f;
        var bike = Build(b =>
        {
            var tyre = new Color(0.12f, 0.12f, 0.13f);
            var rim = new Color(0.75f, 0.76f, 0.8f);
            var red = new Color(0.82f, 0.10f, 0.10f);
            // A cylinder's axis points up by default; this quarter turn about Z lays it along X,
            // as the wheels and the handlebar need.
            var roll = Quaternion.Euler(0f, 0f, 90f);
            b.Torus(new Vector3(0f, 0.42f, 0.75f), 0.33f, 0.1f, tyre, roll, 18, 8, smooth: false);
            b.Torus(new Vector3(0f, 0.42f, -0.75f), 0.33f, 0.1f, tyre, roll, 18, 8, smooth: false);
            b.Cylinder(new Vector3(0f, 0.42f, 0.75f), 0.2f, 0.06f, 10, rim, roll);
            b.Cylinder(new Vector3(0f, 0.42f, -0.75f), 0.2f, 0.06f, 10, rim, roll);
            b.BevelledBox(new Vector3(0f, 0.78f, 0f), new Vector3(0.36f, 0.38f, 1.05f), 0.08f, red);
            b.BevelledBox(new Vector3(0f, 1.0f, -0.3f), new Vector3(0.3f, 0.1f, 0.6f), 0.04f, new Color(0.1f, 0.1f, 0.1f));
            b.Box(new Vector3(0f, 0.95f, 0.55f), new Vector3(0.28f, 0.3f, 0.25f), red, Quaternion.Euler(-25f, 0f, 0f));
            b.Cylinder(new Vector3(0f, 1.12f, 0.62f), 0.025f, 0.7f, 6, rim, roll);
            b.Cylinder(new Vector3(0f, 0.75f, 0.72f), 0.035f, 0.7f, 6, rim, Quaternion.Euler(25f, 0f, 0f));
            b.Cylinder(new Vector3(0.15f, 0.5f, -0.45f), 0.05f, 0.6f, 8, rim, Quaternion.Euler(80f, 0f, 0f));
        }, "bike");
        var body = Solid("Bike", bike, new Material(MaterialKind.Lit, Color.white, name: "BikePaint"), Vector3.Zero, turntable.transform);
        // The scale also applies to the children, so the lamp's local height of 1.02 becomes 1.63
        // above the turntable.
        body.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        var lamp = Solid("BrakeLamp", Build(b => b.Box(Vector3.Zero, new Vector3(0.2f, 0.08f, 0.04f), Color.white), "lamp"),
            new Material(MaterialKind.Emissive, new Color(0.4f, 0f, 0f), name: "BrakeLamp") { emissionColor = new Color(1f, 0.1f, 0.08f) },
            new Vector3(0f, 1.02f, -0.56f), body.transform);
        var brake = lamp.AddComponent<Light>();
        brake.color = new Color(1f, 0.1f, 0.05f);
        brake.intensity = 2.2f;
        brake.range = 4f;
    }

    private static void Spinners()
    {
        // Ring and coin share this material, so a change to it recolours both.
        var chrome = new Material(MaterialKind.Lit, new Color(0.95f, 0.78f, 0.22f), name: "Gold");
        var pillar = Build(b => b.BevelledBox(Vector3.Zero, new Vector3(0.8f, 2.4f, 0.8f), 0.08f, new Color(0.85f, 0.85f, 0.88f)), "pillar");
        var stone = new Material(MaterialKind.Lit, Color.white, name: "Pillar");

        // The pillar is 2.4 high and placed by its centre, so its top is at 2.4. The gem's lowest
        // point is at 2.6 (3.3 less its radius of 0.7), which leaves it floating.
        Solid("PillarA", pillar, stone, new Vector3(5f, 1.2f, 9.5f));
        var gem = Solid("Gem", Build(b => b.Sphere(Vector3.Zero, 0.7f, Color.white, subdivisions: 1, smooth: false), "gem"),
            new Material(MaterialKind.Lit, new Color(0.25f, 0.75f, 0.95f), name: "Gem"), new Vector3(5f, 3.3f, 9.5f));
        gem.AddComponent<Rotation3>();

        Solid("PillarB", pillar, stone, new Vector3(-2.5f, 1.2f, 13f));
        var ring = Solid("Ring", Build(b => b.Torus(Vector3.Zero, 0.8f, 0.18f, Color.white, Quaternion.Euler(90f, 0f, 0f), 20, 8, smooth: false), "ring"),
            chrome, new Vector3(-2.5f, 3.5f, 13f));
        ring.AddComponent<Rotation>().var = 0.25f;
        ring.AddComponent<Rotation2>().var = 0.1f;

        var coin = Solid("Coin", Build(b => b.Cylinder(Vector3.Zero, 0.5f, 0.12f, 16, Color.white, Quaternion.Euler(90f, 0f, 0f)), "coin"),
            chrome, new Vector3(2.2f, 1.4f, 0f));
        coin.AddComponent<Rotation2>().var = 0.5f;
    }

    private static void PoliceCar()
    {
        var car = Build(b =>
        {
            var white = new Color(0.92f, 0.93f, 0.95f);
            var dark = new Color(0.08f, 0.1f, 0.16f);
            b.BevelledBox(new Vector3(0f, 0.62f, 0f), new Vector3(1.9f, 0.7f, 4.3f), 0.12f, white);
            b.BevelledBox(new Vector3(0f, 1.22f, -0.2f), new Vector3(1.7f, 0.55f, 2.2f), 0.1f, dark);
            // This band is 0.04 wider than the body, so it stands out by 0.02 on each side instead
            // of vanishing inside it.
            b.Box(new Vector3(0f, 0.62f, 0f), new Vector3(1.94f, 0.25f, 2.4f), dark);
            foreach (var z in new[] { -1.35f, 1.35f })
                foreach (var x in new[] { -0.9f, 0.9f })
                    b.Cylinder(new Vector3(x, 0.36f, z), 0.36f, 0.3f, 12, new Color(0.1f, 0.1f, 0.1f), Quaternion.Euler(0f, 0f, 90f));
        }, "police");
        var root = Solid("PoliceCar", car, new Material(MaterialKind.Lit, Color.white, name: "PolicePaint"), new Vector3(-8f, 0f, 2.5f));
        root.transform.rotation = Quaternion.Euler(0f, 25f, 0f);

        var bar = Build(b => b.Box(Vector3.Zero, new Vector3(0.55f, 0.16f, 0.3f), Color.white), "lightbar");
        var flasher = root.AddComponent<PoliceFlasher>();
        // The lamps must be assigned before the flasher's Start, which reads their glow colours;
        // without them it falls back to plain red and blue.
        flasher.red = Beacon(root.transform, bar, new Vector3(-0.35f, 1.58f, -0.2f), new Color(1f, 0.08f, 0.06f), out flasher.redLamp);
        flasher.blue = Beacon(root.transform, bar, new Vector3(0.35f, 1.58f, -0.2f), new Color(0.1f, 0.25f, 1f), out flasher.blueLamp);
    }

    private static Light Beacon(Transform car, Mesh bar, Vector3 at, Color color, out Material lamp)
    {
        // Each beacon gets its own material because the flasher changes the emission of one lamp
        // at a time; a shared one would make both change together. The mesh can be shared.
        lamp = new Material(MaterialKind.Emissive, color * 0.15f, name: "Beacon") { emissionColor = color };
        var go = Solid("Beacon", bar, lamp, at, car);
        var light = go.AddComponent<Light>();
        light.color = color;
        light.intensity = 3.5f;
        light.range = 12f;
        return light;
    }

    private static void Rider()
    {
        // a rider circling the pedestal, raising dust and leaving a track
        var arm = new GameObject("RiderArm");
        // The arm is an empty pivot at the pedestal's centre. The rider hangs 8.5 out along its X
        // axis, so turning the arm carries it round a circle of that radius.
        arm.transform.position = new Vector3(0f, 0f, 6f);
        arm.AddComponent<Rotation2>().var = 0.09f;

        var rider = Solid("Rider", Build(b =>
        {
            b.BevelledBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.4f, 0.45f, 1.4f), 0.08f, new Color(0.15f, 0.35f, 0.85f));
            b.Torus(new Vector3(0f, 0.35f, 0.6f), 0.3f, 0.08f, new Color(0.1f, 0.1f, 0.1f), Quaternion.Euler(0f, 0f, 90f), 14, 6, smooth: false);
            b.Torus(new Vector3(0f, 0.35f, -0.6f), 0.3f, 0.08f, new Color(0.1f, 0.1f, 0.1f), Quaternion.Euler(0f, 0f, 90f), 14, 6, smooth: false);
            b.Capsule(new Vector3(0f, 1.15f, -0.1f), 0.2f, 0.8f, new Color(0.9f, 0.9f, 0.2f));
        }, "rider"), new Material(MaterialKind.Lit, Color.white, name: "Rider"), new Vector3(8.5f, 0f, 0f), arm.transform);
        // The rider sits out along X, so facing along Z, in either direction, points it along the
        // circle.
        rider.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);

        var dustGo = new GameObject("Dust");
        // As a child of the rider the emitter travels with it, staying just behind the rear wheel,
        // which is at z = -0.6.
        dustGo.transform.SetParent(rider.transform, false);
        dustGo.transform.localPosition = new Vector3(0f, 0.15f, -0.7f);
        dustGo.transform.localRotation = Quaternion.Euler(-80f, 0f, 0f);
        var dust = dustGo.AddComponent<ParticleSystem>();
        // At 45 a second and about 2.4 seconds of life, some 108 particles exist at once, well
        // under the limit of 300 set below.
        dust.emissionRate = 45f;
        dust.startLifetime = 2.4f;
        dust.startSpeed = 1.4f;
        dust.startSize = 0.7f;
        dust.variation = 0.35f;
        dust.gravityModifier = -0.02f;
        dust.drag = 0.8f;
        dust.maxParticles = 300;
        dust.startColor = new Color(0.78f, 0.66f, 0.50f, 0.55f);
        dust.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        dust.sizeOverLifetimeEnd = 3.2f;
        dust.shape.angle = 35f;
        dust.shape.radius = 0.25f;

        // The track isn't parented to the rider: its vertices are world positions, so the object
        // has to stay unmoved at the origin.
        var track = new GameObject("TyreTrack");
        // Must be added before TyreTrack, whose Awake puts its mesh on this filter. The vertex
        // colour material in the next step is what lets the ribbon's per-vertex alpha show.
        track.AddComponent<MeshFilter>();
        track.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.VertexColor, Color.white, name: "Track");
        track.AddComponent<TyreTrack>().follow = rider.transform;

        var engine = rider.AddComponent<AudioSource>();
        engine.clip = GameSounds.Get(GameSounds.EngineLow);
        engine.loop = true;
        engine.volume = 0.45f;
        rider.AddComponent<PitchSweep>().source = engine;
    }

    private static void MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 900f;
        // The blur starts switched off; ShowroomOrbit finds it on this same object when B is
        // pressed.
        go.AddComponent<MotionBlur>().enabled = false;
        go.AddComponent<AudioListener>();
        var orbit = go.AddComponent<ShowroomOrbit>();
        orbit.target = new Vector3(-1f, 1.4f, 6f);

        // distant hills, drawn by the camera itself after the opaque scene
        var sky = go.AddComponent<SkyMesh>();
        sky.mesh = Build(b =>
        {
            var rng = new Random(5);
            for (int i = 0; i < 48; i++)
            {
                // The 48 hills stand every 7.5 degrees, about 50 apart on a ring of radius 380.
                // Their radii are 45 or more, so neighbours overlap into a closed skyline.
                float a = i / 48f * MathF.Tau;
                float h = 28f + (float)rng.NextDouble() * 40f;
                var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 380f;
                // Half the height lifts the cone onto the ground, and the 2 taken off sinks its
                // base below it so that no edge shows.
                b.Cone(p + new Vector3(0f, h * 0.5f - 2f, 0f), 45f + (float)rng.NextDouble() * 30f, h, 5, Color.Lerp(new Color(0.35f, 0.45f, 0.55f), new Color(0.45f, 0.55f, 0.45f), (float)rng.NextDouble()));
            }
        }, "hills");
        sky.material = new Material(MaterialKind.Lit, Color.white, name: "Hills") { castShadows = false, receiveShadows = false };
    }

    // ---------------------------------------------------------------- the scene's own helpers

    /// <summary>Alternates red and blue, each flickering twice in its half of the cycle.</summary>
    private sealed class PoliceFlasher : Behaviour
    {
        public Light? red, blue;
        public Material? redLamp, blueLamp;
        /// <summary>
        /// The full glow is remembered because Update overwrites the materials' emission; dimming
        /// the current value instead would fade it away step by step.
        /// </summary>
        private Color redGlow, blueGlow;
        private float clock;

        protected override void Start()
        {
            redGlow = redLamp?.emissionColor ?? Color.red;
            blueGlow = blueLamp?.emissionColor ?? Color.blue;
        }

        protected override void Update()
        {
            clock += Time.deltaTime;
            // Time is cut into tenths of a second and repeats every 8. Red is on in steps 0, 1 and
            // 3, blue in 4, 5 and 7; at clock = 1.25, step 12 % 8 = 4 lights blue.
            int step = (int)(clock * 10f) % 8;
            bool r = step is 0 or 1 or 3, b = step is 4 or 5 or 7;
            // The off state is dim, not dark. These intensities replace the 3.5 that Beacon set,
            // and blue is driven brighter than red.
            if (red.Alive()) red.intensity = r ? 3.5f : 0.4f;
            if (blue.Alive()) blue.intensity = b ? 4.5f : 0.4f;
            if (redLamp is not null) redLamp.emissionColor = r ? redGlow : redGlow * 0.1f;
            if (blueLamp is not null) blueLamp.emissionColor = b ? blueGlow : blueGlow * 0.1f;
        }
    }

    /// <summary>Sweeps an engine's pitch up and down as if revving.</summary>
    private sealed class PitchSweep : Behaviour
    {
        public AudioSource? source;

        protected override void Start() => source?.Play();

        protected override void Update()
        {
            if (source is null) return;
            // t swings between 0 and 1 about every 7 seconds, so the pitch runs from 0.7 to 1.6.
            // Squaring keeps it low for longer: halfway, at t = 0.5, it is 0.925 and not 1.15.
            float t = 0.5f + 0.5f * MathF.Sin(Time.time * 0.9f);
            source.pitch = 0.7f + 0.9f * t * t;
        }
    }

    /// <summary>Circles the camera slowly round the display; B toggles motion blur.</summary>
    private sealed class ShowroomOrbit : Behaviour
    {
        public Vector3 target;
        /// <summary>
        /// Angles are in degrees; at 4 a second a full circle takes 90 seconds. startAngle is read
        /// once, in Start, while the other values take effect on the next frame.
        /// </summary>
        public float radius = 15.5f, height = 4.6f, degreesPerSecond = 4f, startAngle = -118f;
        private float angle;

        protected override void Start()
        {
            angle = startAngle;
            Place();
        }

        /// <summary>
        /// Runs after the Update calls, so the camera is placed once those have moved things for
        /// the frame.
        /// </summary>
        protected override void LateUpdate()
        {
            angle += degreesPerSecond * Time.deltaTime;
            Place();
            if (Input.GetKeyDown(KeyCode.B) && GetComponent<MotionBlur>() is { } blur) blur.enabled = !blur.enabled;
        }

        private void Place()
        {
            // The angle goes from +X towards +Z. With the starting -118 and the target set by
            // MainCamera, the camera begins near (-8.3, 6.0, -7.7).
            float a = angle * Mathf.Deg2Rad;
            transform.position = target + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
            transform.LookAt(target);
        }
    }

    /// <summary>A fading ribbon behind a moving object: a mesh rebuilt every frame from the last positions.</summary>
    private sealed class TyreTrack : Behaviour
    {
        public Transform? follow;
        /// <summary>
        /// Sizes the buffers in Awake and is the modulus for the ring afterwards, so it must not
        /// change once Awake has run.
        /// </summary>
        public int length = 160;
        /// <summary>
        /// Points are at least spacing apart, so 160 of them make a ribbon of roughly 40 units,
        /// about three quarters of the rider's circle.
        /// </summary>
        public float width = 0.22f, spacing = 0.25f;
        private Vector3[] points = [];
        /// <summary>
        /// points is a ring: head is the slot written next, and count is how many slots are filled,
        /// up to length. Once it is full, head is also the oldest point.
        /// </summary>
        private int count, head;
        private Mesh mesh = null!;
        private Vector3[] vertices = [];
        private Color32[] colors = [];
        private int[] triangles = [];

        protected override void Awake()
        {
            mesh = new Mesh("track");
            // Tells the mesh to expect frequent changes, as it is refilled each time a point is
            // added.
            mesh.MarkDynamic();
            GetComponent<MeshFilter>()!.sharedMesh = mesh;
            points = new Vector3[length];
            vertices = new Vector3[length * 2];
            colors = new Color32[length * 2];
            triangles = new int[(length - 1) * 6];
        }

        protected override void LateUpdate()
        {
            if (!follow.Alive()) return;
            var p = follow.position;
            // The ribbon lies at a fixed height just above the road surface, whatever the height
            // of the object it follows.
            p.Y = 0.03f;
            // Compares with the newest point and leaves the mesh alone until the object has moved
            // far enough. Adding length keeps the index from going negative: with head = 0 it
            // gives slot 159.
            if (count > 0 && Vector3.DistanceSquared(points[(head - 1 + length) % length], p) < spacing * spacing) return;
            points[head] = p;
            head = (head + 1) % length;
            count = Math.Min(count + 1, length);
            Rebuild();
        }

        private void Rebuild()
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                // Walks from oldest to newest. With a full ring and head = 5, i = 0 gives slot 5,
                // the oldest; while still filling, head equals n and i = 0 gives slot 0.
                var cur = points[(head - n + i + length) % length];
                // The neighbours are clamped at both ends, so the first and last points take their
                // direction from a single segment.
                var next = points[(head - n + Math.Min(i + 1, n - 1) + length) % length];
                var prev = points[(head - n + Math.Max(i - 1, 0) + length) % length];
                var dir = next - prev;
                // The cross product with up gives a horizontal sideways vector. A lone point has
                // no direction, and normalising zero would give NaN, so it gets zero width.
                var side = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (width * 0.5f) : Vector3.Zero;
                vertices[i * 2] = cur - side;
                vertices[i * 2 + 1] = cur + side;
                // Alpha rises from 0 at the oldest point to 190 at the newest; with 160 points, i
                // = 80 gives 95. Max avoids dividing by zero when there is one point.
                byte a = (byte)(190f * i / Math.Max(1, n - 1));
                colors[i * 2] = colors[i * 2 + 1] = new Color32(20, 16, 12, a);
            }
            int t = 0;
            for (int i = 0; i + 1 < n; i++)
            {
                int v = i * 2;
                // Each segment joins two left and right pairs with two triangles, both wound the
                // same way so that they face the same side.
                triangles[t++] = v; triangles[t++] = v + 2; triangles[t++] = v + 1;
                triangles[t++] = v + 2; triangles[t++] = v + 3; triangles[t++] = v + 1;
            }
            // The index array has a fixed size, so the unused part points at vertex 0; triangles
            // without area draw nothing.
            for (; t < triangles.Length; t++) triangles[t] = 0;
            // The old triangles are removed first so that none refer to vertices while these are
            // replaced; the new ones go in last, once their vertices are there.
            mesh.SetTriangles(ReadOnlySpan<int>.Empty, 0);
            mesh.SetVertices(vertices);
            mesh.SetColors(colors);
            mesh.SetTriangles(triangles, 0);
        }
    }
}
