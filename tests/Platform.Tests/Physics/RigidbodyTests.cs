/*
 * Checks how a Rigidbody moves: fast sweeps, mass and inertia, force modes, constraints,
 * teleports, sleep, kinematic pushes, repeatability, allocations, and the poses drawn between
 * steps. Each test builds a small scene in a PhysicsFixture, acts on the body between steps, and
 * compares the result with a value worked out by hand. Forces and torques are queued and take
 * effect in the next step, so a test must call Steps before it reads their result. Gravity and
 * angular drag are switched off where they would blur the expected number.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Phys = MotoPursuit.Platform.Physics;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(60f, "road", true)]
    [InlineData(185f, "road", true)]
    [InlineData(185f, "mesh road", true)]
    [InlineData(60f, "wall", true)]
    [InlineData(185f, "wall", true)]
    [InlineData(60f, "road", false)] // left discrete: swept anyway while it is fast
    [InlineData(185f, "wall", false)]
    public void Fast_bodies_never_pass_through_a_thin_road_or_wall(float speed, string target, bool continuous)
    {
        Rigidbody box = null!;
        using var f = new PhysicsFixture(() =>
        {
            switch (target)
            {
                // At 185 m/s a step covers 3.7 m, over seven times the road's 0.5 m thickness, so
                // checking positions only at the end of steps would miss it. The mesh road has no
                // thickness at all.
                case "road": BoxGround(0f, 200f, 0.5f); break;
                case "mesh road": MeshGround(20, 5f); break;
                default: Wall(new Vector3(0, 2f, 30f), new Vector3(20f, 10f, 0.5f)); break;
            }
            box = DynamicBox(target == "wall" ? new Vector3(0, 2f, 0f) : new Vector3(0, 30f, 0), new Vector3(0.5f, 0.5f, 0.5f), 100f);
            if (continuous) box.collisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        // Without gravity the box flies level at the wall. It needs about 8 steps at 185 m/s and
        // 25 at 60, so 100 steps also cover what happens after the impact.
        if (target == "wall") { box.useGravity = false; box.velocity = new Vector3(0, 0, speed); }
        else box.velocity = new Vector3(0, -speed, 0);
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            AssertFinite(box);
            // The centre may come 0.05 m past the wall's near face at 29.75. The road check asks
            // for a centre above 0.20, 0.05 m below its resting height of 0.25.
            if (target == "wall") Assert.True(box.position.Z < 30f - 0.25f + 0.05f, $"through the wall at step {i}: {box.position}");
            else Assert.True(box.position.Y > -0.05f + 0.25f - (target == "mesh road" ? 0f : 0f), $"through the road at step {i}: {box.position}");
        }
    }

    [Fact]
    public void Same_inputs_give_the_same_positions()
    {
        // Each run has its own world and returns the final positions in creation order, with the
        // bike last.
        Vector3[] Run()
        {
            var bodies = new List<Rigidbody>();
            using var f = new PhysicsFixture(() =>
            {
                MeshGround(20, 2f);
                // The small sideways shifts make the boxes land partly on one another and tumble,
                // where a change in solving order would soon show in the positions.
                for (int i = 0; i < 6; i++) bodies.Add(DynamicBox(new Vector3(i * 0.3f, 1f + i * 0.8f, i * 0.2f), new Vector3(0.5f, 0.4f, 0.6f), 5f));
                var (bike, w) = TwoWheeler(new Vector3(3f, 0.5f, 0));
                w[1].motorTorque = 600f; w[0].steerAngle = 10f;
                bodies.Add(bike);
            });
            f.Seconds(4f);
            return bodies.Select(b => b.position).ToArray();
        }
        var a = Run();
        var b = Run();
        // Compared without tolerance: a difference in the last bit fails.
        Assert.Equal(a, b);
    }

    [Fact]
    public void Centre_of_mass_comes_from_the_colliders_and_moves_when_set()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            var go = new GameObject("Dumbbell");
            go.transform.position = new Vector3(0, 5, 0);
            rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = 10f;
            // a child collider added after the body belongs to it, and so does one on the body's own object
            go.AddComponent<BoxCollider>().center = new Vector3(-1, 0, 0);
            var child = new GameObject("Weight");
            child.transform.SetParent(go.transform, false);
            child.transform.localPosition = new Vector3(2, 0, 0);
            child.AddComponent<BoxCollider>();
        });
        // The code below relies on the order here: parts[0] is on the body's own object and
        // parts[1] is the weight.
        var parts = rb.GetComponentsInChildren<BoxCollider>();
        Assert.Equal(2, parts.Length);
        foreach (var c in parts) Assert.Same(rb, c.attachedRigidbody);
        // The weight is a unit cube centred at (2, 5, 0), so its bounds run half a metre each way
        // from there.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 4.5f, -0.5f), parts[1].bounds.min) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 5.5f, 0.5f), parts[1].bounds.max) < 1e-4f);
        // Two equal cubes at x = -1 and x = 2 balance at their mean, 0.5.
        Assert.True(Vector3.Distance(rb.centerOfMass, new Vector3(0.5f, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(rb.worldCenterOfMass, new Vector3(0.5f, 5, 0)) < 1e-4f);
        // two unit cubes 3 m apart: about the y axis 2·(m/2)·(1/6 + 1.5²) with m = 10
        Assert.InRange(rb.inertiaTensor.Y, 10f * (1f / 6f + 2.25f) * 0.99f, 10f * (1f / 6f + 2.25f) * 1.01f);

        // a loose collider parented under the body joins it at the next step, and leaves it again
        var loose = Wall(new Vector3(0, 5, 3), Vector3.One, "Loose").GetComponent<BoxCollider>()!;
        // Stepped once while still loose, so that the later change can come only from the new
        // parent.
        f.Steps(1);
        Assert.Null(loose.attachedRigidbody);
        // Passing true keeps the collider where it is in the world, 3 m along Z from the body.
        loose.transform.SetParent(rb.transform, true);
        f.Steps(1);
        Assert.Same(rb, loose.attachedRigidbody);
        // With three equal cubes the centre's Z should be 3 / 3 = 1, and 0.5 is passed easily.
        Assert.True(rb.centerOfMass.Z > 0.5f);
        loose.transform.SetParent(null, true);
        f.Steps(1);
        Assert.Null(loose.attachedRigidbody);
        // Leaving must also give back the earlier mass centre, not just clear attachedRigidbody.
        Assert.True(Vector3.Distance(rb.centerOfMass, new Vector3(0.5f, 0, 0)) < 1e-4f);

        // moved onto the weight: the transform stays, and the body now turns about the weight
        rb.centerOfMass = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(0, 5, 0), rb.transform.position);
        Assert.True(Vector3.Distance(rb.worldCenterOfMass, new Vector3(2, 5, 0)) < 1e-4f);
        rb.AddTorque(new Vector3(0, 20f, 0), ForceMode.Impulse);
        f.Steps(40);
        Assert.True(rb.angularVelocity.Y > 0.1f);
        Assert.True(Vector3.Distance(rb.worldCenterOfMass, new Vector3(2, 5, 0)) < 1e-3f, $"{rb.worldCenterOfMass}");
        // The origin now circles the weight at a radius of 2 m, so a shift of 0.5 m means a turn
        // of about a quarter radian.
        Assert.True(Vector3.Distance(rb.transform.position, new Vector3(0, 5, 0)) > 0.5f);
        // The origin's distance from the centre of mass stays 2 m, as it must for a rigid turn
        // about that point.
        Assert.InRange(Vector3.Distance(rb.transform.position, rb.worldCenterOfMass), 1.999f, 2.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Angular_impulses_turn_the_body_by_its_inertia_about_its_own_axes(bool setByHand)
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), new Vector3(1f, 2f, 3f), 12f);
            rb.useGravity = false;
            // Any drag would take a little off the spin and spoil the comparison with torque over
            // inertia.
            rb.angularDrag = 0f;
            rb.transform.rotation = Quaternion.Euler(30f, 50f, 20f);
            if (setByHand) rb.inertiaTensor = new Vector3(453f, 354f, 141f);
        });
        // a solid box: m·(b² + c²)/12 about each axis
        var expected = setByHand ? new Vector3(453f, 354f, 141f) : 12f / 12f * new Vector3(4f + 9f, 1f + 9f, 1f + 4f);
        // Mass 12 cancels the divisor, leaving (4 + 9, 1 + 9, 1 + 4) = (13, 10, 5) for the box's
        // own tensor.
        Assert.True(Vector3.Distance(rb.inertiaTensor, expected) < expected.Length() * 1e-3f, $"{rb.inertiaTensor}");
        var local = new Vector3(2f, -3f, 5f);
        rb.AddRelativeTorque(local, ForceMode.Impulse);
        f.Steps(1);
        // The angular velocity is in world space, so it is turned back into the body's axes, where
        // the torque was given and the tensor is diagonal. With the box's tensor the answer is
        // about (0.154, -0.3, 1).
        var spin = Quaternion.Inverse(rb.rotation) * rb.angularVelocity;
        var want = local / expected;
        Assert.True(Vector3.Distance(spin, want) < want.Length() * 0.02f, $"{spin} against {want}");
    }

    [Fact]
    public void A_spinning_child_collider_keeps_the_body_mass_and_locks_and_costs_no_rebuild()
    {
        Rigidbody rb = null!;
        Transform wheel = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), new Vector3(0.5f, 0.4f, 1.6f), 1000f);
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.inertiaTensor = new Vector3(453f, 354f, 141f);
            rb.constraints = RigidbodyConstraints.FreezeRotationZ;
            wheel = new GameObject("Wheel").transform;
            wheel.SetParent(rb.transform, false);
            wheel.localPosition = new Vector3(0, -0.2f, 0.7f);
            wheel.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        });
        float angle = 0f;
        // Turns the child 17° before each step, like a rolling wheel. The angle is kept outside
        // the function, so later calls carry on from it rather than jump back.
        void Spin(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                angle += 17f;
                wheel.localRotation = Quaternion.Euler(angle, 0, 0);
                f.Steps(1);
            }
        }
        Spin(5);
        // Keeps the shape object after five warm-up steps. Assert.Same below then proves that 20
        // more turns moved this shape and did not build a new one.
        var shape = wheel.GetComponent<SphereCollider>()!.shapes[0];
        Assert.Equal(0, SteadyAllocation.Bytes(() => Spin(20)));
        Assert.Same(shape, wheel.GetComponent<SphereCollider>()!.shapes[0]);
        // The tensor set by hand must survive the child's turning and not be worked out again from
        // the colliders.
        Assert.Equal(new Vector3(453f, 354f, 141f), rb.inertiaTensor);

        // Three impulses for one step: the spin about forward is locked and must give 0, the push
        // gives 1000 / 1000 = 1 m/s, and the turn about up gives 354 / 354 = 1 rad/s. A body that
        // had lost its mass, tensor or lock would miss one of them.
        rb.AddTorque(rb.transform.forward * 100f, ForceMode.Impulse);
        rb.AddForce(new Vector3(1000f, 0, 0), ForceMode.Impulse);
        rb.AddRelativeTorque(new Vector3(0, 354f, 0), ForceMode.Impulse);
        Spin(1);
        Assert.Equal(1f, rb.velocity.X, 3);
        Assert.Equal(1f, Vector3.Dot(rb.angularVelocity, rb.transform.up), 2);
        Assert.Equal(0f, Vector3.Dot(rb.angularVelocity, rb.transform.forward), 4);
        // the shape turned with its transform
        Assert.True(Vector3.Distance(wheel.position, (Vector3)shape.RigidBody.Position + Quaternion.Normalize(shape.RigidBody.Orientation) * (Vector3)((Jitter2.Collision.Shapes.TransformedShape)shape).Translation) < 1e-4f);
    }

    /// <summary>
    /// Force gives 10 × 0.02 / 2 = 0.1 m/s and Acceleration, which leaves out the mass, 10 × 0.02 =
    /// 0.2. Impulse gives 10 / 2 = 5 and VelocityChange the full 10.
    /// </summary>
    [Theory] // 10 N for a 0.02 s step on 2 kg, each mode's velocity change
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_in_the_next_step(ForceMode mode, float expected)
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() => { rb = DynamicBox(new Vector3(0, 10, 0), Vector3.One, 2f); rb.useGravity = false; });
        Assert.Equal(new Vector3(0, 10, 0), rb.position);
        f.Steps(1);
        rb.AddForce(new Vector3(10f, 0, 0), mode);
        // The push is only queued at this point, so the velocity must still read zero.
        Assert.Equal(0f, rb.velocity.X);
        f.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        // AddForce acts through the centre of mass and must leave no spin, so the turn checked
        // below comes from the off-centre push alone.
        Assert.Equal(0f, rb.angularVelocity.Length(), 5);
        // off-centre: the same push also turns it
        rb.AddForceAtPosition(new Vector3(0, 0, 10f), rb.worldCenterOfMass + new Vector3(0.5f, 0, 0), mode);
        f.Steps(1);
        Assert.True(rb.angularVelocity.Y < 0f); // left-handed world: +X arm, +Z push turns towards −Y about up
    }

    [Fact]
    public void Gravity_acts_from_the_first_step_and_drag_slows()
    {
        Rigidbody a = null!, b = null!;
        using var f = new PhysicsFixture(() =>
        {
            a = DynamicBox(new Vector3(0, 100, 0), Vector3.One, 1f, "A");
            b = DynamicBox(new Vector3(5, 100, 0), Vector3.One, 1f, "B");
            b.drag = 1f;
            a.velocity = new Vector3(1f, 0, 0); // before the body is in the world: it starts with it
        });
        f.Steps(1);
        // One step's worth of gravity, about -0.196 m/s, must already be there after the first
        // step.
        Assert.Equal(-9.81f * 0.02f, a.velocity.Y, 4);
        Assert.Equal(0.02f, a.position.X, 4);
        f.Seconds(1f);
        // One step plus 50 more make 1.02 s of fall, about -10 m/s.
        Assert.Equal(-9.81f * 1.02f, a.velocity.Y, 2);
        // With a drag of 1, B should reach about 9.81 × (1 - e^-1.02) ≈ 6.3 m/s, roughly 63
        // percent of A's speed, so the 70 percent limit tells the two apart.
        Assert.True(b.velocity.Y > a.velocity.Y * 0.7f && b.velocity.Y < 0f);
    }

    [Fact]
    public void Freezing_rotation_about_z_holds_the_body_axis_after_it_turns()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), new Vector3(0.5f, 1f, 2f), 100f);
            rb.useGravity = false;
            // Turned by 60° so that the body's Z axis differs from the world's, otherwise a lock
            // on the world axis would pass as well.
            rb.transform.rotation = Quaternion.Euler(0, 60f, 0);
            rb.constraints = RigidbodyConstraints.FreezeRotationZ;
        });
        f.Steps(1);
        // a torque about the body's own forward axis does nothing; about its up axis it turns it
        rb.AddTorque(rb.transform.forward * 500f, ForceMode.Impulse);
        f.Steps(20);
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
        // Spins the body about two free axes at once, because a combined turn is where roll could
        // creep in.
        rb.AddTorque(Vector3.UnitY * 50f + rb.transform.right * 30f, ForceMode.Impulse);
        f.Steps(100);
        // The roll is zero while the body's right axis stays level, however far the body has yawed
        // or pitched.
        float roll = MathF.Atan2(rb.transform.right.Y, rb.transform.up.Y) * 180f / MathF.PI;
        Assert.True(Vector3.Dot(rb.angularVelocity, rb.transform.forward) is > -1e-3f and < 1e-3f);
        // Guards against a body that holds its roll only because it hardly turned.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 60f, 0), rb.rotation) > 10f);
        Assert.InRange(roll, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotationX, 0)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 1)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 2)]
    public void A_frozen_rotation_axis_is_the_body_own_axis(RigidbodyConstraints freeze, int axis)
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), new Vector3(1f, 1.5f, 2f), 10f);
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.transform.rotation = Quaternion.Euler(25f, 70f, -15f);
            rb.constraints = freeze;
        });
        // Reads the rotation on each call, so after the body has turned it returns the axis as it
        // points now.
        Vector3 Axis(int i) => rb.rotation * (i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ);
        rb.AddTorque(Axis(axis) * 50f, ForceMode.Impulse);
        f.Steps(5);
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
        // Takes the next axis in the cycle, so Z wraps round to X.
        int other = (axis + 1) % 3;
        rb.AddTorque(Axis(other) * 50f, ForceMode.Impulse);
        f.Steps(5);
        Assert.True(Vector3.Dot(rb.angularVelocity, Axis(other)) > 0.5f);
        Assert.InRange(Vector3.Dot(rb.angularVelocity, Axis(axis)), -1e-3f, 1e-3f);
    }

    [Fact]
    public void Frozen_positions_hold_world_axes()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), Vector3.One, 10f);
            // The body is turned 45° while the checks use world Y and Z: a lock that followed the
            // body's axes would let it drift along world Z.
            rb.transform.rotation = Quaternion.Euler(0, 45f, 0);
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        });
        rb.AddForce(new Vector3(100f, 100f, 100f), ForceMode.Impulse);
        f.Seconds(1f);
        Assert.Equal(10f, rb.position.Y, 4); // gravity and the push's Y part held
        Assert.Equal(0f, rb.position.Z, 4);
        // 100 N·s on 10 kg is 10 m/s, so one second carries the body 10 m along the only free
        // axis.
        Assert.InRange(rb.position.X, 9.5f, 10.5f);
    }

    [Fact]
    public void Setting_the_transform_teleports_without_an_explosion()
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); rb = DynamicBox(new Vector3(0, 3, 0), Vector3.One, 10f); });
        f.Seconds(2f);
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.01f);
        // Force mode makes this 5000 × 0.02 / 10 = 10 m/s along Z, which none of the speed and
        // position limits below measure.
        rb.AddForce(new Vector3(0, 0, 5000f)); // pending when the teleport happens, still applies once
        rb.transform.position = new Vector3(20, 0.3f, 0); // 0.2 m into the ground
        f.Steps(1);
        Assert.False(rb.IsSleeping());
        float maxSpeed = 0f;
        for (int i = 0; i < 100; i++) { f.Steps(1); maxSpeed = MathF.Max(maxSpeed, MathF.Abs(rb.velocity.Y)); }
        // Clearing the 0.2 m overlap in a single step would take 0.2 / 0.02 = 10 m/s. The limit of
        // 3 requires a gentler push out.
        Assert.True(maxSpeed < 3f, $"popped out at {maxSpeed} m/s");
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
        Assert.InRange(rb.position.X, 19f, 21f);
        AssertFinite(rb);
    }

    [Theory]
    [InlineData("AddForce")]
    [InlineData("AddTorque")]
    [InlineData("velocity")]
    [InlineData("MovePosition")]
    [InlineData("transform")]
    [InlineData("centre of mass")]
    [InlineData("gravity")]
    [InlineData("support removed")]
    public void A_sleeping_body_wakes_when_code_moves_or_pushes_it(string how)
    {
        Rigidbody rb = null!;
        GameObject ground = null!;
        using var f = new PhysicsFixture(() => { ground = BoxGround(); rb = DynamicBox(new Vector3(0, 0.6f, 0), Vector3.One, 10f); });
        f.Seconds(3f);
        // Every case depends on the box being asleep at this point, or the wake-up below would
        // prove nothing.
        Assert.True(rb.IsSleeping());
        var start = rb.position;
        switch (how)
        {
            case "AddForce": rb.AddForce(new Vector3(0, 0, 5000f)); break;
            case "AddTorque": rb.AddTorque(new Vector3(0, 500f, 0)); break;
            case "velocity": rb.velocity = new Vector3(0, 0, 5f); break;
            case "MovePosition": rb.MovePosition(start + new Vector3(0, 2f, 0)); break;
            case "transform": rb.transform.position = start + new Vector3(0, 2f, 0); break;
            case "centre of mass": rb.centerOfMass = new Vector3(1.2f, 0, 0); break; // outside its base: it topples
            // The sideways pull is 8 / 9.81, about 0.82 of the downward one.
            case "gravity": Phys.gravity = new Vector3(8f, -9.81f, 0); break; // steeper than its friction holds
            case "support removed": ground.SetActive(false); break;
        }
        // Ten steps are 0.2 s. When the support goes, that is a fall of roughly 0.2 m, far above
        // the 0.01 m asked for.
        f.Steps(10);
        Assert.False(rb.IsSleeping());
        // Spin counts as well as distance, since a torque can turn the box without moving its
        // centre.
        Assert.True(Vector3.Distance(start, rb.position) > 0.01f || rb.angularVelocity.Length() > 0.1f, $"{how}: still at {rb.position}");
        AssertFinite(rb);
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        Rigidbody pusher = null!, box = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            pusher = DynamicBox(new Vector3(-3, 0.5f, 0), Vector3.One, 1f, "Pusher");
            pusher.isKinematic = true;
            box = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        });
        f.Seconds(0.5f);
        for (int i = 0; i < 150; i++)
        {
            // 0.04 m a step is 2 m/s. The faces start 2 m apart, so the first 50 steps close the
            // gap and the other 100 push.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(-3f + 150 * 0.04f, pusher.position.X, 3);
        // Two unit cubes that touch have centres 1 m apart, so 0.9 allows 0.1 m of overlap.
        Assert.True(box.position.X > pusher.position.X + 0.9f, $"box {box.position} pusher {pusher.position}");
        // A kinematic body moved by MovePosition reports no velocity of its own, although it has
        // just travelled 6 m.
        Assert.Equal(0f, pusher.velocity.Length(), 4);

        // made kinematic on the move, the box stops where it is; made dynamic again, it takes pushes
        box.velocity = new Vector3(0, 0, 4f);
        f.Steps(1);
        box.isKinematic = true;
        var held = box.position;
        f.Steps(20);
        // The 4 m/s given before the switch must not carry on: over 20 steps it would move the box
        // 1.6 m.
        Assert.True(Vector3.Distance(held, box.position) < 1e-4f, $"kinematic box slid to {box.position}");
        box.isKinematic = false;
        box.AddRelativeForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        f.Steps(1);
        // A 2 m/s push less one step of friction. Above 1.5 shows that the body has its mass back
        // and takes forces again.
        Assert.True(box.velocity.Z > 1.5f);
    }

    /// <summary>
    /// A fresh world's first touches (a body resting on the ground, a fast swept body, two bodies meeting, a swept
    /// body dropped hard onto the ground) find the engine's working lists already sized: riding into the first car
    /// of a level, or landing a jump, allocates nothing.
    /// </summary>
    [Fact]
    public void First_contacts_in_a_fresh_world_allocate_nothing()
    {
        // Plays one fresh world through its first contacts and returns the bytes allocated on this
        // thread, or -1 when a collection ran meanwhile and the figure cannot be trusted.
        long Ride()
        {
            Rigidbody shot = null!, dropped = null!;
            using var f = new PhysicsFixture(() =>
            {
                dropped = DynamicBox(new Vector3(6f, 4f, 4f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "Dropped");
                dropped.collisionDetectionMode = CollisionDetectionMode.Continuous;
                dropped.useGravity = false;
                BoxGround();
                DynamicBox(new Vector3(0, 0.6f, 0), Vector3.One, 50f, "Parked");
                shot = DynamicBox(new Vector3(-12f, 0.55f, 0), new Vector3(0.6f, 0.6f, 0.6f), 2f, "Shot");
                shot.collisionDetectionMode = CollisionDetectionMode.Continuous;
                shot.useGravity = false;
            });
            // Gets the bodies into the world before the count begins. The parked box starts 0.1 m
            // above the ground and needs about seven steps to land, so its first touch still falls
            // inside the measured part.
            f.Steps(1);
            // The shot covers 0.8 m a step and has 11.2 m to go before the faces meet, so it hits
            // after about 14 steps. The dropped box needs about four at 1.2 m a step.
            shot.velocity = new Vector3(40f, 0, 0);
            dropped.velocity = new Vector3(0, -60f, 0);
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // up to the step after the impact: the shot landing on the ground's contact, its sweep, the two meeting
            int steps = 0;
            while (shot.velocity.X > 30f && steps++ < 40) f.Steps(1);
            // Takes in the step after the impact as well, in case the new contact allocates only
            // then.
            f.Steps(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(shot.velocity.X < 30f, "the shot never met the parked box");
            // Gravity is off for this box, so only the ground can have slowed it from 60 m/s.
            Assert.True(dropped.velocity.Y > -30f, "the dropped box never met the ground");
            // another thread's collection can charge this one with its unused allocation buffer
            return GC.CollectionCount(0) == collections ? bytes : -1;
        }

        // The result is thrown away, because a first run also pays for compiling methods and
        // setting up statics.
        Ride(); // the code's first run
        // Takes the lowest of up to four runs and stops at the first zero. Runs that return -1 are
        // skipped, and if all four do, this start value remains and the assertion fails.
        long fewest = long.MaxValue;
        for (int i = 0; i < 4 && fewest != 0; i++)
            if (Ride() is var b and >= 0) fewest = Math.Min(fewest, b);
        Assert.Equal(0, fewest);
    }
}

/// <summary>
/// Covers the poses used for drawing, which lie between the last two physics steps, for a body, for
/// its child and across a teleport.
/// </summary>
public sealed class RenderPoseTests
{
    [Fact]
    public void Drawn_poses_move_evenly_between_steps_and_a_teleport_is_drawn_where_it_lands()
    {
        Rigidbody rb = null!;
        Transform child = null!;
        using var f = new PhysicsFixture(() =>
        {
            rb = DynamicBox(new Vector3(0, 10, 0), Vector3.One, 1f);
            rb.useGravity = false;
            child = new GameObject("Lamp").transform;
            child.SetParent(rb.transform, false);
            child.localPosition = new Vector3(0, 0, 1f);
        });
        rb.velocity = new Vector3(6f, 0, 0);
        rb.angularVelocity = new Vector3(0, 0.5f, 0);
        f.Steps(3);
        f.Host.FrameLength = 1f / 60f; // frames no longer line up with the 0.02 s steps
        var last = Vector3.Zero;
        for (int i = 0; i < 40; i++)
        {
            f.Steps(1);
            Assert.True(Phys.GetRenderPose(rb.transform, out var p, out var r));
            // one step behind the simulation, at the frame's own time
            Assert.InRange(Phys.interpolationAlpha, 0f, 1f);
            // The drawn time is one step behind, so x is 6 × (time - 0.02), the body having
            // started at x = 0.
            Assert.Equal(6f * (Time.time - Time.fixedDeltaTime), p.X, 3);
            // A frame of 1/60 s moves the body 0.1 m, however many steps fell into it. The first
            // frame has no earlier pose to compare with.
            if (i > 0) Assert.Equal(6f / 60f, p.X - last.X, 3);
            last = p;
            // the child keeps its offset from the drawn body
            Assert.True(Phys.GetRenderPose(child, out var cp, out var cr));
            Assert.True(Vector3.Distance(p + r * new Vector3(0, 0, 1f), cp) < 1e-4f);
            Assert.True(Quaternion.Angle(r, cr) < 0.01f);
        }
        rb.transform.position += new Vector3(100f, 0, 0);
        // Read without a step in between, so the jump has to show at once and not be blended over
        // the 100 m.
        Phys.GetRenderPose(rb.transform, out var moved, out _);
        Assert.InRange(moved.X - last.X, 100f - 0.2f, 100f + 0.2f);
        rb.GetStepPoses(out var p0, out _, out var p1, out _);
        Assert.Equal(p1, rb.transform.position);
        // The earlier step pose moved with the teleport: the gap is still one step's travel, 0.12
        // m, where a stale pose would make it 100.12.
        Assert.Equal(6f * 0.02f, p1.X - p0.X, 3);
        // A transform with no body above it has no step poses, and the call says so by returning
        // false.
        Assert.False(Phys.GetRenderPose(new GameObject("Loose").transform, out _, out _));
    }
}
