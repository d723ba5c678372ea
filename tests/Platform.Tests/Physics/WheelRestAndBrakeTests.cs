using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>Bodies on wheels measured against plain formulas: rest, sag, stopping distance, stability over mass.</summary>
public sealed class WheelRestAndBrakeTests(ITestOutputHelper output)
{
    private const float G = 9.81f;

    private static (Rigidbody body, WheelCollider[] wheels) Make(string kind, Vector3 at, float mass = 1000f)
        => kind == "cart" ? Cart(at, mass) : TwoWheeler(at, mass);

    // the centre of mass off the middle drifted a cart 55.6 m and a two-wheeler 17.9 m in 10 s; on a slope
    // the held brake let the body creep down
    [Theory]
    [InlineData("cart", 0.3f, 0f, false)]
    [InlineData("two-wheeler", 0.2f, 0f, false)]
    [InlineData("cart", 0f, 10f, true)]
    [InlineData("two-wheeler", 0f, 10f, true)]
    [InlineData("two-wheeler", 0.2f, 10f, true)]
    public void A_body_at_rest_stays_within_a_centimetre_for_ten_seconds(string kind, float comForward, float slope, bool braked)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() =>
        {
            var rot = Quaternion.AngleAxis(-slope, Vector3.UnitX);
            if (slope > 0f) Ramp(slope, -20f, length: 60f, width: 20f);
            else BoxGround();
            // on the ramp's top face 10 m up the slope
            var onFace = slope > 0f ? new Vector3(0, MathF.Sin(slope * MathF.PI / 180f) * 30f, -20f + MathF.Cos(slope * MathF.PI / 180f) * 30f) : Vector3.Zero;
            (body, wheels) = Make(kind, onFace + rot * new Vector3(0, 0.45f, 0));
            body.transform.rotation = rot;
            var com = body.centerOfMass;
            body.centerOfMass = com + new Vector3(0, 0, comForward);
        });
        foreach (var w in wheels) w.brakeTorque = braked ? 8000f : 0f;
        f.Seconds(2f);
        var settled = body.position;
        f.Seconds(10f);
        float drift = (body.position - settled).Length();
        output.WriteLine($"{kind}, centre of mass +{comForward} m, {slope}° slope: drifted {drift * 1000f:F2} mm");
        Assert.True(drift < 0.01f, $"drifted {drift * 1000f:F1} mm");
        foreach (var w in wheels) Assert.True(w.isGrounded);
        AssertFinite(body);
    }

    // the damper carried c·g·h of the load: 0.0645 m instead of m·g/(n·k) = 0.0701 m
    [Theory]
    [InlineData("cart", 1000f, 0f)]
    [InlineData("cart", 600f, 0.25f)]
    [InlineData("two-wheeler", 1000f, 0f)]
    [InlineData("two-wheeler", 800f, 0.3f)]
    public void Static_sag_is_the_load_over_the_spring_plus_the_target_position(string kind, float mass, float target)
    {
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            (_, wheels) = Make(kind, new Vector3(0, 0.45f, 0), mass);
            foreach (var w in wheels) w.suspensionSpring = new JointSpring(35000f, 4000f, target);
        });
        f.Seconds(3f);
        float expected = mass * G / (wheels.Length * 35000f) + target * 0.2f;
        foreach (var w in wheels)
        {
            output.WriteLine($"{w.gameObject.name}: {w.model.compression:F5} m, expected {expected:F5} m");
            Assert.InRange(w.model.compression, expected * 0.98f, expected * 1.02f);
        }
    }

    /// <summary>A cart rolling at <paramref name="speed"/> with its wheels turning with the ground, then braked.</summary>
    private static (float distance, float time, float after) Brake(float speed, float torque)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(size: 2000f); (body, wheels) = Cart(new Vector3(0, 0.45f, -900f)); });
        f.Seconds(1f);
        body.velocity = new Vector3(0, 0, speed);
        foreach (var w in wheels) w.model.angularVelocity = speed / 0.3f;
        f.Steps(1);
        float start = body.position.Z;
        foreach (var w in wheels) w.brakeTorque = torque;
        int steps = 0;
        while (body.velocity.Length() > 0.01f && steps < 3000) { f.Steps(1); steps++; }
        float distance = body.position.Z - start;
        f.Seconds(1f); // the body rocks back on its springs
        float stopped = body.position.Z;
        f.Seconds(2f);
        AssertFinite(body);
        return (distance, steps * Dt, MathF.Abs(body.position.Z - stopped));
    }

    // stopping distances missed v²/(2ā) by 8.6 % to 62 %: a creep below 1 m/s, a torque past the grip peak
    [Theory]
    [InlineData(3f)]
    [InlineData(7f)]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void A_locked_wheel_stops_in_the_distance_its_sliding_grip_gives_and_stays(float speed)
    {
        var (distance, time, after) = Brake(speed, 100000f);
        // locked: the sliding value of the forward curve (1) times the load
        float expected = speed * speed / (2f * 1f * G);
        output.WriteLine($"{speed} m/s: {distance:F3} m in {time:F2} s, expected {expected:F3} m");
        Assert.InRange(distance, expected * 0.95f, expected * 1.05f);
        Assert.True(time < speed / G + 0.1f, $"took {time:F2} s to stop");
        Assert.True(after < 0.001f, $"crept {after * 1000f:F1} mm after stopping");
    }

    [Theory]
    [InlineData(10f, 300f)]
    [InlineData(20f, 300f)]
    [InlineData(20f, 1000f)]
    public void A_brake_below_the_grip_peak_slows_at_the_rate_its_torque_gives(float speed, float torque)
    {
        var (distance, time, after) = Brake(speed, torque);
        // the torque slows the body and the wheels' own spin: 4 T / r over m + 4 I / r²
        const float r = 0.3f, inertia = 0.5f * 1000f * r * r;
        float decel = 4f * torque / r / (1000f + 4f * inertia / (r * r));
        float expected = speed * speed / (2f * decel);
        output.WriteLine($"{speed} m/s, {torque} N·m: {distance:F2} m in {time:F2} s, expected {expected:F2} m");
        Assert.InRange(distance, expected * 0.95f, expected * 1.05f);
        Assert.True(after < 0.001f, $"crept {after * 1000f:F1} mm after stopping");
    }

    // with spring 35,000 and damper 4,000, bodies of 1–30 kg were thrown 2–157 m
    [Theory]
    [InlineData(0.001f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    [InlineData(10000f)]
    public void Any_mass_on_the_same_stiff_wheels_settles(float mass)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); (body, _) = Cart(new Vector3(0, 0.45f, 0), mass); });
        float highest = 0f, furthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            highest = MathF.Max(highest, body.position.Y);
            furthest = MathF.Max(furthest, new Vector2(body.position.X, body.position.Z).Length());
        }
        output.WriteLine($"{mass} kg: highest {highest:F3} m, furthest {furthest:F3} m, speed {body.velocity.Length():F4} m/s");
        AssertFinite(body);
        Assert.True(highest < 0.7f, $"thrown up to {highest:F2} m");
        Assert.True(furthest < 0.05f, $"thrown {furthest:F2} m sideways");
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity.Length():F3} m/s");
    }
}
