using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class WheelColliderTests
{
    [Theory]
    [InlineData("cart", false)]
    [InlineData("cart", true)]
    [InlineData("two-wheeler", false)]
    [InlineData("two-wheeler", true)]
    public void Rests_at_suspension_equilibrium_without_drift(string kind, bool meshGround)
    {
        Rigidbody body = null!;
        WheelCollider[] wheels = null!;
        using var f = new PhysicsFixture(() =>
        {
            if (meshGround) MeshGround(); else BoxGround();
            (body, wheels) = kind == "cart" ? Cart(new Vector3(0.3f, 0.45f, 0.7f)) : TwoWheeler(new Vector3(0.3f, 0.45f, 0.7f));
        });
        f.Seconds(3f);
        var settled = body.position;
        var settledRot = body.rotation;
        f.Seconds(10f);
        AssertFinite(body);
        Assert.True((body.position - settled).Length() < 0.001f, $"drifted {(body.position - settled).Length() * 1000f:0.###} mm");
        Assert.True(Quaternion.Angle(settledRot, body.rotation) < 0.05f);
        // the load shares the weight: k·x per wheel = m·g / n
        float expected = 1000f * 9.81f / wheels.Length / 35000f;
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(w.model.compression, expected * 0.8f, expected * 1.2f);
            Assert.InRange(hit.force, 9810f / wheels.Length * 0.8f, 9810f / wheels.Length * 1.2f);
            Assert.InRange(hit.normal.Y, 0.99f, 1.01f);
        }
    }
}
