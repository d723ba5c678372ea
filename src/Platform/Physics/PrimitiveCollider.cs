using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// A box, sphere or capsule: one convex shape placed at <see cref="center"/> in the collider's object,
/// scaled with it. What the three share; each gives its own shape.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 centerValue;

    /// <summary>The shape's centre in the object's local space (before scale).</summary>
    public Vector3 center { get => centerValue; set { if (centerValue != value) { centerValue = value; Changed(); } } }

    internal override void ShapePose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
    }
}
