/*
 * Computes signed distances from a sample point to simple shapes and combines them. The shape
 * functions return negative values inside, and Union, Subtract, Intersect and SmoothUnion take
 * such distances and give one back, so calls can be nested. Star produces vertices for Polygon,
 * and Rotate and Dir help to place points. Angles are in degrees, counter-clockwise from +x, and
 * no state is kept between calls.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Signed-distance shapes rasterised with anti-aliasing into sprites. Shape space is y-up, the picture spanning
/// −1 … 1 on both axes; a distance below 0 is inside.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        // Shrinks the box by the radius, which the final subtraction adds back, so rounding never
        // enlarges the outer size. With half (1, 1) and no radius, p two units right of c gives q
        // = (1, -1) and distance 1; the centre gives -1.
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        // The clamp holds the nearest point between the ends, which makes them round; the floor
        // lets a segment with a = b act as a circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-9f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>A ring piece from angle a0 to a1 (degrees, counter-clockwise from +x) with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float a0, float a1)
    {
        Vector2 d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        float rel = Mathf.Repeat(ang - a0, 360f);
        // Both angles are measured from a0, so arcs across 0 degrees work: from 300 to 60 the span
        // is 120, and a point at 0 degrees has rel = 60.
        if (rel <= Mathf.Repeat(a1 - a0, 360f)) return Ring(p, c, r, halfWidth);
        Vector2 e0 = c + Dir(a0) * r, e1 = c + Dir(a1) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
    }

    public static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));

    /// <summary>Signed distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Holds the squared distance until the end, saving a root per edge. Needs at least one
        // vertex.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            // Neighbouring vertices must differ, or this divides zero by zero.
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from p crosses; an odd count
            // means inside. The half-open height test counts a shared vertex once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(int points, float outer, float inner, float rotation = 90f)
    {
        // Tips and notches alternate: 5 points give 10 vertices, 36 degrees apart, and the default
        // rotation puts the first tip on top.
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
            v[i] = Dir(rotation + i * 180f / points) * (i % 2 == 0 ? outer : inner);
        return v;
    }

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float c = MathF.Cos(degrees * Mathf.Deg2Rad), s = MathF.Sin(degrees * Mathf.Deg2Rad);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b turns it inside out, so what remains is inside a and outside b.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    public static float SmoothUnion(float a, float b, float k)
    {
        // k must be positive. Distances at least k apart give the plain minimum; equal ones give k
        // / 4 less, which fills the joint.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }
}
