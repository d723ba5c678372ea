using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;
using Phys = MotoPursuit.Platform.Physics;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>
/// What the step skips must not change what it finds: static colliders asleep and unpaired, shapes kept round
/// a wheel's probe and a trigger on a body, and those lists brought up to date when the static world changes.
/// </summary>
public sealed class BroadPhaseTests
{
    // a level's statics were all awake (refitted and rescanned every step) and 6000 pairs of them walked every step
    [Fact]
    public void Static_colliders_sleep_and_pair_with_nothing_static()
    {
        Rigidbody box = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(cells: 30, cell: 2f);
            for (int i = 0; i < 20; i++)
            {
                var crate = new GameObject("Crate");
                crate.transform.position = new Vector3(-20f + i, 0.5f, 10f); // each overlaps the next and the ground
                crate.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 1.5f);
            }
            var volume = new GameObject("Volume");
            var v = volume.AddComponent<BoxCollider>();
            v.size = new Vector3(80f, 10f, 80f);
            v.isTrigger = true;
            var go = new GameObject("Box");
            go.transform.position = new Vector3(5f, 1f, -5f);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            box = go.AddComponent<Rigidbody>();
        });
        // code touching a body every step, as a ridden bike's does, keeps the engine from putting islands to sleep
        for (int i = 0; i < 50; i++) { box.velocity = box.velocity; f.Steps(1); }
        var world = PhysicsWorld.Of(f.Host.Runtime).world;
        foreach (var b in world.RigidBodies)
            if (b.MotionType == Jitter2.Dynamics.MotionType.Static && b != world.NullBody) Assert.False(b.IsActive);
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        // the box over the few triangles under it; thousands were the triangles with each other and the crates
        Assert.InRange(pairs, 1, 40);
        Assert.True(slots <= 1024, $"{slots} slots");
        // and the box still rests on the mesh
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void A_trigger_on_a_body_meets_a_static_collider_made_in_its_way(string kind)
    {
        Rigidbody mover = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            var go = new GameObject("Sensor");
            go.transform.position = new Vector3(-3f, 0, 0);
            mover = go.AddComponent<Rigidbody>();
            mover.useGravity = false;
            mover.isKinematic = kind == "kinematic";
            var c = go.AddComponent<BoxCollider>();
            c.size = new Vector3(0.5f, 0.5f, 0.5f);
            c.isTrigger = true;
            log = go.AddComponent<ContactLog>();
        });
        void Move()
        {
            if (kind == "kinematic") mover.MovePosition(mover.position + new Vector3(0.06f, 0, 0));
            else mover.velocity = new Vector3(3f, 0, 0);
        }
        // ride a while with nothing about, so what lies round the trigger has been looked up
        for (int i = 0; i < 10; i++) { Move(); f.Steps(1); }
        Assert.Empty(log.events);
        // then a wall appears a metre ahead, inside what was looked up
        var wall = new GameObject("Wall");
        wall.transform.position = mover.position + new Vector3(1f, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2f, 2f);
        int enterStep = -1;
        for (int i = 0; i < 60; i++)
        {
            Move();
            f.Steps(1);
            if (enterStep < 0 && log.Count("TriggerEnter Wall") == 1) enterStep = i;
        }
        // touching once the centres are 0.35 m apart: 0.65 m at 0.06 m a step
        Assert.InRange(enterStep, 9, 12);
        Assert.Equal(1, log.Count("TriggerEnter Wall"));
        Assert.Equal(1, log.Count("TriggerExit Wall"));
    }

    [Fact]
    public void A_wheel_feels_a_plate_put_under_it_and_its_removal()
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            (body, _) = Cart(new Vector3(0, 0.45f, 0));
        });
        f.Seconds(2f);
        float rest = body.position.Y;
        // a plate under the whole cart: the wheels stand on it, 10 cm higher
        var plate = new GameObject("Plate");
        plate.transform.position = new Vector3(0, 0.05f, 0);
        plate.AddComponent<BoxCollider>().size = new Vector3(6f, 0.1f, 6f);
        f.Seconds(2f);
        Assert.InRange(body.position.Y - rest, 0.09f, 0.11f);
        EngineObject.Destroy(plate);
        f.Seconds(2f);
        Assert.InRange(body.position.Y - rest, -0.01f, 0.01f);
    }

    // a replayed bike is placed twice a step and turned once a frame; the shapes are refitted once, for the last pose
    [Fact]
    public void A_body_placed_again_and_again_between_steps_is_found_and_met_where_it_was_last_put()
    {
        Rigidbody box = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(cells: 30, cell: 2f);
            var go = new GameObject("Box");
            go.transform.position = new Vector3(0f, 0.5f, 0f);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            box = go.AddComponent<Rigidbody>();
        });
        f.Steps(10);
        box.position = new Vector3(8f, 3f, 0f);
        box.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        box.position = new Vector3(-8f, 0.5f, 4f);
        // a query before the step sees the last pose only
        var shape = box.GetComponent<BoxCollider>();
        foreach (var (x, z) in new[] { (0f, 0f), (8f, 0f) })
        {
            Assert.True(Phys.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var ground, 10f));
            Assert.NotEqual(shape, ground.collider);
            Assert.Equal(5f, ground.distance, 2);
        }
        Assert.True(Phys.Raycast(new Vector3(-8f, 5f, 4f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(shape, hit.collider);
        Assert.Equal(4f, hit.distance, 2);
        // and the step meets the ground under it there: it rests, neither falling through nor thrown
        box.rotation = Quaternion.Identity;
        f.Seconds(1f);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        Assert.InRange(Vector3.Distance(box.position with { Y = 0f }, new Vector3(-8f, 0f, 4f)), 0f, 0.05f);
    }

    // a replayed bike is placed every step a little further on: inside the room the tree keeps round its box it is
    // not taken out and put back, past it it is; either way it meets what it is placed against on that very step
    [Theory]
    [InlineData(0.02f, 38)] // its right face passes the post's left one (x = -0.5) 0.75 m on
    [InlineData(0.3f, 3)]   // out of the tree's room at every placement
    public void A_body_placed_further_each_step_meets_a_post_on_the_step_it_reaches_it(float stride, int reaching)
    {
        Rigidbody rider = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(cells: 30, cell: 2f);
            var post = new GameObject("Post");
            post.transform.position = new Vector3(0f, 0.5f, 0f);
            post.AddComponent<BoxCollider>().size = Vector3.One;
            var go = new GameObject("Rider");
            go.transform.position = new Vector3(-1.5f, 0.6f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            rider = go.AddComponent<Rigidbody>();
            log = go.AddComponent<ContactLog>();
        });
        f.Steps(1);
        int met = -1;
        for (int k = 0; k <= 40 && met < 0; k++)
        {
            var at = new Vector3(-1.5f + stride * k, 0.6f, 0f);
            rider.position = at;
            rider.rotation = Quaternion.Identity;
            rider.velocity = Vector3.Zero;
            // a query before the step finds it where it was put
            Assert.True(Phys.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 5f));
            Assert.Equal("Rider", hit.collider.gameObject.name);
            f.Steps(1);
            if (log.events.Contains("CollisionEnter Post")) met = k;
        }
        Assert.Equal(reaching, met);
    }

    // a swept body's shapes are judged by their pose and what the sweep can reach over the step: sliding fast just
    // over a mesh, or turning a long plank's end down into it, each pair that can touch still reaches the engine
    [Theory]
    [InlineData(40f, 0f)]  // skimming along the mesh 2 cm over it, then set down on it
    [InlineData(0f, 30f)]  // a plank 5 cm over the mesh spun end over end: its ends reach down a metre in a step
    public void A_swept_body_just_over_a_mesh_meets_it_when_its_motion_reaches_it(float speed, float spin)
    {
        Rigidbody plank = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(cells: 60, cell: 2f);
            var go = new GameObject("Plank");
            go.transform.position = new Vector3(-40f, spin > 0f ? 0.1f : 0.07f, 0.3f);
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 0.1f, 0.1f);
            plank = go.AddComponent<Rigidbody>();
            plank.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            plank.useGravity = false;
            log = go.AddComponent<ContactLog>();
        });
        plank.velocity = new Vector3(speed, 0f, 0f);
        plank.angularVelocity = new Vector3(0f, 0f, spin);
        if (spin > 0f)
        {
            // met by the sweep in the step its ends swing down, not found overlapping a step later
            f.Steps(1);
            Assert.Equal("CollisionEnter MeshGround", Assert.Single(log.events));
            return;
        }
        f.Steps(5);
        // skimming it touches nothing; set down, it lands at once
        Assert.Empty(log.events);
        plank.velocity = new Vector3(speed, -2f, 0f);
        f.Steps(2);
        Assert.Equal("CollisionEnter MeshGround", log.events[0]);
        Assert.True(plank.position.Y > 0.045f, "through the mesh");
    }

    // pairs of a body's shape and a mesh triangle whose plane the shape's box is clear of skip the narrow phase and the sweep
    [Theory]
    [InlineData(10f, CollisionDetectionMode.Discrete)]
    [InlineData(40f, CollisionDetectionMode.Discrete)]
    [InlineData(100f, CollisionDetectionMode.Discrete)]
    [InlineData(100f, CollisionDetectionMode.Continuous)]
    public void A_box_thrown_down_at_a_mesh_at_any_speed_lands_on_it_and_tells_of_the_touch(float speed, CollisionDetectionMode mode)
    {
        Rigidbody box = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(cells: 30, cell: 2f);
            var go = new GameObject("Box");
            go.transform.position = new Vector3(1.3f, 6f, -0.7f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.2f, 0.6f);
            box = go.AddComponent<Rigidbody>();
            box.collisionDetectionMode = mode;
            log = go.AddComponent<ContactLog>();
        });
        box.velocity = new Vector3(0f, -speed, 0f);
        f.Seconds(2f);
        Assert.InRange(box.position.Y, 0.08f, 0.12f);
        Assert.Equal("CollisionEnter MeshGround", log.events[0]);
    }

    // a level loaded again shares the engine's meshes already made from the same vertices, triangles and scale:
    // arrays changed in place and set again, or another scale, must make a mesh of what they hold now
    [Fact]
    public void A_mesh_is_made_again_from_what_its_arrays_hold_and_its_scale()
    {
        var (v, t) = Grid(10, 2f, (x, z) => 0f);
        MeshCollider mesh = null!;
        float Ground(float scaleY)
        {
            using var f = new PhysicsFixture(() =>
            {
                var go = new GameObject("Mesh");
                go.transform.localScale = new Vector3(1f, scaleY, 1f);
                mesh = go.AddComponent<MeshCollider>();
                mesh.SetMesh(v, t);
            });
            f.Steps(1);
            Assert.True(Phys.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, out var hit, 20f));
            float first = 10f - hit.distance;
            // changed in place within the world and set again
            for (int i = 0; i < v.Length; i++) v[i].Y += 1f;
            mesh.SetMesh(v, t);
            f.Steps(1);
            Assert.True(Phys.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, out hit, 20f));
            Assert.Equal(first + scaleY, 10f - hit.distance, 3);
            for (int i = 0; i < v.Length; i++) v[i].Y -= 1f;
            return first;
        }
        Assert.Equal(0f, Ground(1f), 3);
        for (int i = 0; i < v.Length; i++) v[i].Y = 1f;
        // the same arrays in a new world, now a metre up, then stretched
        Assert.Equal(1f, Ground(1f), 3);
        Assert.Equal(3f, Ground(3f), 3);
        // fresh arrays with the first world's content meet the first world's ground
        (v, t) = Grid(10, 2f, (x, z) => 0f);
        Assert.Equal(0f, Ground(1f), 3);
    }
}
