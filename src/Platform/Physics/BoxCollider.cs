/*
 * Makes a Jitter box from the size times the transform's scale; a size that really changes calls
 * Changed so the shape is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

/// <summary>A box of <see cref="size"/> along the object's axes.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size { get => sizeValue; set { if (sizeValue != value) { sizeValue = value; Changed(); } } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        ShapePose(scale, out offset, out rotation);
        var s = sizeValue * scale;
        // A mirrored or flattened axis still gets a positive edge, at least 0.001 long.
        return new BoxShape(SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z));
    }
}
