using System.Numerics;

namespace MotoPursuit.Platform;

// Primitives. Each is built around its centre in part space and placed by centre and rotation.
// Round primitives have their axis along +Y unless rotated (a wheel turns about X: rotate by Euler(0, 0, 90)).
public sealed partial class MeshBuilder
{
    private static readonly Vector3[] AxisNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>A box; each face has its own four vertices and uvs 0 … 1 (images upright on the sides).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        Vector3 half = Vector3.Abs(size) * 0.5f;
        foreach (Vector3 n in AxisNormals)
        {
            FaceAxes(n, out Vector3 right, out Vector3 up);
            Rect(n * half, right, up, Vector3.Dot(Vector3.Abs(right), half), Vector3.Dot(Vector3.Abs(up), half));
        }
    }

    /// <summary>A box whose twelve edges are cut by flat chamfers <paramref name="bevel"/> wide (from each face).</summary>
    public void BevelledBox(Vector3 center, Vector3 size, float bevel, Color color, Quaternion? rotation = null)
    {
        Vector3 h = Vector3.Abs(size) * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (b <= 0f) { Box(center, size, color, rotation); return; }
        BeginPart(center, rotation, color);
        Vector3 inner = h - new Vector3(b);
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];

        // Point with axis i at the full half size and the other two at the inner size, signs from s.
        Vector3 P(Vector3 s, int fullAxis)
        {
            Vector3 p = inner * s;
            p[fullAxis] = h[fullAxis] * s[fullAxis];
            return p;
        }

        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            foreach (float si in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // face on axis i
                quad[0] = P(Signs(i, si, j, -1, k, -1), i);
                quad[1] = P(Signs(i, si, j, 1, k, -1), i);
                quad[2] = P(Signs(i, si, j, 1, k, 1), i);
                quad[3] = P(Signs(i, si, j, -1, k, 1), i);
                Face(quad, AxisVector(i) * si);

                // chamfer between the faces on axes i and j, running along k
                foreach (float sj in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    quad[0] = P(Signs(i, si, j, sj, k, -1), i);
                    quad[1] = P(Signs(i, si, j, sj, k, 1), i);
                    quad[2] = P(Signs(i, si, j, sj, k, 1), j);
                    quad[3] = P(Signs(i, si, j, sj, k, -1), j);
                    Face(quad, AxisVector(i) * si + AxisVector(j) * sj);
                }
            }
        }
        for (int c = 0; c < 8; c++)
        {
            var s = new Vector3((c & 1) != 0 ? 1 : -1, (c & 2) != 0 ? 1 : -1, (c & 4) != 0 ? 1 : -1);
            tri[0] = P(s, 0); tri[1] = P(s, 1); tri[2] = P(s, 2);
            Face(tri, s);
        }
    }

    /// <summary>
    /// A ramp filling the box <paramref name="size"/>: flat bottom, height 0 at the −Z end rising to the full
    /// height at the +Z end, with a vertical back face there.
    /// </summary>
    public void Wedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        Vector3 h = Vector3.Abs(size) * 0.5f;
        Vector3 lowL = new(-h.X, -h.Y, -h.Z), lowR = new(h.X, -h.Y, -h.Z);
        Vector3 backL = new(-h.X, -h.Y, h.Z), backR = new(h.X, -h.Y, h.Z);
        Vector3 topL = new(-h.X, h.Y, h.Z), topR = new(h.X, h.Y, h.Z);
        Vector3 centroid = new(0f, -h.Y / 3f, h.Z / 3f);
        Face([lowL, lowR, backR, backL], -Vector3.UnitY);
        Face([backL, backR, topR, topL], Vector3.UnitZ);
        Face([lowL, lowR, topR, topL], (lowL + topR) * 0.5f - centroid);
        Face([lowL, backL, topL], -Vector3.UnitX);
        Face([lowR, backR, topR], Vector3.UnitX);
    }

    /// <summary>
    /// A flat grid in the XZ plane facing +Y; size is (x, z). Uv u runs along +X and v from the +Z edge (0) to
    /// the −Z edge (1), so an image reads upright seen from above; rotated by Euler(−90, 0, 0) it is a sign
    /// facing −Z.
    /// </summary>
    public void Plane(Vector3 center, Vector2 size, Color color, Quaternion? rotation = null, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        BeginPart(center, rotation, color);
        int nx = Math.Max(1, subdivisionsX), nz = Math.Max(1, subdivisionsZ);
        int first = _positions.Count;
        for (int iz = 0; iz <= nz; iz++)
        {
            for (int ix = 0; ix <= nx; ix++)
            {
                float u = ix / (float)nx, v = iz / (float)nz;
                Vertex(new((u - 0.5f) * size.X, 0f, (0.5f - v) * size.Y), Vector3.UnitY, new(u, v));
            }
        }
        int row = nx + 1;
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                // rows run towards −Z, so (far, near) on one column go +Z → −Z
                int far = first + iz * row + ix, near = far + row;
                Triangle(near, far, far + 1);
                Triangle(near, far + 1, near + 1);
            }
        }
    }

    /// <summary>A cylinder centred on <paramref name="center"/> along Y; flat sides unless smooth.</summary>
    public void Cylinder(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null, bool caps = true, bool smooth = false)
        => Frustum(center, radius, radius, height, segments, color, rotation, caps, smooth);

    /// <summary>A cone with its base at −height/2 and tip at +height/2.</summary>
    public void Cone(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null, bool cap = true, bool smooth = false)
        => Frustum(center, radius, 0f, height, segments, color, rotation, cap, smooth);

    /// <summary>A truncated cone along Y; a zero radius ends in a point, which gets no cap.</summary>
    public void Frustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color, Quaternion? rotation = null, bool caps = true, bool smooth = false)
    {
        BeginPart(center, rotation, color);
        float hh = height * 0.5f;
        int n = Math.Max(3, segments);
        LatheSurface([new(bottomRadius, -hh), new(topRadius, hh)], null, n, closedProfile: false, smooth);
        if (!caps) return;
        Span<Vector3> ring = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        if (bottomRadius > 0f)
        {
            for (int s = 0; s < n; s++) ring[s] = RingPoint(bottomRadius, -hh, s, n);
            Face(ring, -Vector3.UnitY);
        }
        if (topRadius > 0f)
        {
            for (int s = 0; s < n; s++) ring[s] = RingPoint(topRadius, hh, s, n);
            Face(ring, Vector3.UnitY);
        }
    }

    /// <summary>An icosphere: 20 × 4^subdivisions triangles; smooth shares vertices with radial normals.</summary>
    public void Sphere(Vector3 center, float radius, Color color, Quaternion? rotation = null, int subdivisions = 1, bool smooth = true)
    {
        BeginPart(center, rotation, color);
        var (points, faces) = Icosphere(Math.Clamp(subdivisions, 0, 5));
        if (smooth)
        {
            int first = _positions.Count;
            foreach (Vector3 p in points) Vertex(p * radius, p, SphereUv(p));
            foreach (var (a, b, c) in faces) Triangle(first + a, first + b, first + c);
            return;
        }
        foreach (var (a, b, c) in faces)
        {
            Vector3 pa = points[a] * radius, pb = points[b] * radius, pc = points[c] * radius;
            Vector3 n = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            int i = Vertex(pa, n, SphereUv(points[a]));
            Vertex(pb, n, SphereUv(points[b]));
            Vertex(pc, n, SphereUv(points[c]));
            Triangle(i, i + 1, i + 2);
        }
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is the full length including both caps.</summary>
    public void Capsule(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 12, int capRings = 3, bool smooth = true)
    {
        BeginPart(center, rotation, color);
        int rings = Math.Max(1, capRings);
        float body = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        var normals = new List<Vector2>();
        // bottom pole up to the bottom equator, then top equator up to the top pole
        for (int k = 0; k <= rings; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * k / rings;
            normals.Add(new(MathF.Cos(a), MathF.Sin(a)));
            profile.Add(new(radius * MathF.Cos(a), -body + radius * MathF.Sin(a)));
        }
        for (int k = body > 0f ? 0 : 1; k <= rings; k++)
        {
            float a = MathF.PI / 2f * k / rings;
            normals.Add(new(MathF.Cos(a), MathF.Sin(a)));
            profile.Add(new(radius * MathF.Cos(a), body + radius * MathF.Sin(a)));
        }
        profile[0] = new(0f, profile[0].Y);
        profile[^1] = new(0f, profile[^1].Y);
        LatheSurface(profile.ToArray(), normals.ToArray(), Math.Max(3, segments), closedProfile: false, smooth);
    }

    /// <summary>A ring around the Y axis (a tyre): tube of <paramref name="minorRadius"/> at <paramref name="majorRadius"/>.</summary>
    public void Torus(Vector3 center, float majorRadius, float minorRadius, Color color, Quaternion? rotation = null, int majorSegments = 16, int minorSegments = 8, bool smooth = true)
    {
        BeginPart(center, rotation, color);
        int m = Math.Max(3, minorSegments);
        var profile = new Vector2[m];
        var normals = new Vector2[m];
        for (int k = 0; k < m; k++)
        {
            float a = 2f * MathF.PI * k / m;
            normals[k] = new(MathF.Cos(a), MathF.Sin(a));
            profile[k] = new Vector2(majorRadius, 0f) + normals[k] * minorRadius;
        }
        LatheSurface(profile, normals, Math.Max(3, majorSegments), closedProfile: true, smooth);
    }

    /// <summary>
    /// A surface of revolution about Y: <paramref name="profile"/> holds (radius, height) points; the visible
    /// side is on the right when walking the profile with radius to the right and height up (bottom to top on
    /// the outside). A closed profile joins its last point to its first.
    /// </summary>
    public void Lathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Color color, Quaternion? rotation = null, bool closedProfile = false, bool smooth = false)
    {
        if (profile.Length < 2) throw new ArgumentException("A profile needs two points.", nameof(profile));
        BeginPart(center, rotation, color);
        LatheSurface(profile, null, Math.Max(3, segments), closedProfile, smooth);
    }

    private static Vector3 RingPoint(float radius, float y, int s, int segments)
    {
        float a = 2f * MathF.PI * (s % segments) / segments;
        return new(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
    }

    /// <summary>Revolves a profile; profileNormals are (radial, y) unit normals per point, derived when null.</summary>
    private void LatheSurface(ReadOnlySpan<Vector2> profile, Vector2[]? profileNormals, int segments, bool closedProfile, bool smooth)
    {
        int k = profile.Length;
        int spans = closedProfile ? k : k - 1;
        // v runs from the profile's end (0) back to its start (1): images upright on an outer wall
        var v = new float[k + 1];
        for (int i = 1; i <= k; i++) v[i] = v[i - 1] + Vector2.Distance(profile[i - 1], profile[i % k]);
        float total = v[closedProfile ? k : k - 1];
        for (int i = 0; i <= k; i++) v[i] = total > 0f ? 1f - v[i] / total : 0f;

        if (!smooth)
        {
            Span<Vector3> q = stackalloc Vector3[4];
            for (int p = 0; p < spans; p++)
            {
                Vector2 lo = profile[p], hi = profile[(p + 1) % k];
                for (int s = 0; s < segments; s++)
                {
                    // A, D, C, B: (A, D, C) and (A, C, B) face the visible side
                    q[0] = RingPoint(lo.X, lo.Y, s, segments);
                    q[1] = RingPoint(hi.X, hi.Y, s, segments);
                    q[2] = RingPoint(hi.X, hi.Y, s + 1, segments);
                    q[3] = RingPoint(lo.X, lo.Y, s + 1, segments);
                    bool loPoint = lo.X == 0f, hiPoint = hi.X == 0f;
                    if (loPoint && hiPoint) continue;
                    Vector3 n = Vector3.Normalize(hiPoint ? Vector3.Cross(q[2] - q[0], q[3] - q[0]) : Vector3.Cross(q[1] - q[0], q[2] - q[0]));
                    float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
                    int a = Vertex(q[0], n, new(u0, v[p]));
                    int c = Vertex(q[2], n, new(u1, v[p + 1]));
                    if (!hiPoint) Triangle(a, Vertex(q[1], n, new(u0, v[p + 1])), c);
                    if (!loPoint) Triangle(a, c, Vertex(q[3], n, new(u1, v[p])));
                }
            }
            return;
        }

        Vector2[] normals = profileNormals ?? ProfileNormals(profile, closedProfile);
        int rows = closedProfile ? k + 1 : k;
        int first = _positions.Count;
        for (int p = 0; p < rows; p++)
        {
            Vector2 pt = profile[p % k], n2 = normals[p % k];
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * (s % segments) / segments;
                var n = new Vector3(n2.X * MathF.Cos(a), n2.Y, n2.X * MathF.Sin(a));
                Vertex(RingPoint(pt.X, pt.Y, s, segments), n, new(s / (float)segments, v[p]));
            }
        }
        int row = segments + 1;
        for (int p = 0; p < spans; p++)
        {
            bool loPoint = profile[p].X == 0f, hiPoint = profile[(p + 1) % k].X == 0f;
            for (int s = 0; s < segments; s++)
            {
                int a = first + p * row + s, b = a + 1, d = a + row, c = d + 1;
                if (!hiPoint) Triangle(a, d, c);
                if (!loPoint) Triangle(a, c, b);
            }
        }
    }

    /// <summary>Normals of a profile from the neighbouring points; a point on the axis gets a straight up/down normal.</summary>
    private static Vector2[] ProfileNormals(ReadOnlySpan<Vector2> profile, bool closed)
    {
        int k = profile.Length;
        var result = new Vector2[k];
        for (int i = 0; i < k; i++)
        {
            Vector2 prev = closed || i > 0 ? profile[(i - 1 + k) % k] : profile[i];
            Vector2 next = closed || i < k - 1 ? profile[(i + 1) % k] : profile[i];
            Vector2 t = next - prev;
            Vector2 n = new(t.Y, -t.X);
            if (profile[i].X == 0f) n = new(0f, n.Y >= 0f ? 1f : -1f);
            float len = n.Length();
            result[i] = len > 1e-12f ? n / len : Vector2.UnitX;
        }
        return result;
    }

    private static Vector2 SphereUv(Vector3 p)
        => new(0.5f + MathF.Atan2(p.Z, p.X) / (2f * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI);

    private static Vector3 AxisVector(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static Vector3 Signs(int i, float si, int j, float sj, int k, float sk)
    {
        Vector3 s = default;
        s[i] = si; s[j] = sj; s[k] = sk;
        return s;
    }

    /// <summary>Unit icosphere points and outward-facing triangles.</summary>
    private static (List<Vector3> points, List<(int, int, int)> faces) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>();
        foreach (var p in (ReadOnlySpan<Vector3>)[
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1)])
            points.Add(Vector3.Normalize(p));
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < subdivisions; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!midpoints.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    points.Add(Vector3.Normalize(points[a] + points[b]));
                    midpoints[key] = m;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        for (int i = 0; i < faces.Count; i++)
        {
            var (a, b, c) = faces[i];
            if (Vector3.Dot(Vector3.Cross(points[b] - points[a], points[c] - points[a]), points[a] + points[b] + points[c]) < 0f)
                faces[i] = (a, c, b);
        }
        return (points, faces);
    }
}
