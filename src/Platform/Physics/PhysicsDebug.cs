/*
 * Reads the current physics world and reports it in two forms: a text dump, and coloured line
 * segments in world space. Both entry points take the world from PhysicsWorld.Current, flush it
 * before reading, then walk the bodies with their colliders and wheels, followed by the standalone
 * colliders. For the segments, helpers break each shape, wheel and contact down into straight
 * lines, and all of them append to the one list the caller passed in. Nothing is kept here between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

/// <summary>Text dump of the physics world (tests, logs) and wire lines for a debug drawer.</summary>
public static class PhysicsDebug
{
    /// <summary>Bodies, colliders, triggers, wheels and live contact pairs, one line each, in registration order.</summary>
    public static string Dump()
    {
        var w = PhysicsWorld.Current;
        if (w is null) return "no physics world\n";
        // The scene queries flush before they read too; the counts, bounds and shapes printed
        // below are read only after this.
        w.Flush();
        var sb = new StringBuilder();
        // Fixes the decimal point whatever the machine's locale, and the lines end in a plain \n,
        // so dumps from different machines can be compared as text.
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $"world step {w.stepCount} gravity {F(w.gravity)} bodies {w.bodies.Count} static {w.standalone.Count} triggers {w.triggers.Count} wheels {w.wheels.Count}\n");
        foreach (var rb in w.bodies)
        {
            // Relies on each entry of the world's body list having an engine body; a null one
            // would throw at IsActive below.
            var b = rb.body!;
            sb.Append(ci, $"body {rb.gameObject.name} {(rb.isKinematic ? "kinematic" : "dynamic")} mass {rb.mass:0.###} pos {F(rb.position)} vel {F(rb.velocity)} ang {F(rb.angularVelocity)} com {F(rb.centerOfMass)} {(b.IsActive ? "awake" : "asleep")} constraints {rb.constraints}\n");
            foreach (var c in rb.colliders) DumpCollider(sb, c);
            foreach (var wc in rb.wheels)
            {
                var m = wc.model;
                sb.Append(ci, $"  wheel {wc.gameObject.name} grounded {m.grounded} compression {m.compression:0.####} load {m.load:0.#} rpm {wc.rpm:0.##} motor {wc.motorTorque:0.#} brake {wc.brakeTorque:0.#} steer {wc.steerAngle:0.##} slip {m.hit.forwardSlip:0.###}/{m.hit.sidewaysSlip:0.###}\n");
            }
        }
        foreach (var c in w.standalone)
        {
            // DumpCollider starts its line with two spaces, which indents it under a body. Here
            // there is no body line, so the prefix goes on the same line.
            sb.Append("static ");
            DumpCollider(sb, c);
        }
        w.events.Dump(sb);
        return sb.ToString();
    }

    private static void DumpCollider(StringBuilder sb, Collider c)
    {
        var b = c.bounds;
        sb.Append(CultureInfo.InvariantCulture, $"  collider {c.gameObject.name} {c.GetType().Name}{(c.isTrigger ? " trigger" : "")} layer {c.gameObject.layer} shapes {c.shapes.Count} bounds {F(b.min)}..{F(b.max)}\n");
    }

    /// <summary>
    /// Up to three decimals with trailing zeros dropped: (1.5, 0, -2.25) prints just so, and 0.0004
    /// prints as 0. Differences smaller than that do not show in a dump.
    /// </summary>
    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    /// <summary>
    /// World-space wire lines of the physics world for the debug view, appended to <paramref name="into"/>
    /// (allocation-free once the list has grown to the scene's size): every collider's shape (dynamic bodies
    /// green, sleeping ones dark green, kinematic blue, static grey, triggers yellow), each wheel's
    /// suspension probe (cyan), rim (white) and ground contact with its normal (red), and every touching
    /// contact point with its normal (magenta). Mesh triangles are drawn only within
    /// <paramref name="meshRadius"/> of <paramref name="focus"/> (the camera), as a whole road would bury the view.
    /// </summary>
    public static void CollectLines(List<DebugLine> into, Vector3 focus, float meshRadius = 60f)
    {
        var w = PhysicsWorld.Current;
        // Without a world the list stays as it was. It is not cleared with one either, so a caller
        // who redraws each frame must empty it first.
        if (w is null) return;
        w.Flush();
        var lines = new Lines(into);
        foreach (var rb in w.bodies)
        {
            var b = rb.body!;
            // Kinematic is tested before sleep, so a sleeping kinematic body is still blue.
            var bodyColor = rb.isKinematic ? Color.blue : b.IsActive ? Color.green : new Color(0f, 0.45f, 0f, 1f);
            foreach (var c in rb.colliders) Shapes(ref lines, c, c.isTrigger ? Color.yellow : bodyColor, c.isTrigger ? DebugLineKind.Trigger : DebugLineKind.Body, focus, meshRadius);
            foreach (var wc in rb.wheels) Wheel(ref lines, wc);
            foreach (var arb in b.Contacts)
            {
                // Taken by reference, so the contact data is read in place and not copied.
                ref var cd = ref arb.Handle.Data;
                uint mask = cd.UsageMask;
                for (int k = 0; k < 4; k++)
                {
                    // Bit k of the mask says whether slot k holds a live contact. A mask of 0101
                    // draws Contact0 and Contact2; the other slots may hold stale points.
                    if ((mask & (1u << k)) == 0) continue;
                    var cp = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                    // The offset is measured from the arbiter's Body1, which need not be rb, and
                    // is already along the world's axes, so it is added without rotating.
                    Vector3 p = (Vector3)arb.Body1.Position + (Vector3)cp.RelativePosition1;
                    lines.Add(p, p + (Vector3)cp.Normal * 0.25f, Color.magenta, DebugLineKind.Contact);
                }
            }
        }
        foreach (var c in w.standalone)
            Shapes(ref lines, c, c.isTrigger ? Color.yellow : Color.grey, c.isTrigger ? DebugLineKind.Trigger : DebugLineKind.Static, focus, meshRadius);
    }

    /// <summary>All of it, mesh triangles included wherever they are.</summary>
    public static void CollectLines(List<DebugLine> into) => CollectLines(into, Vector3.Zero, float.PositiveInfinity);

    /// <summary>
    /// Holds only a reference to the caller's list, so even a copy of this struct would append to
    /// the same list.
    /// </summary>
    private readonly struct Lines(List<DebugLine> into)
    {
        public void Add(Vector3 a, Vector3 b, Color color, DebugLineKind kind) => into.Add(new DebugLine(a, b, color, kind));
    }

    /// <summary>
    /// A full circle in steps of 22.5 degrees; the capsule's half circles take half as many and so
    /// keep the same step.
    /// </summary>
    private const int CircleSegments = 16;

    private static void Shapes(ref Lines lines, Collider c, Color color, DebugLineKind kind, Vector3 focus, float meshRadius)
    {
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            // The pose comes from the engine's body, not from the interpolated render pose, so the
            // wires of a moving body can run slightly ahead of its drawn model.
            var b = s.RigidBody;
            Vector3 bodyPos = b.Position;
            var bodyRot = Quaternion.Normalize(b.Orientation);
            if (s is TriangleShape tri)
            {
                if (float.IsFinite(meshRadius))
                {
                    var box = s.WorldBoundingBox;
                    // Clamping the focus into the triangle's box gives the box's nearest point, or
                    // the focus itself when inside. With radius 60 and a box starting 50 away
                    // along one axis, 2500 is under 3600 and it is drawn; at 70 away, 4900 is not.
                    // As the box is tested, a triangle slightly beyond the radius may still
                    // appear.
                    var nearest = Vector3.Clamp(focus, box.Min, box.Max);
                    if (Vector3.DistanceSquared(nearest, focus) > meshRadius * meshRadius) continue;
                }
                tri.GetWorldVertices(out var ja, out var jb, out var jc);
                Vector3 va = ja, vb = jb, vc = jc;
                lines.Add(va, vb, color, kind); lines.Add(vb, vc, color, kind); lines.Add(vc, va, color, kind);
                continue;
            }
            if (s is not PrimitiveShape ps) continue;
            // shape frame in the world: the body's pose, then the shape's placement in the body
            var rot = Quaternion.Normalize(bodyRot * Quaternion.CreateFromRotationMatrix(ToNumerics(ps.Transformation)));
            // The translation is given in the body's frame, so the body's rotation turns it, not
            // the combined one.
            var centre = bodyPos + bodyRot * (Vector3)ps.Translation;
            switch (ps.OriginalShape)
            {
                case BoxShape box:
                    Box(ref lines, centre, rot, (Vector3)box.Size * 0.5f, color, kind);
                    break;
                case SphereShape sphere:
                    Circle(ref lines, centre, rot * Vector3.UnitX, rot * Vector3.UnitY, sphere.Radius, color, kind);
                    Circle(ref lines, centre, rot * Vector3.UnitY, rot * Vector3.UnitZ, sphere.Radius, color, kind);
                    Circle(ref lines, centre, rot * Vector3.UnitZ, rot * Vector3.UnitX, sphere.Radius, color, kind);
                    break;
                case CapsuleShape capsule:
                    // Length is the straight part without the caps, so half of it reaches the
                    // centre of each cap.
                    Capsule(ref lines, centre, rot, capsule.Radius, capsule.Length * 0.5f, color, kind);
                    break;
            }
        }
    }

    /// <summary>
    /// Jitter's matrices act on column vectors and System.Numerics' on row vectors, so the columns
    /// become rows here. Copied straight across, the quaternion would be the inverse rotation.
    /// </summary>
    private static Matrix4x4 ToNumerics(in JMatrix m) => new(m.M11, m.M21, m.M31, 0, m.M12, m.M22, m.M32, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1);

    private static void Box(ref Lines lines, Vector3 centre, Quaternion rot, Vector3 half, Color color, DebugLineKind kind)
    {
        // Bits 0, 1 and 2 of a corner's index choose the positive side on X, Y and Z: corner 5
        // (101) is +X, -Y, +Z.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = centre + rot * new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        // Joins corners whose indices differ in one bit, starting only from the one where it is
        // clear, so the 12 edges come out once each. Corner 1 (001) goes to 3 and 5.
        for (int i = 0; i < 8; i++)
            for (int axis = 1; axis < 8; axis <<= 1)
                if ((i & axis) == 0) lines.Add(p[i], p[i | axis], color, kind);
    }

    /// <summary>A circle in the plane of <paramref name="u"/> and <paramref name="v"/> (unit, perpendicular).</summary>
    private static void Circle(ref Lines lines, Vector3 centre, Vector3 u, Vector3 v, float r, Color color, DebugLineKind kind, int segments = CircleSegments, float from = 0f, float span = 2f * MathF.PI)
    {
        var prev = centre + (u * MathF.Cos(from) + v * MathF.Sin(from)) * r;
        for (int i = 1; i <= segments; i++)
        {
            // Each angle is worked out from i instead of adding up steps, so rounding does not
            // build up and the last point lands at from + span, closing a full circle.
            float a = from + span * i / segments;
            var next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            lines.Add(prev, next, color, kind);
            prev = next;
        }
    }

    /// <summary>A capsule along its local Y: two rings, four side lines and the caps' arcs in two planes.</summary>
    private static void Capsule(ref Lines lines, Vector3 centre, Quaternion rot, float r, float halfLength, Color color, DebugLineKind kind)
    {
        Vector3 x = rot * Vector3.UnitX, y = rot * Vector3.UnitY, z = rot * Vector3.UnitZ;
        var top = centre + y * halfLength;
        var bottom = centre - y * halfLength;
        Circle(ref lines, top, x, z, r, color, kind);
        Circle(ref lines, bottom, x, z, r, color, kind);
        lines.Add(top + x * r, bottom + x * r, color, kind);
        lines.Add(top - x * r, bottom - x * r, color, kind);
        lines.Add(top + z * r, bottom + z * r, color, kind);
        lines.Add(top - z * r, bottom - z * r, color, kind);
        // From 0 to pi the arc runs from +u through +v to -u, so v = y bulges the top caps
        // upwards, and -y below turns the bottom ones down.
        Circle(ref lines, top, x, y, r, color, kind, CircleSegments / 2, 0f, MathF.PI);
        Circle(ref lines, top, z, y, r, color, kind, CircleSegments / 2, 0f, MathF.PI);
        Circle(ref lines, bottom, x, -y, r, color, kind, CircleSegments / 2, 0f, MathF.PI);
        Circle(ref lines, bottom, z, -y, r, color, kind, CircleSegments / 2, 0f, MathF.PI);
    }

    private static void Wheel(ref Lines lines, WheelCollider wc)
    {
        var t = wc.transform;
        var top = t.TransformPoint(wc.center);
        var down = t.rotation * -Vector3.UnitY;
        // The line ends where the tyre's lowest point is at full droop: a distance of 0.2 and a
        // radius of 0.3 give 0.5 below the suspension's top.
        lines.Add(top, top + down * (wc.suspensionDistance + wc.radius), Color.cyan, DebugLineKind.Wheel);
        wc.GetWorldPose(out var pos, out var rot);
        // the rim in the wheel's rolling plane, one spoke to show the spin
        Circle(ref lines, pos, rot * Vector3.UnitZ, rot * Vector3.UnitY, wc.radius, Color.white, DebugLineKind.Wheel);
        lines.Add(pos, pos + rot * Vector3.UnitY * wc.radius, Color.white, DebugLineKind.Wheel);
        if (wc.GetGroundHit(out var hit)) lines.Add(hit.point, hit.point + hit.normal * 0.3f, Color.red, DebugLineKind.Wheel);
    }
}

/// <summary>
/// One kind can span several colours (Body is green, dark green or blue; Wheel is cyan, white or
/// red), so select lines by kind, not by colour.
/// </summary>
public enum DebugLineKind { Body, Static, Trigger, Wheel, Contact }

/// <summary>A world-space segment of the physics debug view.</summary>
public readonly struct DebugLine(Vector3 start, Vector3 end, Color color, DebugLineKind kind)
{
    public readonly Vector3 start = start;
    public readonly Vector3 end = end;
    public readonly Color color = color;
    public readonly DebugLineKind kind = kind;
}
