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
        var m = World.layerCollisionMask;
        if (ignore)
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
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
