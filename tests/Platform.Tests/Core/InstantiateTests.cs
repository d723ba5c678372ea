/*
 * Checks what Instantiate copies, remaps and shares, when the clone wakes and where it is placed.
 * Build makes a bike whose Rig has one field for each kind of value that matters: references into
 * the hierarchy, references out of it, collections, a data record, an event and unserialized
 * fields. The clone tests instantiate that bike and compare the two rigs field by field or read
 * the callback log. The placement test uses a plain object and a parent with a pose and scale of
 * its own.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Copied for each clone, along with its list. Its mount points into the bike's hierarchy, so
    /// remapping has to reach references inside a record as well.
    /// </summary>
    [DataRecord]
    public sealed class Tuning
    {
        public float grip = 1f;
        public List<float> gears = new();
        public Transform? mount;
    }

    /// <summary>Not a data record: cloned behaviours share it.</summary>
    public sealed class Catalogue;

    public sealed class Rig : Behaviour
    {
        public Transform? wheel;
        public Probe? engine;
        public Transform[] parts = [];
        public List<Probe> probes = new();
        public GameObject? road;
        public Catalogue? catalogue;
        public Tuning tuning = new();
        public SceneEvent onCrash = new();
        /// <summary>
        /// The unserialized fields are not carried over: a clone starts with what its own
        /// construction gives, here 7 and an empty list.
        /// </summary>
        [NonSerialized] public int spawned = 7;
        [NonSerialized] public List<int> cache = new();
        [NonSerialized] public Transform? wheelSeenInAwake;

        /// <summary>
        /// Keeps the wheel as it was when Awake ran, so a reference that was remapped too late
        /// would show up as a difference.
        /// </summary>
        protected override void Awake() => wheelSeenInAwake = wheel;
    }

    private sealed class Bike
    {
        public GameObject root = null!, road = null!;
        public Rig rig = null!;
        /// <summary>
        /// Counted outside the Rig, so listeners called through the original and through the clone
        /// add to the same number.
        /// </summary>
        public int crashes;
    }

    private static Bike Build(TestScenes w)
    {
        var b = new Bike();
        w.Start(_ =>
        {
            b.road = new GameObject("Road");
            b.root = new GameObject("Bike");
            b.rig = b.root.AddComponent<Rig>();
            var engine = b.root.AddComponent<Probe>();
            engine.label = "Engine";
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(b.root.transform, false);
            var wheelProbe = wheel.AddComponent<Probe>();
            wheelProbe.label = "Wheel";

            var rig = b.rig;
            rig.wheel = wheel.transform;
            rig.engine = engine;
            // Root, child and outsider in one array: after cloning, the first two must point into
            // the clone and the third must still be the shared road.
            rig.parts = [b.root.transform, wheel.transform, b.road.transform];
            rig.probes = [engine, wheelProbe];
            rig.road = b.road;
            rig.catalogue = new Catalogue();
            rig.tuning = new Tuning { grip = 0.8f, gears = [1f, 2f], mount = wheel.transform };
            rig.onCrash.AddListener(() => b.crashes++);
            // Differs from the initial 7, as the filled cache differs from an empty one, so a
            // wrongly copied value would be noticed.
            rig.spawned = 99;
            rig.cache.Add(5);
        });
        return b;
    }

    [Fact]
    public void A_clone_remaps_references_inside_its_hierarchy_and_shares_the_rest()
    {
        using var w = new TestScenes();
        var b = Build(w);
        var original = b.rig;

        // Instantiating a component clones its whole object with the children and returns the
        // matching component of the copy.
        var rig = EngineObject.Instantiate(original);
        var root = rig.gameObject;
        var wheel = root.transform.Find("Wheel")!;
        var engine = root.GetComponent<Probe>()!;

        Assert.NotSame(b.root, root);
        Assert.Equal("Bike(Clone)", root.name);
        Assert.Equal("Wheel", wheel.gameObject.name);
        Assert.Same(wheel, rig.wheel);
        Assert.Same(engine, rig.engine);
        Assert.NotSame(original.parts, rig.parts);
        Assert.Equal([root.transform, wheel, b.road.transform], rig.parts);
        Assert.NotSame(original.probes, rig.probes);
        Assert.Equal([engine, wheel.GetComponent<Probe>()!], rig.probes);
        Assert.Same(b.road, rig.road);
        Assert.Same(original.catalogue, rig.catalogue);
        // the original is untouched
        Assert.Same(b.root.transform.Find("Wheel"), original.wheel);
        // The arrays must be separate as well: remapping in place would have turned the original's
        // entries towards the clone.
        Assert.Equal([b.root.transform, b.root.transform.GetChild(0), b.road.transform], original.parts);
    }

    [Fact]
    public void A_clone_copies_data_records_gets_its_own_event_list_and_keeps_constructor_values_of_unserialized_fields()
    {
        using var w = new TestScenes();
        var b = Build(w);
        var original = b.rig;

        var rig = EngineObject.Instantiate(original);

        Assert.NotSame(original.tuning, rig.tuning);
        Assert.Equal(0.8f, rig.tuning.grip);
        // The mount in the copied record must be the clone's own wheel, the same transform its
        // wheel field holds.
        Assert.Same(rig.wheel, rig.tuning.mount);
        // Changes to the clone's record and its list must not show in the original, which still
        // has to read 0.8 and two gears.
        rig.tuning.grip = 0.5f;
        rig.tuning.gears.Add(3f);
        Assert.Equal(0.8f, original.tuning.grip);
        Assert.Equal([1f, 2f], original.tuning.gears);

        Assert.Equal(7, rig.spawned);
        Assert.Empty(rig.cache);
        Assert.NotSame(original.cache, rig.cache);

        Assert.NotSame(original.onCrash, rig.onCrash);
        // The clone's event starts with the listener added to the original, so this first invoke
        // brings the shared counter to 1.
        rig.onCrash.Invoke();
        Assert.Equal(1, b.crashes);
        rig.onCrash.AddListener(() => b.crashes += 10);
        // The +10 listener was added to the clone alone. The original's invoke therefore gives 2;
        // a shared listener list would have given 12.
        original.onCrash.Invoke();
        Assert.Equal(2, b.crashes);
        Assert.Equal(1, original.onCrash.Count);
    }

    [Fact]
    public void A_clone_wakes_in_hierarchy_order_with_its_references_in_place_before_Instantiate_returns()
    {
        using var w = new TestScenes();
        var b = Build(w);
        // Lets the original go through Start before the log is cleared, so the Start entries found
        // later belong to the clone.
        w.Step();
        w.Clear();

        var rig = EngineObject.Instantiate(b.root).GetComponent<Rig>()!;

        // Read before any further frame, so these callbacks must have run inside Instantiate.
        // Start is missing here and follows in the next frame.
        Assert.Equal(["Engine.Awake", "Engine.OnEnable", "Wheel.Awake", "Wheel.OnEnable"], w.Events);
        Assert.Same(rig.wheel, rig.wheelSeenInAwake);
        Assert.NotSame(b.rig.wheel, rig.wheelSeenInAwake);
        w.Clear();
        w.Step();
        Assert.Equal(["Engine.Start", "Wheel.Start"], w.Only("Start"));
    }

    [Theory]
    [InlineData("position and rotation")]
    [InlineData("parent")]
    [InlineData("parent, world pose stays")]
    [InlineData("position, rotation and parent")]
    public void Instantiate_places_the_clone_as_asked(string overload)
    {
        using var w = new TestScenes();
        GameObject cone = null!, garage = null!;
        w.Start(_ =>
        {
            cone = new GameObject("Cone");
            cone.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(0, 30, 0));
            garage = new GameObject("Garage");
            // Moved, turned and scaled, so keeping the local pose and keeping the world pose lead
            // to clearly different results under this parent.
            garage.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
            garage.transform.localScale = new Vector3(2, 2, 2);
        });
        var pos = new Vector3(-4, 0, 7);
        var rot = Quaternion.Euler(10, 200, 0);

        var copy = overload switch
        {
            "position and rotation" => EngineObject.Instantiate(cone, pos, rot),
            "parent" => EngineObject.Instantiate(cone, garage.transform),
            "parent, world pose stays" => EngineObject.Instantiate(cone, garage.transform, true),
            _ => EngineObject.Instantiate(cone, pos, rot, garage.transform),
        };

        var t = copy.transform;
        // The case names decide the expected parent: three contain "parent", and the remaining one
        // must leave the clone at the root.
        Assert.Same(overload.Contains("parent", StringComparison.Ordinal) ? garage.transform : null, t.parent);
        switch (overload)
        {
            // Without the flag the local pose is kept, so the cone's (1, 2, 3) is now read in the
            // garage's space and its world position changes.
            case "parent":
                Near.Equal(cone.transform.localPosition, t.localPosition);
                Near.Same(cone.transform.localRotation, t.localRotation);
                Near.Equal(garage.transform.TransformPoint(new Vector3(1, 2, 3)), t.position);
                break;
            case "parent, world pose stays":
                Near.Equal(cone.transform.position, t.position);
                Near.Same(cone.transform.rotation, t.rotation);
                break;
            default:
                // Covers both overloads that take a pose. The values are world values even when a
                // parent is given, so the garage's own pose must not shift them.
                Near.Equal(pos, t.position);
                Near.Same(rot, t.rotation);
                break;
        }
    }
}
