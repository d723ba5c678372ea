using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// A waypoint-following driver for a wheeled vehicle body: it steers the body towards a point ahead on its
/// route and holds a cruising speed that drops for curves (a lateral-grip limit) and ahead of them (a
/// braking limit). Whoever owns the driver may scale the speed through <see cref="speedFactor"/>. The body
/// stays a dynamic rigid body (gravity, collisions); the driver only sets its horizontal velocity and yaw.
/// The body may ride on ray wheels (<see cref="tyres"/>): they roll free while the driver drives, and are
/// braked when it is switched off, so the vehicle skids to a stop. Switching the driver off leaves the body
/// to physics, or frozen when made kinematic.
/// </summary>
public sealed class WaypointDriver : Behaviour
{
    public Rigidbody? body;
    /// <summary>The route, in driving order.</summary>
    public Transform[] waypoints = [];
    /// <summary>Speed on the straights, metres per second.</summary>
    public float cruiseSpeed = 30f;
    /// <summary>Sideways acceleration the vehicle can hold in a curve (m/s²).</summary>
    public float curveGrip = 5f;
    /// <summary>Deceleration used to slow down ahead of a curve (m/s²).</summary>
    public float braking = 6f;
    public float acceleration = 6f;
    /// <summary>Look-ahead distance for steering, metres.</summary>
    public float lookAhead = 8f;
    /// <summary>Turn rate limit, degrees per second.</summary>
    public float maxTurnRate = 120f;
    /// <summary>Multiplies the cruising speed (keep-ahead and catch-up rules set it).</summary>
    public float speedFactor = 1f;
    /// <summary>Spins with the distance driven (wheel visuals read it), degrees.</summary>
    public float wheelAngle;
    public float wheelRadius = 0.36f;
    public Transform[] wheels = [];
    /// <summary>Ray wheels the body rides on; braked with <see cref="stopBrakeTorque"/> while the driver is off.</summary>
    public WheelCollider[] tyres = [];
    public float stopBrakeTorque = 5000f;

    public int nextIndex { get; private set; }
    public float speed { get; private set; }
    public bool arrived { get; private set; }
    /// <summary>Distance driven along the route from its first waypoint, metres (nearest segment).</summary>
    public float routeDistance { get; private set; }

    [NonSerialized] private float[] cumulative = [];
    [NonSerialized] private float[] limits = [];

    protected override void Start()
    {
        body ??= GetComponent<Rigidbody>();
        Prepare();
    }

    protected override void OnEnable() => Brake(0f);

    protected override void OnDisable() => Brake(stopBrakeTorque);

    private void Brake(float torque)
    {
        foreach (var t in tyres)
            if (t.Alive()) t.brakeTorque = torque;
    }

    /// <summary>Measures the route and works out the speed limit at each waypoint.</summary>
    public void Prepare()
    {
        int n = waypoints.Length;
        cumulative = new float[n];
        limits = new float[n];
        for (int i = 1; i < n; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(waypoints[i - 1].position, waypoints[i].position);
        for (int i = 0; i < n; i++)
        {
            float limit = float.MaxValue;
            if (i > 0 && i + 1 < n)
            {
                Vector3 a = Flat(waypoints[i].position - waypoints[i - 1].position), b = Flat(waypoints[i + 1].position - waypoints[i].position);
                float turn = a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f ? Vector3.Angle(a, b) * MathF.PI / 180f : 0f;
                float span = (a.Length() + b.Length()) * 0.5f;
                if (turn > 1e-3f) limit = MathF.Sqrt(curveGrip * span / turn);
            }
            limits[i] = limit;
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float d = cumulative[i + 1] - cumulative[i];
            limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * braking * d));
        }
        nextIndex = n > 1 ? 1 : 0;
        arrived = false;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>The speed the route allows at waypoint <paramref name="i"/> before the owner's factor, m/s.</summary>
    public float LimitAt(int i) => limits.Length == 0 ? cruiseSpeed : MathF.Min(cruiseSpeed, limits[Math.Clamp(i, 0, limits.Length - 1)]);

    protected override void FixedUpdate()
    {
        if (body is null || waypoints.Length < 2 || body.isKinematic) return;
        if (cumulative.Length != waypoints.Length) Prepare();
        Vector3 pos = body.position;

        // pass waypoints once beyond the plane through them across the route
        while (nextIndex < waypoints.Length)
        {
            Vector3 a = waypoints[nextIndex - 1].position, b = waypoints[nextIndex].position;
            if (Vector3.Dot(Flat(pos - b), Flat(b - a)) < 0f) break;
            nextIndex++;
        }
        if (nextIndex >= waypoints.Length)
        {
            nextIndex = waypoints.Length - 1;
            arrived = true;
        }
        {
            Vector3 a = waypoints[nextIndex - 1].position, b = waypoints[nextIndex].position;
            Vector3 seg = Flat(b - a);
            float t = seg.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(Flat(pos - a), seg) / seg.LengthSquared(), 0f, 1f) : 0f;
            routeDistance = cumulative[nextIndex - 1] + t * seg.Length();
        }

        float dt = Time.fixedDeltaTime;
        float wanted = arrived ? 0f : MathF.Min(LimitAt(nextIndex - 1), LimitAt(nextIndex)) * MathF.Max(0f, speedFactor);
        speed = wanted > speed ? MathF.Min(wanted, speed + acceleration * dt) : MathF.Max(wanted, speed - braking * 1.5f * dt);

        Vector3 aim = PointAhead(routeDistance + lookAhead + speed * 0.3f);
        Vector3 to = Flat(aim - pos);
        Vector3 fwd = Flat(body.rotation * Vector3.UnitZ);
        if (to.LengthSquared() > 1e-4f && fwd.LengthSquared() > 1e-4f)
        {
            float angle = Vector3.SignedAngle(fwd, to, Vector3.UnitY);
            float step = Math.Clamp(angle, -maxTurnRate * dt, maxTurnRate * dt);
            body.MoveRotation(Quaternion.Euler(0f, step, 0f) * body.rotation);
            fwd = Flat(Quaternion.Euler(0f, step, 0f) * fwd);
        }
        Vector3 v = body.velocity;
        Vector3 horizontal = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) * speed : Vector3.Zero;
        body.velocity = new Vector3(horizontal.X, v.Y, horizontal.Z);
        body.angularVelocity = Vector3.Zero;

        wheelAngle = Mathf.Repeat(wheelAngle + speed * dt / wheelRadius * 180f / MathF.PI, 360f);
        foreach (var w in wheels)
            if (w.Alive()) w.localRotation = Quaternion.Euler(wheelAngle, 0f, 0f);
    }

    /// <summary>The route point at <paramref name="distance"/> metres from its first waypoint (clamped to its ends).</summary>
    public Vector3 PointAhead(float distance)
    {
        int n = waypoints.Length;
        if (distance >= cumulative[n - 1]) return waypoints[n - 1].position;
        int i = Math.Max(1, nextIndex);
        while (i < n - 1 && cumulative[i] < distance) i++;
        float span = cumulative[i] - cumulative[i - 1];
        float t = span > 0f ? Math.Clamp((distance - cumulative[i - 1]) / span, 0f, 1f) : 0f;
        return Vector3.Lerp(waypoints[i - 1].position, waypoints[i].position, t);
    }
}
