using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>
/// Space (the hand brake) with W and full steer from A or D: the rear steps out into a slide the rider can
/// hold, and let go, the bike rides on round the corner. The tyres once swung the rear past 160° and spun the
/// bike round to face where it came from.
/// </summary>
public sealed class HandBrakeSlideTests(ITestOutputHelper output)
{
    // hold: seconds the hand brake is held, or 0 for as long as the bike is still sliding fast
    [Theory]
    [InlineData(0, 60f, 1f, 0f)]
    [InlineData(0, 60f, -1f, 0.8f)]
    [InlineData(5, 60f, 1f, 0f)]
    [InlineData(11, 60f, -1f, 0f)]
    [InlineData(11, 60f, 1f, 0.8f)]
    [InlineData(0, 90f, 1f, 0f)]
    [InlineData(5, 90f, -1f, 0.8f)]
    public void A_hand_brake_turn_is_a_slide_that_comes_out_round_the_corner(int bikeIndex, float speed, float side, float hold)
    {
        using var f = new RidingFixture(bikeIndex);
        f.Throttle(1f);
        Assert.True(f.Game.RunUntil(() => f.Speed >= speed, 20f), $"never reached {speed}");
        f.Steer(side);
        f.Game.Input.Press(KeyCode.Space);
        float turned = 0f, worstSlip = 0f, t = 0f, slip = 0f;
        float? released = null, regripped = null;
        var heading = Flat(f.Bike.transform.forward);
        // let go with W and the steer still held
        f.Game.RunUntil(() =>
        {
            t += Time.fixedDeltaTime;
            var now = Flat(f.Bike.transform.forward);
            turned += MathF.Atan2(Vector3.Cross(heading, now).Y, Vector3.Dot(heading, now)) * Mathf.Rad2Deg * side;
            heading = now;
            slip = f.Body.velocity.Length() > 2f ? Vector3.Angle(now, Flat(f.Body.velocity)) : 0f;
            // the slide, not the last pivot of a bike all but stopped
            if (f.Speed >= 20f) worstSlip = MathF.Max(worstSlip, slip);
            if (released is null && (hold > 0f ? t >= hold : f.Speed < 20f))
            {
                f.Game.Input.Release(KeyCode.Space);
                released = t;
            }
            if (released is not null && regripped is null && f.Speed >= 5f && slip < 25f) regripped = t;
            return regripped is not null || released is not null && t > released + 3f;
        }, 8f);
        output.WriteLine($"bike {bikeIndex} at {speed}, steer {side}, hand brake {released:F2} s: rear stepped out ≤ {worstSlip:F1}°, gripped again {regripped - released:F2} s after letting go, turned {turned:F0}° by then, speed {f.Speed:F1}");
        Assert.InRange(worstSlip, 35f, 90f);
        Assert.True(regripped is not null, $"still sliding {slip:F0}° 3 s after letting go");
        // round the corner, the way it was steered
        Assert.InRange(turned, 45f, 270f);
        f.AssertFinite();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
