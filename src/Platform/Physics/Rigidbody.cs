using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoPursuit.Platform;

/// <summary>
/// A simulated body. Its colliders are those on its object and below (up to another body). The body's
/// origin in the physics engine is its centre of mass; the transform is kept at <c>body − rotation·centerOfMass</c>.
/// Drag is ours: v ← v / (1 + drag·h) each sub-step. Setting the transform teleports the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravityValue = true;
    private bool kinematicValue;
    private RigidbodyConstraints constraintsValue;
    private Vector3 centerOfMassValue;
    private bool centerOfMassSet;
    private Vector3 inertiaValue;
    private bool inertiaSet;
    private CollisionDetectionMode detectionValue;
    private float maxAngularVelocityValue = 50f;
    /// <summary>Interpolate (default): drawn between its last two step poses; None: drawn at its transform.</summary>
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.Interpolate;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = new(2);
    [NonSerialized] internal readonly List<WheelCollider> wheels = new(2);
    [NonSerialized] internal bool massDirty;
    [NonSerialized] internal Vector3 writtenPosition;
    [NonSerialized] internal Quaternion writtenRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 pendingLinear, pendingAngular;
    [NonSerialized] internal bool hasPending;
    [NonSerialized] internal bool movePositionPending, moveRotationPending;
    [NonSerialized] internal Vector3 movePositionTarget;
    [NonSerialized] internal Quaternion moveRotationTarget = Quaternion.Identity;
    [NonSerialized] internal Vector3 previousPosition, currentPosition;
    [NonSerialized] internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 velocityBeforeStep, angularVelocityBeforeStep;
    [NonSerialized] internal Quaternion stepStartRotation = Quaternion.Identity;
    /// <summary>Centre of mass in use (local, unscaled): the set one or the one computed from the colliders.</summary>
    [NonSerialized] internal Vector3 activeCenterOfMass;
    [NonSerialized] internal Vector3 activeInertia = Vector3.One;
    /// <summary>Half the thinnest collider size: a step longer than this may pass through something.</summary>
    [NonSerialized] internal float tunnelDistance = float.PositiveInfinity;
    /// <summary>Steps a body that was fast is still swept for: it must not lose the contact that slowed it.</summary>
    [NonSerialized] internal int sweepStepsLeft;

    public float mass
    {
        get => massValue;
        set { value = MathF.Max(value, 1e-7f); if (massValue != value) { massValue = value; MassChanged(); } }
    }

    public float drag { get => dragValue; set => dragValue = MathF.Max(0f, value); }
    public float angularDrag { get => angularDragValue; set => angularDragValue = MathF.Max(0f, value); }
    public float maxAngularVelocity { get => maxAngularVelocityValue; set => maxAngularVelocityValue = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => gravityValue;
        set { if (gravityValue != value) { gravityValue = value; WakeUp(); } }
    }

    public bool isKinematic
    {
        get => kinematicValue;
        set { if (kinematicValue != value) { kinematicValue = value; world?.MotionChanged(this); } }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { if (constraintsValue != value) { constraintsValue = value; MassChanged(); } }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Continuous modes sweep the body every step. A discrete body gets the same while it is fast: once a
    /// step would carry it further than half its thinnest size (sub-steps integrate but do not look for new contacts).
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set { if (detectionValue != value) { detectionValue = value; if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete; } }
    }

    /// <summary>Centre of mass relative to the transform, in its (unscaled) local axes. Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get { world?.Flush(); return centerOfMassSet ? centerOfMassValue : activeCenterOfMass; }
        set
        {
            if (centerOfMassSet && centerOfMassValue == value) return;
            centerOfMassValue = value;
            centerOfMassSet = true;
            MassChanged(immediate: true);
        }
    }

    public void ResetCenterOfMass() { centerOfMassSet = false; MassChanged(immediate: true); }

    public Vector3 worldCenterOfMass => body is null ? transform.TransformPoint(centerOfMass) : (Vector3)body.Position;

    /// <summary>Principal moments (kg·m²) about the body's own axes. Computed from the colliders until set.</summary>
    public Vector3 inertiaTensor
    {
        get { world?.Flush(); return inertiaSet ? inertiaValue : activeInertia; }
        set { inertiaValue = Vector3.Max(value, new Vector3(1e-6f)); inertiaSet = true; MassChanged(immediate: true); }
    }

    public void ResetInertiaTensor() { inertiaSet = false; MassChanged(immediate: true); }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal Vector3 CenterOfMassValue => centerOfMassValue;
    internal bool InertiaSet => inertiaSet;
    internal Vector3 InertiaValue => inertiaValue;

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    /// <summary>World velocity of the centre of mass, m/s. Set before the body is in the world, it starts with it; a kinematic body ignores it.</summary>
    public Vector3 velocity
    {
        get => body is null ? presetVelocity : body.Velocity;
        set
        {
            if (kinematicValue) return;
            if (body is null) { presetVelocity = value; return; }
            PhysicsWorld.SetVelocities(this, FrozenLinearFree(value), body.AngularVelocity);
            world!.Wake(body);
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? presetAngularVelocity : body.AngularVelocity;
        set
        {
            if (kinematicValue) return;
            if (body is null) { presetAngularVelocity = value; return; }
            PhysicsWorld.SetVelocities(this, body.Velocity, FrozenFree(value));
            world!.Wake(body);
        }
    }

    [NonSerialized] internal Vector3 presetVelocity, presetAngularVelocity;
    /// <summary>Code set the velocity of the swept body: its broad-phase boxes are refitted before the next step.</summary>
    [NonSerialized] internal bool sweepBoxesStale;
    /// <summary>Placed by code since the engine last refitted its shapes: see <see cref="PhysicsWorld.SetPose"/>.</summary>
    [NonSerialized] internal bool placedUnfitted;
    /// <summary>Its shapes' boxes merged, as <see cref="PhysicsWorld.BoxBodies"/> last found them; <see cref="hasShapes"/> says whether there are any.</summary>
    [NonSerialized] internal JBoundingBox shapesBox;
    [NonSerialized] internal bool hasShapes;

    /// <summary>Position of the transform the body drives (not of the centre of mass). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : (Vector3)body.Position - rotation * activeCenterOfMass;
        set { if (body is null) transform.position = value; else world!.SetPose(this, value, rotation, keepVelocity: true); }
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : Quaternion.Normalize(body.Orientation);
        set { if (body is null) transform.rotation = value; else world!.SetPose(this, position, value, keepVelocity: true); }
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: placed there, velocity kept.</summary>
    public void MovePosition(Vector3 target) { movePositionTarget = target; movePositionPending = true; }

    public void MoveRotation(Quaternion target) { moveRotationTarget = Quaternion.Normalize(target); moveRotationPending = true; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingLinear += LinearChange(force, mode);
        Touch();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingAngular += AngularChange(torque, mode);
        Touch();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingLinear += LinearChange(force, mode);
        pendingAngular += AngularChange(Vector3.Cross(worldPoint - (Vector3)body!.Position, force), mode);
        Touch();
    }

    /// <summary>World velocity of a point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => body is null ? Vector3.Zero : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldPoint - (Vector3)body.Position);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public bool IsSleeping() => body is not null && !body.IsActive;
    public void Sleep() { if (body is not null && wheels.Count == 0) body.SetActivationState(false); }
    public void WakeUp() { if (body is not null) world!.Wake(body); }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Require()).AddBody(this);
    protected override void OnDisable() => world?.RemoveBody(this);

    private bool CanPush() => body is not null && !kinematicValue;

    private void Touch()
    {
        hasPending = true;
        world!.Wake(body!);
    }

    private void MassChanged(bool immediate = false)
    {
        massDirty = true;
        if (immediate) world?.Flush();
    }

    private Vector3 LinearChange(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * (Time.fixedDeltaTime / massValue),
        ForceMode.Acceleration => f * Time.fixedDeltaTime,
        ForceMode.Impulse => f / massValue,
        _ => f,
    };

    private Vector3 AngularChange(Vector3 torque, ForceMode mode)
    {
        // torques go through the world inverse inertia; the two mass-free modes are accelerations already
        return mode switch
        {
            ForceMode.Force => InverseInertiaWorld(torque) * Time.fixedDeltaTime,
            ForceMode.Impulse => InverseInertiaWorld(torque),
            ForceMode.Acceleration => FrozenFree(torque) * Time.fixedDeltaTime,
            _ => FrozenFree(torque),
        };
    }

    internal Vector3 InverseInertiaWorld(Vector3 v)
    {
        ref var m = ref body!.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    /// <summary>Removes the parts of an angular change about frozen body axes.</summary>
    internal Vector3 FrozenFree(Vector3 w)
    {
        var c = constraintsValue;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0 || body is null) return w;
        var q = (Quaternion)body.Orientation;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { var a = q * Vector3.UnitX; w -= a * Vector3.Dot(w, a); }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { var a = q * Vector3.UnitY; w -= a * Vector3.Dot(w, a); }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { var a = q * Vector3.UnitZ; w -= a * Vector3.Dot(w, a); }
        return w;
    }

    /// <summary>Removes the parts of a velocity along frozen world axes.</summary>
    internal Vector3 FrozenLinearFree(Vector3 v)
    {
        var c = constraintsValue;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal float InverseMass => body is null || kinematicValue ? 0f : 1f / massValue;

    /// <summary>Pose of the transform from the body's state.</summary>
    internal void BodyPose(out Vector3 pos, out Quaternion rot)
    {
        rot = Quaternion.Normalize(body!.Orientation);
        pos = (Vector3)body.Position - rot * activeCenterOfMass;
    }

    /// <summary>
    /// The transform's pose after the step before last (previous) and after the last step (current). A pose
    /// set by code (transform, <see cref="position"/>, <see cref="rotation"/>) moves both, so a teleport is
    /// drawn where it lands and keeps its last step's motion rather than being swept there.
    /// </summary>
    public void GetStepPoses(out Vector3 previousPosition, out Quaternion previousRotation, out Vector3 currentPosition, out Quaternion currentRotation)
    {
        previousPosition = this.previousPosition; previousRotation = this.previousRotation;
        currentPosition = this.currentPosition; currentRotation = this.currentRotation;
        var t = transform;
        var p = t.position;
        var r = t.rotation;
        if (p == writtenPosition && r == writtenRotation) return;
        // moved by code since the last step: carry the history along rigidly
        ShiftPrevious(ref previousPosition, ref previousRotation, currentPosition, currentRotation, p, r);
        currentPosition = p;
        currentRotation = r;
    }

    /// <summary>
    /// The pose to draw the body's transform at: <c>Lerp(previous, current, alpha)</c> and <c>Slerp</c> of the
    /// rotations, with alpha usually <see cref="Physics.interpolationAlpha"/>. Without interpolation, the transform's pose.
    /// </summary>
    public void GetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (interpolation == RigidbodyInterpolation.None || body is null)
        {
            position = transform.position;
            rotation = transform.rotation;
            return;
        }
        GetStepPoses(out var p0, out var r0, out var p1, out var r1);
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(p0, p1, alpha);
        rotation = Quaternion.Normalize(Quaternion.Slerp(r0, r1, alpha));
    }

    /// <summary>Moves a previous pose by the change that takes the current pose to a new one.</summary>
    internal static void ShiftPrevious(ref Vector3 prevPos, ref Quaternion prevRot, Vector3 curPos, Quaternion curRot, Vector3 newPos, Quaternion newRot)
    {
        var delta = Quaternion.Normalize(newRot * Quaternion.Inverse(curRot));
        prevPos = newPos + delta * (prevPos - curPos);
        prevRot = Quaternion.Normalize(delta * prevRot);
    }

    internal JVector ComWorld => body!.Position;
}
