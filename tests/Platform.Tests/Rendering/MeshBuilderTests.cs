/*
 * Checks the geometry MeshBuilder produces: vertex and triangle counts, closed surfaces, winding,
 * normals, sizes, image orientation, nested transforms and sub-meshes. Solids maps a name to a
 * build action with its expected counts, and the theories look their cases up there, so a name in
 * InlineData has to exist in the table. Each test fills a new builder, turns it into a Mesh and
 * hands it to MeshChecks or compares single vertices with AssertNear.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Away from the origin and turned about three axes, so a primitive that ignores its position
    /// or rotation can't pass by symmetry.
    /// </summary>
    private static readonly Vector3 At = new(1f, 2f, 3f);
    private static readonly Quaternion Turned = Quaternion.Euler(20f, 35f, 10f);

    /// <summary>
    /// Gives a point inside the capsule for a point on its surface. In the table halfLength is 1:
    /// half the height of 3 less the cap radius of 0.5. The spine is taken along Y, so this holds
    /// only for an unrotated capsule.
    /// </summary>
    private static Vector3 OnAxis(Vector3 p, float halfLength)
    {
        // nearest point of the Y-axis segment through At (the capsule's spine)
        float y = Math.Clamp(p.Y - At.Y, -halfLength, halfLength);
        return new(At.X, At.Y + y, At.Z);
    }

    /// <summary>
    /// Gives the nearest point on the circle running through the middle of the torus tube: At +
    /// (1.3, 0, 0) with major 1 gives At + (1, 0, 0). The height is dropped first, so the torus
    /// must lie flat, and a point straight above At has no direction to normalize.
    /// </summary>
    private static Vector3 OnRing(Vector3 p, float major)
    {
        var flat = new Vector3(p.X - At.X, 0f, p.Z - At.Z);
        return At + Vector3.Normalize(flat) * major;
    }

    // name → (build, vertices, triangles, interior point for a surface point)
    private static readonly Dictionary<string, (Action<MeshBuilder> build, int vertices, int triangles, Func<Mesh, Vector3, Vector3>? inside)> Solids = new()
    {
        ["box"] = (b => b.Box(At, new(2f, 1f, 4f), Color.red, Turned), 24, 12, null),
        ["bevelled box"] = (b => b.BevelledBox(At, new(2f, 1f, 4f), 0.2f, Color.red, Turned), 96, 44, null),
        ["wedge"] = (b => b.Wedge(At, new(2f, 1f, 4f), Color.red, Turned), 18, 8, null),
        ["flat cylinder"] = (b => b.Cylinder(At, 0.5f, 2f, 8, Color.red, Turned), 48, 28, null),
        ["smooth cylinder"] = (b => b.Cylinder(At, 0.5f, 2f, 8, Color.red, Turned, smooth: true), 34, 28, null),
        ["cone"] = (b => b.Cone(At, 0.5f, 2f, 8, Color.red, Turned), 32, 14, null),
        ["frustum"] = (b => b.Frustum(At, 1f, 0.5f, 2f, 6, Color.red), 36, 20, null),
        ["smooth sphere"] = (b => b.Sphere(At, 1.5f, Color.red, subdivisions: 1), 42, 80, null),
        ["flat sphere"] = (b => b.Sphere(At, 1.5f, Color.red, Turned, subdivisions: 1, smooth: false), 240, 80, null),
        ["capsule"] = (b => b.Capsule(At, 0.5f, 3f, Color.red, segments: 8, capRings: 2), 54, 64, (_, p) => OnAxis(p, 1f)),
        ["smooth torus"] = (b => b.Torus(At, 1f, 0.3f, Color.red, majorSegments: 8, minorSegments: 4), 45, 64, (_, p) => OnRing(p, 1f)),
        ["flat torus"] = (b => b.Torus(At, 1f, 0.3f, Color.red, majorSegments: 8, minorSegments: 4, smooth: false), 128, 64, (_, p) => OnRing(p, 1f)),
        ["closed lathe"] = (b => b.Lathe(At, [new(0f, -1f), new(1f, -1f), new(1f, 1f), new(0f, 1f)], 8, Color.red), 80, 32, null),
    };

    [Theory]
    [InlineData("box")]
    [InlineData("bevelled box")]
    [InlineData("wedge")]
    [InlineData("flat cylinder")]
    [InlineData("smooth cylinder")]
    [InlineData("cone")]
    [InlineData("frustum")]
    [InlineData("smooth sphere")]
    [InlineData("flat sphere")]
    [InlineData("capsule")]
    [InlineData("smooth torus")]
    [InlineData("flat torus")]
    [InlineData("closed lathe")]
    public void Solid_primitives_are_closed_with_outward_unit_normals(string name)
    {
        var (build, vertices, triangles, inside) = Solids[name];
        var builder = new MeshBuilder();
        build(builder);
        var mesh = builder.ToMesh(name);

        // The counts follow from which corners share vertices. A box has 6 faces of 4 vertices, 24
        // in all, and 12 triangles. A flat cylinder of 8 segments has 8 × 4 side and 2 × 8 cap
        // vertices, 48; smooth sides share columns but repeat one at the seam, so 2 × 9 + 16 = 34.
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles * 3, mesh.triangles.Length);
        Assert.Equal(vertices, mesh.colors.Length);
        Assert.Equal(vertices, mesh.uv.Length);
        Assert.All(mesh.colors, c => Assert.Equal((Color32)Color.red, c));
        MeshChecks.AssertUnitNormals(mesh);
        MeshChecks.AssertClosed(mesh);
        Vector3 centroid = MeshChecks.Centroid(mesh);
        // The average vertex works as the interior point for the convex solids. For a torus it
        // would fall in the hole, and the inner half of the tube would seem to face inward, so
        // such shapes bring their own function.
        MeshChecks.AssertFacesOutward(mesh, p => inside is null ? centroid : inside(mesh, p));
        MeshChecks.AssertNormalsAgreeWithWinding(mesh);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("flat cylinder")]
    [InlineData("wedge")]
    public void Flat_primitives_give_each_vertex_its_face_normal(string name)
    {
        var builder = new MeshBuilder();
        Solids[name].build(builder);
        // A cosine of 0.9999 allows under 1° between vertex normal and face, where the default of
        // 0.5 allows up to 60° for smooth shapes. Normals averaged across an edge would fail here.
        MeshChecks.AssertNormalsAgreeWithWinding(builder.ToMesh(), minCos: 0.9999f);
    }

    [Theory]
    [InlineData("box", 2f, 1f, 4f)]
    [InlineData("wedge", 2f, 1f, 4f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 3f, 1f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("torus", 2.6f, 0.6f, 2.6f)]
    [InlineData("plane", 4f, 0f, 6f)]
    public void Primitives_span_their_size_around_their_centre(string name, float x, float y, float z)
    {
        // Nothing is rotated here, so the axis-aligned bounds equal the size itself. For the torus
        // that is 2 × (1 + 0.3) = 2.6 across and 2 × 0.3 = 0.6 high.
        var b = new MeshBuilder();
        switch (name)
        {
            case "box": b.Box(At, new(2f, 1f, 4f), Color.white); break;
            case "wedge": b.Wedge(At, new(2f, 1f, 4f), Color.white); break;
            case "cylinder": b.Cylinder(At, 0.5f, 2f, 8, Color.white); break;
            case "capsule": b.Capsule(At, 0.5f, 3f, Color.white, segments: 8); break;
            case "sphere": b.Sphere(At, 1.5f, Color.white, subdivisions: 2); break;
            case "torus": b.Torus(At, 1f, 0.3f, Color.white, majorSegments: 8, minorSegments: 4); break;
            case "plane": b.Plane(At, new(4f, 6f), Color.white); break;
        }
        var bounds = b.ToMesh().bounds;
        AssertNear(At, bounds.center);
        AssertNear(new(x, y, z), bounds.size);
    }

    [Fact]
    public void Ground_plane_faces_up_by_the_cross_product_rule_and_maps_the_image_from_above()
    {
        var b = new MeshBuilder();
        b.Plane(Vector3.Zero, new(4f, 6f), Color.white, subdivisionsX: 2, subdivisionsZ: 3);
        var mesh = b.ToMesh();

        // A grid of 2 by 3 cells has 3 × 4 = 12 vertices and 2 × 3 × 2 = 12 triangles, so the
        // vertices are shared between cells.
        Assert.Equal(12, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length / 3);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vector3 n = Vector3.Normalize(MeshChecks.FaceNormal(mesh, mesh.triangles, t));
            AssertNear(Vector3.UnitY, n);
        }
        Assert.All(mesh.normals, n => AssertNear(Vector3.UnitY, n));
        // uv (0, 0), the image's top-left, is at the far left corner (−X, +Z)
        int topLeft = Array.FindIndex(mesh.uv, uv => uv == Vector2.Zero);
        AssertNear(new(-2f, 0f, 3f), mesh.vertices[topLeft]);
        int bottomRight = Array.FindIndex(mesh.uv, uv => uv == Vector2.One);
        AssertNear(new(2f, 0f, -3f), mesh.vertices[bottomRight]);
    }

    [Fact]
    public void Box_side_images_read_upright_from_outside()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One * 2f, Color.white);
        var mesh = b.ToMesh();
        // the −Z face seen by a viewer looking along +Z: top-left of the image is at (−1, +1)
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // Other faces have a (0, 0) corner as well, so the normal has to match too. The first
            // match decides the test, and running out of vertices fails it.
            if (mesh.normals[i] != -Vector3.UnitZ || mesh.uv[i] != Vector2.Zero) continue;
            AssertNear(new(-1f, 1f, -1f), mesh.vertices[i]);
            return;
        }
        Assert.Fail("no top-left corner on the −Z face");
    }

    [Fact]
    public void Transforms_nest_and_mirrored_parts_stay_outward()
    {
        var b = new MeshBuilder();
        // The negative X scale mirrors the box, which turns its triangles inside out unless their
        // winding is reversed; the outward and winding checks below depend on that reversal.
        b.PushTransform(new(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), new(-1f, 2f, 1f));
        b.Box(new(0f, 0f, 1f), Vector3.One, Color.blue);
        b.PopTransform();
        var mesh = b.ToMesh();

        // (0, 0, 1) scaled, then yawed 90° (forward → right), then moved 10 along X
        AssertNear(new(11f, 0f, 0f), mesh.bounds.center);
        AssertNear(new(1f, 2f, 1f), mesh.bounds.size);
        MeshChecks.AssertClosed(mesh);
        MeshChecks.AssertFacesOutward(mesh, _ => new(11f, 0f, 0f));
        MeshChecks.AssertNormalsAgreeWithWinding(mesh, 0.9999f);
        // The one pushed transform is already popped, so another pop finds nothing to remove and
        // must throw.
        Assert.Throws<InvalidOperationException>(b.PopTransform);
    }

    [Fact]
    public void Parts_go_to_the_selected_sub_mesh_and_append_copies_a_mesh_with_a_tint()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.white);
        // Sub-mesh 1 is skipped on purpose: it must still exist, empty, so that index 2 keeps its
        // meaning and the count is 3.
        b.subMesh = 2;
        var part = new MeshBuilder();
        part.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Color(1f, 0.5f, 1f));
        b.Append(part.ToMesh(), new(0f, 5f, 0f), Quaternion.Identity, Vector3.One, new Color(0.5f, 1f, 1f));
        var mesh = b.ToMesh();

        Assert.Equal(3, mesh.subMeshCount);
        Assert.Equal(36, mesh.GetTriangles(0).Length);
        Assert.Empty(mesh.GetTriangles(1));
        // The box took vertices 0 to 23, so the appended triangle's indices 0, 1, 2 are shifted by
        // 24.
        Assert.Equal([24, 25, 26], mesh.GetTriangles(2));
        AssertNear(new(0f, 6f, 0f), mesh.vertices[25]);
        // The tint multiplies channel by channel: (1, 0.5, 1) × (0.5, 1, 1) = (0.5, 0.5, 1).
        Assert.Equal((Color32)new Color(0.5f, 0.5f, 1f), mesh.colors[24]);
        AssertNear(-Vector3.UnitZ, mesh.normals[24]);
    }

    /// <summary>
    /// The tolerance limits the distance between the points, not each coordinate. MeshTests uses
    /// this helper too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
