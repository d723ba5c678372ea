/*
 * Checks Mesh itself with hand-written vertices and indices: computed normals and bounds,
 * sub-meshes, refused input and the reuse of arrays. A mesh ties its data together by vertex
 * count, so the order of calls matters: vertices go in before the triangles and attributes that
 * refer to them. The last test follows the rebuild cycle of a mesh that changes each frame,
 * comparing array references to show that storage is kept.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class MeshTests
{
    // Two triangles of a unit quad in the XZ plane facing +Y, first with shared vertices, then without.
    private static readonly Vector3[] Shared = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];
    /// <summary>
    /// Both triangles use corners 0 and 2, the quad's diagonal, so four vertices are enough. Split
    /// after the third index, the list also serves as the expected joining of two sub-meshes.
    /// </summary>
    private static readonly int[] SharedTris = [0, 1, 2, 0, 2, 3];

    [Fact]
    public void Recalculated_normals_are_flat_for_separate_vertices_and_averaged_for_shared_ones()
    {
        // a roof ridge along Z: two slopes meeting at x = 0
        Vector3 l0 = new(-1, 0, 0), l1 = new(-1, 0, 1), r0 = new(1, 0, 0), r1 = new(1, 0, 1), t0 = new(0, 1, 0), t1 = new(0, 1, 1);
        // The ridge points t0 and t1 appear once per slope, so vertices 2 and 4 share a position
        // but belong to different faces and keep different normals.
        var flat = new Mesh { vertices = [l0, l1, t1, t0, t1, r1, r0, t0], triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7] };
        flat.RecalculateNormals();
        var left = Vector3.Normalize(new Vector3(-1, 1, 0));
        MeshBuilderTests.AssertNear(left, flat.normals[2]);
        MeshBuilderTests.AssertNear(new Vector3(-left.X, left.Y, 0), flat.normals[4]);

        // Here both slopes use the same ridge vertices. Their normals (-1, 1, 0) and (1, 1, 0)
        // weigh equally, so the X parts cancel and the ridge points straight up.
        var shared = new Mesh { vertices = [l0, l1, t1, t0, r1, r0], triangles = [0, 1, 2, 0, 2, 3, 2, 4, 5, 2, 5, 3] };
        shared.RecalculateNormals();
        MeshBuilderTests.AssertNear(Vector3.UnitY, shared.normals[2]);
        MeshBuilderTests.AssertNear(left, shared.normals[0]);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = new Mesh { vertices = [new(-1, 2, 3), new(4, -5, 6), new(0, 0, -7)] };
        MeshBuilderTests.AssertNear(new(-1, -5, -7), mesh.bounds.min);
        MeshBuilderTests.AssertNear(new(4, 2, 6), mesh.bounds.max);
        mesh.vertices[0] = new(-10, 0, 0);
        // Writing into the array passes no setter, so the bounds have to be recalculated by hand
        // after such an edit.
        mesh.RecalculateBounds();
        Assert.Equal(-10f, mesh.bounds.min.X);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var mesh = new Mesh { vertices = Shared };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);

        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        // Reading triangles joins the sub-meshes in order, while assigning it puts everything into
        // sub-mesh 0 and drops the others.
        Assert.Equal(SharedTris, mesh.triangles);
        mesh.triangles = SharedTris;
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(1));
    }

    [Fact]
    public void Invalid_geometry_is_refused()
    {
        var mesh = new Mesh { vertices = Shared, triangles = SharedTris };
        // Four vertices allow indices 0 to 3, so 4 is one past the end. The next two calls break
        // other rules: indices come in threes, and normals must match the vertex count.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 4], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[3]));
        // shrinking below what the triangles use would leave dangling indices
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices(new Vector3[3]));
    }

    [Fact]
    public void A_new_vertex_count_drops_attributes_that_no_longer_fit()
    {
        var mesh = new Mesh { vertices = Shared, normals = new Vector3[4], colors = new Color32[4], uv = new Vector2[4] };
        mesh.SetVertices(new Vector3[6]);
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.colors);
        Assert.Empty(mesh.uv);
    }

    [Fact]
    public void Rebuilding_with_unchanged_counts_reuses_the_arrays_and_bumps_the_version()
    {
        var mesh = new Mesh();
        mesh.MarkDynamic();
        var quad = new Vector3[4];
        var colors = new Color32[4];
        mesh.SetVertices(quad);
        mesh.SetColors(colors);
        mesh.SetTriangles(SharedTris, 0);
        // These references are taken after the first fill, so the loop can tell refilled arrays
        // from newly allocated ones.
        Vector3[] vertices = mesh.vertices;
        Color32[] storedColors = mesh.colors;
        int[] tris = mesh.GetTriangles(0);

        for (int frame = 1; frame <= 3; frame++)
        {
            int before = mesh.version;
            // as a skid-mark trail does every frame: clear, then write the same amount again
            mesh.Clear();
            Assert.Equal(0, mesh.vertexCount);
            Assert.Empty(mesh.triangles);
            quad[0] = new(frame, 0, 0);
            mesh.SetVertices(quad);
            mesh.SetColors(colors);
            mesh.SetTriangles(SharedTris, 0);

            Assert.Same(vertices, mesh.vertices);
            Assert.Same(storedColors, mesh.colors);
            Assert.Same(tris, mesh.GetTriangles(0));
            Assert.Equal(new Vector3(frame, 0, 0), mesh.vertices[0]);
            // The arrays stay the same objects, so a reference comparison can't reveal new
            // content; the version has to rise instead.
            Assert.True(mesh.version > before);
        }
        Assert.True(mesh.isDynamic);

        // Eight vertices don't fit an array of four, so this is where a new one must appear.
        mesh.SetVertices(new Vector3[8]);
        Assert.NotSame(vertices, mesh.vertices);
    }
}
