using System.Numerics;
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
        var v = new JVector[verticesValue.Length];
        for (int i = 0; i < v.Length; i++) v[i] = verticesValue[i] * scale;
        return new TriangleMesh(v, trianglesValue, true);
    }
}
