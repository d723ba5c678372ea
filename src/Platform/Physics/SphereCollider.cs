using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { if (centerValue != value) { centerValue = value; Changed(); } } }
    public float radius { get => radiusValue; set { if (radiusValue != value) { radiusValue = value; Changed(); } } }

    internal override void ShapePose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(SafeSize(radiusValue * s));
    }
}
