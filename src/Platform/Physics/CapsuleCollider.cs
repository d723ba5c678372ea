/*
 * Builds a capsule from a radius, a full height and an axis. CreateShape takes the rotation from
 * ShapePose, and both switch on the same direction, so the axis turned to and the axis scaled
 * along must stay matched.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

/// <summary>A capsule along <see cref="direction"/>; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radiusValue = 0.5f, heightValue = 2f;
    private CapsuleDirection directionValue = CapsuleDirection.Y;

    public float radius { get => radiusValue; set { if (radiusValue != value) { radiusValue = value; Changed(); } } }
    public float height { get => heightValue; set { if (heightValue != value) { heightValue = value; Changed(); } } }
    public CapsuleDirection direction { get => directionValue; set { if (directionValue != value) { directionValue = value; Changed(); } } }

    internal override void ShapePose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        base.ShapePose(scale, out offset, out _);
        // Jitter's capsule runs along its local Y
        rotation = directionValue switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        ShapePose(scale, out offset, out rotation);
        // Without the absolute value, a mirrored axis would make the length negative and collapse
        // the capsule to a sphere.
        var a = Vector3.Abs(scale);
        float along, across;
        switch (directionValue)
        {
            // The larger cross scale sets the radius, as the section stays round: scale (1, 2, 3)
            // along X gives along 1, across 3.
            case CapsuleDirection.X: along = a.X; across = MathF.Max(a.Y, a.Z); break;
            case CapsuleDirection.Z: along = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = SafeSize(radiusValue * across);
        // Jitter's length leaves out the caps: height 2 and radius 0.5 at scale 1 give 1. A height
        // below the diameter gives 0, hence a sphere.
        float length = MathF.Max(heightValue * along - 2f * r, 0f);
        return length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}
