using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoPursuit.Platform;

/// <summary>
/// The wheel's simulation, run every physics sub-step: all suspensions first, then all tyres (doing both
/// per wheel makes wheels fight each other at rest). The ground is probed along the suspension axis by a ray,
/// a ray nudged aside where the first slips through a shared triangle edge, and a thin sphere sweep as the
/// last resort (see <see cref="PhysicsWorld.SweepWheel"/>).
/// </summary>
internal sealed class WheelModel
{
    /// <summary>The probe starts this far above the top of travel so ground pushed past the travel is still seen.</summary>
    internal const float ProbeMargin = 0.5f;
    internal const float ProbeRadius = 0.02f;
    /// <summary>Past the travel the bump stop pushes the body out at no more than this speed.</summary>
    private const float BumpStopSpeed = 1f;

    public float angularVelocity, spinAngle, compression, load;
    public bool grounded;
    public WheelHit hit;

    // the wheel's frame in the body's frame (relative to the centre of mass), taken at the start of each step
    private Vector3 mountLocal;
    private Quaternion axesLocal = Quaternion.Identity;
    // the contact of the current sub-step
    private Vector3 contact, normal, up, mount;
    private float springImpulse;
    private JBody? groundBody;

    public void BeginStep(WheelCollider w, Rigidbody rb)
    {
        var body = rb.body!;
        var inv = Quaternion.Inverse(Quaternion.Normalize(body.Orientation));
        var t = w.transform;
        mountLocal = inv * (t.TransformPoint(w.center) - (Vector3)body.Position);
        axesLocal = Quaternion.Normalize(inv * t.rotation);
    }

    /// <summary>Probes the ground and works out the spring and damper force from the state at the start of the sub-step.</summary>
    public void Probe(PhysicsWorld world, WheelCollider w, Rigidbody rb, float h)
    {
        var body = rb.body!;
        var q = Quaternion.Normalize(body.Orientation);
        up = q * (axesLocal * Vector3.UnitY);
        mount = (Vector3)body.Position + q * mountLocal;
        float travel = MathF.Max(w.suspensionDistance, 0f), r = w.radius;
        var start = mount + up * ProbeMargin;
        float length = ProbeMargin + travel + r;
        springImpulse = 0f;

        if (!world.SweepWheel(start, -up, length, rb, w.gameObject.layer, out var centre, out var n, out var collider, out groundBody))
        {
            Airborne();
            return;
        }
        if (Vector3.Dot(n, up) < 0f) n = -n;
        contact = centre - n * ProbeRadius;
        normal = n;
        float depth = Vector3.Dot(start - contact, up) - ProbeMargin;
        float x = travel + r - depth;
        if (x < 0f)
        {
            Airborne();
            return;
        }
        grounded = true;
        compression = x;
        hit.collider = collider!;

        // compression speed along the ground normal: along the body's up it reads false compression when pitched
        float compressing = -Vector3.Dot(RelativeVelocity(rb, contact), n);
        var spring = w.suspensionSpring;
        float force = spring.spring * (MathF.Min(x, travel) - spring.targetPosition * travel) + spring.damper * compressing;
        load = MathF.Max(force, 0f);
        springImpulse = load * h;
    }

    /// <summary>
    /// Applies the spring impulse, then the bump stop past the travel. Every wheel's spring is worked out
    /// before any is applied: applied one by one, the first wheel's push would tilt what the next one reads.
    /// </summary>
    public void Suspension(WheelCollider w, Rigidbody rb, float h)
    {
        if (!grounded) return;
        if (springImpulse > 0f) ApplyImpulse(rb, up * springImpulse, mount);
        float travel = MathF.Max(w.suspensionDistance, 0f);
        if (compression > travel)
        {
            float wanted = MathF.Min((compression - travel) / h, BumpStopSpeed);
            float separating = Vector3.Dot(RelativeVelocity(rb, contact), normal);
            if (separating < wanted)
            {
                float bump = (wanted - separating) * EffectiveMass(rb, contact, normal);
                ApplyImpulse(rb, normal * bump, contact);
                load += bump / h;
            }
        }
    }

    public void Tyre(WheelCollider w, Rigidbody rb, float h)
    {
        float r = w.radius;
        float inertia = 0.5f * w.mass * r * r;

        angularVelocity += w.motorTorque / inertia * h;
        float brake = MathF.Abs(w.brakeTorque) / inertia * h;
        // a brake stops the wheel and holds it; it never turns it the other way
        if (MathF.Abs(angularVelocity) <= brake) angularVelocity = 0f;
        else angularVelocity -= MathF.Sign(angularVelocity) * brake;

        if (!grounded)
        {
            angularVelocity -= angularVelocity * MathF.Min(1f, w.wheelDampingRate * h / inertia);
            Spin(h);
            return;
        }

        var body = rb.body!;
        var q = Quaternion.Normalize(body.Orientation);
        var axes = q * axesLocal;
        var steered = axes * (Quaternion.AngleAxis(w.steerAngle, Vector3.UnitY) * Vector3.UnitZ);
        var fwd = steered - normal * Vector3.Dot(steered, normal);
        if (fwd.LengthSquared() < 1e-8f) { Spin(h); return; }
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(normal, fwd);
        var at = contact + up * w.forceAppPointDistance;

        var vRel = RelativeVelocity(rb, contact);
        float vLong = Vector3.Dot(vRel, fwd), vLat = Vector3.Dot(vRel, side);
        float denom = MathF.Max(MathF.Abs(vLong), 1f);
        float mismatch = angularVelocity * r - vLong;
        // forward slip: slip ratio (ω·r − v_long) / max(|v_long|, 1 m/s)
        float slipRatio = mismatch / denom;
        // sideways slip: the slip angle in DEGREES, atan2(|v_lat|, max(|v_long|, 1)); the game's sideways
        // curve (extremum 2, value 6) is tuned for degrees, in radians it would barely grip
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), denom) * Mathf.Rad2Deg;

        var fc = w.forwardFriction;
        var sc = w.sidewaysFriction;
        float fForward = MathF.Sign(slipRatio) * fc.Evaluate(slipRatio) * fc.stiffness * load;
        float fSide = -MathF.Sign(vLat) * sc.Evaluate(slipAngle) * sc.stiffness * load;
        // friction circle: the forward curve's grip, its peak until the wheel slides past the extremum,
        // so a locked wheel keeps only the sliding value and really slides
        float limit = fc.Available(slipRatio) * MathF.Abs(fc.stiffness) * load;
        float magnitude = MathF.Sqrt(fForward * fForward + fSide * fSide);
        if (magnitude > limit && magnitude > 0f)
        {
            float k = limit / magnitude;
            fForward *= k;
            fSide *= k;
        }

        // clamp each impulse so it cannot push the slip past zero in this sub-step
        float jForward = fForward * h;
        float zeroSlip = mismatch / (1f / EffectiveMass(rb, at, fwd) + r * r / inertia);
        jForward = zeroSlip >= 0f ? Math.Clamp(jForward, 0f, zeroSlip) : Math.Clamp(jForward, zeroSlip, 0f);
        float jSide = fSide * h;
        float stopSide = MathF.Abs(vLat) * EffectiveMass(rb, at, side);
        jSide = Math.Clamp(jSide, -stopSide, stopSide);

        ApplyImpulse(rb, fwd * jForward + side * jSide, at);
        angularVelocity -= jForward * r / inertia;
        Spin(h);

        hit.point = contact;
        hit.normal = normal;
        hit.forwardDir = fwd;
        hit.sidewaysDir = side;
        hit.force = load;
        hit.forwardSlip = -slipRatio;
        hit.sidewaysSlip = MathF.Sign(vLat) * slipAngle;
    }

    private void Spin(float h)
    {
        spinAngle += angularVelocity * h * Mathf.Rad2Deg;
        if (spinAngle >= 360f || spinAngle < 0f) spinAngle -= MathF.Floor(spinAngle / 360f) * 360f;
    }

    private void Airborne()
    {
        grounded = false;
        compression = 0f;
        load = 0f;
        groundBody = null;
        hit = default;
    }

    private Vector3 RelativeVelocity(Rigidbody rb, Vector3 point)
    {
        var v = PointVelocity(rb.body!, point);
        if (groundBody is not null && groundBody.MotionType != Jitter2.Dynamics.MotionType.Static) v -= PointVelocity(groundBody, point);
        return v;
    }

    private static Vector3 PointVelocity(JBody b, Vector3 point)
        => (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);

    private float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 dir)
    {
        float k = InverseMassAlong(rb.body!, rb.InverseMass, point, dir);
        if (groundBody is not null && groundBody.Tag is Rigidbody g && g.InverseMass > 0f && groundBody.IsActive)
            k += InverseMassAlong(groundBody, g.InverseMass, point, dir);
        return k > 0f ? 1f / k : 0f;
    }

    private static float InverseMassAlong(JBody b, float inverseMass, Vector3 point, Vector3 dir)
    {
        var rxd = Vector3.Cross(point - (Vector3)b.Position, dir);
        return inverseMass + Vector3.Dot(rxd, MulInverseInertia(b, rxd));
    }

    private static Vector3 MulInverseInertia(JBody b, Vector3 v)
    {
        ref var m = ref b.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    private void ApplyImpulse(Rigidbody rb, Vector3 impulse, Vector3 point)
    {
        Push(rb.body!, rb.InverseMass, impulse, point);
        if (groundBody is not null && groundBody.Tag is Rigidbody g && g.InverseMass > 0f && groundBody.IsActive)
            Push(groundBody, g.InverseMass, -impulse, point);
    }

    private static void Push(JBody b, float inverseMass, Vector3 impulse, Vector3 point)
    {
        ref var d = ref b.Data;
        d.Velocity += (Jitter2.LinearMath.JVector)(impulse * inverseMass);
        d.AngularVelocity += (Jitter2.LinearMath.JVector)MulInverseInertia(b, Vector3.Cross(point - (Vector3)b.Position, impulse));
    }
}
