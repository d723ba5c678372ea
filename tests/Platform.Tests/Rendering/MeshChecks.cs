using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

/// <summary>Geometric checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    public static Vector3 FaceNormal(Mesh mesh, int[] tris, int t)
    {
        var v = mesh.vertices;
        return Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
    }

    public static void AssertUnitNormals(Mesh mesh)
    {
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        foreach (var n in mesh.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    /// <summary>Every vertex normal leans towards the front of each triangle that uses it.</summary>
    public static void AssertNormalsAgreeWithWinding(Mesh mesh, float minCos = 0.5f)
    {
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 face = Vector3.Normalize(FaceNormal(mesh, tris, t));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.normals[tris[t + k]]) > minCos, $"triangle {t / 3} vertex {k}: face {face}, normal {mesh.normals[tris[t + k]]}");
        }
    }

    /// <summary>
    /// Closed and consistently wound: after welding equal positions, every edge is used by exactly two
    /// triangles, once in each direction, and no triangle is degenerate.
    /// </summary>
    public static void AssertClosed(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var directed = new Dictionary<(int, int), int>();
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = Id(mesh.vertices[tris[t]]), b = Id(mesh.vertices[tris[t + 1]]), c = Id(mesh.vertices[tris[t + 2]]);
            Assert.True(a != b && b != c && c != a, $"triangle {t / 3} is degenerate");
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                directed[e] = directed.GetValueOrDefault(e) + 1;
        }
        foreach (var ((a, b), count) in directed)
        {
            Assert.True(count == 1, $"edge {a}->{b} used {count} times in the same direction");
            Assert.True(directed.ContainsKey((b, a)), $"edge {a}->{b} is open");
        }
    }

    /// <summary>Each triangle faces away from the interior point that <paramref name="inside"/> gives for its centre.</summary>
    public static void AssertFacesOutward(Mesh mesh, Func<Vector3, Vector3> inside)
    {
        var tris = mesh.triangles;
        var v = mesh.vertices;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 centre = (v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(FaceNormal(mesh, tris, t), centre - inside(centre)) > 0f, $"triangle {t / 3} at {centre} faces inward");
        }
    }

    public static Vector3 Centroid(Mesh mesh)
    {
        Vector3 sum = Vector3.Zero;
        foreach (var p in mesh.vertices) sum += p;
        return sum / mesh.vertexCount;
    }
}
