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

    /// <summary>
    /// Made for a collider without a body (on a static body of its own), and for a trigger: a change of either makes
    /// new shapes, so what a shape was built as it stays. Read where a look through its body and collider would cost
    /// more than the test it decides.
    /// </summary>
    internal bool standalone, trigger;

    /// <summary>Placed without a turn in its body: a box then lies along its body's axes.</summary>
    public bool alongAxes;

    /// <summary>What the plane test of this step found of the shape (see PhysicsWorld.ClearOfPlane), and for which step.</summary>
    internal int poseStep = -1;
    internal Jitter2.LinearMath.JBoundingBox poseBox;
    internal JVector poseVelocity;
    internal float poseTurnReach;

    public void Place(Vector3 translation, Quaternion rotation)
    {
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
        alongAxes = rotation.X == 0f && rotation.Y == 0f && rotation.Z == 0f;
    }

    /// <summary>
    /// Boxes and spheres have exact ray tests of their own: the ray goes into the primitive's frame (a rotation
    /// and an offset) rather than through the general support-map cast, which iterates and costs many times more.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (OriginalShape is not (BoxShape or SphereShape)) return base.LocalRayCast(origin, direction, out normal, out lambda);
        var m = Transformation;
        JVector.TransposedTransform(origin - Translation, m, out var o);
        JVector.TransposedTransform(direction, m, out var d);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        JVector.Transform(n, m, out normal);
        return hit;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Made for a collider without a body (on a static body of its own), and for a trigger: a change of either makes
    /// new shapes, so what a shape was built as it stays. Read where a look through its body and collider would cost
    /// more than the test it decides.
    /// </summary>
    internal bool standalone, trigger;

    /// <summary>A corner and the (unnormalised) normal of the triangle in the world, for the static world's version they were taken in.</summary>
    internal int planeVersion = -1;
    internal JVector planeCorner, planeNormal;
    internal float planeNormalLength;
}
