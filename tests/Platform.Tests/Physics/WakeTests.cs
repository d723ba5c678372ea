using System.Numerics;
using MotoPursuit.Platform;
using Phys = MotoPursuit.Platform.Physics;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>
/// A body touched by code moves, whenever the touch comes: long asleep, or on the very step its sleep falls
/// due (the engine settles who sleeps from the step before, so a wake then is easily lost).
/// </summary>
public sealed class WakeTests
{
    [Theory]
    [InlineData("velocity")]
    [InlineData("angularVelocity")]
    [InlineData("AddForce")]
    [InlineData("AddForce impulse")]
    [InlineData("AddTorque")]
    [InlineData("AddForceAtPosition")]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("transform")]
    [InlineData("MovePosition")]
    [InlineData("MoveRotation")]
    [InlineData("made dynamic")]
    [InlineData("kinematic MovePosition")]
    [InlineData("useGravity")]
    [InlineData("gravity")]
    [InlineData("centre of mass")]
    public void A_touch_wakes_a_body_however_near_its_sleep(string touch)
    {
        int asleepAfter = StepsToSleep(touch);
        // from long before its sleep, through the step it falls due, to long after
        foreach (int at in new[] { asleepAfter - 20, asleepAfter - 2, asleepAfter - 1, asleepAfter, asleepAfter + 30 })
        {
            Rigidbody rb = null!;
            using var f = new PhysicsFixture(() => rb = Scene(touch));
            f.Steps(at);
            Touch(rb, touch);
            f.Steps(1);
            var p = rb.position;
            var r = rb.rotation;
            f.Steps(10);
            float moved = Vector3.Distance(p, rb.position);
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(r, rb.rotation)), 0f, 1f)) * 180f / MathF.PI;
            Assert.True(moved > 0.05f || turned > 2f,
                $"{touch} after {at} steps (asleep after {asleepAfter}): moved {moved:0.####} m, turned {turned:0.##}°, {(rb.IsSleeping() ? "asleep" : "awake")}");
            AssertFinite(rb);
        }
    }

    /// <summary>A box at rest on the ground; floating with gravity off for the cases that need no ground.</summary>
    private static Rigidbody Scene(string touch)
    {
        BoxGround();
        switch (touch)
        {
            case "made dynamic":
            case "kinematic MovePosition":
            {
                var rb = DynamicBox(new Vector3(0, 2f, 0), Vector3.One, 10f);
                rb.isKinematic = true;
                return rb;
            }
            case "useGravity":
            {
                var rb = DynamicBox(new Vector3(0, 2f, 0), Vector3.One, 10f);
                rb.useGravity = false;
                return rb;
            }
            case "velocity":
            case "angularVelocity":
            {
                // the first report: gravity off, at rest in the air
                var rb = DynamicBox(new Vector3(0, 5f, 0), Vector3.One, 10f);
                rb.useGravity = false;
                return rb;
            }
            default:
                return DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        }
    }

    private static void Touch(Rigidbody rb, string touch)
    {
        var p = rb.position;
        switch (touch)
        {
            case "velocity": rb.velocity = new Vector3(0, 0, -5f); break;
            case "angularVelocity": rb.angularVelocity = new Vector3(0, 3f, 0); break;
            case "AddForce": rb.AddForce(new Vector3(0, 0, 5000f)); break;
            case "AddForce impulse": rb.AddForce(new Vector3(0, 0, 50f), ForceMode.Impulse); break;
            case "AddTorque": rb.AddTorque(new Vector3(0, 500f, 0)); break;
            case "AddForceAtPosition": rb.AddForceAtPosition(new Vector3(0, 0, 2000f), rb.worldCenterOfMass + new Vector3(0.5f, 0.4f, 0)); break;
            case "position": rb.position = p + new Vector3(0, 2f, 0); break; // left in the air: it falls
            case "rotation": rb.rotation = Quaternion.Euler(0, 0, 40f); break; // tipped onto an edge: it falls flat
            case "transform": rb.transform.position = p + new Vector3(0, 2f, 0); break;
            case "MovePosition": rb.MovePosition(p + new Vector3(0, 2f, 0)); break;
            case "MoveRotation": rb.MoveRotation(Quaternion.Euler(0, 0, 40f)); break;
            case "made dynamic": rb.isKinematic = false; break; // held in the air: it falls
            case "kinematic MovePosition": rb.MovePosition(p + new Vector3(0, 0, 3f)); break; // then, dynamic, it falls
            case "useGravity": rb.useGravity = true; break;
            case "gravity": Phys.gravity = new Vector3(8f, -9.81f, 0); break; // steeper than its friction holds
            case "centre of mass": rb.centerOfMass = new Vector3(1.2f, 0, 0); break; // outside its base: it topples
        }
        if (touch == "kinematic MovePosition") rb.isKinematic = false;
    }

    /// <summary>Steps until the untouched body first reports asleep.</summary>
    private static int StepsToSleep(string touch)
    {
        Rigidbody rb = null!;
        using var f = new PhysicsFixture(() => rb = Scene(touch));
        for (int i = 1; i <= 500; i++)
        {
            f.Steps(1);
            if (rb.IsSleeping()) return i;
        }
        Assert.Fail($"{touch}: the body never slept");
        return 0;
    }
}
