using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Merges many coloured parts into one <see cref="Mesh"/>, so a vehicle, a prop or a stretch of road is a few
/// draw calls. Each primitive is placed by a centre and an optional rotation inside the builder's current
/// transform (<see cref="PushTransform(Vector3, Quaternion, Vector3)"/>), and carries one vertex colour.
/// Hard edges get their own vertices (flat shading); curved primitives can share vertices for smooth normals.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colors = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _triangles = [[]];
    private readonly Stack<Matrix4x4> _saved = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;

    // The part being emitted: local-to-builder matrix, its normal matrix, mirror flag and colour.
    private Matrix4x4 _part = Matrix4x4.Identity;
    private Matrix4x4 _partNormals = Matrix4x4.Identity;
    private bool _mirrored;
    private Color32 _color;

    /// <summary>The sub-mesh that receives the triangles of the next parts.</summary>
    public int subMesh
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_triangles.Count <= value) _triangles.Add([]);
            field = value;
        }
    }

    public int vertexCount => _positions.Count;
    public int triangleCount => _triangles.Sum(t => t.Count) / 3;

    /// <summary>Places the following parts inside a child frame of the current one, until <see cref="PopTransform"/>.</summary>
    public void PushTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _saved.Push(_transform);
        _transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * _transform;
    }

    public void PushTransform(Vector3 position, Quaternion rotation) => PushTransform(position, rotation, Vector3.One);

    public void PopTransform()
    {
        if (_saved.Count == 0) throw new InvalidOperationException("PopTransform without PushTransform.");
        _transform = _saved.Pop();
    }

    /// <summary>One flat triangle; its front is where (b − a) × (c − a) points.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        BeginPart(Vector3.Zero, null, color);
        Vector3 n = Vector3.Cross(b - a, c - a);
        Triangle(Vertex(a, n, new(0, 0)), Vertex(b, n, new(1, 0)), Vertex(c, n, new(1, 1)));
    }

    /// <summary>One flat quad (a, b, c), (a, c, d); uvs (0,0), (1,0), (1,1), (0,1) from a to d.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        BeginPart(Vector3.Zero, null, color);
        Vector3 n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        int i = Vertex(a, n, new(0, 0));
        Vertex(b, n, new(1, 0)); Vertex(c, n, new(1, 1)); Vertex(d, n, new(0, 1));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// Copies every sub-mesh of <paramref name="mesh"/> into the current sub-mesh, placed by the given
    /// transform. Vertex colours are multiplied by <paramref name="tint"/> (a mesh without colours takes the tint).
    /// </summary>
    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
    {
        Color t = tint ?? Color.white;
        var saved = _transform;
        _transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * _transform;
        BeginPart(Vector3.Zero, null, t);
        _transform = saved;

        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors; var uv = mesh.uv;
        int first = _positions.Count;
        for (int i = 0; i < v.Length; i++)
        {
            Vertex(v[i], n.Length > 0 ? n[i] : Vector3.UnitY, uv.Length > 0 ? uv[i] : Vector2.Zero);
            if (c.Length > 0) _colors[^1] = (Color)c[i] * t;
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i < tris.Length; i += 3) Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
        }
    }

    /// <summary>A new mesh of everything added so far (bounds computed); the builder keeps its contents.</summary>
    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors);
        mesh.SetUVs(_uvs);
        mesh.subMeshCount = _triangles.Count;
        for (int s = 0; s < _triangles.Count; s++) mesh.SetTriangles(_triangles[s], s);
        return mesh;
    }

    /// <summary>Removes all geometry and transforms; the builder can be reused.</summary>
    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uvs.Clear();
        _triangles.Clear(); _triangles.Add([]);
        subMesh = 0;
        _saved.Clear();
        _transform = Matrix4x4.Identity;
    }

    private void BeginPart(Vector3 center, Quaternion? rotation, Color color)
    {
        _part = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center) * _transform;
        _partNormals = Matrix4x4.Invert(_part, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        _mirrored = _part.GetDeterminant() < 0f;
        _color = color;
    }

    /// <summary>Adds a vertex given in part space (any normal length; zero gives +Y); returns its index.</summary>
    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _part));
        Vector3 n = Vector3.TransformNormal(normal, _partNormals);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _colors.Add(_color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle whose front in part space is (b − a) × (c − a); mirrored parts keep their front outside.</summary>
    private void Triangle(int a, int b, int c)
    {
        var list = _triangles[subMesh];
        list.Add(a);
        if (_mirrored) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>
    /// A flat convex polygon in part space (points in order around it, either way round), turned so that it
    /// faces <paramref name="outward"/>. Uvs are the points projected on the face in part units.
    /// </summary>
    private void Face(ReadOnlySpan<Vector3> points, Vector3 outward)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < points.Length; i++) n += Vector3.Cross(points[i], points[(i + 1) % points.Length]);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : outward;
        bool reverse = Vector3.Dot(n, outward) < 0f;
        if (reverse) n = -n;
        FaceAxes(n, out Vector3 right, out Vector3 up);
        int first = _positions.Count;
        for (int k = 0; k < points.Length; k++)
        {
            Vector3 p = points[reverse ? points.Length - 1 - k : k];
            Vertex(p, n, new(Vector3.Dot(p, right), -Vector3.Dot(p, up)));
        }
        for (int k = 1; k + 1 < points.Length; k++) Triangle(first, first + k, first + k + 1);
    }

    /// <summary>
    /// A rectangle facing cross(up, right), seen from the front with <paramref name="right"/> to the right and
    /// <paramref name="up"/> up; the top-left corner gets uv (0, 0).
    /// </summary>
    private void Rect(Vector3 center, Vector3 right, Vector3 up, float halfWidth, float halfHeight)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(up, right));
        Vector3 r = right * halfWidth, u = up * halfHeight;
        int i = Vertex(center - r + u, n, new(0, 0));
        Vertex(center + r + u, n, new(1, 0));
        Vertex(center + r - u, n, new(1, 1));
        Vertex(center - r - u, n, new(0, 1));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>The image axes of a face with normal n, as on a box: sides upright, top and bottom with +Z up.</summary>
    private static void FaceAxes(Vector3 n, out Vector3 right, out Vector3 up)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z)
        {
            up = Vector3.UnitZ;
            right = n.Y >= 0 ? Vector3.UnitX : -Vector3.UnitX;
        }
        else
        {
            up = Vector3.UnitY;
            right = a.X >= a.Z ? (n.X >= 0 ? Vector3.UnitZ : -Vector3.UnitZ) : (n.Z >= 0 ? -Vector3.UnitX : Vector3.UnitX);
        }
    }
}
