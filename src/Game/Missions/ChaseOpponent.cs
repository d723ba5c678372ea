using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The level's chased opponent: owns the waypoint driver and applies the level's keep-ahead rule — it eases
/// off when far ahead of the player and pushes on when the player is close behind or ahead.
/// </summary>
public sealed class ChaseOpponent : Behaviour
{
    public static ChaseOpponent? instance;

    public WaypointDriver? driver;
    /// <summary>Further ahead of the player than this (m along the route), it eases off.</summary>
    public float catchUpGap = 60f;
    /// <summary>Speed factor when the player is within 10 m or ahead.</summary>
    public float catchUpSpeed = 1.25f;
    public float easeOffSpeed = 0.8f;
    /// <summary>Starts driving this long after the level starts.</summary>
    public float startDelay = 0.5f;
    public Transform? rider;

    [NonSerialized] private float started = -1f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        driver ??= GetComponent<WaypointDriver>();
        started = Time.time;
        if (driver.Alive()) driver!.speedFactor = 0f;
    }

    protected override void Update()
    {
        if (!driver.Alive() || !driver!.enabled) return;
        if (Time.time - started < startDelay) { driver.speedFactor = 0f; return; }
        var bike = BikeControl.instance;
        if (!bike.Alive()) { driver.speedFactor = 1f; return; }
        float gap = driver.routeDistance - RouteDistanceOf(bike!.transform.position);
        driver.speedFactor = gap > catchUpGap ? easeOffSpeed : gap < 10f ? catchUpSpeed : 1f;
    }

    /// <summary>How far along the driver's route a point is (nearest segment), metres.</summary>
    public float RouteDistanceOf(System.Numerics.Vector3 p)
    {
        var w = driver!.waypoints;
        float best = float.MaxValue, at = 0f, run = 0f;
        for (int i = 1; i < w.Length; i++)
        {
            var a = w[i - 1].position;
            var b = w[i].position;
            var seg = b - a;
            float len = seg.Length();
            float t = len > 1e-4f ? Math.Clamp(System.Numerics.Vector3.Dot(p - a, seg) / (len * len), 0f, 1f) : 0f;
            float d = System.Numerics.Vector3.DistanceSquared(a + seg * t, p);
            if (d < best)
            {
                best = d;
                at = run + t * len;
            }
            run += len;
        }
        return at;
    }
}
