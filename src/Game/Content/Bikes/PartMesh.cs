using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// Collects the geometry of one bike part (an object with one mesh), one sub-mesh per material, with parts
/// given in bike space: the builder starts inside the inverse of the part's pose, which is why the bike is
/// built at the world origin. Painted pieces record which region of the paint texture they sample.
/// </summary>
internal sealed class PartMesh
{
    private readonly MeshBuilder mb = new();
    private readonly List<Material> materials = [];
    private readonly List<(int First, int End, Ink Ink)> inks = [];
    private readonly Material? paint;

    public PartMesh(Transform frame, Material? paint)
    {
        this.paint = paint;
        Quaternion inv = Quaternion.Inverse(frame.rotation);
        mb.PushTransform(-(inv * frame.position), inv);
    }

    /// <summary>A builder in local space (no frame), for meshes shared between bikes.</summary>
    public PartMesh(Material? paint) { this.paint = paint; }

    public int TriangleCount => mb.triangleCount;

    public MeshBuilder Use(Material material)
    {
        int i = materials.IndexOf(material);
        if (i < 0) { materials.Add(material); i = materials.Count - 1; }
        mb.subMesh = i;
        return mb;
    }

    /// <summary>Paints what <paramref name="draw"/> adds with the bike's paint, sampling <paramref name="ink"/>.</summary>
    public void Paint(Ink ink, Action<MeshBuilder> draw)
    {
        var b = Use(paint ?? throw new InvalidOperationException("This part has no paint."));
        int first = b.vertexCount;
        draw(b);
        inks.Add((first, b.vertexCount, ink));
    }

    public void PushTransform(Vector3 position, Quaternion rotation, Vector3 scale) => mb.PushTransform(position, rotation, scale);
    public void PopTransform() => mb.PopTransform();

    public Mesh ToMesh(string name)
    {
        var mesh = mb.ToMesh(name);
        if (inks.Count > 0) MapInks(mesh);
        return mesh;
    }

    public Material[] Materials => [.. materials];

    /// <summary>Gives <paramref name="go"/> this mesh and its materials; nothing if the part is empty.</summary>
    public MeshRenderer? AttachTo(GameObject go, string meshName)
    {
        if (mb.triangleCount == 0) return null;
        return Attach(go, ToMesh(meshName), Materials);
    }

    public static MeshRenderer Attach(GameObject go, Mesh mesh, Material[] materials)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [.. materials];
        return r;
    }

    // Flat inks sample the middle of their patch; the livery is projected on the part's sides (seen from
    // either side it reads left to right, front of the bike on the left of a viewer at +X... kept square so
    // the number disc stays round).
    private void MapInks(Mesh mesh)
    {
        var uv = mesh.uv;
        var pos = mesh.vertices;
        var nrm = mesh.normals;
        foreach (var (first, end, ink) in inks)
        {
            Vector4 r = PaintTexture.Region(ink);
            if (ink != Ink.Decal)
            {
                for (int i = first; i < end; i++)
                {
                    Vector2 t = uv[i];
                    float fu = Frac(t.X), fv = Frac(t.Y);
                    uv[i] = new(r.X + (r.Z - r.X) * fu, r.Y + (r.W - r.Y) * fv);
                }
                continue;
            }
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = first; i < end; i++) { min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]); }
            float size = MathF.Max(max.Z - min.Z, max.Y - min.Y);
            if (size < 1e-4f) size = 1f;
            float cz = (min.Z + max.Z) * 0.5f, cy = (min.Y + max.Y) * 0.5f;
            Vector4 plain = PaintTexture.Region(Ink.Base);
            for (int i = first; i < end; i++)
            {
                if (MathF.Abs(nrm[i].X) < 0.45f)
                {
                    uv[i] = new((plain.X + plain.Z) * 0.5f, (plain.Y + plain.W) * 0.5f);
                    continue;
                }
                float u = 0.5f + (pos[i].Z - cz) / size * (nrm[i].X > 0 ? 1f : -1f);
                float v = 0.5f - (pos[i].Y - cy) / size;
                uv[i] = new(r.X + (r.Z - r.X) * Math.Clamp(u, 0.01f, 0.99f), r.Y + (r.W - r.Y) * Math.Clamp(v, 0.01f, 0.99f));
            }
        }
        mesh.uv = uv;
    }

    private static float Frac(float x)
    {
        float f = x - MathF.Floor(x);
        return 0.15f + 0.7f * f;
    }
}

/// <summary>Shape helpers over <see cref="MeshBuilder"/> for tubes and bent pipes.</summary>
internal static class Shapes3
{
    /// <summary>A straight tube from a to b (open ends unless capped).</summary>
    public static void Tube(this MeshBuilder b, Vector3 a, Vector3 c, float radius, Color color, int segments = 6, bool caps = true)
    {
        Vector3 d = c - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        b.Cylinder((a + c) * 0.5f, radius, len, segments, color, Quaternion.FromToRotation(Vector3.UnitY, d / len), caps);
    }

    /// <summary>A tapered tube from a (radius ra) to c (radius rc).</summary>
    public static void Taper(this MeshBuilder b, Vector3 a, Vector3 c, float ra, float rc, Color color, int segments = 8)
    {
        Vector3 d = c - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        b.Frustum((a + c) * 0.5f, ra, rc, len, segments, color, Quaternion.FromToRotation(Vector3.UnitY, d / len));
    }

    /// <summary>A bent pipe through the points, with a ball at each bend.</summary>
    public static void Pipe(this MeshBuilder b, ReadOnlySpan<Vector3> points, float radius, Color color, int segments = 6)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            b.Tube(points[i], points[i + 1], radius, color, segments, caps: i == 0 || i + 2 == points.Length);
            if (i > 0) b.Sphere(points[i], radius * 1.02f, color, null, 0, smooth: true);
        }
    }

    /// <summary>The same pipe on both sides (x mirrored).</summary>
    public static void PipePair(this MeshBuilder b, ReadOnlySpan<Vector3> points, float radius, Color color, int segments = 6)
    {
        b.Pipe(points, radius, color, segments);
        Span<Vector3> m = points.Length <= 16 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) m[i] = points[i] with { X = -points[i].X };
        b.Pipe(m, radius, color, segments);
    }

    public static Vector3 MirrorX(this Vector3 v) => v with { X = -v.X };
}
