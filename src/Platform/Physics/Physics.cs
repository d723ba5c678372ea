using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Physics settings and scene queries of the running runtime. Queries never hit triggers.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "Ignore Raycast"
    public const int AllLayers = ~0;
    public const float DefaultMaxDistance = float.PositiveInfinity;

    private static PhysicsWorld World => PhysicsWorld.Of(Runtime.Require());

    public static Vector3 gravity
    {
        get => PhysicsWorld.Current?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            var w = World;
            w.gravity = value;
            foreach (var rb in w.bodies) rb.WakeUp();
        }
    }

    /// <summary>
    /// Fraction of a fixed step that game time has run past the last physics step, 0 … 1. Fixed steps run at the
    /// start of a frame until the next would pass the frame's time, so a frame is drawn between two steps:
    /// a body drawn at <c>Lerp(previous, current, interpolationAlpha)</c> (see <see cref="GetRenderPose"/>)
    /// moves smoothly at any frame rate, one step behind the simulation.
    /// </summary>
    public static float interpolationAlpha
    {
        get
        {
            var s = Time.S;
            if (s.InFixedStep || !(s.FixedDeltaTime > 0f)) return 1f;
            return Math.Clamp((float)((s.Time - s.FixedTime) / s.FixedDeltaTime), 0f, 1f);
        }
    }

    /// <summary>
    /// Where the renderer draws <paramref name="t"/>: a transform moved by a body (the body's own or one below it)
    /// is placed by the body's pose interpolated at <see cref="interpolationAlpha"/>, keeping its offset from the
    /// body; any other transform is drawn where it is. Returns true when a body placed it.
    /// </summary>
    public static bool GetRenderPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var rb = p.gameObject.GetComponentNoAlloc<Rigidbody>(includeDisabled: false);
            if (rb is null || rb.body is null) continue;
            if (rb.interpolation == RigidbodyInterpolation.None) break;
            rb.GetRenderPose(interpolationAlpha, out var bodyPos, out var bodyRot);
            if (p == t) { position = bodyPos; rotation = bodyRot; return true; }
            // the child keeps its pose relative to the body's transform
            var inv = Quaternion.Inverse(p.rotation);
            var localPos = inv * (t.position - p.position);
            var localRot = inv * t.rotation;
            position = bodyPos + bodyRot * localPos;
            rotation = Quaternion.Normalize(bodyRot * localRot);
            return true;
        }
        position = t.position;
        rotation = t.rotation;
        return false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = DefaultMaxDistance, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, maxDistance, layerMask, null, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = DefaultMaxDistance, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>A ray that skips every collider of <paramref name="ignore"/> (e.g. the caster's own body).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Rigidbody? ignore)
        => World.Raycast(origin, direction, maxDistance, layerMask, ignore, out hitInfo);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
        => World.Raycast(start, end - start, (end - start).Length(), layerMask, null, out hitInfo);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    /// <summary>Every collider on the ray (the nearest hit of each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = DefaultMaxDistance, int layerMask = DefaultRaycastLayers)
        => World.RaycastAll(origin, direction, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = DefaultMaxDistance, int layerMask = DefaultRaycastLayers)
        => World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hitInfo);

    /// <summary>A sphere swept along the ray, passing through the colliders of <paramref name="ignore"/> (a camera sweeping out from its own vehicle).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Rigidbody? ignore)
        => World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hitInfo, ignore);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
        => World.OverlapSphere(position, radius, layerMask);

    /// <summary>Allocation-free variant: fills <paramref name="results"/>.</summary>
    public static void OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers)
        => World.OverlapSphere(position, radius, layerMask, results);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var w = World;
        long key = PhysicsWorld.PairKey(a.instanceId, b.instanceId);
        if (ignore) w.ignoredPairs.Add(key); else w.ignoredPairs.Remove(key);
        if (ignore) w.DropContacts(a, b);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b)
        => PhysicsWorld.Current?.ignoredPairs.Contains(PhysicsWorld.PairKey(a.instanceId, b.instanceId)) ?? false;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 … 31");
        var w = World;
        var m = w.layerCollisionMask;
        if (ignore)
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
            w.DropContacts(layer1, layer2);
        }
        else
        {
            m[layer1] |= 1u << layer2;
            m[layer2] |= 1u << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => PhysicsWorld.Current is { } w && !w.LayersCollide(layer1, layer2);
}
