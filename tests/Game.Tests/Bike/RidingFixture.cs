/*
 * Builds a small headless world for the riding tests: a flat road, whatever the test adds, and one
 * player bike made from a catalogue entry. The constructor does all of it inside the game's start
 * callback, then steps twice, so a test gets a bike that is already in the running game. Tests
 * steer through the input axes, advance time through Game and read the result from Bike and Body.
 * Disposing the fixture disposes the game.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>
/// A ridable bike on a flat road, headless: the real assembly and controller on a bike model made of bare
/// transforms (the same layout the model builder gives, no meshes), so riding is tested apart from the looks.
/// </summary>
public sealed class RidingFixture : IDisposable
{
    public TestGame Game { get; }
    public BikeControl Bike { get; private set; } = null!;
    public BikeSpecificationAsset Catalogue { get; }
    /// <summary>
    /// Reads through Bike, which is only assigned inside the start callback, so world callbacks run
    /// before this can be used.
    /// </summary>
    public Rigidbody Body => Bike.myBody!;

    /// <summary>
    /// The road comes first, then the test's own objects, then the bike. With builtModel the bike
    /// comes from BikeAssembly.Build and is moved to the start afterwards; otherwise the bare rig
    /// is placed first and assembled there.
    /// </summary>
    public RidingFixture(int bikeIndex = 0, Action? world = null, Vector3? start = null, GameOptions? options = null, Action<SceneRegistry>? extraScenes = null, bool builtModel = false)
    {
        Catalogue = CatalogueLoader.LoadBikes().specs;
        Game = TestGame.StartWith(_ =>
        {
            Road();
            world?.Invoke();
            if (builtModel)
            {
                Bike = BikeAssembly.Build(bikeIndex, null, player: true, Catalogue.bikeSpecs[bikeIndex]);
                Bike.transform.position = start ?? new Vector3(0f, 0.05f, 0f);
                return;
            }
            var model = Rig(start ?? new Vector3(0f, 0.05f, 0f));
            // Switched off during assembly and on again once it is done, so the finished bike
            // becomes active in one go.
            model.gameObject.SetActive(false);
            Bike = BikeAssembly.Assemble(model, player: true, Catalogue.bikeSpecs[bikeIndex]);
            model.gameObject.SetActive(true);
        }, options, extraScenes);
        Game.Step(2);
    }

    public float Speed => Bike.speed;

    /// <summary>
    /// Tests set the axis once and then run many steps on it; 1 is full throttle, and -1 brakes
    /// from speed.
    /// </summary>
    public void Throttle(float vertical) => Game.Input.SetAxis("Vertical", vertical);
    public void Steer(float horizontal) => Game.Input.SetAxis("Horizontal", horizontal);

    /// <summary>Runs until the condition holds; the time it took, or +∞.</summary>
    public float TimeUntil(Func<bool> condition, float timeout)
    {
        float start = Time.time;
        // A timeout gives +∞ rather than an exception, so an upper limit such as "to100 <= 8"
        // fails by itself.
        return Game.RunUntil(condition, timeout) ? Time.time - start : float.PositiveInfinity;
    }

    public void AssertFinite()
    {
        var p = Body.position;
        var v = Body.velocity;
        // One sum covers all the values: a NaN or infinity in any term keeps the total from being
        // finite, and opposite infinities add up to NaN.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + Bike.motorRPM + Bike.speed), $"non-finite state: p={p} v={v} rpm={Bike.motorRPM}");
    }

    public void Dispose() => Game.Dispose();

    /// <summary>A long flat road tagged as street.</summary>
    public static GameObject Road(float length = 4000f)
    {
        var go = new GameObject("Road") { tag = "street" };
        // The box is 1 m thick and centred at -0.5, so the riding surface is y = 0. With the
        // default length it runs from z = -100 to z = 3900, leaving road behind a bike that starts
        // at the origin.
        go.transform.position = new Vector3(0f, -0.5f, length * 0.5f - 100f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(400f, 1f, length);
        return go;
    }

    /// <summary>The bike layout of the model builder as bare transforms.</summary>
    public static BikeModel Rig(Vector3 position)
    {
        var root = new GameObject("TestBike");
        root.transform.position = position;
        var m = root.AddComponent<BikeModel>();
        m.Root = root.transform;
        m.Wheelbase = 1.4f;
        // Parents without keeping the world pose, so local is measured from the parent and the
        // root's position carries through to every node.
        Transform Node(string name, Transform parent, Vector3 local)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = local;
            return t;
        }
        float r = BikeModel.WheelRadius;
        // Both axles sit one wheel radius above the root, which puts the bottom of the wheels at
        // the root's height. Their z of ±0.7 has to agree with the Wheelbase of 1.4.
        m.Steering = Node("Steering", root.transform, new Vector3(0f, r, 0.7f));
        m.AxleFront = Node("AxleFront", m.Steering, Vector3.Zero);
        m.WheelFront = Node("WheelFront", m.AxleFront, Vector3.Zero);
        m.AxleBack = Node("AxleBack", root.transform, new Vector3(0f, r, -0.7f));
        m.WheelBack = Node("WheelBack", m.AxleBack, Vector3.Zero);
        // The body's origin is at the rear axle, so its children are offset from there: BikerMan
        // at z 0.5 ends up at z -0.2 from the root.
        m.MainBody = Node("MainBody", root.transform, new Vector3(0f, r, -0.7f));
        m.Swingarm = Node("Swingarm", root.transform, new Vector3(0f, 0.45f, -0.1f));
        m.BikerMan = Node("BikerMan", m.MainBody, new Vector3(0f, 0.7f, 0.5f));
        m.Sounds = Node("Sounds", m.MainBody, Vector3.Zero).gameObject;
        m.IdleEngine = Node("IdleEngine", m.Sounds.transform, Vector3.Zero);
        m.LowEngine = Node("LowEngine", m.Sounds.transform, Vector3.Zero);
        m.HighEngine = Node("HighEngine", m.Sounds.transform, Vector3.Zero);
        m.Crash = Node("Crash", m.Sounds.transform, Vector3.Zero);
        m.Nitro = Node("Nitro", m.Sounds.transform, Vector3.Zero);
        m.Gear = Node("Gear", m.Sounds.transform, Vector3.Zero);
        m.BrakeLights = [Node("BrakeLight_L", m.MainBody, new Vector3(0f, 0.5f, -0.2f))];
        m.BoostExhausts = [Node("Boost_1", m.MainBody, new Vector3(0.15f, 0.1f, -0.1f)), Node("Boost_2", m.MainBody, new Vector3(-0.15f, 0.1f, -0.1f))];
        m.DustFront = Node("DustFront", root.transform, new Vector3(0f, 0f, 0.7f));
        m.DustRear = Node("DustRear", root.transform, new Vector3(0f, 0f, -0.7f));
        m.CameraViews = [Node("CameraView_1", root.transform, new Vector3(0f, 1.6f, -3f)), Node("CameraView_2", root.transform, new Vector3(0f, 1.3f, 0.1f))];
        var holder0 = Node("Weapons_0", m.MainBody, Vector3.Zero).gameObject;
        holder0.SetActive(false);
        m.Weapons = [holder0];
        return m;
    }
}
