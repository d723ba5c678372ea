/*
 * Builds the engine's sphere from the radius and the object's scale, leaving its placement to the
 * base class.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radiusValue = 0.5f;

    public float radius { get => radiusValue; set { if (radiusValue != value) { radiusValue = value; Changed(); } } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        ShapePose(scale, out offset, out rotation);
        // Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2)
        // gives s = 3, so 1.5 goes to SafeSize.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(SafeSize(radiusValue * s));
    }
}
