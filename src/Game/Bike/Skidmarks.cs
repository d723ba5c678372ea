using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The scene's skid-mark renderer: a ring buffer of the last <see cref="maxMarks"/> mark sections, drawn as
/// quads between consecutive sections of a trail. The mesh is rebuilt in place after a frame added marks.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated;
    public bool skidmake;

    public sealed class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl, posr;
        public float intensity;
        public int lastIndex;
    }

    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private Vector3[] vertices = [];
    [NonSerialized] private Vector3[] normals = [];
    [NonSerialized] private Color32[] colors = [];
    [NonSerialized] private Vector2[] uvs = [];
    [NonSerialized] private int[] triangles = [];

    protected override void Awake()
    {
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= new Mesh { name = "Skidmarks" };
        mesh = filter.sharedMesh;
        mesh.MarkDynamic();
        // the mesh gets its full size now, so the first skid of a ride allocates nothing
        Rebuild();
    }

    protected override void Start() => transform.position = Vector3.Zero;

    /// <summary>Adds one mark; returns its running number, or −1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        var c = skidmarks[numMarks % maxMarks];
        c.pos = pos + normal * groundOffset;
        c.normal = normal;
        c.intensity = intensity;
        c.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var p = skidmarks[lastIndex % maxMarks];
            Vector3 side = Vector3.Normalize(Vector3.Cross(c.pos - p.pos, normal));
            c.posl = c.pos + side * markWidth * 0.5f;
            c.posr = c.pos - side * markWidth * 0.5f;
            c.tangent = new Vector4(side, 1f);
            if (p.lastIndex == -1)
            {
                // a trail's first section takes its edges from the second one's position
                p.tangent = c.tangent;
                p.posl = c.pos + side * markWidth * 0.5f;
                p.posr = c.pos - side * markWidth * 0.5f;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!skidmake)
        {
            foreach (var wheel in FindObjectsOfType<WheelCollider>())
                if (wheel.GetComponent<WheelSkidmarks>() is null && wheel.GetComponent<WheelSkidmarksAI>() is null)
                {
                    wheel.gameObject.AddComponent<WheelSkidmarks>();
                    wheel.GetComponentInParent<BikeControl>()?.RefreshWheelParts();
                }
            skidmake = true;
        }
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>
    /// Segments drawn now: sections that continue a trail whose previous mark is still in the buffer. The mesh
    /// always holds room for the whole ring; unused segments collapse to a point, so its size never changes
    /// and rebuilding it every frame allocates nothing.
    /// </summary>
    private void Rebuild()
    {
        int count = Math.Min(numMarks, maxMarks);
        EnsureCapacity(maxMarks);
        int s = 0;
        for (int i = 0; i < count; i++)
        {
            var c = skidmarks[i];
            if (!Drawn(c)) continue;
            var p = skidmarks[c.lastIndex % maxMarks];
            int v = s * 4;
            vertices[v] = p.posl; vertices[v + 1] = p.posr; vertices[v + 2] = c.posl; vertices[v + 3] = c.posr;
            normals[v] = p.normal; normals[v + 1] = p.normal; normals[v + 2] = c.normal; normals[v + 3] = c.normal;
            byte pa = (byte)(p.intensity * 255f), ca = (byte)(c.intensity * 255f);
            colors[v] = new Color32(0, 0, 0, pa); colors[v + 1] = new Color32(0, 0, 0, pa);
            colors[v + 2] = new Color32(0, 0, 0, ca); colors[v + 3] = new Color32(0, 0, 0, ca);
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(0, 1); uvs[v + 3] = new Vector2(1, 1);
            int t = s * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            s++;
        }
        drawnSegments = s;
        // segments used last time and not now collapse
        for (int k = s; k < usedSegments; k++)
        {
            int t = k * 6;
            for (int j = 0; j < 6; j++) triangles[t + j] = 0;
        }
        usedSegments = s;
        int vc = maxMarks * 4;
        var m = mesh!;
        m.Clear();
        m.SetVertices(vertices.AsSpan(0, vc));
        m.SetNormals(normals.AsSpan(0, vc));
        m.SetColors(colors.AsSpan(0, vc));
        m.SetUVs(uvs.AsSpan(0, vc));
        m.SetTriangles(triangles.AsSpan(0, maxMarks * 6), 0);
    }

    [NonSerialized] private int usedSegments, drawnSegments;

    /// <summary>Segments the last rebuild drew.</summary>
    public int DrawnSegments => drawnSegments;

    private bool Drawn(markSection c) => c.lastIndex != -1 && c.lastIndex > numMarks - maxMarks;

    public int SegmentCount
    {
        get
        {
            int n = 0, count = Math.Min(numMarks, maxMarks);
            for (int i = 0; i < count; i++) if (Drawn(skidmarks[i])) n++;
            return n;
        }
    }

    private void EnsureCapacity(int segments)
    {
        if (vertices.Length >= segments * 4) return;
        int cap = Math.Max(segments, maxMarks);
        vertices = new Vector3[cap * 4];
        normals = new Vector3[cap * 4];
        colors = new Color32[cap * 4];
        uvs = new Vector2[cap * 4];
        triangles = new int[cap * 6];
    }
}
