using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoPursuit.Platform;

/// <summary>
/// The wheel's simulation, run every physics sub-step: all suspensions first (solved together over a few
/// passes), then all tyres, then a few passes of static friction for the tyres that stick (doing spring and
/// tyre per wheel makes wheels fight each other at rest). The ground is probed along the suspension axis by
/// a ray, a ray nudged aside where the first slips through a shared triangle edge, and a thin sphere sweep
/// as the last resort (see <see cref="PhysicsWorld.SweepWheel"/>).
/// </summary>
internal sealed class WheelModel
{
    /// <summary>The probe starts this far above the top of travel so ground pushed past the travel is still seen.</summary>
    internal const float ProbeMargin = 0.5f;
    internal const float ProbeRadius = 0.02f;
    /// <summary>Past the travel the bump stop pushes the body out at no more than this speed.</summary>
    private const float BumpStopSpeed = 1f;
    /// <summary>Below this slip speed (m/s) the tyre sticks: static friction up to the curve's peak.</summary>
    internal const float StickSpeed = 0.05f;
    /// <summary>Below this ground speed (m/s) a sticking tyre gets the extra passes of static friction.</summary>
    private const float StandstillSpeed = 0.5f;
    /// <summary>Ground is what faces the wheel's up axis within 60°; steeper faces are walls.</summary>
    private const float MinGroundCos = 0.5f;
    /// <summary>How much wider than long the friction ellipse may be: sideways grip over the forward curve's peak.</summary>
    private const float EllipseWidth = 1.5f;

    public float angularVelocity, spinAngle, compression, load;
    public bool grounded;
    public WheelHit hit;

    // the wheel's frame in the body's frame (relative to the centre of mass), taken at the start of each step
    private Vector3 mountLocal;
    private Quaternion axesLocal = Quaternion.Identity;
    // the contact of the current sub-step
    private Vector3 contact, normal, up, mount;
    private float springImpulse, compressionResponse;
    // the sub-step's tyre, kept for the sticking passes: bit 1 forward sticks, bit 2 sideways sticks
    private int stick;
    private Vector3 stickFwd, stickSideDir, stickAt;
    private bool stickLocked;
    private float stickHoldLeft, stickForwardImpulse, stickSideImpulse, stickLimit, stickWidth = 1f;
    private JBody? groundBody;
    /// <summary>The static shapes round the probe, kept from step to step.</summary>
    private readonly StaticCandidates near = new();

    public void BeginStep(WheelCollider w, Rigidbody rb)
    {
        var body = rb.body!;
        var inv = Quaternion.Inverse(Quaternion.Normalize(body.Orientation));
        var t = w.transform;
        mountLocal = inv * (t.TransformPoint(w.center) - (Vector3)body.Position);
        axesLocal = Quaternion.Normalize(inv * t.rotation);
    }

    /// <summary>Probes the ground and readies the spring for this sub-step's solve.</summary>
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

        if (!world.SweepWheel(start, -up, length, rb, w.gameObject.layer, near, out var centre, out var n, out var collider, out groundBody))
        {
            Airborne();
            return;
        }
        if (Vector3.Dot(n, up) < 0f) n = -n;
        // the probe grazing a wall's face or edge is not ground: the spring would push the body off the wall
        // and keep it from ever touching it
        if (Vector3.Dot(n, up) < MinGroundCos)
        {
            Airborne();
            return;
        }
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
        load = 0f;
        // how fast the compression speed (along the ground normal at the contact) answers a push along the
        // normal at the mount
        compressionResponse = 1f / EffectiveMass(rb, mount, normal, contact);
    }

    /// <summary>
    /// One pass of the spring and damper, solved implicitly with every wheel of the body (the caller runs a
    /// few passes over all wheels): the impulse of the sub-step is h·(k·x + (k·h + c)·ẋ) with ẋ the
    /// compression speed at the END of the sub-step, gravity included. Explicit springs diverge on light
    /// bodies (c·h/m &gt; 2); this form is stable for any mass, and at rest, where ẋ ends at zero, the damper
    /// carries nothing: the sag is exactly the load over k. The push is along the ground normal, so a body
    /// tilted on its springs (centre of mass off the middle) is not pushed sideways.
    /// </summary>
    /// <returns>How much the pass changed the compression speed, m/s.</returns>
    public float SolveSuspension(WheelCollider w, Rigidbody rb, float h)
    {
        if (!grounded) return 0f;
        float travel = MathF.Max(w.suspensionDistance, 0f);
        var spring = w.suspensionSpring;
        float k = MathF.Max(spring.spring, 0f), c = MathF.Max(spring.damper, 0f);
        float xs = MathF.Min(compression, travel) - spring.targetPosition * travel;
        float compressing = -Vector3.Dot(RelativeVelocity(rb, contact), normal);
        float soft = h * (k * h + c);
        float wanted = (h * (k * xs + (k * h + c) * compressing) + soft * compressionResponse * springImpulse) / (1f + soft * compressionResponse);
        wanted = MathF.Max(wanted, 0f); // a spring never pulls the body down
        float delta = wanted - springImpulse;
        if (delta != 0f) ApplyImpulse(rb, normal * delta, mount);
        springImpulse = wanted;
        load = springImpulse / h;
        return MathF.Abs(delta) * compressionResponse;
    }

    /// <summary>Past the travel the bump stop pushes the body out, at no more than <see cref="BumpStopSpeed"/>.</summary>
    public void BumpStop(WheelCollider w, Rigidbody rb, float h)
    {
        if (!grounded) return;
        float travel = MathF.Max(w.suspensionDistance, 0f);
        if (compression <= travel) return;
        float wanted = MathF.Min((compression - travel) / h, BumpStopSpeed);
        float separating = Vector3.Dot(RelativeVelocity(rb, contact), normal);
        if (separating < wanted)
        {
            float bump = (wanted - separating) * EffectiveMass(rb, contact, normal, contact);
            ApplyImpulse(rb, normal * bump, contact);
            load += bump / h;
        }
    }

    private bool warnedStiffness;

    public void Tyre(WheelCollider w, Rigidbody rb, float h)
    {
        float r = w.radius;
        float inertia = 0.5f * w.mass * r * r;

        angularVelocity += w.motorTorque / inertia * h;
        float brake = MathF.Abs(w.brakeTorque) / inertia * h;
        // a brake stops the wheel and holds it; it never turns it the other way. What it has left after
        // stopping the wheel holds it against the tyre below.
        bool locked = false;
        float holdLeft = 0f;
        if (MathF.Abs(angularVelocity) <= brake)
        {
            locked = brake > 0f;
            holdLeft = brake - MathF.Abs(angularVelocity);
            angularVelocity = 0f;
        }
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
        // forward slip: slip ratio (ω·r − v_long) / max(|v_long|, 1 m/s); a held wheel slides at slip 1 at
        // any speed, so braking does not fade into a creep as the body slows
        float slipRatio = locked ? MathF.Sign(mismatch) * MathF.Max(MathF.Abs(mismatch) / denom, MathF.Min(1f, MathF.Abs(mismatch) / StickSpeed)) : mismatch / denom;
        // sideways slip: the slip angle in DEGREES, atan2(|v_lat|, max(|v_long|, 1)); the game's sideways
        // curve (extremum 2, value 6) is tuned for degrees, in radians it would barely grip
        float slipAngle = MathF.Atan2(MathF.Abs(vLat), denom) * Mathf.Rad2Deg;

        var fc = w.forwardFriction;
        var sc = w.sidewaysFriction;
        float gripF = MathF.Abs(fc.stiffness) * load, gripS = MathF.Abs(sc.stiffness) * load;
        // a stiffness set to infinity or NaN by a caller would turn every impulse of the body into NaN
        if (!float.IsFinite(gripF) || !float.IsFinite(gripS))
        {
            if (!warnedStiffness) Log.Warning($"wheel '{w.gameObject.name}': friction stiffness {fc.stiffness} / {sc.stiffness} is not finite; the tyre gives no force until it is");
            warnedStiffness = true;
            Spin(h);
            return;
        }
        float fForward = MathF.Sign(slipRatio) * fc.Evaluate(slipRatio) * gripF;
        float fSide = -MathF.Sign(vLat) * sc.Evaluate(slipAngle) * gripS;
        // standing still the tyre sticks: static friction, what it takes to stop the slip in this sub-step up
        // to the curve's peak. The curves give next to nothing at a crawl, and a parked or braked body would
        // creep away. A held wheel does not turn, so all of a sticking impulse goes into the body
        float bodyShare = 1f / EffectiveMass(rb, at, fwd, contact);
        float zeroSlip = locked && holdLeft * inertia / r >= MathF.Abs(mismatch) / bodyShare
            ? mismatch / bodyShare
            : mismatch / (bodyShare + r * r / inertia);
        float stopSide = MathF.Abs(vLat) * EffectiveMass(rb, at, side, contact);
        bool stickForward = MathF.Abs(mismatch) < StickSpeed, stickSide = MathF.Abs(vLat) < StickSpeed;
        if (stickForward) fForward = Math.Clamp(zeroSlip / h, -fc.extremumValue * gripF, fc.extremumValue * gripF);
        if (stickSide) fSide = -MathF.Sign(vLat) * MathF.Min(stopSide / h, sc.extremumValue * gripS);

        // friction ellipse. Forward reach: the forward curve's grip, its peak until the wheel slides past the
        // extremum, so a locked wheel keeps only the sliding value and really slides. Sideways reach: the
        // sideways curve's grip, at most EllipseWidth times the forward peak; a wheel slid by its brake loses
        // it in step with the forward grip, one spun up by the engine keeps it (so full throttle and full steer do
        // not spin the body out, while a held brake still slides the wheel)
        float limit = fc.Available(slipRatio) * gripF;
        bool braking = mismatch * vLong < 0f;
        float fade = braking ? BrakeFade(fc.Available(slipRatio) / MathF.Max(fc.extremumValue, 1e-4f), slipAngle) : 1f;
        float sideways = MathF.Min(sc.Available(slipAngle) * gripS, EllipseWidth * fc.extremumValue * gripF) * fade;
        float width = limit > 0f ? MathF.Max(sideways / limit, 1f) : 1f;
        // forward slip over the faster of ground and rim speed for sharing: a wheel spinning up under throttle
        // reads at most 1, so a burnout does not hand all the grip to the forward pull
        float sx = stickForward ? 0f : MathF.Min(MathF.Abs(slipRatio), MathF.Abs(mismatch) / MathF.Max(MathF.Abs(angularVelocity * r), denom)) / MathF.Max(fc.extremumSlip, 1e-4f);
        float sy = stickSide ? 0f : slipAngle / MathF.Max(sc.extremumSlip, 1e-4f);
        fSide /= width;
        ShareGrip(ref fForward, ref fSide, limit, stickForward, stickSide, sx, sy);
        fSide *= width;

        // clamp each impulse so it cannot push the slip past zero in this sub-step
        float jForward = fForward * h;
        jForward = zeroSlip >= 0f ? Math.Clamp(jForward, 0f, zeroSlip) : Math.Clamp(jForward, zeroSlip, 0f);
        float jSide = fSide * h;
        jSide = Math.Clamp(jSide, -stopSide, stopSide);

        ApplyImpulse(rb, fwd * jForward + side * jSide, at);
        angularVelocity -= BrakeHolds(jForward * r / inertia, locked, ref holdLeft);
        Spin(h);

        // what the sticking passes need: wheels that stick share the body, and one pass leaves each a little
        // of the others' push (a parked four-wheeler crept sideways at 2 mm/s). Only at a standstill: a
        // rolling wheel that sticks forward is right within the sub-step as it is
        stick = MathF.Abs(vLong) < StandstillSpeed ? (stickForward ? 1 : 0) | (stickSide ? 2 : 0) : 0;
        stickFwd = fwd; stickSideDir = side; stickAt = at;
        stickLocked = locked; stickHoldLeft = holdLeft;
        stickForwardImpulse = jForward; stickSideImpulse = jSide;
        stickLimit = limit * h;
        stickWidth = width;

        hit.point = contact;
        hit.normal = normal;
        hit.forwardDir = fwd;
        hit.sidewaysDir = side;
        hit.force = load;
        hit.forwardSlip = -slipRatio;
        hit.sidewaysSlip = MathF.Sign(vLat) * slipAngle;
    }

    /// <summary>
    /// Keeps the tyre's force inside the friction circle of radius <paramref name="limit"/> (sideways force
    /// already in the ellipse's units). A direction that slides has the first call on the grip and one that
    /// sticks gets what is left; sliding both ways the grip is shared out along the slip (each slip over its
    /// curve's extremum, <paramref name="sx"/> and <paramref name="sy"/>), so a small slip angle does not take
    /// a braking wheel's grip.
    /// </summary>
    private static void ShareGrip(ref float fForward, ref float fSide, float limit, bool stickForward, bool stickSide, float sx, float sy)
    {
        float magnitude = MathF.Sqrt(fForward * fForward + fSide * fSide);
        if (!(magnitude > limit)) return;
        if (stickForward != stickSide)
        {
            if (stickForward)
            {
                fSide = MathF.Sign(fSide) * MathF.Min(MathF.Abs(fSide), limit);
                fForward = MathF.Sign(fForward) * MathF.Min(MathF.Abs(fForward), MathF.Sqrt(MathF.Max(limit * limit - fSide * fSide, 0f)));
            }
            else
            {
                fForward = MathF.Sign(fForward) * MathF.Min(MathF.Abs(fForward), limit);
                fSide = MathF.Sign(fSide) * MathF.Min(MathF.Abs(fSide), MathF.Sqrt(MathF.Max(limit * limit - fForward * fForward, 0f)));
            }
            return;
        }
        float sl = MathF.Sqrt(sx * sx + sy * sy);
        if (!stickForward && sl > 0f)
        {
            fForward = MathF.Sign(fForward) * MathF.Min(MathF.Abs(fForward), limit * sx / sl);
            fSide = MathF.Sign(fSide) * MathF.Min(MathF.Abs(fSide), limit * sy / sl);
        }
        magnitude = MathF.Sqrt(fForward * fForward + fSide * fSide);
        if (magnitude > limit)
        {
            float k = limit / magnitude;
            fForward *= k;
            fSide *= k;
        }
    }

    /// <summary>One more pass of static friction for a wheel that sticks, within what the friction circle allows.</summary>
    /// <returns>How much the pass changed the contact's speed, m/s.</returns>
    public float Stick(WheelCollider w, Rigidbody rb)
    {
        if (!grounded || stick == 0) return 0f;
        float r = w.radius, inertia = 0.5f * w.mass * r * r;
        var vRel = RelativeVelocity(rb, contact);
        float dForward = 0f, dSide = 0f;
        if ((stick & 2) != 0)
        {
            float target = -Vector3.Dot(vRel, stickSideDir) * EffectiveMass(rb, stickAt, stickSideDir, contact);
            dSide = target;
        }
        float bodyShare = 1f / EffectiveMass(rb, stickAt, stickFwd, contact);
        bool held = false;
        if ((stick & 1) != 0)
        {
            float mismatch = angularVelocity * r - Vector3.Dot(vRel, stickFwd);
            held = stickLocked && stickHoldLeft * inertia / r >= MathF.Abs(mismatch) / bodyShare;
            dForward = held ? mismatch / bodyShare : mismatch / (bodyShare + r * r / inertia);
        }
        float jF = stickForwardImpulse + dForward, jS = stickSideImpulse + dSide;
        float m = MathF.Sqrt(jF * jF + jS * jS / (stickWidth * stickWidth));
        if (m > stickLimit && m > 0f) { jF *= stickLimit / m; jS *= stickLimit / m; }
        dForward = jF - stickForwardImpulse;
        dSide = jS - stickSideImpulse;
        if (dForward == 0f && dSide == 0f) return 0f;
        ApplyImpulse(rb, stickFwd * dForward + stickSideDir * dSide, stickAt);
        stickForwardImpulse = jF;
        stickSideImpulse = jS;
        angularVelocity -= BrakeHolds(dForward * r / inertia, stickLocked, ref stickHoldLeft);
        return MathF.Max(MathF.Abs(dForward) * bodyShare, MathF.Abs(dSide) / EffectiveMass(rb, stickAt, stickSideDir, contact));
    }

    /// <summary>
    /// The share of its sideways reach a braked wheel keeps: what the brake leaves of the forward grip while the
    /// wheel slides along its length, coming back as the slide turns sideways (cos⁴ of the slip angle). A wheel
    /// sliding crosswise is hardly braking; holding the fade to any angle, a braked rear wheel swung past the
    /// front's line and spun a two-wheeler round instead of settling into a slide.
    /// </summary>
    private static float BrakeFade(float forwardShare, float slipAngleDegrees)
    {
        float c = MathF.Cos(MathF.Min(slipAngleDegrees, 90f) * Mathf.Deg2Rad);
        c *= c;
        return 1f - (1f - forwardShare) * c * c;
    }

    /// <summary>What is left of the tyre's turn of the wheel once a held brake has taken what it can of it.</summary>
    private static float BrakeHolds(float turn, bool locked, ref float holdLeft)
    {
        if (!locked) return turn;
        float held = MathF.Min(MathF.Abs(turn), holdLeft);
        holdLeft -= held;
        return turn - MathF.Sign(turn) * held;
    }

    private void Spin(float h)
    {
        spinAngle += angularVelocity * h * Mathf.Rad2Deg;
        if (spinAngle >= 360f || spinAngle < 0f) spinAngle -= MathF.Floor(spinAngle / 360f) * 360f;
    }

    private void Airborne()
    {
        grounded = false;
        stick = 0;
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

    /// <summary>Mass felt along <paramref name="dir"/> at <paramref name="measured"/> by a push along it at <paramref name="point"/>.</summary>
    private float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 dir, Vector3 measured)
    {
        float k = InverseMassAlong(rb.body!, rb.InverseMass, point, dir, measured);
        if (groundBody is not null && groundBody.Tag is Rigidbody g && g.InverseMass > 0f && groundBody.IsActive)
            k += InverseMassAlong(groundBody, g.InverseMass, point, dir, measured);
        return k > 1e-12f ? 1f / k : 1e12f;
    }

    private static float InverseMassAlong(JBody b, float inverseMass, Vector3 point, Vector3 dir, Vector3 measured)
    {
        var com = (Vector3)b.Position;
        var rxd = Vector3.Cross(point - com, dir);
        var mxd = Vector3.Cross(measured - com, dir);
        return inverseMass + Vector3.Dot(mxd, MulInverseInertia(b, rxd));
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
