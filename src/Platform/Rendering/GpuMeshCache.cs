using System.Numerics;
using System.Runtime.InteropServices;

namespace MotoPursuit.Platform;

/// <summary>One vertex as the GPU gets it: position, normal, uv, colour (36 bytes, interleaved).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public Color32 color;

    public const int Size = 36;
}

/// <summary>The GPU side of vertex buffers (raylib in the window, a recorder in tests).</summary>
internal interface IVertexBufferApi
{
    /// <summary>
    /// Creates a vertex array with room for <paramref name="capacity"/> vertices and, when
    /// <paramref name="indexCapacity"/> is above 0, that many 16-bit indices.
    /// </summary>
    uint Create(ReadOnlySpan<GpuVertex> vertices, int capacity, bool dynamic, ReadOnlySpan<ushort> indices = default, int indexCapacity = 0);

    /// <summary>Overwrites the start of an existing array's buffers (the data fits their capacity).</summary>
    void Update(uint handle, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices = default);

    void Destroy(uint handle);
}

/// <summary>
/// A mesh on the GPU: a vertex buffer and, when <see cref="indexed"/>, a 16-bit index buffer; sub-meshes are
/// consecutive ranges of indices (or of vertices when unindexed).
/// </summary>
internal sealed class GpuMesh
{
    public uint handle;
    public int capacity, indexCapacity;
    public bool indexed;
    public int uploadedVersion = int.MinValue;
    public int vertexCount;
    public int[] subStart = [0];
    public int[] subCount = [0];
    public int lastUsedFrame;
    public int uploads;
    public bool dynamic;
    /// <summary>
    /// Positions only, welded, for the shadow pass: flat-shaded meshes repeat each corner once per face, and
    /// software GL shades every repeat. 0 until first asked for; dynamic meshes draw their own array instead.
    /// </summary>
    public uint shadowHandle;
    public int shadowVersion = int.MinValue;
    /// <summary>Local bounding sphere (centre, radius) for culling.</summary>
    public Vector3 boundsCenter;
    public float boundsRadius;
}

/// <summary>
/// Keeps every drawn mesh on the GPU and uploads it again only when its <see cref="Mesh.version"/> changed.
/// A mesh rewritten at a stable size (skid marks) updates its buffer in place; one that grows gets a new
/// buffer with headroom. Meshes not drawn for a while are freed.
/// </summary>
/// <remarks>
/// A mesh of up to 65,535 vertices with normals keeps its vertices and indices (raylib's element draws take
/// 16-bit indices; sharing vertices saves vertex work, which is what software GL spends most on). Larger
/// meshes, and meshes without normals (which get their faces' normals), are unrolled into plain triangles.
/// </remarks>
internal sealed class GpuMeshCache(IVertexBufferApi api)
{
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private GpuVertex[] scratch = new GpuVertex[1024];
    private ushort[] indexScratch = new ushort[1024];
    private int lastIndexCount;
    private readonly List<Mesh> stale = new();

    public int Count => meshes.Count;
    /// <summary>Buffers created and in-place updates so far.</summary>
    public int Creates { get; private set; }
    public int Updates { get; private set; }

    /// <summary>The GPU copy of a mesh, uploaded if it is new or changed.</summary>
    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        gpu.lastUsedFrame = frame;
        if (gpu.uploadedVersion != mesh.version) Upload(mesh, gpu);
        return gpu;
    }

    /// <summary>
    /// The vertex array the shadow pass draws <paramref name="gpu"/> (the copy of <paramref name="mesh"/>) with:
    /// its welded position-only copy, made on first use and after a change; the mesh's own array when the mesh
    /// is dynamic or unindexed. Index ranges are the same as the mesh's.
    /// </summary>
    public uint ShadowArray(Mesh mesh, GpuMesh gpu)
    {
        if (gpu.dynamic || !gpu.indexed) return gpu.handle;
        if (gpu.shadowVersion == gpu.uploadedVersion && gpu.shadowHandle != 0) return gpu.shadowHandle;
        if (gpu.shadowHandle != 0) api.Destroy(gpu.shadowHandle);
        var v = mesh.vertices;
        var remap = new int[v.Length];
        var first = new Dictionary<Vector3, int>(v.Length);
        var welded = new List<GpuVertex>(v.Length / 2 + 1);
        for (int i = 0; i < v.Length; i++)
        {
            if (!first.TryGetValue(v[i], out int at))
            {
                at = welded.Count;
                first.Add(v[i], at);
                welded.Add(new GpuVertex { position = v[i], color = new Color32(255, 255, 255, 255) });
            }
            remap[i] = at;
        }
        int total = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) total += mesh.GetTriangles(s).Length;
        var idx = new ushort[total];
        int k = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
            foreach (int t in mesh.GetTriangles(s)) idx[k++] = (ushort)remap[t];
        gpu.shadowHandle = api.Create(CollectionsMarshal.AsSpan(welded), Math.Max(welded.Count, 3), false, idx, Math.Max(total, 3));
        gpu.shadowVersion = gpu.uploadedVersion;
        ShadowCopies++;
        return gpu.shadowHandle;
    }

    /// <summary>Welded shadow copies made so far.</summary>
    public int ShadowCopies { get; private set; }

    /// <summary>The CPU vertices of the last upload (tests look at them).</summary>
    internal ReadOnlySpan<GpuVertex> LastUpload => scratch.AsSpan(0, lastUploadCount);
    internal ReadOnlySpan<ushort> LastIndices => indexScratch.AsSpan(0, lastIndexCount);
    private int lastUploadCount;

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        bool indexed = mesh.vertexCount <= ushort.MaxValue + 1 && mesh.normals.Length == mesh.vertexCount;
        int n = indexed ? Interleave(mesh) : Unroll(mesh, gpu);
        int ni = indexed ? Indices(mesh, gpu) : 0;
        var data = scratch.AsSpan(0, n);
        var idx = indexScratch.AsSpan(0, ni);
        lastUploadCount = n;
        lastIndexCount = ni;
        // a mesh that changes after its first upload is treated as dynamic from then on
        bool dynamic = mesh.isDynamic || gpu.uploads > 0;
        if (gpu.handle != 0 && n <= gpu.capacity && ni <= gpu.indexCapacity && indexed == gpu.indexed && dynamic == gpu.dynamic)
        {
            if (n > 0) api.Update(gpu.handle, data, idx);
            Updates++;
        }
        else
        {
            if (gpu.handle != 0) api.Destroy(gpu.handle);
            int capacity = dynamic ? Math.Max(n + n / 2, 64) : Math.Max(n, 3);
            int indexCapacity = !indexed ? 0 : dynamic ? Math.Max(ni + ni / 2, 96) : Math.Max(ni, 3);
            gpu.handle = api.Create(data, capacity, dynamic, idx, indexCapacity);
            gpu.capacity = capacity;
            gpu.indexCapacity = indexCapacity;
            gpu.indexed = indexed;
            gpu.dynamic = dynamic;
            Creates++;
        }
        gpu.vertexCount = n;
        gpu.uploadedVersion = mesh.version;
        gpu.uploads++;
        var b = mesh.bounds;
        gpu.boundsCenter = b.center;
        gpu.boundsRadius = b.extents.Length();
    }

    private int Interleave(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (scratch.Length < n) scratch = new GpuVertex[Math.Max(n, scratch.Length * 2)];
        var v = mesh.vertices;
        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        bool hasUv = uv.Length == n, hasC = col.Length == n;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            ref var o = ref scratch[i];
            o.position = v[i];
            o.normal = nrm[i];
            o.uv = hasUv ? uv[i] : Vector2.Zero;
            o.color = hasC ? col[i] : white;
        }
        return n;
    }

    private int Indices(Mesh mesh, GpuMesh gpu)
    {
        int subs = mesh.subMeshCount;
        if (gpu.subStart.Length != subs) { gpu.subStart = new int[subs]; gpu.subCount = new int[subs]; }
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length;
        if (indexScratch.Length < total) indexScratch = new ushort[Math.Max(total, indexScratch.Length * 2)];
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.GetTriangles(s);
            gpu.subStart[s] = at;
            gpu.subCount[s] = tris.Length;
            for (int i = 0; i < tris.Length; i++) indexScratch[at++] = (ushort)tris[i];
        }
        return at;
    }

    private int Unroll(Mesh mesh, GpuMesh gpu)
    {
        int subs = mesh.subMeshCount;
        if (gpu.subStart.Length != subs) { gpu.subStart = new int[subs]; gpu.subCount = new int[subs]; }
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length;
        if (scratch.Length < total) scratch = new GpuVertex[Math.Max(total, scratch.Length * 2)];

        var v = mesh.vertices;
        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        bool hasN = nrm.Length == v.Length, hasUv = uv.Length == v.Length, hasC = col.Length == v.Length;
        var white = new Color32(255, 255, 255, 255);
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.GetTriangles(s);
            gpu.subStart[s] = at;
            gpu.subCount[s] = tris.Length;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 face = default;
                if (!hasN)
                {
                    var a = v[tris[i]];
                    face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
                    float len = face.Length();
                    face = len > 1e-12f ? face / len : Vector3.UnitY;
                }
                for (int k = 0; k < 3; k++)
                {
                    int idx = tris[i + k];
                    ref var o = ref scratch[at++];
                    o.position = v[idx];
                    o.normal = hasN ? nrm[idx] : face;
                    o.uv = hasUv ? uv[idx] : Vector2.Zero;
                    o.color = hasC ? col[idx] : white;
                }
            }
        }
        return at;
    }

    /// <summary>Frees meshes not drawn during the last <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(int frame, int idleFrames)
    {
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.lastUsedFrame > idleFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            var gpu = meshes[mesh];
            Free(gpu);
            meshes.Remove(mesh);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var gpu in meshes.Values) Free(gpu);
        meshes.Clear();
    }

    private void Free(GpuMesh gpu)
    {
        if (gpu.handle != 0) api.Destroy(gpu.handle);
        if (gpu.shadowHandle != 0) api.Destroy(gpu.shadowHandle);
        gpu.handle = gpu.shadowHandle = 0;
    }
}
