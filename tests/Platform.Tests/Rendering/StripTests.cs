/*
 * Sweeps a kerbed road profile along paths with MeshBuilder.Strip and checks the mesh's width,
 * height, facing, texture coordinates, banking and closure. The tests read vertices by index:
 * rings follow one another along the path, and each holds two vertices per profile segment,
 * ordered left to right. Changing that layout in Strip breaks Edges and the direct index
 * arithmetic even when the shape is right.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class StripTests
{
    // A 10 m road (left to right, seen from above) with 0.2 m kerbs on both sides.
    private static readonly Vector2[] Road = [new(-5f, 0.2f), new(-4.5f, 0.2f), new(-4.5f, 0f), new(4.5f, 0f), new(4.5f, 0.2f), new(5f, 0.2f)];
    /// <summary>
    /// The six points of Road make five segments, so this must change with Road. Rings hold twice
    /// as many vertices, 10, because neighbouring segments do not share theirs.
    /// </summary>
    private const int RoadSegments = 5;

    private static Mesh Sweep(Vector3[] points, IReadOnlyList<float>? bank = null, int samples = 8)
    {
        var b = new MeshBuilder();
        b.Strip(points, Road, Color.gray, samples, bank);
        return b.ToMesh();
    }

    private static Vector3[] QuarterCircle(float radius, int points)
    {
        // from (0, 0, 0) heading +Z, turning right around (radius, 0, 0)
        var result = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // Runs from 0 to 90° inclusive, so at least two points are needed; one would give 0 /
            // 0. Five points are 22.5° apart and the last lands on (radius, 0, radius).
            float a = MathF.PI / 2f * i / (points - 1);
            result[i] = new(radius - radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return result;
    }

    /// <summary>For each ring: its outer left and right edge points (first and last section point).</summary>
    private static List<(Vector3 left, Vector3 right)> Edges(Mesh mesh)
    {
        // With 10 vertices to a ring, ring 0 gives vertices 0 and 9, ring 1 gives 10 and 19.
        int ring = RoadSegments * 2;
        var result = new List<(Vector3, Vector3)>();
        for (int i = 0; i < mesh.vertexCount; i += ring) result.Add((mesh.vertices[i], mesh.vertices[i + ring - 1]));
        return result;
    }

    public static TheoryData<string> Paths => ["straight", "quarter circle"];

    /// <summary>
    /// Any name but "straight" yields the quarter circle. Within this class the method's name hides
    /// System.IO.Path.
    /// </summary>
    private static Vector3[] Path(string name) => name == "straight"
        ? [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30)]
        : QuarterCircle(40f, 5);

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_flat_road_keeps_its_width_stays_level_and_faces_up(string path)
    {
        var mesh = Sweep(Path(path));
        var edges = Edges(mesh);
        // Without enough rings the loop below would check little or nothing.
        Assert.True(edges.Count > 4);
        foreach (var (left, right) in edges)
        {
            Assert.InRange(Vector3.Distance(left, right), 9.999f, 10.001f);
            Assert.InRange(left.Y, 0.1999f, 0.2001f);
            Assert.InRange(right.Y, 0.1999f, 0.2001f);
        }
        var tris = mesh.triangles;
        // Each gap between rings has five quads of two triangles, 30 indices; 25 rings would need
        // 24 × 30 = 720.
        Assert.Equal((edges.Count - 1) * RoadSegments * 2 * 3, tris.Length);
        MeshChecks.AssertUnitNormals(mesh);
        MeshChecks.AssertNormalsAgreeWithWinding(mesh, 0.99f);
        // the driving surface (section segment 2) faces straight up
        for (int i = 4; i < mesh.vertexCount; i += RoadSegments * 2)
            MeshBuilderTests.AssertNear(Vector3.UnitY, mesh.normals[i]);
    }

    [Fact]
    public void Road_passes_through_its_points_and_turns_with_the_curve()
    {
        var points = QuarterCircle(40f, 5);
        var mesh = Sweep(points, samples: 4);
        var edges = Edges(mesh);
        // every 4th ring sits on a control point, centred on it
        for (int i = 0; i < points.Length; i++)
        {
            var (l, r) = edges[i * 4];
            // The edges lie at kerb height, 0.2, while the control points lie at 0, so the
            // midpoint's height is dropped before comparing.
            MeshBuilderTests.AssertNear(points[i], ((l + r) * 0.5f).WithY(0f), 1e-3f);
        }
        // heading +Z the right edge is at +X; heading +X at the end, the right edge is at −Z
        Assert.True(edges[0].right.X > edges[0].left.X);
        Assert.True(edges[^1].right.Z < edges[^1].left.Z);
    }

    [Fact]
    public void Uv_v_is_the_distance_along_the_road_and_u_runs_across()
    {
        var b = new MeshBuilder();
        b.Strip([new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)], Road, Color.gray, samplesPerSegment: 5, uvLength: 2f);
        var mesh = b.ToMesh();
        int ring = RoadSegments * 2;
        for (int i = 0; i < mesh.vertexCount; i += ring)
        {
            // On this straight path Z equals the distance travelled, so V is Z / uvLength. It is
            // not wrapped to 0..1: the end at 20 m has V = 10.
            Assert.InRange(mesh.uv[i].Y, mesh.vertices[i].Z / 2f - 1e-3f, mesh.vertices[i].Z / 2f + 1e-3f);
            Assert.Equal(0f, mesh.uv[i].X);
            Assert.Equal(1f, mesh.uv[i + ring - 1].X);
        }
        Assert.InRange(mesh.uv[^1].Y, 9.999f, 10.001f);
    }

    [Fact]
    public void Positive_banking_raises_the_right_edge()
    {
        // Two samples per segment put the three control points on rings 0, 2 and 4, so the full
        // 30° falls on ring 2.
        var mesh = Sweep([new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)], bank: [0f, 30f, 0f], samples: 2);
        var edges = Edges(mesh);
        var (left, right) = edges[2];
        Assert.InRange(Vector3.Distance(left, right), 9.999f, 10.001f);
        // rolled 30° about the direction of travel: height difference = width × sin 30°
        Assert.InRange(right.Y - left.Y, 10f * 0.5f - 1e-3f, 10f * 0.5f + 1e-3f);
        Assert.Equal(edges[0].left.Y, edges[0].right.Y, 1e-4f);
        Assert.Equal(edges[^1].left.Y, edges[^1].right.Y, 1e-4f);
        // Ring 1 lies between 0° and 30°, so its height difference must lie between 0 and 5 m. The
        // wide range leaves the easing open; an even 15° would give about 2.59.
        Assert.InRange(edges[1].right.Y - edges[1].left.Y, 0.1f, 4.9f);
    }

    [Fact]
    public void A_hill_tilts_the_section_with_the_slope_without_rolling_it()
    {
        var mesh = Sweep([new(0, 0, 0), new(0, 5, 10), new(0, 10, 20)]);
        foreach (var (left, right) in Edges(mesh))
        {
            // Both edges share a height in the profile, so any difference here would be roll.
            Assert.Equal(left.Y, right.Y, 1e-3f);
            Assert.InRange(Vector3.Distance(left, right), 9.999f, 10.001f);
        }
        // Vertex 4 is the first one of the driving surface. Climbing 5 m in 10 m gives a normal
        // with Z of about -0.447, well past the limit.
        Assert.True(mesh.normals[4].Z < -0.1f, "the surface leans back towards the climb");
    }

    [Fact]
    public void A_closed_circuit_ends_where_it_starts()
    {
        Vector3[] square = [new(0, 0, 0), new(0, 0, 50), new(50, 0, 50), new(50, 0, 0)];
        var b = new MeshBuilder();
        b.Strip(square, Road, Color.gray, samplesPerSegment: 6, closed: true);
        var edges = Edges(b.ToMesh());

        // The closing stretch from the last point back to the first counts as a fourth segment,
        // and the starting ring is repeated at the end instead of being shared.
        Assert.Equal(4 * 6 + 1, edges.Count);
        MeshBuilderTests.AssertNear(edges[0].left, edges[^1].left);
        MeshBuilderTests.AssertNear(edges[0].right, edges[^1].right);
        // driving clockwise seen from above, the right edge is on the inside of the loop
        var middle = new Vector3(25f, 0.2f, 25f);
        // The middle is set at kerb height, level with the edges, so the distances compare
        // horizontal position only.
        Assert.All(edges, e => Assert.True(Vector3.Distance(e.right, middle) < Vector3.Distance(e.left, middle)));
    }
}
