using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Analytic two-bone inverse kinematics: turns the upper bone and the middle joint so the end reaches the target,
/// bending in the plane through the pole. A target beyond reach straightens the limb and points it at the target.
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 pole)
    {
        Vector3 a = upper.position, b = middle.position, c = end.position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-6f || l2 < 1e-6f) return;
        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-6f) return;
        Vector3 dir = toTarget / dist;
        // a straight limb cannot stretch; a folded one cannot pass through itself
        float d = Math.Clamp(dist, MathF.Abs(l1 - l2) + 1e-5f, (l1 + l2) * 0.99999f);

        Vector3 bend = Perpendicular(pole - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(b - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(Vector3.UnitY, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        float x = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        Vector3 knee = a + dir * x + bend * h;

        upper.rotation = Quaternion.Normalize(Arc(b - a, knee - a) * upper.rotation);
        Vector3 mid = middle.position, tip = end.position;
        Vector3 want = a + dir * d;
        middle.rotation = Quaternion.Normalize(Arc(tip - mid, want - mid) * middle.rotation);
    }

    /// <summary>The shortest rotation from one direction to another, precise for tiny angles (half-way quaternion).</summary>
    private static Quaternion Arc(Vector3 from, Vector3 to)
    {
        float fl = from.Length(), tl = to.Length();
        if (fl < 1e-9f || tl < 1e-9f) return Quaternion.Identity;
        Vector3 f = from / fl, t = to / tl;
        float w = 1f + Vector3.Dot(f, t);
        if (w < 1e-6f) return Quaternion.FromToRotation(f, t); // opposite: any half turn
        Vector3 axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
