using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// A ray-cast style wheel on its own object below a body. The suspension runs along the object's down axis
/// from its position (the top of travel) over <see cref="suspensionDistance"/>; the tyre follows the
/// friction curves. Simulated by <see cref="WheelModel"/> every physics sub-step.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float radiusValue = 0.5f;
    private float massValue = 20f;
    public float suspensionDistance = 0.3f;
    public float forceAppPointDistance;
    public float wheelDampingRate = 0.25f;
    public Vector3 center;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0f);
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the suspension axis; positive turns towards +X.</summary>
    public float steerAngle;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Rigidbody? body;
    [NonSerialized] internal readonly WheelModel model = new();

    public float radius { get => radiusValue; set => radiusValue = MathF.Max(value, 1e-3f); }
    public float mass { get => massValue; set => massValue = MathF.Max(value, 1e-3f); }

    public Rigidbody? attachedRigidbody => body.Alive() ? body : null;

    /// <summary>Wheel spin, revolutions per minute.</summary>
    public float rpm => model.angularVelocity * 60f / (2f * MathF.PI);

    public bool isGrounded => body is not null && model.grounded;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = model.hit;
        return isGrounded;
    }

    /// <summary>Wheel centre at the current compression, rotated by steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var t = transform;
        var up = t.rotation * Vector3.UnitY;
        float extension = suspensionDistance - (isGrounded ? Math.Clamp(model.compression, 0f, suspensionDistance) : 0f);
        pos = t.TransformPoint(center) - up * extension;
        rot = t.rotation * Quaternion.AngleAxis(steerAngle, Vector3.UnitY) * Quaternion.AngleAxis(model.spinAngle, Vector3.UnitX);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Require()).AddWheel(this);
    protected override void OnDisable() => world?.RemoveWheel(this);
}
