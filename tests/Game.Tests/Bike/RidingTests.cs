/*
 * Measures how the bikes ride on the fixture's flat road, in two classes. The first times
 * acceleration and braking and checks that the top speed settles at the catalogue limit. The
 * second covers single feats: each built bike riding off, a jump over a gap, a run at raised power
 * and a hand brake slide. The tests share a pattern: set the input, step the game while keeping
 * the extremes seen, print them, then assert.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>Riding on a flat road with the shipped catalogue; speeds in game units (|v| × 2.7).</summary>
public sealed class RidingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 8f, 3.5f)]
    [InlineData(11, 5f, 2.5f)]
    public void Reaches_100_and_brakes_to_a_stop_in_time(int bikeIndex, float maxTo100, float maxStop)
    {
        using var f = new RidingFixture(bikeIndex);
        f.Game.RunFor(1f);
        f.Throttle(1f);
        // The clock starts from rest, after a second to settle. Braking is timed from the moment
        // this wait ends, so the second figure is only a stop from 100 if the first one is finite.
        float to100 = f.TimeUntil(() => f.Speed >= 100f, 20f);
        f.Throttle(-1f);
        float stop = f.TimeUntil(() => f.Speed < 1f, 20f);
        output.WriteLine($"bike {bikeIndex}: 0-100 in {to100:F2} s, 100-0 in {stop:F2} s");
        Assert.True(to100 <= maxTo100, $"0-100 took {to100:F2} s");
        Assert.True(stop <= maxStop, $"100-0 took {stop:F2} s");
        f.AssertFinite();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void Holds_its_forward_limit(int bikeIndex)
    {
        using var f = new RidingFixture(bikeIndex);
        float limit = f.Catalogue.bikeSpecs[bikeIndex].forwardSpeedLimit;
        f.Throttle(1f);
        // The run-up is left out of the measurement, since its low speeds would otherwise count as
        // falling below the limit.
        f.Game.RunFor(20f);
        float top = 0f, low = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            f.Game.Step();
            top = MathF.Max(top, f.Speed);
            low = MathF.Min(low, f.Speed);
        }
        output.WriteLine($"bike {bikeIndex}: limit {limit}, held between {low:F1} and {top:F1}");
        // For a limit of 200 the top must lie between 194 and 206, and the lowest speed may not
        // drop under 190.
        Assert.InRange(top, limit * 0.97f, limit * 1.03f);
        Assert.True(low >= limit * 0.95f, $"fell to {low:F1} below the limit {limit}");
        f.AssertFinite();
    }
}

public sealed class RidingFeatsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Catalogue indexes 0 to 11.
    /// </summary>
    public static TheoryData<int> AllBikes => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void Every_built_bike_sits_on_its_wheels_and_rides_off(int bikeIndex)
    {
        using var f = new RidingFixture(bikeIndex, builtModel: true);
        f.Game.RunFor(1f);
        var w = f.Bike.wheels;
        Assert.True(w[0].collider.isGrounded && w[1].collider.isGrounded, "not on both wheels at rest");
        f.Throttle(1f);
        f.Game.RunFor(3f);
        output.WriteLine($"bike {bikeIndex}: {f.Speed:F1} after 3 s at {f.Body.position}");
        Assert.True(f.Speed > 40f, $"only {f.Speed:F1} after 3 s");
        // No steering is given, so a sideways drift of a metre or more from x = 0 comes from the
        // bike itself.
        Assert.True(MathF.Abs(f.Body.position.X) < 1f, "pulled to one side");
        f.AssertFinite();
    }

    /// <summary>A 12° take-off ramp ending 1.5 m up, a 12 m gap over the road, and a landing ramp back down.</summary>
    private static void JumpWorld()
    {
        // Lays a 0.5 m thick box between two heights, lowered by half its thickness so that its
        // top, not its middle, follows the line from y0 to y1.
        static void Ramp(string name, float z0, float z1, float y0, float y1)
        {
            var go = new GameObject(name) { tag = "street" };
            float len = MathF.Sqrt((z1 - z0) * (z1 - z0) + (y1 - y0) * (y1 - y0));
            // A rising ramp needs a negative pitch. Take-off climbs 1.5 m over 7 m, giving about
            // -12.1° and a 7.16 m box; the landing falls 1.5 m over 11 m, giving about +7.8°.
            float pitch = -MathF.Atan2(y1 - y0, z1 - z0) * Mathf.Rad2Deg;
            go.transform.SetPositionAndRotation(new Vector3(0f, (y0 + y1) * 0.5f - 0.25f, (z0 + z1) * 0.5f), Quaternion.Euler(pitch, 0f, 0f));
            go.AddComponent<BoxCollider>().size = new Vector3(8f, 0.5f, len);
        }
        Ramp("TakeOff", 60f, 67f, 0f, 1.5f);
        Ramp("Landing", 79f, 90f, 1.5f, 0f);
    }

    [Fact]
    public void Clears_the_jump_gap_and_rides_on()
    {
        using var f = new RidingFixture(0, world: JumpWorld);
        var pilot = f.Bike.gameObject.AddComponent<Autopilot>();
        pilot.bike = f.Bike;
        pilot.closedLoop = false;
        // The last point lies well beyond z = 130, where the run ends, so the pilot still has road
        // ahead after landing.
        pilot.route = [new(new Vector3(0, 0, 0), 75f), new(new Vector3(0, 0, 60), 75f), new(new Vector3(0, 0, 140), 75f), new(new Vector3(0, 0, 300), 75f)];
        float lowestInGap = float.MaxValue, speedAtRamp = 0f;
        Assert.True(f.Game.RunUntil(() =>
        {
            var p = f.Body.position;
            // Overwritten on each check up to the foot of the ramp, so it ends as the last speed
            // before take-off.
            if (p.Z < 60f) speedAtRamp = f.Speed;
            // The gap runs from z = 67 to 79; a metre is left out at each end to keep the ramp
            // edges out of the reading.
            if (p.Z is > 68f and < 78f) lowestInGap = MathF.Min(lowestInGap, p.Y);
            return p.Z > 130f;
        }, 30f), $"did not ride past the landing (at {f.Body.position})");
        output.WriteLine($"take-off at {speedAtRamp:F1}, lowest over the gap {lowestInGap:F2} m, after landing {f.Speed:F1} at {f.Body.position}");
        Assert.True(lowestInGap > 0.3f, "dropped into the gap");
        Assert.True(MathF.Abs(f.Body.position.X) < 3f, "left the road after landing");
        Assert.True(f.Speed > 40f);
        f.AssertFinite();
    }

    [Fact]
    public void Never_falls_through_the_road_at_the_boost_pads_limit()
    {
        using var f = new RidingFixture(11);
        var s = f.Bike.bikeSetting;
        // Changed on the assembled bike before the throttle opens, so the whole run uses these
        // values instead of those it was built with.
        s.bikePower = 1000f;
        s.LimitForwardSpeed = 500f;
        s.stiffness = 2.5f;
        f.Throttle(1f);
        float top = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 60 * 25; i++)
        {
            f.Game.Step();
            top = MathF.Max(top, f.Speed);
            // Taken after each step, because a bike that sank and came back up would look fine at
            // the end. The road surface is y = 0, so the check allows 5 cm below it.
            lowest = MathF.Min(lowest, f.Body.position.Y);
        }
        output.WriteLine($"top speed {top:F1}, lowest body height {lowest:F3}");
        Assert.True(lowest > -0.05f, $"sank to {lowest:F3}");
        f.AssertFinite();
    }

    [Fact]
    public void Hand_brake_and_throttle_slide_the_rear_out()
    {
        using var f = new RidingFixture(0);
        f.Throttle(1f);
        Assert.True(f.Game.RunUntil(() => f.Speed > 60f, 10f));
        f.Game.Input.Press(KeyCode.Space);
        f.Steer(1f);
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Game.Step();
            var v = f.Body.velocity;
            v.Y = 0f;
            // Slip is the angle between where the bike points and where it moves, both flattened
            // to the ground. Under 3 m/s (about 8 in game units) the direction of travel means
            // little, so those steps are skipped.
            if (v.Length() > 3f) worst = MathF.Max(worst, Vector3.Angle(f.Bike.transform.forward with { Y = 0f }, v));
        }
        output.WriteLine($"largest body slip angle {worst:F1}°");
        Assert.True(worst > 15f, $"slip angle only {worst:F1}°");
        f.AssertFinite();
    }
}
