/*
 * Drives small sprung bodies on wheels through stepped physics and compares rest, drive, braking,
 * cornering, climbing, speed and wheel pose with plain formulas. The setup callback given to the
 * fixture builds ground and body and fills the captured locals, so body and wheels are null until
 * the fixture exists. The suspension then settles for a second or more before torque, steer or
 * velocity is set, since the drop onto the springs would otherwise blur the measurement. Wheel
 * order matters: a cart steers with 0 and 1 and is driven by 2 and 3, while a two-wheeler has its
 * front at 0 and its driven wheel at 1.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class WheelColliderTests
{
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_tyre_stiffness_gives_no_force_and_one_warning_instead_of_a_NaN_body(float stiffness)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            (body, wheels) = Cart(new Vector3(0f, 0.45f, 0.7f));
        });
        f.Seconds(1f);
        // Clears lines logged while settling, so the count below covers just the time with the bad
        // stiffness.
        Log.ClearRecent();
        var curve = wheels[0].forwardFriction;
        curve.stiffness = stiffness;
        // Assigning the changed curve back makes the test hold whether or not the getter hands out
        // a copy.
        wheels[0].forwardFriction = curve;
        body.velocity = new Vector3(0f, 0f, 5f);
        f.Seconds(2f);
        AssertFinite(body);
        // Exactly one match is required: none would mean a silent failure, and a second would mean
        // the warning repeats during the two seconds of stepping.
        Assert.Single(Log.Recent(), line => line.Contains("not finite", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cart", false, 0.3f)]
    [InlineData("cart", true, 0.3f)]
    [InlineData("two-wheeler", false, 0.3f)]
    [InlineData("two-wheeler", true, 0.3f)]
    [InlineData("two-wheeler", true, 0f)] // wheels on a line of shared edges, the rear one on a shared vertex
    public void Rests_at_suspension_equilibrium_without_drift(string kind, bool meshGround, float x)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() =>
        {
            if (meshGround) MeshGround(); else BoxGround();
            (body, wheels) = kind == "cart" ? Cart(new Vector3(x, 0.45f, 0.7f)) : TwoWheeler(new Vector3(x, 0.45f, 0.7f));
        });
        f.Seconds(3f);
        // The reference pose is taken after three seconds, so the initial sink into the springs
        // does not count as drift.
        var settled = body.position;
        var settledRot = body.rotation;
        f.Seconds(10f);
        AssertFinite(body);
        Assert.True((body.position - settled).Length() < 0.001f, $"drifted {(body.position - settled).Length() * 1000f:0.###} mm");
        Assert.True(Quaternion.Angle(settledRot, body.rotation) < 0.05f);
        // the load shares the weight: k·x per wheel = m·g / n
        float expected = 1000f * 9.81f / wheels.Length / 35000f;
        // For four wheels the sag is 9810 / 4 / 35000 = 0.070 m, for two 0.140 m. The 20 % band
        // leaves room for an uneven split between the wheels.
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(w.model.compression, expected * 0.8f, expected * 1.2f);
            Assert.InRange(hit.force, 9810f / wheels.Length * 0.8f, 9810f / wheels.Length * 1.2f);
            Assert.InRange(hit.normal.Y, 0.99f, 1.01f);
        }
    }

    /// <summary>
    /// Signed speed along the body's own forward axis: negative when rolling backwards, and blind
    /// to sideways slip.
    /// </summary>
    private static float ForwardSpeed(Rigidbody rb) => Vector3.Dot(rb.velocity, rb.transform.forward);

    [Fact]
    public void Motor_torque_accelerates_at_the_rate_the_masses_allow_and_drag_bounds_the_speed()
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); (body, wheels) = TwoWheeler(new Vector3(0, 0.4f, 0)); });
        f.Seconds(1f);
        // The drive force is 1000 / 0.3 = 3333 N on 2000 kg of effective mass, so 1.67 m/s² and
        // 6.67 m/s after four seconds. The radius cancels out of the rim mass: ½·1000·0.3² / 0.3²
        // = 500 kg.
        wheels[1].motorTorque = 1000f;
        f.Seconds(4f);
        // 1000 N·m at 0.3 m drives the body plus two wheels of inertia ½·1000·0.3² (500 kg each at the rim)
        float expected = 1000f / 0.3f / (1000f + 2f * 500f) * 4f;
        Assert.InRange(ForwardSpeed(body), expected * 0.9f, expected * 1.05f);
        Assert.InRange(MathF.Abs(body.velocity.X), 0f, 0.05f);

        // The motor torque stays on. Wheel inertia drops out of this formula because nothing
        // accelerates at steady speed: 3333 / 500 = 6.67 m/s.
        body.drag = 0.5f; // terminal speed where drag takes the whole drive: (T / r) / (m · drag)
        f.Seconds(20f);
        float v1 = ForwardSpeed(body);
        f.Seconds(5f);
        float v2 = ForwardSpeed(body);
        float terminal = 1000f / 0.3f / (1000f * 0.5f);
        Assert.InRange(v2, terminal * 0.9f, terminal * 1.05f);
        // Two readings five seconds apart tell a settled speed from one that is just passing
        // through the accepted band.
        Assert.True(MathF.Abs(v2 - v1) < 0.05f, $"still changing: {v1} -> {v2}");
        AssertFinite(body);
    }

    [Fact]
    public void Brake_torque_stops_a_coasting_body_and_never_reverses_it()
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); (body, wheels) = TwoWheeler(new Vector3(0, 0.4f, 0)); });
        f.Seconds(1f);
        wheels[1].motorTorque = 3000f;
        f.Host.RunUntil(() => ForwardSpeed(body) > 10f, 20f);
        // Drive is cut before the brakes go on, so that the brakes do not work against the motor.
        wheels[1].motorTorque = 0f;
        foreach (var w in wheels) w.brakeTorque = 3000f;
        // The extreme seeds make the first step overwrite both values.
        float minRpm = float.MaxValue, furthest = float.MinValue;
        int stopStep = -1;
        for (int i = 0; i < 250; i++)
        {
            f.Steps(1);
            foreach (var w in wheels) minRpm = MathF.Min(minRpm, w.rpm);
            furthest = MathF.Max(furthest, body.position.Z);
            // Keeps the first step below 0.02 m/s. If the body does not stop, −1 remains and fails
            // the range check below.
            if (stopStep < 0 && ForwardSpeed(body) < 0.02f) stopStep = i;
        }
        Assert.InRange(stopStep, 20, 150); // about 1 g with both wheels braking: 10 m/s in about a second
        // the nose dives and springs back once stopped, which rocks the body a few centimetres; the wheels
        // themselves never turn backwards
        Assert.True(minRpm > -1f, $"wheels turned backwards at {minRpm} rpm");
        // The last step also feeds furthest, so the difference cannot be negative; it measures how
        // far the body rocked back from its foremost point.
        Assert.InRange(furthest - body.position.Z, 0f, 0.05f);
        Assert.True(body.velocity.Length() < 0.02f);
        foreach (var w in wheels) Assert.InRange(MathF.Abs(w.rpm), 0f, 0.5f);
        AssertFinite(body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rolling_wheels_turn_at_the_ground_speed(bool meshGround)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { if (meshGround) MeshGround(60, 3f); else BoxGround(); (body, wheels) = TwoWheeler(new Vector3(0.1f, 0.4f, -40f)); });
        f.Seconds(1f);
        wheels[1].motorTorque = 800f;
        f.Seconds(4f);
        // A second of coasting lets the drive slip die away; under torque the driven rim would run
        // ahead of the ground.
        wheels[1].motorTorque = 0f;
        f.Seconds(1f);
        float v = ForwardSpeed(body);
        Assert.True(v > 3f);
        foreach (var w in wheels)
        {
            // Turns rpm into rim speed: at 5 m/s a 0.3 m wheel spins at 16.7 rad/s, about 159 rpm.
            float rim = w.rpm * 2f * MathF.PI / 60f * w.radius;
            Assert.InRange(rim, v * 0.98f, v * 1.02f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.forwardSlip, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Lower_sideways_stiffness_lets_a_turning_body_slide_wider()
    {
        (float slip, float radius) Turn(float stiffness)
        {
            Rigidbody body = null!;
            WheelCollider[] wheels = null!;
            using var f = new PhysicsFixture(() => { BoxGround(size: 400f); (body, wheels) = Cart(new Vector3(0, 0.45f, 0)); });
            foreach (var w in wheels)
            {
                var c = w.sidewaysFriction;
                c.stiffness = stiffness;
                w.sidewaysFriction = c;
            }
            f.Seconds(1f);
            body.velocity = body.transform.forward * 12f;
            // Spinning the wheels at 12 / 0.3 = 40 rad/s matches the body's speed, so the run does
            // not begin with a skid that uses up grip.
            foreach (var w in wheels) w.model.angularVelocity = 12f / 0.3f;
            wheels[0].steerAngle = wheels[1].steerAngle = 10f;
            wheels[2].motorTorque = wheels[3].motorTorque = 200f;
            f.Seconds(2f);
            float slip = 0f;
            // Absolute values keep slips of opposite sign from cancelling in the average.
            foreach (var w in wheels) { w.GetGroundHit(out var h); slip += MathF.Abs(h.sidewaysSlip); }
            float speed = body.velocity.Length();
            // Turn radius is speed over yaw rate: 12 m/s at 1.2 rad/s gives 10 m. The floor avoids
            // dividing by zero when the body runs straight.
            float radius = speed / MathF.Max(MathF.Abs(body.angularVelocity.Y), 1e-3f);
            AssertFinite(body);
            return (slip / wheels.Length, radius);
        }

        var grip = Turn(1f);
        // Every call to Turn builds and disposes its own fixture, so stiffness is the one thing
        // that differs between the runs.
        var loose = Turn(1f / 3f);
        // a third of the grip needs about three times the slip angle for the same turn (less the
        // sub-step's own lag, which both share)
        Assert.True(loose.slip > 1.8f * grip.slip && loose.slip > 1f, $"slip {grip.slip:0.###} -> {loose.slip:0.###} degrees");
        Assert.InRange(grip.radius, 8f, 12f);
    }

    [Fact]
    public void Cart_climbs_a_ramp()
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); Ramp(15f, 6f); (body, wheels) = Cart(new Vector3(0, 0.45f, -4f)); });
        f.Seconds(1f);
        // The two driven wheels ask for 2 · 1500 / 0.3 = 10 kN, against about 2.5 kN of weight
        // pulling down a 15° slope.
        wheels[2].motorTorque = wheels[3].motorTorque = 1500f;
        bool climbed = f.Host.RunUntil(() => body.position.Y > 3f, 15f);
        Assert.True(climbed, PhysicsDebug.Dump());
        // on the slope: pitched up about 15 degrees, all wheels on the ramp
        float pitch = MathF.Asin(body.transform.forward.Y) * 180f / MathF.PI;
        // The arcsine of the forward vector's height gives the pitch: 0.259 is 15 degrees.
        Assert.InRange(pitch, 12f, 18f);
        foreach (var w in wheels) Assert.True(w.isGrounded);
        AssertFinite(body);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(185f, false)]
    [InlineData(60f, true)]
    [InlineData(185f, true)]
    public void A_two_wheeler_at_speed_stays_on_the_road_and_stops_at_a_wall(float speed, bool wall)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        // Without a wall, 185 m/s covers about 370 m in the run, from −185 to about +185, which
        // still fits on the 400 m mesh. With one, the body starts 40 m short of it.
        float startZ = wall ? 20f : -185f;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(80, 5f); // 400 m of triangles
            if (wall) Wall(new Vector3(0, 1.5f, 60f), new Vector3(20f, 3f, 0.5f));
            (body, wheels) = TwoWheeler(new Vector3(0.4f, 0.4f, startZ));
            // At 185 m/s a step covers about 3.7 m, far more than the 0.5 m wall, so testing
            // overlap just at step ends could miss the wall entirely.
            body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        f.Seconds(1f);
        body.velocity = new Vector3(0, 0, speed);
        foreach (var w in wheels) w.model.angularVelocity = speed / w.radius; // already rolling
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            AssertFinite(body);
            lowest = MathF.Min(lowest, body.position.Y);
            // The wall's near face is at 59.75 m, and the body's origin must stay another 0.2 m
            // short of it. Checking after each step also catches a body that passes through and
            // comes back.
            if (wall) Assert.True(body.position.Z < 60f - 0.25f - 0.2f, $"through the wall at step {i}: {body.position}");
        }
        // the box rides above its wheels: it never reaches the road
        Assert.True(lowest > 0.2f, $"sank to {lowest}");
        // Ending beyond 57 m proves contact and rules out a large bounce. On the open road the
        // body may lose about 5 % of its distance.
        if (wall) Assert.True(body.position.Z > 60f - 3f, $"never reached the wall: {body.position}");
        else Assert.True(body.position.Z > startZ + speed * 1.9f, $"slowed down: {body.position}");
    }

    [Fact]
    public void World_pose_follows_compression_steer_and_spin()
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); (body, wheels) = TwoWheeler(new Vector3(0, 0.4f, 0)); });
        f.Seconds(2f);
        var front = wheels[0];
        front.GetWorldPose(out var pos, out _);
        // wheel centre = mount − up·(travel − compression), resting one radius above the ground
        Assert.InRange(pos.Y, 0.3f - 0.005f, 0.3f + 0.005f);
        front.steerAngle = 20f;
        // One step passes between setting the steer angle and reading the pose. The rotated Z axis
        // then has X = sin 20° = 0.342 and Z = cos 20° = 0.940, from which the arctangent recovers
        // 20 degrees.
        f.Steps(1);
        front.GetWorldPose(out _, out var rot);
        var axle = rot * Vector3.UnitZ;
        Assert.InRange(MathF.Atan2(axle.X, axle.Z) * 180f / MathF.PI, 19.5f, 20.5f);

        body.transform.position += new Vector3(0, 3f, 0); // lift it clear: full extension
        f.Steps(1);
        front.GetWorldPose(out pos, out _);
        Assert.False(front.isGrounded);
        // With no compression the wheel centre hangs the full 0.2 m of travel below its mount.
        // Both move with the body, so the fall during that one step does not disturb the
        // difference.
        Assert.InRange(front.transform.position.Y - pos.Y, 0.199f, 0.201f);
    }
}
