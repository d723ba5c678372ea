using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

/// <summary>Ray casts, sweeps and overlap tests. Queries never hit triggers and skip shapes they start inside.</summary>
internal sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    internal readonly List<IDynamicTreeProxy> queryHits = new(256);
    // the filter's state for the query in progress (single-threaded)
    private int queryMask;
    private Rigidbody? queryIgnore;
    private int queryLayer = -1;

    private void InitQueries()
    {
        rayPre = Accept;
        sweepPre = Accept;
        rayPost = static r => r.Lambda > 0f && r.Normal.LengthSquared() > 0f;
        sweepPost = static r => r.Lambda > 0f;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.isTrigger || !c.inWorld) return false;
        int layer = c.gameObject.layer;
        if ((queryMask & (1 << layer)) == 0) return false;
        if (queryIgnore is not null && c.attached == queryIgnore) return false;
        if (queryLayer >= 0 && !LayersCollide(queryLayer, layer)) return false;
        return true;
    }

    private void SetFilter(int mask, Rigidbody? ignore, int layer = -1)
    {
        queryMask = mask;
        queryIgnore = ignore;
        queryLayer = layer;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, Rigidbody? ignore, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return false;
        var d = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        SetFilter(mask, ignore);
        if (RayOnce(origin, d, max, out hit)) return true;
        // a ray exactly along a shared triangle edge or through a shared vertex slips between the
        // triangles: look again a hair to the side
        var nudge = Perpendicular(d) * 1e-4f;
        if (!RayOnce(origin + nudge, d, max, out hit)) return false;
        hit.point -= nudge;
        return true;
    }

    private bool RayOnce(Vector3 origin, Vector3 d, float max, out RaycastHit hit)
    {
        hit = default;
        if (!world.DynamicTree.RayCast(origin, d, max, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        Vector3 n = Vector3.Normalize(normal);
        if (Vector3.Dot(n, d) > 0f) n = -n;
        hit.point = origin + d * lambda;
        hit.normal = n;
        hit.distance = lambda;
        hit.collider = ((IColliderShape)proxy!).Owner;
        return true;
    }

    private static Vector3 Perpendicular(Vector3 d)
    {
        var p = Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        var q = Vector3.Cross(d, p);
        return Vector3.Normalize(Vector3.Normalize(p) * 0.8f + Vector3.Normalize(q) * 0.6f);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        Flush();
        float len = direction.Length();
        if (!(len > 1e-9f)) return [];
        var d = direction / len;
        SetFilter(mask, null);
        queryHits.Clear();
        JVector o = origin, jd = d;
        world.DynamicTree.Query(queryHits, o, jd);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var p in queryHits)
        {
            if (!Accept(p) || p is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, jd, out var normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            var c = ((IColliderShape)p).Owner;
            if (best.TryGetValue(c, out var old) && old.distance <= lambda) continue;
            Vector3 n = Vector3.Normalize(normal);
            if (Vector3.Dot(n, d) > 0f) n = -n;
            best[c] = new RaycastHit { point = origin + d * lambda, normal = n, distance = lambda, collider = c };
        }
        var result = best.Values.ToArray();
        Array.Sort(result, static (a, b) => a.distance.CompareTo(b.distance));
        return result;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        Flush();
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(radius > 0f)) return false;
        var d = direction / len;
        SetFilter(mask, ignore);
        return Sweep(radius, origin, d, float.IsFinite(maxDistance) ? maxDistance : 1e9f, out hit, out _);
    }

    private bool Sweep(float radius, Vector3 origin, Vector3 d, float max, out RaycastHit hit, out Jitter2.Dynamics.RigidBody? body)
        => Sweep(radius, origin, d, max, out hit, out body, out _);

    private bool Sweep(float radius, Vector3 origin, Vector3 d, float max, out RaycastHit hit, out Jitter2.Dynamics.RigidBody? body, out RigidBodyShape? shape)
    {
        hit = default;
        body = null;
        shape = null;
        JVector o = origin, jd = d;
        if (!world.DynamicTree.SweepCastSphere(radius, o, jd, max, sweepPre, sweepPost, out var proxy, out _, out _, out var normal, out float lambda))
            return false;
        // the sweep's normal points into the surface
        Vector3 n = Vector3.Normalize(normal);
        if (Vector3.Dot(n, d) > 0f) n = -n;
        var centre = origin + d * lambda;
        hit.point = centre - n * radius;
        hit.normal = n;
        hit.distance = lambda;
        hit.collider = ((IColliderShape)proxy!).Owner;
        shape = (RigidBodyShape)proxy!;
        body = shape.RigidBody;
        return true;
    }

    /// <summary>
    /// The wheel's probe along its suspension: where a 2 cm sphere swept from <paramref name="start"/> would
    /// touch (its centre, the contact one radius below along the normal) and the surface normal facing the wheel.
    /// </summary>
    internal bool SweepWheel(Vector3 start, Vector3 dir, float length, Rigidbody self, int layer, StaticCandidates near, out Vector3 centre, out Vector3 normal, out Collider? collider, out Jitter2.Dynamics.RigidBody? ground)
    {
        SetFilter(~0, self, layer);
        // a ray is exact and costs half a sweep, but it can slip through a shared edge or vertex of a
        // mesh: one nudged a hair aside looks again, and the sphere sweep is the last resort
        float reach = length + WheelModel.ProbeRadius;
        var end = start + dir * reach;
        var needed = new JBoundingBox(Vector3.Min(start, end) - new Vector3(1e-3f), Vector3.Max(start, end) + new Vector3(1e-3f));
        var statics = near.For(this, needed);
        bool rayHit = NearestRay(statics, near.kept, needed, start, dir, reach, out var hitShape, out var rayNormal0, out float rayLambda);
        if (!rayHit) rayHit = NearestRay(statics, near.kept, needed, start + Perpendicular(dir) * 1e-4f, dir, reach, out hitShape, out rayNormal0, out rayLambda);
        if (rayHit)
        {
            ground = hitShape!.RigidBody;
            collider = ((IColliderShape)hitShape).Owner;
            var n = Vector3.Normalize(rayNormal0);
            normal = Vector3.Dot(n, dir) > 0f ? -n : n;
            centre = start + dir * rayLambda + normal * WheelModel.ProbeRadius;
            return true;
        }
        bool ok = Sweep(WheelModel.ProbeRadius, start, dir, length, out var hit, out ground, out var shape);
        if (!ok)
        {
            // the sweep's iterative solver can give up on very large shapes; a ray does not
            ok = world.DynamicTree.RayCast(start, dir, length + WheelModel.ProbeRadius, rayPre, rayPost, out var proxy, out var rn, out float rl);
            if (ok)
            {
                shape = (RigidBodyShape)proxy!;
                ground = shape.RigidBody;
                hit.collider = ((IColliderShape)proxy!).Owner;
                var n = Vector3.Normalize(rn);
                hit.normal = Vector3.Dot(n, dir) > 0f ? -n : n;
                hit.distance = rl - WheelModel.ProbeRadius;
            }
        }
        centre = start + dir * hit.distance;
        normal = hit.normal;
        collider = ok ? hit.collider : null;
        // the sweep's contact is only as exact as its iterative solver (millimetres on a large box, enough to
        // tilt a resting body); a ray against the shape it found is exact, and where that ray slips through
        // a shared edge the sweep's answer stands
        JVector o = start, d = dir;
        if (ok && shape is TriangleShape tri)
        {
            // on a mesh the sphere may touch a shared edge, where its normal leans towards the neighbour
            // and a ray slips between the two: the face's own plane is exact for a flat road and close on a crest
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            Vector3 a = ja, b = jb, c = jc;
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len > 1e-12f)
            {
                n /= len;
                if (Vector3.Dot(n, dir) > 0f) n = -n;
                float along = Vector3.Dot(dir, n);
                if (along < -0.05f)
                {
                    float lambda = Vector3.Dot(a - start, n) / along;
                    normal = n;
                    centre = start + dir * lambda + n * WheelModel.ProbeRadius;
                    return true;
                }
            }
        }
        if (ok && shape!.RayCast(o, d, out var rayNormal, out float lambda2) && lambda2 > 0f && rayNormal.LengthSquared() > 0f)
        {
            var n = Vector3.Normalize(rayNormal);
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            normal = n;
            centre = start + dir * lambda2 + n * WheelModel.ProbeRadius;
        }
        return ok;
    }

    /// <summary>
    /// The tree's nearest ray hit without walking the tree: among the static shapes found round the probe and
    /// the shapes of the bodies whose boxes touch the ray's (<paramref name="needed"/>), with the query's filter.
    /// </summary>
    private bool NearestRay(List<RigidBodyShape> statics, StaticCandidates.Kept[] kept, in JBoundingBox needed, Vector3 origin, Vector3 dir, float max, out RigidBodyShape? hit, out JVector normal, out float lambda)
    {
        hit = null;
        normal = default;
        lambda = max;
        JVector o = origin, d = dir;
        // the candidates cover the room round the probe: only those whose box meets the ray's can be hit
        for (int i = 0; i < statics.Count; i++)
        {
            ref var k = ref kept[i];
            if (JBoundingBox.Disjoint(k.Box, needed)) continue;
            if (!k.Triangle)
            {
                RayAgainst(statics[i], o, d, ref hit, ref normal, ref lambda);
                continue;
            }
            if (!k.Cornered) k.Corner((TriangleShape)statics[i]);
            if (RayMeetsTriangle(k, o, d, lambda, out float t) && Accept(statics[i]))
            {
                hit = statics[i];
                normal = k.N;
                lambda = t;
            }
        }
        // the bodies' boxes were merged for this sub-step's probes (see BoxBodies); the probing body's own
        // shapes, whose box the probe always starts in, the filter refuses every one
        for (int r = 0; r < bodies.Count; r++)
        {
            var rb = bodies[r];
            if (rb == queryIgnore || !rb.hasShapes || JBoundingBox.Disjoint(rb.shapesBox, needed)) continue;
            var colliders = rb.colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].shapes;
                for (int k = 0; k < shapes.Count; k++)
                    if (!JBoundingBox.Disjoint(shapes[k].WorldBoundingBox, needed)) RayAgainst(shapes[k], o, d, ref hit, ref normal, ref lambda);
            }
        }
        return hit is not null;
    }

    /// <summary>
    /// Where a ray from <paramref name="o"/> along <paramref name="d"/> meets a kept triangle, nearer than
    /// <paramref name="max"/> and further than nil, as the engine's triangles take a ray (in the world's frame where
    /// the engine works in the mesh's, so the last bits may differ): only from in front of the face (a mesh is seen
    /// from outside; from behind the ray passes through), only through the inside of the triangle (a ray along a
    /// shared edge or through a shared corner meets neither side: the caller looks again a hair aside), never
    /// nearly along its plane.
    /// </summary>
    internal static bool RayMeetsTriangle(in StaticCandidates.Kept k, in JVector o, in JVector d, float max, out float t)
    {
        t = 0f;
        JVector s = o - k.A;
        float front = JVector.Dot(s, k.N);
        if (front < 0f) return false;
        float along = JVector.Dot(d, k.N);
        if (MathF.Abs(along) < 1e-6f) return false;
        t = -front / along;
        if (!(t > 0f) || !(t < max)) return false;
        // the crossing's barycentric coordinates (Möller-Trumbore); the determinant is -along
        float inv = -1f / along;
        float u = JVector.Dot(s, JVector.Cross(d, k.E2)) * inv;
        if (!(u > 0f) || u >= 1f) return false;
        float v = JVector.Dot(d, JVector.Cross(s, k.E1)) * inv;
        return v > 0f && u + v < 1f;
    }

    private void RayAgainst(RigidBodyShape shape, in JVector o, in JVector d, ref RigidBodyShape? hit, ref JVector normal, ref float lambda)
    {
        if (!Accept(shape) || !shape.RayCast(o, d, out var n, out float l)) return;
        if (!(l < lambda) || !(l > 0f) || !(n.LengthSquared() > 0f)) return;
        hit = shape;
        normal = n;
        lambda = l;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int mask)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, mask, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> with the colliders touching the sphere, each once, in tree order.</summary>
    public void OverlapSphere(Vector3 position, float radius, int mask, List<Collider> into)
    {
        Flush();
        into.Clear();
        SetFilter(mask, null);
        queryHits.Clear();
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        world.DynamicTree.Query(queryHits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector p = position;
        foreach (var proxy in queryHits)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            if (into.Contains(c)) continue;
            var b = shape.RigidBody;
            var ori = b.Orientation;
            var pos = b.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, ori, p, pos)) into.Add(c);
        }
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        Flush();
        var point = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = position;
        float bestDistance = float.MaxValue;
        Vector3 best = position;
        foreach (var s in c.shapes)
        {
            var b = s.RigidBody;
            var ori = b.Orientation;
            var pos = b.Position;
            if (!NarrowPhase.Distance(point, s, identity, ori, p, pos, out _, out var onShape, out _, out float distance)) return position;
            if (distance < bestDistance) { bestDistance = distance; best = onShape; }
        }
        return best;
    }
}
