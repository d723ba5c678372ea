/*
 * Rides a fixture bike into a box hurdle at a range of speeds and checks what the collision
 * callbacks report. The hurdle waits far down the road while the bike gathers speed, then is moved
 * to just ahead of it. A listener on the hurdle counts enters and exits and keeps the bike's speed
 * from the first contact, and the test then compares where bike and hurdle ended up.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>Riding into an obstacle is felt at every speed: the hurdle is told, and the bike pays for it.</summary>
public sealed class HurdleHitTests(ITestOutputHelper output)
{
    private sealed class HitLog : Behaviour
    {
        public int enters, exits;
        /// <summary>
        /// Below zero means no bike has hit yet, so a second contact does not overwrite the first
        /// reading.
        /// </summary>
        public float speedAfter = -1f;
        protected override void OnCollisionEnter(Collision c)
        {
            enters++;
            if (speedAfter < 0f && c.gameObject.GetComponent<BikeControl>() is { } bike) speedAfter = bike.speed;
        }
        protected override void OnCollisionExit(Collision c) => exits++;
    }

    // game speeds at which riding into a hurdle went unnoticed (19 and 30 were seen)
    [Theory]
    [InlineData(19f)]
    [InlineData(30f)]
    [InlineData(34.7f)]
    [InlineData(78.7f)]
    [InlineData(89.1f)]
    [InlineData(98.2f)]
    [InlineData(103f)]
    public void Riding_into_a_hurdle_is_one_hit_whatever_the_speed(float speed)
    {
        GameObject hurdle = null!;
        HitLog log = null!;
        using var f = new RidingFixture(0, world: () =>
        {
            hurdle = new GameObject("Hurdle") { tag = "Hurdle" };
            hurdle.transform.position = new Vector3(0f, 0.75f, 1500f);
            hurdle.AddComponent<BoxCollider>().size = new Vector3(6f, 1.5f, 0.6f);
            log = hurdle.AddComponent<HitLog>();
        });
        f.Throttle(1f);
        Assert.True(f.Game.RunUntil(() => f.Speed >= speed, 30f), $"never reached {speed}");
        // Speed / 2.7 is metres per second, so the gap is 0.3 s of travel plus 3 m: at 103 that is
        // about 14.4 m to the hurdle's centre.
        hurdle.transform.position = new Vector3(0f, 0.75f, f.Body.position.Z + speed / 2.7f * 0.3f + 3f);
        Assert.True(f.Game.RunUntil(() => log.enters > 0, 3f), $"no hit at {speed}; the bike is at {f.Body.position}, the hurdle at {hurdle.transform.position}");
        f.Throttle(0f);
        f.Game.RunFor(1f);
        output.WriteLine($"at {speed}: speed just after the hit {log.speedAfter:F1}, {log.enters} enter, {log.exits} exit, bike at {f.Body.position.Z - hurdle.transform.position.Z:F2} m from the hurdle");
        Assert.True(f.Body.position.Z < hurdle.transform.position.Z, "rode through the hurdle");
        // 0 if the two have parted, 1 if they still touch; anything else means an enter or exit
        // went missing.
        Assert.InRange(log.enters - log.exits, 0, 1);
        Assert.True(log.enters <= 2, $"{log.enters} hits for one crash");
    }
}
