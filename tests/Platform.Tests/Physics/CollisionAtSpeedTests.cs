/*
 * Drives bodies into a hurdle, a thin wall and the ground, and reads the collision events that
 * ContactLog components record. Each test builds its scene in the callback given to
 * PhysicsFixture, which also assigns the bodies and logs used afterwards. It then sets velocities
 * or positions between runs of steps and checks the order and number of events. Clean-up is by the
 * using declaration, so the scene lasts until the test returns.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>
/// Every touch gives Enter and, once apart, Exit, whatever the speed and the collision mode: contacts that are
/// made and broken inside one step (swept bodies, fast sliding) count as much as those left after it.
/// </summary>
public sealed class CollisionAtSpeedTests
{
    // game speeds 19 … 103 (m/s × 2.7) that missed, and the 10 – 100 m/s range around them
    public static TheoryData<float, CollisionDetectionMode> Speeds()
    {
        var data = new TheoryData<float, CollisionDetectionMode>();
        foreach (float v in new[] { 10f, 19f / 2.7f, 30f / 2.7f, 34.7f / 2.7f, 78.7f / 2.7f, 89.1f / 2.7f, 98.2f / 2.7f, 103f / 2.7f, 50f, 75f, 100f })
        {
            data.Add(v, CollisionDetectionMode.Discrete);
            data.Add(v, CollisionDetectionMode.Continuous);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_two_wheeler_riding_into_a_hurdle_gets_Enter_then_Exit_once_pulled_back(float speed, CollisionDetectionMode mode)
    {
        Rigidbody body = null!;
        ContactLog log = null!, hurdleLog = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            var hurdle = Wall(new Vector3(0, 0.5f, 6f), new Vector3(4f, 1f, 0.5f), "Hurdle");
            hurdle.tag = "Hurdle";
            hurdleLog = hurdle.AddComponent<ContactLog>();
            (body, _) = TwoWheeler(new Vector3(0, 0.45f, 0));
            body.collisionDetectionMode = mode;
            log = body.gameObject.AddComponent<ContactLog>();
        });
        f.Seconds(1f);
        body.velocity = new Vector3(0, 0, speed);
        f.Seconds(3f); // the wheels spin up from rest and take half the speed
        Assert.True(body.position.Z < 6f, $"passed through the hurdle: z = {body.position.Z:F2}");
        // the spinning wheels may drive it into the hurdle again after a bounce: every touch is a pair
        Assert.True(log.Count("CollisionEnter Hurdle") >= 1, $"{log.Runs()} at z = {body.position.Z:F2}");
        // The body must touch nothing before the hurdle, so a chassis scraping the ground while
        // settling or riding fails here.
        Assert.Equal("CollisionEnter Hurdle", log.events[0]);
        // Both objects carry a log, and each touch must be reported to both sides.
        Assert.Equal(log.Count("CollisionEnter Hurdle"), hurdleLog.Count("CollisionEnter TwoWheeler"));

        body.position = new Vector3(0, 0.45f, 0);
        // Without this the body would keep its speed after being put back, and could move on
        // during the steps that should deliver the Exit.
        body.velocity = Vector3.Zero;
        f.Steps(3);
        Assert.Equal(log.Count("CollisionEnter Hurdle"), log.Count("CollisionExit Hurdle"));
        Assert.Equal(hurdleLog.Count("CollisionEnter TwoWheeler"), hurdleLog.Count("CollisionExit TwoWheeler"));
        Assert.Equal("CollisionExit Hurdle", log.events[^1]);
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_box_thrown_at_a_thin_wall_gets_exactly_one_Enter_and_one_Exit(float speed, CollisionDetectionMode mode)
    {
        Rigidbody box = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            Wall(new Vector3(0, 0, 10f), new Vector3(4f, 4f, 0.2f), "Hurdle");
            box = DynamicBox(new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 50f);
            // At the slowest speed, about 7 m/s, the 9.65 m to the wall take some 1.4 s. Under
            // gravity the box would fall about 9 m meanwhile and pass below the wall, whose lower
            // edge is at -2.
            box.useGravity = false;
            box.collisionDetectionMode = mode;
            log = box.gameObject.AddComponent<ContactLog>();
        });
        f.Steps(1);
        box.velocity = new Vector3(0, 0, speed);
        f.Seconds(2f);
        Assert.True(box.position.Z < 10f, $"passed through the wall: z = {box.position.Z:F2}");
        Assert.True(log.events.Count > 0 && log.events[0] == "CollisionEnter Hurdle", log.Runs());
        // The box may already have left the wall by bouncing off. Moving it away makes sure they
        // are apart, and the totals below must be one of each either way.
        box.position = Vector3.Zero;
        f.Steps(3);
        Assert.True(log.Count("CollisionEnter Hurdle") == 1 && log.Count("CollisionExit Hurdle") == 1, log.Runs());
    }

    [Theory]
    [InlineData(14f, CollisionDetectionMode.Discrete)]
    [InlineData(14f, CollisionDetectionMode.Continuous)]
    [InlineData(40f, CollisionDetectionMode.Discrete)]
    public void A_ball_rolling_fast_stays_in_contact_until_it_leaves_the_ground(float speed, CollisionDetectionMode mode)
    {
        Rigidbody ball = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround(size: 400f);
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(0, 0.5f, -150f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            ball = go.AddComponent<Rigidbody>();
            ball.collisionDetectionMode = mode;
            log = go.AddComponent<ContactLog>();
        });
        f.Seconds(0.5f);
        ball.velocity = new Vector3(0, 0, speed);
        // Speed over radius is rolling without slipping: 14 m/s gives 28 rad/s, and the ball's
        // lowest point stands still against the ground.
        ball.angularVelocity = new Vector3(speed / 0.5f, 0, 0);
        // The time is scaled to cover about 100 m at either speed, ending near z = -50, well
        // before the ground runs out.
        f.Seconds(100f / speed);
        Assert.True(ball.position.Y > 0.4f, "fell off already");
        // Runs folds repeated events into one entry with a count, so five events must read as one
        // Enter and Stay x5 - 1 = 4. A single Exit or second Enter on the way, even if contact
        // returns at once, breaks the string.
        Assert.Equal("CollisionEnter Ground, CollisionStay Ground x" + (log.events.Count - 1), log.Runs());

        ball.velocity = new Vector3(0, 20f, speed); // thrown up off the ground
        // Half a second after leaving at 20 m/s the ball is still rising, so it cannot land and
        // add a second Enter.
        f.Seconds(0.5f);
        Assert.Equal(1, log.Count("CollisionExit Ground"));
        Assert.Equal(1, log.Count("CollisionEnter Ground"));
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void A_continuous_body_dropped_on_the_ground_gets_Enter_and_Stays(CollisionDetectionMode mode)
    {
        Rigidbody box = null!;
        ContactLog log = null!;
        using var f = new PhysicsFixture(() =>
        {
            BoxGround();
            box = DynamicBox(new Vector3(0, 2f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            box.collisionDetectionMode = mode;
            log = box.gameObject.AddComponent<ContactLog>();
        });
        // The fall of 1.75 m takes about 0.6 s, leaving more than a second of resting contact. A
        // bounce that parted the box from the ground would show up as an Exit.
        f.Seconds(2f);
        Assert.Equal("CollisionEnter Ground, CollisionStay Ground x" + (log.events.Count - 1), log.Runs());
    }
}
