using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A point of a driving route and the speed (game units) to ride through it.</summary>
public readonly record struct RoutePoint(Vector3 position, float speed);

/// <summary>
/// A player made of code: it rides a route of waypoints through the scripted input, the same axes and
/// buttons a person's keyboard feeds. Steering is pure pursuit of a point ahead on the route; throttle and
/// brake hold the speed the route asks for.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public BikeVehicle? bike;
    public RoutePoint[] route = [];
    public bool closedLoop = true;
    /// <summary>Look-ahead distance in metres at rest, and added per game speed unit.</summary>
    public float lookAhead = 5f;
    public float lookAheadPerSpeed = 0.12f;
    /// <summary>Heading error (degrees) that asks for full steering.</summary>
    public float fullSteerAngle = 20f;
    public int laps;
    public int nextIndex;
    public bool finished;
    /// <summary>Stop after this many laps (0: ride on).</summary>
    public int lapsToRide;

    [NonSerialized] private ScriptedInput? input;
    [NonSerialized] private bool warned;

    public float targetSpeed { get; private set; }

    protected override void Start() => nextIndex = route.Length > 1 ? NearestIndex() : 0;

    protected override void Update()
    {
        input ??= InputSystem.Current.Backend as ScriptedInput;
        if (input is null)
        {
            if (!warned) Log.Warning("autopilot: the input is not scripted, so the autopilot cannot ride");
            warned = true;
            return;
        }
        if (!bike.Alive() || route.Length < 2 || finished)
        {
            input.SetAxis("Vertical", finished ? -1f : 0f);
            input.SetAxis("Horizontal", 0f);
            return;
        }

        var t = bike!.transform;
        Vector3 pos = t.position;
        Advance(pos);

        float ahead = lookAhead + lookAheadPerSpeed * bike.speed;
        Vector3 aim = PointAhead(ahead, out float slowest);
        targetSpeed = slowest;

        Vector3 to = aim - pos;
        to.Y = 0f;
        Vector3 fwd = t.forward;
        fwd.Y = 0f;
        float angle = to.LengthSquared() > 1e-4f && fwd.LengthSquared() > 1e-4f ? Vector3.SignedAngle(fwd, to, Vector3.UnitY) : 0f;
        input.SetAxis("Horizontal", Mathf.Clamp(angle / fullSteerAngle, -1f, 1f));
        input.SetAxis("Vertical", Mathf.Clamp((targetSpeed - bike.speed) / 8f, -1f, 1f));
    }

    private int NearestIndex()
    {
        var pos = bike.Alive() ? bike!.transform.position : transform.position;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < route.Length; i++)
        {
            float d = Vector3.DistanceSquared(route[i].position, pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best + 1) % route.Length;
    }

    /// <summary>Moves the next waypoint on once the bike is past it (beyond the plane through it across the route).</summary>
    private void Advance(Vector3 pos)
    {
        for (int guard = 0; guard < route.Length; guard++)
        {
            int prev = nextIndex == 0 ? route.Length - 1 : nextIndex - 1;
            Vector3 a = route[prev].position, b = route[nextIndex].position;
            Vector3 dir = b - a;
            dir.Y = 0f;
            Vector3 rel = pos - b;
            rel.Y = 0f;
            if (Vector3.Dot(rel, dir) < 0f) return;
            nextIndex++;
            if (nextIndex >= route.Length)
            {
                if (!closedLoop)
                {
                    nextIndex = route.Length - 1;
                    finished = true;
                    return;
                }
                nextIndex = 0;
            }
            if (nextIndex == 1)
            {
                laps++;
                if (lapsToRide > 0 && laps >= lapsToRide) finished = true;
            }
        }
    }

    /// <summary>The route point <paramref name="distance"/> metres ahead of the bike, and the slowest speed asked for up to twice as far.</summary>
    private Vector3 PointAhead(float distance, out float slowest)
    {
        var pos = bike!.transform.position;
        int i = nextIndex;
        Vector3 from = pos;
        float left = distance;
        Vector3 aim = route[i].position;
        bool aimSet = false;
        slowest = route[i].speed;
        float seen = 0f;
        for (int n = 0; n < route.Length && seen < distance * 2f + 10f; n++)
        {
            Vector3 to = route[i].position;
            float d = Vector3.Distance(from, to);
            if (!aimSet && d >= left)
            {
                aim = Vector3.Lerp(from, to, left / MathF.Max(d, 1e-4f));
                aimSet = true;
            }
            else if (!aimSet) left -= d;
            seen += d;
            slowest = MathF.Min(slowest, route[i].speed);
            from = to;
            i = i + 1 < route.Length ? i + 1 : closedLoop ? 0 : i;
        }
        if (!aimSet) aim = from;
        return aim;
    }
}
