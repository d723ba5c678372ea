/*
 * Runs a physics scene without a window and supplies the ground, boxes and wheeled bodies that the
 * tests build from. The constructor registers the test's callback as a scene and starts it, so
 * variables assigned inside the callback are ready once the constructor returns. Steps and Seconds
 * then advance the host, and Dispose shuts it down, so each test holds its fixture in a using
 * declaration. The static builders create objects in the running scene and are meant to be called
 * from that callback.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>A headless runtime with one scene built by the test, stepping one 0.02 s physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host;

    public PhysicsFixture(Action build)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Physics", _ => build());
        Host = new HeadlessHost(registry, Dt);
        // Set before Start, so that an exception thrown while the scene is being built also fails
        // the test.
        Host.Runtime.RethrowExceptions = true;
        Host.Start("Physics");
    }

    public void Steps(int n) => Host.Step(n);
    /// <summary>
    /// Rounds, because a float quotient can fall just below a whole number and a plain cast would
    /// then lose a step. 1.5 s gives 75 steps.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s / Dt));

    public void Dispose() => Host.Dispose();

    // ---------------------------------------------------------------- scenery

    public static GameObject BoxGround(float y = 0f, float size = 400f, float thickness = 1f)
    {
        var go = new GameObject("Ground");
        // y is the height of the top face, so the centre goes half a thickness lower: -0.5 for the
        // defaults.
        go.transform.position = new Vector3(0, y - thickness / 2f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(size, thickness, size);
        return go;
    }

    /// <summary>A flat grid of triangles facing up, cells of <paramref name="cell"/> metres, centred on the origin.</summary>
    public static GameObject MeshGround(int cells = 40, float cell = 2f, float y = 0f, string name = "MeshGround")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, y, 0);
        var (v, t) = Grid(cells, cell, (x, z) => 0f);
        go.AddComponent<MeshCollider>().SetMesh(v, t);
        return go;
    }

    /// <summary>
    /// Builds (cells + 1)² vertices, with x growing with i, z with j, and vertex (i, j) at index i
    /// * n + j. Two cells of 2 m give 9 vertices from -2 to 2 and 8 triangles. The height function
    /// is asked once per vertex.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles) Grid(int cells, float cell, Func<float, float, float> height)
    {
        int n = cells + 1;
        float half = cells * cell / 2f;
        var v = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -half + i * cell, z = -half + j * cell;
                v[i * n + j] = new Vector3(x, height(x, z), z);
            }
        var t = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // Against a, b is one cell along +X, c one along +Z and d both. With two cells per
                // side the first cell has a = 0, b = 3, c = 1, d = 4, giving triangles 0, 1, 3 and
                // 3, 1, 4, which share the edge from b to c.
                int a = i * n + j, b = (i + 1) * n + j, c = i * n + j + 1, d = (i + 1) * n + j + 1;
                // front face up: (B−A)×(C−A) points along +Y
                t.AddRange([a, c, b, b, c, d]);
            }
        return (v, t.ToArray());
    }

    /// <summary>A ramp rising along +Z at <paramref name="degrees"/>, its low edge at z = <paramref name="startZ"/> on y = 0.</summary>
    public static GameObject Ramp(float degrees, float startZ, float length = 30f, float width = 10f)
    {
        var go = new GameObject("Ramp");
        float a = degrees * MathF.PI / 180f;
        const float thick = 1f;
        // top face passes through (0, 0, startZ) and rises along +Z
        var centreTop = new Vector3(0, MathF.Sin(a) * length / 2f, startZ + MathF.Cos(a) * length / 2f);
        // A positive turn about +X would tip the +Z end down, hence the minus sign.
        var rot = Quaternion.AngleAxis(-degrees, Vector3.UnitX);
        go.transform.rotation = rot;
        // Moves from the top face's centre half a thickness along the box's own down axis. Going
        // straight down in world space would lift the low edge off y = 0. At 30° and a length of
        // 30 m the top centre is (0, 7.5, startZ + 12.99).
        go.transform.position = centreTop - rot * new Vector3(0, thick / 2f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(width, thick, length);
        return go;
    }

    public static GameObject Wall(Vector3 centre, Vector3 size, string name = "Wall")
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// size is the full edge length. Gravity stays on, so a caller that wants the box to float must
    /// turn it off.
    /// </summary>
    public static Rigidbody DynamicBox(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    // ---------------------------------------------------------------- wheeled bodies, with the bike's numbers

    public static WheelCollider AddWheel(Rigidbody body, string name, Vector3 local)
    {
        // The wheel is a child of the body and reaches 0.2 + 0.3 = 0.5 m below its own origin. A
        // cart placed at y = 0.45 therefore starts with its wheels already on the ground.
        var go = new GameObject(name);
        go.transform.SetParent(body.transform, false);
        go.transform.localPosition = local;
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.3f;
        w.mass = 1000f;
        w.suspensionDistance = 0.2f;
        w.suspensionSpring = new JointSpring(35000f, 4000f, 0f);
        w.forwardFriction = new WheelFrictionCurve(0.4f, 2f, 0.5f, 1f, 1f);
        w.sidewaysFriction = new WheelFrictionCurve(2f, 6f, 2f, 6f, 1f);
        return w;
    }

    /// <summary>A 1000 kg cart on four wheels; wheel 0, 1 front (left, right), 2, 3 rear.</summary>
    public static (Rigidbody body, WheelCollider[] wheels) Cart(Vector3 position, float mass = 1000f)
    {
        var go = new GameObject("Cart");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.3f, 2.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = new Vector3(0, -0.3f, 0); // low, so hard turns do not roll it over
        var wheels = new[]
        {
            AddWheel(rb, "FrontLeft", new Vector3(-0.6f, 0, 0.8f)), AddWheel(rb, "FrontRight", new Vector3(0.6f, 0, 0.8f)),
            AddWheel(rb, "RearLeft", new Vector3(-0.6f, 0, -0.8f)), AddWheel(rb, "RearRight", new Vector3(0.6f, 0, -0.8f)),
        };
        return (rb, wheels);
    }

    /// <summary>A 1000 kg two-wheeler with its roll about its own Z axis frozen; wheel 0 front, 1 rear.</summary>
    public static (Rigidbody body, WheelCollider[] wheels) TwoWheeler(Vector3 position, float mass = 1000f, string name = "TwoWheeler")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.4f, 1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = new Vector3(0, -0.06f, 0);
        // Replaces the tensor the box would give, which for 1000 kg is only about (227, 234, 34).
        rb.inertiaTensor = new Vector3(453f, 354f, 141f);
        // Two wheels in line cannot hold the body up sideways, so without this lock it would tip
        // over.
        rb.constraints = RigidbodyConstraints.FreezeRotationZ;
        var wheels = new[] { AddWheel(rb, "Front", new Vector3(0, 0, 0.7f)), AddWheel(rb, "Rear", new Vector3(0, 0, -0.7f)) };
        return (rb, wheels);
    }

    public static void AssertFinite(Rigidbody rb)
    {
        // The dump in the message shows the state of the world in which the value went bad.
        Assert.True(rb.position.IsFinite() && rb.velocity.IsFinite() && rb.angularVelocity.IsFinite()
            && float.IsFinite(rb.rotation.X) && float.IsFinite(rb.rotation.W), $"non-finite state: {PhysicsDebug.Dump()}");
    }
}
