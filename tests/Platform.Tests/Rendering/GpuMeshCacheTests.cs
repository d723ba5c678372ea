/*
 * Checks when GpuMeshCache creates, updates, replaces and frees GPU buffers, and what data it puts
 * in them. The cache writes to RecordingBuffers, which asserts that handles and sizes are valid
 * and logs each call; the tests then read that log, the live buffers and the cache's last upload.
 * Frame numbers are passed to Get by hand, so a mesh's age is whatever the test says it is.
 * ShadowArray needs the entry that Get returned for the same mesh, so Get comes first.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class GpuMeshCacheTests
{
    /// <summary>Stands in for the GPU: records what was created, updated and destroyed.</summary>
    private sealed class RecordingBuffers : IVertexBufferApi
    {
        /// <summary>
        /// Calls in order, with vertex and index counts, such as "create 24v 36i"; capacity is left
        /// out.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// An entry exists from Create until Destroy, so whatever remains after Clear would be a
        /// leak.
        /// </summary>
        public readonly Dictionary<uint, (int capacity, int indexCapacity, bool dynamic)> Live = new();
        /// <summary>
        /// Holds the data of the latest Create; Update does not touch it, so read it before another
        /// buffer is made.
        /// </summary>
        public Vector3[] CreatedPositions = [];
        public ushort[] CreatedIndices = [];
        /// <summary>
        /// Incremented before use, so handles start at 1 and a destroyed buffer's number is not
        /// handed out again.
        /// </summary>
        private uint next;

        public uint Create(ReadOnlySpan<GpuVertex> vertices, int capacity, bool dynamic, ReadOnlySpan<ushort> indices = default, int indexCapacity = 0)
        {
            Assert.True(vertices.Length <= capacity && indices.Length <= indexCapacity, "data must fit the new buffer");
            Live[++next] = (capacity, indexCapacity, dynamic);
            CreatedPositions = vertices.ToArray().Select(v => v.position).ToArray();
            CreatedIndices = indices.ToArray();
            Calls.Add($"create {vertices.Length}v {indices.Length}i");
            return next;
        }

        public void Update(uint handle, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices = default)
        {
            Assert.True(Live.ContainsKey(handle), "update of a destroyed buffer");
            // The limits are those given at creation, so an update may grow the data but not
            // beyond the reserved room.
            Assert.True(vertices.Length <= Live[handle].capacity && indices.Length <= Live[handle].indexCapacity, "update overruns the buffer");
            Calls.Add($"update {vertices.Length}v {indices.Length}i");
        }

        public void Destroy(uint handle)
        {
            // Remove returns false for a missing handle, which catches unknown handles as well as
            // repeated ones.
            Assert.True(Live.Remove(handle), "destroyed twice");
            Calls.Add("destroy");
        }
    }

    // a strip of n quads along +X facing up, with normals and vertex colours, as the skid marks build it
    private static void Strip(Mesh mesh, int quads, byte alpha)
    {
        // Neighbouring quads share a pair of corners: 10 quads need 11 pairs, hence 22 vertices
        // and 60 indices.
        var v = new Vector3[(quads + 1) * 2];
        var n = new Vector3[v.Length];
        var c = new Color32[v.Length];
        var t = new int[quads * 6];
        for (int i = 0; i <= quads; i++)
        {
            v[i * 2] = new Vector3(i, 0f, 0f);
            v[i * 2 + 1] = new Vector3(i, 0f, 1f);
            n[i * 2] = n[i * 2 + 1] = Vector3.UnitY;
            c[i * 2] = c[i * 2 + 1] = new Color32(0, 0, 0, alpha);
        }
        for (int i = 0; i < quads; i++)
        {
            int a = i * 2;
            // Both triangles wind so that their cross product points up: (0,0,1) × (1,0,0) =
            // (0,1,0), in line with the stored normals.
            t[i * 6] = a; t[i * 6 + 1] = a + 1; t[i * 6 + 2] = a + 2;
            t[i * 6 + 3] = a + 2; t[i * 6 + 4] = a + 1; t[i * 6 + 5] = a + 3;
        }
        mesh.Clear();
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetColors(c);
        mesh.SetTriangles(t, 0);
    }

    [Fact]
    public void An_unchanged_mesh_uploads_once_and_a_rebuilt_one_updates_its_buffer_in_place()
    {
        var gpu = new RecordingBuffers();
        var cache = new GpuMeshCache(gpu);
        var still = new MeshBuilder();
        still.Box(Vector3.Zero, Vector3.One, Color.white);
        var box = still.ToMesh("box");
        var marks = new Mesh("marks");
        marks.MarkDynamic();

        for (int frame = 1; frame <= 30; frame++)
        {
            // Alpha changes every frame and peaks at 30 · 8 = 240, which still fits a byte and
            // identifies the last rebuild.
            Strip(marks, 10, (byte)(frame * 8));   // rebuilt every frame at the same size
            cache.Get(box, frame);
            cache.Get(marks, frame);
        }
        Assert.Equal(["create 24v 36i", "create 22v 60i"], gpu.Calls.Take(2));
        // Frame 1 accounts for the two creates; frames 2 to 30 give 29 updates for the strip and
        // nothing for the unchanged box.
        Assert.Equal(Enumerable.Repeat("update 22v 60i", 29), gpu.Calls.Skip(2));

        // the last upload carries the last rebuild
        Assert.All(cache.LastUpload.ToArray(), v => Assert.Equal(240, v.color.a));
        Assert.Equal(marks.GetTriangles(0).Select(i => (ushort)i), cache.LastIndices.ToArray());

        // growing within the headroom of a dynamic buffer still updates; growing past it makes a new buffer
        Strip(marks, 12, 255);
        cache.Get(marks, 31);
        Assert.Equal("update 26v 72i", gpu.Calls[^1]);
        Strip(marks, 40, 255);
        cache.Get(marks, 32);
        Assert.Equal(["destroy", "create 82v 240i"], gpu.Calls.TakeLast(2));
        // The box and the enlarged strip remain; the strip's outgrown buffer must be gone.
        Assert.Equal(2, gpu.Live.Count);
    }

    [Fact]
    public void A_static_mesh_that_changes_becomes_dynamic_and_changed_geometry_reaches_the_gpu()
    {
        var gpu = new RecordingBuffers();
        var cache = new GpuMeshCache(gpu);
        var mesh = new Mesh("ramp") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], triangles = [0, 2, 1] };
        cache.Get(mesh, 1);
        Assert.False(gpu.Live.Single().Value.dynamic);

        mesh.vertices[1] = new Vector3(5f, 0f, 0f);   // written in place: nothing to see until marked
        cache.Get(mesh, 2);
        // The log still holds just the first create, so the second Get uploaded nothing.
        Assert.Single(gpu.Calls);
        mesh.MarkModified();
        var g = cache.Get(mesh, 3);
        Assert.Equal(new Vector3(5f, 0f, 0f), cache.LastUpload[1].position);
        Assert.True(gpu.Live.Single().Value.dynamic);   // it changes, so it now lives in a dynamic buffer

        mesh.RecalculateBounds();                          // culling uses the bounds of the latest upload
        g = cache.Get(mesh, 4);
        // The corners span 0–5 in X and 0–1 in Z, which puts the centre at (2.5, 0, 0.5). The
        // radius is half the diagonal, √6.5 ≈ 2.55.
        Assert.Equal(new Vector3(2.5f, 0f, 0.5f), g.boundsCenter);
        Assert.Equal(MathF.Sqrt(2.5f * 2.5f + 0.5f * 0.5f), g.boundsRadius, 4);
    }

    [Fact]
    public void Meshes_without_normals_are_unrolled_with_face_normals_and_sub_meshes_keep_their_ranges()
    {
        var gpu = new RecordingBuffers();
        var cache = new GpuMeshCache(gpu);
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        var g = cache.Get(mesh, 1);

        Assert.False(g.indexed);
        // Without normals each triangle gets its own three corners, so the two sub-meshes start at
        // vertices 0 and 3 and no index buffer is used.
        Assert.Equal([0, 3], g.subStart);
        Assert.Equal([3, 3], g.subCount);
        Assert.All(cache.LastUpload.ToArray(), v => Assert.Equal(Vector3.UnitY, v.normal));
        // The mesh sets no colours, so its vertices must come out opaque white.
        Assert.All(cache.LastUpload.ToArray(), v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        // Unrolled corner 5 is the last index of the second triangle, vertex 3 of the mesh.
        Assert.Equal(new Vector3(1, 0, 0), cache.LastUpload[5].position);
    }

    [Fact]
    public void Meshes_not_drawn_for_a_while_are_freed()
    {
        var gpu = new RecordingBuffers();
        var cache = new GpuMeshCache(gpu);
        var a = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 2, 1] };
        var b = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 2, 1] };
        cache.Get(a, 1);
        cache.Get(b, 1);
        cache.Get(a, 500);
        // At frame 500 with a limit of 300, b was last fetched 499 frames ago and is freed, while
        // a was fetched in this frame and stays.
        cache.Sweep(500, 300);
        Assert.Equal(1, cache.Count);
        Assert.Single(gpu.Live);
        cache.Get(b, 501);   // back in view: uploaded again
        Assert.Equal(2, gpu.Live.Count);
        cache.Clear();
        Assert.Empty(gpu.Live);
    }

    [Fact]
    public void The_shadow_pass_gets_a_welded_copy_with_every_triangle_and_dynamic_meshes_their_own_array()
    {
        var gpu = new RecordingBuffers();
        var cache = new GpuMeshCache(gpu);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.white);
        // A second sub-mesh makes the test cover index ranges that do not start at zero.
        b.subMesh = 1;
        b.Cylinder(new Vector3(0f, 2f, 0f), 0.5f, 1f, 8, Color.white);
        var mesh = b.ToMesh("parts");
        var g = cache.Get(mesh, 1);

        uint shadow = cache.ShadowArray(mesh, g);
        Assert.NotEqual(g.handle, shadow);
        // ShadowArray made the latest buffer, so the recorded positions are the welded ones. A box
        // alone drops from 24 vertices to 8 once normals no longer keep its corners apart.
        Assert.True(gpu.CreatedPositions.Length < mesh.vertexCount / 2, "corners shared by faces are welded");
        Assert.Equal(gpu.CreatedPositions.Length, gpu.CreatedPositions.Distinct().Count());
        // same index ranges, and each corner of each triangle in the same place
        int at = 0;
        // Walks the sub-meshes in order with one running index. Comparing positions and not index
        // values allows welding to renumber vertices, and the final length check rules out extra
        // indices.
        for (int s = 0; s < mesh.subMeshCount; s++)
            foreach (int t in mesh.GetTriangles(s))
                Assert.Equal(mesh.vertices[t], gpu.CreatedPositions[gpu.CreatedIndices[at++]]);
        Assert.Equal(at, gpu.CreatedIndices.Length);

        Assert.Equal(shadow, cache.ShadowArray(mesh, cache.Get(mesh, 2)));   // kept while unchanged
        int live = gpu.Live.Count;

        var marks = new Mesh("marks");
        marks.MarkDynamic();
        Strip(marks, 4, 255);
        var m = cache.Get(marks, 2);
        // The strip's own handle comes back, so a mesh rebuilt every frame costs one buffer and
        // one upload, as the live count confirms.
        Assert.Equal(m.handle, cache.ShadowArray(marks, m));
        Assert.Equal(live + 1, gpu.Live.Count);

        // Clear must also release the welded shadow copy, which has a handle of its own.
        cache.Clear();
        Assert.Empty(gpu.Live);
    }
}
