/*
 * Rides each bike at full throttle to a given speed, then holds full steer and checks that it
 * turns through 180° within 15 s with its nose within 25° of its travel. The condition given to
 * RunUntil is also the probe: while the game runs it adds up the turn and keeps the worst slip and
 * lowest speed for the assertions after it.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>Keyboard riding: W held and full steer from A or D, as a newcomer rides.</summary>
public sealed class SteeringTurnTests(ITestOutputHelper output)
{
    // full steer at 30 circled in a burnout on a 2 m circle, the rear wheel spinning past its grip
    [Theory]
    [InlineData(0, 30f, 1f)]
    [InlineData(0, 60f, 1f)]
    [InlineData(0, 90f, 1f)]
    [InlineData(0, 60f, -1f)]
    [InlineData(5, 30f, 1f)]
    [InlineData(5, 60f, -1f)]
    [InlineData(5, 90f, 1f)]
    [InlineData(11, 30f, 1f)]
    [InlineData(11, 60f, 1f)]
    [InlineData(11, 90f, -1f)]
    public void Full_steer_with_the_throttle_held_turns_through_180_degrees_without_the_rear_stepping_out(int bikeIndex, float speed, float side)
    {
        using var f = new RidingFixture(bikeIndex);
        f.Throttle(1f);
        Assert.True(f.Game.RunUntil(() => f.Speed >= speed, 20f), $"never reached {speed}");
        f.Steer(side);
        float turned = 0f, worstSlip = 0f, slowest = float.MaxValue;
        var heading = Flat(f.Bike.transform.forward);
        bool done = f.Game.RunUntil(() =>
        {
            var now = Flat(f.Bike.transform.forward);
            // Atan2 of cross and dot gives the signed turn since the last sample; its size is
            // summed, so either side counts and nothing wraps at 180°. From +Z to (0.1, 0, 0.995)
            // adds about 5.7°.
            turned += MathF.Abs(MathF.Atan2(Vector3.Cross(heading, now).Y, Vector3.Dot(heading, now))) * Mathf.Rad2Deg;
            heading = now;
            var v = Flat(f.Body.velocity);
            if (f.Body.velocity.Length() > 2f) worstSlip = MathF.Max(worstSlip, Vector3.Angle(now, v));
            slowest = MathF.Min(slowest, f.Speed);
            return turned >= 180f;
        }, 15f);
        output.WriteLine($"bike {bikeIndex} at {speed}, steer {side}: turned {turned:F0}°, rear stepped out ≤ {worstSlip:F1}°, speed ≥ {slowest:F1}, rear rpm {f.Bike.wheels[1].collider.rpm:F0} at {f.Speed:F1}");
        Assert.True(done, $"turned only {turned:F0}° in 15 s");
        Assert.True(worstSlip <= 25f, $"the rear stepped out {worstSlip:F1}°");
        f.AssertFinite();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // A nearly vertical or zero vector has no ground direction, and normalizing it could give
        // NaN, so +Z stands in.
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
