/*
 * Checks ray and sphere queries against a fixed scene, and the switches that stop colliders from
 * touching. Scene builds one body, a trigger, a ball, a hidden box, the ground and a triangle grid
 * at known distances along a few lines. The Rays table pairs each query with the hit it must give,
 * and one theory runs all rows in a new scene each. The last test works on its own floor and box,
 * because it needs a body that falls and rests.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Phys = MotoPursuit.Platform.Physics;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class QueryTests
{
    private const int Props = 8, IgnoreRaycast = 2;

    /// <summary>
    /// Ground top at y = 0; a 1 m body "Self" at (0, 1, 0); a trigger across the line z = 2; a sphere on the
    /// props layer at (0, 1, 5); a box on the Ignore Raycast layer at z = 10; a triangle grid at x = 100.
    /// </summary>
    private static PhysicsFixture Scene(out Rigidbody self)
    {
        // An out parameter cannot be used inside a lambda, so the callback fills this local and
        // self is set from it afterwards.
        Rigidbody body = null!;
        var f = new PhysicsFixture(() =>
        {
            BoxGround(size: 60f);
            body = DynamicBox(new Vector3(0, 1, 0), Vector3.One, 1f, "Self");
            // Kinematic, so the body keeps its place at y = 1 instead of falling to the ground.
            body.isKinematic = true;
            var zone = Wall(new Vector3(0, 1, 2), new Vector3(4, 4, 1), "Zone");
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            var ball = new GameObject("Ball") { layer = Props };
            ball.transform.position = new Vector3(0, 1, 5);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            // A 1 m cube centred at 10.5 has its near face at z = 10.
            Wall(new Vector3(0, 1, 10.5f), Vector3.One, "Hidden").layer = IgnoreRaycast;
            var grid = MeshGround(10, 2f, 0f, "Grid");
            // The 20 m grid now spans x from 90 to 110, clear of the ground, which ends at x = 30.
            // A ray there can only meet the grid.
            grid.transform.position = new Vector3(100, 0, 0);
        });
        self = body;
        return f;
    }

    /// <summary>
    /// A null name means a miss, and the distance and normal of that row are then not read. From z
    /// = -3 the body's face at -0.5 is 2.5 m away and the ball's at 4.5 is 7.5 m away. The
    /// direction of length 4 with a maximum of 7 shows that distances are metres, not multiples of
    /// the direction: scaled by it, the ray would reach the ball.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3> Rays => new()
    {
        // case, origin, direction, max distance, mask, skip own body, hit, distance, normal
        { "nearest is the body", new(0, 1, -3), Vector3.UnitZ, 100f, Phys.DefaultRaycastLayers, false, "Self", 2.5f, -Vector3.UnitZ },
        { "own body skipped, trigger passed", new(0, 1, -3), Vector3.UnitZ, 100f, Phys.DefaultRaycastLayers, true, "Ball", 7.5f, -Vector3.UnitZ },
        { "layer left out of the mask", new(0, 1, -3), Vector3.UnitZ, 100f, Phys.DefaultRaycastLayers & ~(1 << Props), true, null, 0f, default },
        { "beyond the maximum distance", new(0, 1, -3), new(0, 0, 4f), 7f, Phys.DefaultRaycastLayers, true, null, 0f, default },
        { "starting inside a trigger", new(0, 1, 2), Vector3.UnitZ, 100f, Phys.DefaultRaycastLayers, true, "Ball", 2.5f, -Vector3.UnitZ },
        { "Ignore Raycast layer by default", new(0, 1, 8), Vector3.UnitZ, 100f, Phys.DefaultRaycastLayers, false, null, 0f, default },
        { "Ignore Raycast layer when asked", new(0, 1, 8), Vector3.UnitZ, 100f, Phys.AllLayers, false, "Hidden", 2f, -Vector3.UnitZ },
        { "ground below", new(3, 5, 3), -Vector3.UnitY, 100f, Phys.DefaultRaycastLayers, false, "Ground", 5f, Vector3.UnitY },
        { "mesh through a shared vertex", new(100, 5, 0), -Vector3.UnitY, 100f, Phys.DefaultRaycastLayers, false, "Grid", 5f, Vector3.UnitY },
        { "mesh along a shared edge", new(101, 5, 1), new(0, -1, 0), 100f, Phys.DefaultRaycastLayers, false, "Grid", 5f, Vector3.UnitY },
        { "mesh from below (one-sided)", new(103, -5, 3), Vector3.UnitY, 4.9f, Phys.DefaultRaycastLayers, false, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider_the_filters_allow(string what, Vector3 origin, Vector3 direction, float max, int mask, bool skipSelf, string? expected, float distance, Vector3 normal)
    {
        using var f = Scene(out var self);
        bool hit = Phys.Raycast(origin, direction, out var info, max, mask, skipSelf ? self : null);
        Assert.True(hit == (expected is not null), $"{what}: hit {(hit ? info.collider.gameObject.name : "nothing")}");
        if (!hit) return;
        Assert.Equal(expected, info.collider.gameObject.name);
        Assert.Equal(distance, info.distance, 3);
        // The direction is normalized here because a row may give one of any length.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, info.point) < 1e-3f, $"{what}: point {info.point}");
        Assert.True(Vector3.Distance(normal, info.normal) < 1e-3f, $"{what}: normal {info.normal}");
        // Self is the one object in the scene with a Rigidbody, so a hit on anything else must
        // report none.
        Assert.Equal(expected == "Self" ? self : null, info.rigidbody);
    }

    [Fact]
    public void RaycastAll_and_SphereCast_skip_triggers_and_report_distances()
    {
        using var f = Scene(out _);
        var all = Phys.RaycastAll(new Vector3(0, 1, -3), Vector3.UnitZ, 100f, Phys.AllLayers);
        // Hits come nearest first. The zone at z = 2 is missing because it is a trigger, and
        // Hidden is present because the mask is AllLayers.
        Assert.Equal(["Self", "Ball", "Hidden"], all.Select(h => h.collider.gameObject.name));
        Assert.Equal([2.5f, 7.5f, 13f], all.Select(h => MathF.Round(h.distance, 3)));

        Assert.True(Phys.SphereCast(new Vector3(3, 5, 3), 0.25f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.collider.gameObject.name);
        // The distance is how far the sphere's centre travels: 5 m down to the ground less the
        // 0.25 m radius. That is why a maximum of 4.5 m misses below.
        Assert.Equal(4.75f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.False(Phys.SphereCast(new Vector3(3, 5, 3), 0.25f, -Vector3.UnitY, out _, 4.5f));
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("pair", false)]
    [InlineData("layers", false)]
    [InlineData("pair, then allowed again", true)]
    [InlineData("layers, then allowed again", true)]
    public void Ignored_pairs_and_layers_pass_through_each_other(string setup, bool lands)
    {
        Rigidbody box = null!;
        Collider floor = null!;
        using var f = new PhysicsFixture(() =>
        {
            var plate = Wall(new Vector3(0, -0.25f, 0), new Vector3(10, 0.5f, 10), "Floor");
            plate.layer = 10;
            floor = plate.GetComponent<BoxCollider>()!;
            box = DynamicBox(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
            box.gameObject.layer = 9;
        });
        // 1.2 s is ample for the 0.75 m drop, so the box is at rest on the floor before anything
        // is ignored. The ignore must then also end a contact that already exists.
        f.Steps(60);
        Assert.InRange(box.position.Y, 0.2f, 0.3f); // resting, touching the floor
        var boxCollider = box.GetComponent<BoxCollider>()!;
        if (setup.StartsWith("pair")) Phys.IgnoreCollision(boxCollider, floor);
        if (setup.StartsWith("layers")) Phys.IgnoreLayerCollision(9, 10);
        // Both lookups pass their arguments the other way round from the setters, so an entry has
        // to hold in either order. They run before the "again" cases undo it.
        Assert.Equal(setup.StartsWith("pair"), Phys.GetIgnoreCollision(floor, boxCollider));
        Assert.Equal(setup.StartsWith("layers"), Phys.GetIgnoreLayerCollision(10, 9));
        if (setup.EndsWith("again"))
        {
            // Both settings are cleared whichever was made, so clearing one that was never set
            // must change nothing.
            Phys.IgnoreCollision(boxCollider, floor, false);
            Phys.IgnoreLayerCollision(9, 10, false);
        }
        // In 1.5 s a free fall covers about 11 m, far below the -3 m limit, while a box that is
        // still held stays near 0.25 m.
        f.Seconds(1.5f);
        Assert.True(lands ? box.position.Y > 0.2f : box.position.Y < -3f, $"{setup}: box at {box.position}");
        AssertFinite(box);
    }
}
