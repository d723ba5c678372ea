using System.Numerics;

namespace MotoPursuit.Platform;

// Sweeping a cross-section along a curve: road surfaces with kerbs, rails, walls.
public sealed partial class MeshBuilder
{
    /// <summary>
    /// Sweeps <paramref name="section"/> along a Catmull-Rom curve through <paramref name="points"/> (in builder
    /// space). A section point (x, y) sits x along the curve's right and y along its up; walk the section so
    /// that the visible side is on your left, e.g. left to right for a surface seen from above.
    /// The frame keeps the world's up (no twist on flat curves); <paramref name="bankDegrees"/> (one per point,
    /// interpolated) rolls it about the curve, positive raising the right edge.
    /// Sections are flat across (each section segment has its own vertices) and smooth along the curve.
    /// Uv u runs 0 … 1 across the section and v is the distance along the curve divided by <paramref name="uvLength"/>.
    /// </summary>
    public void Strip(IReadOnlyList<Vector3> points, IReadOnlyList<Vector2> section, Color color,
        int samplesPerSegment = 8, IReadOnlyList<float>? bankDegrees = null, bool closed = false, float uvLength = 1f)
    {
        if (points.Count < 2) throw new ArgumentException("A strip needs two points.", nameof(points));
        if (section.Count < 2) throw new ArgumentException("A section needs two points.", nameof(section));
        if (bankDegrees is not null && bankDegrees.Count != points.Count) throw new ArgumentException("One bank angle per point.", nameof(bankDegrees));
        BeginPart(Vector3.Zero, null, color);

        var frames = SampleFrames(points, Math.Max(1, samplesPerSegment), bankDegrees, closed);
        int segs = section.Count - 1;
        var u = new float[section.Count];
        for (int j = 1; j < section.Count; j++) u[j] = u[j - 1] + Vector2.Distance(section[j - 1], section[j]);
        for (int j = 0; j < u.Length; j++) u[j] = u[^1] > 0f ? u[j] / u[^1] : 0f;
        var sectionNormals = new Vector2[segs];
        for (int j = 0; j < segs; j++)
        {
            Vector2 d = section[j + 1] - section[j];
            sectionNormals[j] = d.LengthSquared() > 1e-12f ? Vector2.Normalize(new(-d.Y, d.X)) : Vector2.UnitY;
        }

        int first = _positions.Count;
        float distance = 0f;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            if (i > 0) distance += Vector3.Distance(frames[i - 1].position, f.position);
            float v = distance / uvLength;
            for (int j = 0; j < segs; j++)
            {
                Vector3 n = f.right * sectionNormals[j].X + f.up * sectionNormals[j].Y;
                Vertex(f.position + f.right * section[j].X + f.up * section[j].Y, n, new(u[j], v));
                Vertex(f.position + f.right * section[j + 1].X + f.up * section[j + 1].Y, n, new(u[j + 1], v));
            }
        }
        int ring = segs * 2;
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            for (int j = 0; j < segs; j++)
            {
                int a = first + i * ring + j * 2, b = a + 1, d = a + ring, c = d + 1;
                Triangle(a, d, c);
                Triangle(a, c, b);
            }
        }
    }

    private readonly record struct StripFrame(Vector3 position, Vector3 right, Vector3 up);

    private static List<StripFrame> SampleFrames(IReadOnlyList<Vector3> points, int samples, IReadOnlyList<float>? bank, bool closed)
    {
        int n = points.Count;
        int segments = closed ? n : n - 1;
        // open ends continue straight, so the curve leaves its end points along the end chords
        Vector3 Point(int i)
        {
            if (closed) return points[((i % n) + n) % n];
            if (i < 0) return 2f * points[0] - points[1];
            if (i >= n) return 2f * points[n - 1] - points[n - 2];
            return points[i];
        }
        float Bank(int i) => bank is null ? 0f : bank[closed ? i % n : Math.Min(i, n - 1)];

        var frames = new List<StripFrame>(segments * samples + 1);
        Vector3 lastRight = Vector3.UnitX;
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = Point(s - 1), p1 = Point(s), p2 = Point(s + 1), p3 = Point(s + 2);
            int count = s == segments - 1 ? samples + 1 : samples;
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)samples;
                Vector3 position = CatmullRom(p0, p1, p2, p3, t);
                Vector3 tangent = CatmullRomTangent(p0, p1, p2, p3, t);
                if (tangent.LengthSquared() < 1e-12f) tangent = p2 - p1;
                tangent = Vector3.Normalize(tangent);
                Vector3 right = Vector3.Cross(Vector3.UnitY, tangent);
                // a vertical tangent has no level right: carry the last one over
                right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.Normalize(lastRight - tangent * Vector3.Dot(lastRight, tangent));
                Vector3 up = Vector3.Cross(tangent, right);
                float degrees = Bank(s) + (Bank(s + 1) - Bank(s)) * t;
                if (degrees != 0f)
                {
                    var roll = Quaternion.AngleAxis(degrees, tangent);
                    right = roll * right;
                    up = roll * up;
                }
                lastRight = right;
                frames.Add(new(position, right, up));
            }
        }
        return frames;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
}
