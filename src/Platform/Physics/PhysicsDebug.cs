using System.Globalization;
using System.Numerics;
using System.Text;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace MotoPursuit.Platform;

/// <summary>Text dump of the physics world (tests, logs) and wire lines for a debug drawer.</summary>
public static class PhysicsDebug
{
    /// <summary>Bodies, colliders, triggers, wheels and live contact pairs, one line each, in registration order.</summary>
    public static string Dump()
    {
        var w = PhysicsWorld.Current;
        if (w is null) return "no physics world\n";
        w.Flush();
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $"world step {w.stepCount} gravity {F(w.gravity)} bodies {w.bodies.Count} static {w.standalone.Count} triggers {w.triggers.Count} wheels {w.wheels.Count}\n");
        foreach (var rb in w.bodies)
        {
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

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    /// <summary>
    /// Line segments for a wire view: the edges of every collider's bounding box (green: bodies, grey: static,
    /// yellow: triggers) and each wheel's suspension ray with its contact (cyan). Calls <paramref name="line"/> per segment.
    /// </summary>
    internal static void DrawLines(Action<Vector3, Vector3, Color> line)
    {
        var w = PhysicsWorld.Current;
        if (w is null) return;
        w.Flush();
        foreach (var rb in w.bodies)
        {
            foreach (var c in rb.colliders) Box(line, c.bounds, c.isTrigger ? Color.yellow : Color.green);
            foreach (var wc in rb.wheels)
            {
                var t = wc.transform;
                var top = t.TransformPoint(wc.center);
                var down = t.rotation * -Vector3.UnitY;
                line(top, top + down * (wc.suspensionDistance + wc.radius), Color.cyan);
                if (wc.GetGroundHit(out var hit)) line(hit.point, hit.point + hit.normal * 0.3f, Color.red);
            }
        }
        foreach (var c in w.standalone)
        {
            if (c.shapes.Count > 64) continue; // a mesh's box says little
            Box(line, c.bounds, c.isTrigger ? Color.yellow : Color.grey);
        }
    }

    private static void Box(Action<Vector3, Vector3, Color> line, Bounds b, Color color)
    {
        Vector3 lo = b.min, hi = b.max;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
        for (int i = 0; i < 8; i++)
            for (int axis = 1; axis < 8; axis <<= 1)
                if ((i & axis) == 0) line(p[i], p[i | axis], color);
    }
}
