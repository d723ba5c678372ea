using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

/// <summary>A Jitter shape that knows which collider made it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive placed in its body's frame (offset from the centre of mass, rotation).</summary>
internal sealed class PrimitiveShape(RigidBodyShape shape, Collider owner) : TransformedShape(shape, JVector.Zero), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>Offset and rotation relative to the body's transform origin (before the centre-of-mass shift).</summary>
    public Vector3 rawOffset;
    public Quaternion rawRotation = Quaternion.Identity;

    public void Place(Vector3 translation, Quaternion rotation)
    {
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
