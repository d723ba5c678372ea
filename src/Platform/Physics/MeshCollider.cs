using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

/// <summary>
/// A static triangle mesh (roads, terrain). Triangles are one-sided: the front is where (B−A)×(C−A)
/// points. It always stays static, even below a body; move it by its transform.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] verticesValue = [];
    private int[] trianglesValue = [];

    public Vector3[] vertices => verticesValue;
    public int[] triangles => trianglesValue;

    /// <summary>Sets the mesh: vertices in the object's space and three indices per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} outside {vertices.Length} vertices");
        verticesValue = vertices;
        trianglesValue = triangles;
        Changed();
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
        => throw new NotSupportedException("a mesh collider builds triangles");

    internal TriangleMesh? BuildMesh(Vector3 scale)
    {
        if (trianglesValue.Length == 0) return null;
        return BuiltMeshes.Find(verticesValue, trianglesValue, scale) ?? BuiltMeshes.Keep(verticesValue, trianglesValue, scale, Build(scale));
    }

    private TriangleMesh Build(Vector3 scale)
    {
        var v = new JVector[verticesValue.Length];
        for (int i = 0; i < v.Length; i++) v[i] = verticesValue[i] * scale;
        return new TriangleMesh(v, trianglesValue, true);
    }

    /// <summary>
    /// The engine's meshes made lately, by the exact vertices, triangles and scale they came from. A level loaded
    /// again (a retry, the next ride) makes the same roads, and making the engine's mesh (vertices merged, every
    /// triangle's neighbours looked up) takes milliseconds of the first step for the very same result; once made, a
    /// mesh is only read, so worlds can share it. The source is copied: the arrays given may be changed and set again.
    /// </summary>
    private static class BuiltMeshes
    {
        /// <summary>Meshes kept, newest first: a level's few roads and walls, and the last level's.</summary>
        private const int Kept = 8;

        private sealed record Entry(Vector3[] Vertices, int[] Triangles, Vector3 Scale, TriangleMesh Mesh);

        private static readonly List<Entry> entries = new();

        public static TriangleMesh? Find(Vector3[] vertices, int[] triangles, Vector3 scale)
        {
            lock (entries)
            {
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    // to the bit: a mesh made from -0 where 0 stood, or from another NaN, is not the same mesh
                    if (e.Vertices.Length != vertices.Length || e.Triangles.Length != triangles.Length) continue;
                    if (!SameBits(e.Scale, scale)) continue;
                    if (!MemoryMarshal.AsBytes(e.Triangles.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(triangles.AsSpan()))) continue;
                    if (!MemoryMarshal.AsBytes(e.Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan()))) continue;
                    if (i > 0)
                    {
                        entries.RemoveAt(i);
                        entries.Insert(0, e);
                    }
                    return e.Mesh;
                }
            }
            return null;
        }

        public static TriangleMesh Keep(Vector3[] vertices, int[] triangles, Vector3 scale, TriangleMesh mesh)
        {
            var e = new Entry((Vector3[])vertices.Clone(), (int[])triangles.Clone(), scale, mesh);
            lock (entries)
            {
                entries.Insert(0, e);
                if (entries.Count > Kept) entries.RemoveAt(entries.Count - 1);
            }
            return mesh;
        }

        private static bool SameBits(Vector3 a, Vector3 b)
            => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }
}
