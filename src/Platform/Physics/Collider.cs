using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoPursuit.Platform;

/// <summary>
/// Base of all colliders. A collider on a body's object or below it belongs to that body (compound);
/// without a body above it the collider is static. The transform's scale applies to its sizes.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private PhysicMaterial? materialValue;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal bool inWorld;
    /// <summary>The body the shapes were built into, or null when standalone.</summary>
    [NonSerialized] internal Rigidbody? attached;
    /// <summary>The static Jitter body of a standalone collider.</summary>
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? ownBody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new(1);
    [NonSerialized] internal Matrix4x4 builtMatrix;
    /// <summary>When <see cref="builtMatrix"/> was read: the transform's pose version (standalone), or the local versions up to the body.</summary>
    [NonSerialized] internal long builtPoseVersion;
    /// <summary>The transform's parent when the shapes were built: a new parent may mean another body.</summary>
    [NonSerialized] internal Transform? builtParent;
    [NonSerialized] internal bool built;
    [NonSerialized] internal int registrationIndex = -1;
    /// <summary>A trigger on a body: the static shapes round it, kept from step to step.</summary>
    [NonSerialized] internal StaticCandidates? near;

    public bool isTrigger
    {
        get => trigger;
        set { if (trigger != value) { trigger = value; Changed(); } }
    }

    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        set { if (materialValue != value) { materialValue = value; Changed(); } }
    }

    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    public Rigidbody? attachedRigidbody
    {
        get
        {
            world?.Flush();
            return attached.Alive() ? attached : null;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            world?.Flush();
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            var result = new Bounds();
            result.SetMinMax(min, max);
            return result;
        }
    }

    /// <summary>The closest point of the collider to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => world is null ? position : world.ClosestPoint(this, position);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Require()).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>Geometry or settings changed: rebuild the shapes before the next step or query.</summary>
    protected void Changed() => world?.MarkDirty(this);

    internal virtual bool IsMesh => false;

    /// <summary>The convex shape in collider space (scale applied), its offset and rotation there.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>The offset and rotation <see cref="CreateShape"/> would give, without making a shape.</summary>
    internal virtual void ShapePose(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    internal float Friction => materialValue?.dynamicFriction ?? 0.6f;
    internal float Bounciness => materialValue?.bounciness ?? 0f;

    internal static float SafeSize(float v) => MathF.Max(MathF.Abs(v), 1e-3f);
}
