/*
 * Prints physics dumps of a cart for reading by eye and asserts nothing: one after it settles,
 * then eight more, three steps apart, while it rolls at 14 m/s with its front wheels steered.
 */
using System.Numerics;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;
namespace MotoPursuit.Platform.Tests.Physics;
public sealed class DebugProbe
{
    [Fact]
    public void Probe()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() => { BoxGround(); (body, wheels) = Cart(new Vector3(0, 0.45f, 0)); });
        f.Seconds(1f);
        Console.WriteLine(PhysicsDebug.Dump());
        body.velocity = body.transform.forward * 14f;
        // Rolling without slip needs v / r, here 14 / 0.3 or about 46.7 rad/s.
        foreach (var w in wheels) w.model.angularVelocity = 14f / 0.3f;
        wheels[0].steerAngle = wheels[1].steerAngle = 8f;
        for (int i = 0; i < 8; i++) { f.Steps(3); Console.WriteLine(PhysicsDebug.Dump()); }
    }
}
