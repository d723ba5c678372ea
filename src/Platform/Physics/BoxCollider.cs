using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { if (centerValue != value) { centerValue = value; Changed(); } } }
    public Vector3 size { get => sizeValue; set { if (sizeValue != value) { sizeValue = value; Changed(); } } }

    internal override void ShapePose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        var s = sizeValue * scale;
        return new BoxShape(SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z));
    }
}
