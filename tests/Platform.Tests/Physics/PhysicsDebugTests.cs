/*
 * Checks the wire lines that PhysicsDebug.CollectLines puts into a caller's list, using one scene
 * that holds each kind of shape. After a second of settling, lines are picked out by kind, colour
 * and distance from a known centre, then compared with the shape's geometry. The same list is then
 * cleared and refilled to show that a repeat allocates nothing, and last of all collected without
 * a focus.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class PhysicsDebugTests
{
    [Fact]
    public void Wire_lines_trace_every_shape_where_it_is_and_cost_nothing_once_the_list_has_grown()
    {
        Rigidbody crate = null!, cart = null!;
        using var f = new PhysicsFixture(() =>
        {
            MeshGround(40, 2f); // 80 m square of triangles
            crate = DynamicBox(new Vector3(5, 3, 0), new Vector3(1f, 0.5f, 2f), 5f, "Crate");
            crate.transform.rotation = Quaternion.Euler(20f, 35f, 10f);
            // Without gravity the tilted crate stays in the air, so no contact lines mix with its
            // edges.
            crate.useGravity = false;
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(-5, 2, 0);
            ball.AddComponent<SphereCollider>().radius = 0.7f;
            var pole = new GameObject("Pole");
            pole.transform.position = new Vector3(0, 2, 8);
            var cap = pole.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f; cap.height = 2f; cap.direction = CapsuleDirection.Z;
            var zone = Wall(new Vector3(0, 1, -8), new Vector3(2, 2, 2), "Zone");
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            (cart, _) = Cart(new Vector3(0, 0.45f, 0));
            DynamicBox(new Vector3(-10, 0.5f, -10), Vector3.One, 1f, "Resting");
        });
        f.Seconds(1f);
        var lines = new List<DebugLine>();
        // The focus thins out only the ground's triangles: the pole, the zone and the resting box
        // all lie beyond 5 m and are still expected below.
        PhysicsDebug.CollectLines(lines, Vector3.Zero, 5f);

        // the crate: 12 edges whose ends are its corners
        var crateLines = lines.Where(l => l.kind == DebugLineKind.Body && Vector3.Distance(l.start, crate.position) < 1.5f && Vector3.Distance(l.start, crate.position) > 0.9f).ToList();
        // Corners lie √(0.5² + 0.25² + 1²) ≈ 1.15 m from the centre, inside the 0.9 to 1.5 m band
        // the filter keeps.
        Assert.Equal(12, crateLines.Count);
        // Undoing the rotation and taking absolute values folds all eight corners onto the single
        // point (0.5, 0.25, 1).
        var inv = Quaternion.Inverse(crate.rotation);
        foreach (var l in crateLines)
            foreach (var p in new[] { l.start, l.end })
            {
                var local = Vector3.Abs(inv * (p - crate.position));
                Assert.True(Vector3.Distance(local, new Vector3(0.5f, 0.25f, 1f)) < 1e-3f, $"corner {local}");
            }
        // the ball: three circles of its radius
        var ballLines = lines.Where(l => l.kind == DebugLineKind.Static && Vector3.Distance(l.start, new Vector3(-5, 2, 0)) < 1f).ToList();
        // Three circles of 16 segments each.
        Assert.Equal(48, ballLines.Count);
        Assert.All(ballLines, l => Assert.Equal(0.7f, Vector3.Distance(l.end, new Vector3(-5, 2, 0)), 3));
        // the pole runs along Z: every point is one radius from its axis segment
        var poleLines = lines.Where(l => l.kind == DebugLineKind.Static && Vector3.Distance(l.start, new Vector3(0, 2, 8)) < 1.2f).ToList();
        Assert.NotEmpty(poleLines);
        foreach (var l in poleLines)
        {
            var q = l.start - new Vector3(0, 2, 8);
            // The axis segment reaches height / 2 - radius = 1 - 0.3 = 0.7 m to each side.
            // Clamping finds its nearest point, for the round ends as well as the side.
            float along = Math.Clamp(q.Z, -0.7f, 0.7f);
            Assert.Equal(0.3f, Vector3.Distance(q, new Vector3(0, 0, along)), 3);
        }
        Assert.Equal(12, lines.Count(l => l.kind == DebugLineKind.Trigger));
        Assert.All(lines.Where(l => l.kind == DebugLineKind.Trigger), l => Assert.Equal(Color.yellow, l.color));
        // only the triangles near the focus: those touching a 5 m ball about the origin
        int near = lines.Count(l => l.kind == DebugLineKind.Static && MathF.Abs(l.start.Y) < 1e-4f && MathF.Abs(l.end.Y) < 1e-4f);
        // Three edges per triangle and two triangles per 2 m cell. The bounds stand for blocks of
        // 4 by 4 and 6 by 6 cells, as 5 m reaches into the third cell each way.
        Assert.InRange(near, 3 * 2 * 16, 3 * 2 * 36);
        // each wheel: a probe ray down the travel and the radius, its rim and its contact normal
        Assert.Equal(4, lines.Count(l => l.kind == DebugLineKind.Wheel && l.color == Color.cyan && MathF.Abs(Vector3.Distance(l.start, l.end) - 0.5f) < 1e-3f));
        // One normal per wheel also shows that all four stand on the ground. The ray length of 0.5
        // m above is 0.2 m of travel plus the 0.3 m radius.
        Assert.Equal(4, lines.Count(l => l.kind == DebugLineKind.Wheel && l.color == Color.red));
        // the resting box's contacts with the ground, normals up
        var contacts = lines.Where(l => l.kind == DebugLineKind.Contact).ToList();
        Assert.InRange(contacts.Count, 1, 32); // up to four per triangle under it
        Assert.All(contacts, l => Assert.True(MathF.Abs(l.start.Y) < 0.02f && MathF.Abs(l.end.X - l.start.X) < 1e-3f && l.start.X < -9f, $"{l.start} {l.end}"));
        int count = lines.Count;

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            lines.Clear();
            PhysicsDebug.CollectLines(lines, Vector3.Zero, 5f);
        }));
        // The refill must give as many lines as before, or zero bytes could just mean that less
        // was drawn.
        Assert.Equal(count, lines.Count);

        lines.Clear();
        PhysicsDebug.CollectLines(lines);
        // Without a focus the whole grid is drawn, and an edge shared by two triangles is counted
        // for both: 40 × 40 × 2 × 3 = 9600.
        Assert.Equal(40 * 40 * 2 * 3, lines.Count(l => l.kind == DebugLineKind.Static && MathF.Abs(l.start.Y) < 1e-4f && MathF.Abs(l.end.Y) < 1e-4f));
        Assert.Contains("body Crate dynamic", PhysicsDebug.Dump());
    }
}
