using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>The riding surface a stretch of road is made of; its tag is what the wheels read.</summary>
public enum RoadSurface { Street, Dirt }

/// <summary>A control point of a level's road: where the centre line passes, how wide and banked the road is there.</summary>
public readonly record struct RouteControlPoint(Vector3 Position, float Width, float Bank, RoadSurface Surface);

/// <summary>A jump: a take-off ramp rising to its lip at <see cref="At"/>, a gap without road, and a landing ramp.</summary>
public readonly record struct JumpSpec(float At, float RampLength, float RampHeight, float Gap, float LandingLength, bool StuntCamera)
{
    public float TakeoffStart => At - RampLength;
    public float LandingStart => At + Gap;
    public float LandingEnd => At + Gap + LandingLength;
    public float LandingHeight => RampHeight * 0.8f;
}

/// <summary>A table-top: a smooth hump of the road.</summary>
public readonly record struct TableTopSpec(float At, float Length, float Height);

/// <summary>
/// A level's road centre line: a Catmull-Rom curve through its control points, sampled every metre by
/// distance, with width, banking and surface interpolated between the points and the jumps' and
/// table-tops' height profile on top.
/// </summary>
public sealed class LevelRoute
{
    public const float Step = 1f;
    /// <summary>The road surface stands this far above the ground it crosses (no flicker where they meet).</summary>
    public const float RoadLift = 0.1f;

    public readonly record struct Sample(Vector3 Position, Vector3 Forward, float Distance, float Width, float Bank, RoadSurface Surface, float Radius);

    private readonly Sample[] samples;
    private readonly JumpSpec[] jumps;
    private readonly TableTopSpec[] tables;
    private readonly float[] baseHeights;

    public IReadOnlyList<Sample> Samples => samples;
    public IReadOnlyList<JumpSpec> Jumps => jumps;
    public IReadOnlyList<TableTopSpec> TableTops => tables;
    public float Length { get; }

    public LevelRoute(IReadOnlyList<RouteControlPoint> points, IReadOnlyList<JumpSpec>? jumpSpecs = null, IReadOnlyList<TableTopSpec>? tableTops = null)
    {
        if (points.Count < 2) throw new ArgumentException("a route needs two points", nameof(points));
        jumps = [.. jumpSpecs ?? []];
        tables = [.. tableTops ?? []];

        // dense walk along the curve, then resampled at equal distances
        var dense = new List<(Vector3 P, float S, int Seg, float T)>();
        float s = 0f;
        Vector3 prev = points[0].Position;
        const int perSegment = 48;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector3 p0 = points[Math.Max(0, i - 1)].Position, p1 = points[i].Position, p2 = points[i + 1].Position, p3 = points[Math.Min(points.Count - 1, i + 2)].Position;
            for (int k = i == 0 ? 0 : 1; k <= perSegment; k++)
            {
                float t = k / (float)perSegment;
                Vector3 p = CatmullRom(p0, p1, p2, p3, t);
                s += Vector3.Distance(prev, p);
                prev = p;
                dense.Add((p, s, i, t));
            }
        }
        Length = s;
        int n = Math.Max(2, (int)MathF.Floor(Length / Step) + 1);
        samples = new Sample[n];
        int j = 0;
        for (int k = 0; k < n; k++)
        {
            float want = Math.Min(k * Step, Length);
            while (j + 1 < dense.Count - 1 && dense[j + 1].S < want) j++;
            var a = dense[j];
            var b = dense[Math.Min(dense.Count - 1, j + 1)];
            float u = b.S > a.S ? Math.Clamp((want - a.S) / (b.S - a.S), 0f, 1f) : 0f;
            Vector3 pos = Vector3.Lerp(a.P, b.P, u);
            int seg = b.Seg;
            float t = u < 1f ? Mathf.Lerp(a.Seg == b.Seg ? a.T : 0f, b.T, u) : b.T;
            var c0 = points[seg];
            var c1 = points[seg + 1];
            samples[k] = new Sample(pos, Vector3.UnitZ, want, Mathf.Lerp(c0.Width, c1.Width, t), Mathf.Lerp(c0.Bank, c1.Bank, t), c0.Surface, 0f);
        }
        for (int k = 0; k < n; k++)
        {
            Vector3 d = samples[Math.Min(n - 1, k + 1)].Position - samples[Math.Max(0, k - 1)].Position;
            d.Y = 0f;
            samples[k] = samples[k] with { Forward = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ };
        }
        // curvature radius from the heading change across ±3 m; 0 marks a straight
        for (int k = 0; k < n; k++)
        {
            int a = Math.Max(0, k - 3), b = Math.Min(n - 1, k + 3);
            float turn = MathF.Abs(Vector3.SignedAngle(samples[a].Forward, samples[b].Forward, Vector3.UnitY)) * MathF.PI / 180f;
            float span = samples[b].Distance - samples[a].Distance;
            float r = turn > 1e-3f ? span / turn : 0f;
            samples[k] = samples[k] with { Radius = r > 400f ? 0f : r };
        }
        baseHeights = new float[n];
        for (int k = 0; k < n; k++)
        {
            var sm = samples[k];
            baseHeights[k] = sm.Position.Y + RoadLift;
            float h = Profile(sm.Distance);
            samples[k] = sm with { Position = sm.Position with { Y = float.IsNaN(h) ? float.NaN : sm.Position.Y + RoadLift + h } };
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Height the jumps and table-tops add at distance <paramref name="s"/>; NaN inside a gap.</summary>
    public float Profile(float s)
    {
        foreach (var j in jumps)
        {
            if (s >= j.TakeoffStart && s <= j.At)
            {
                // steepening ramp: gentle at the foot, steepest at the lip
                float t = (s - j.TakeoffStart) / j.RampLength;
                return j.RampHeight * (0.5f * t + 0.5f * t * t);
            }
            if (s > j.At && s < j.LandingStart) return float.NaN;
            if (s >= j.LandingStart && s <= j.LandingEnd)
            {
                float t = (s - j.LandingStart) / j.LandingLength;
                return j.LandingHeight * (1f - t) * (1f - t * 0.3f);
            }
        }
        foreach (var tt in tables)
        {
            if (s < tt.At || s > tt.At + tt.Length) continue;
            float x = (s - tt.At) / tt.Length;
            float t = x < 0.33f ? x / 0.33f : x > 0.67f ? (1f - x) / 0.33f : 1f;
            return tt.Height * t * t * (3f - 2f * t);
        }
        return 0f;
    }

    public bool InGap(float s)
    {
        foreach (var j in jumps) if (s > j.At && s < j.LandingStart) return true;
        return false;
    }

    public Sample SampleAt(float s) => samples[Math.Clamp((int)(s / Step), 0, samples.Length - 1)];

    /// <summary>The centre-line point (with the road's height; the base height inside gaps) and heading at distance <paramref name="s"/>.</summary>
    public (Vector3 Position, Vector3 Forward) At(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = Math.Min(samples.Length - 2, (int)(s / Step));
        var a = samples[i];
        var b = samples[i + 1];
        float span = b.Distance - a.Distance;
        float t = span > 0 ? Math.Clamp((s - a.Distance) / span, 0f, 1f) : 0f;
        Vector3 p = Vector3.Lerp(a.Position with { Y = 0f }, b.Position with { Y = 0f }, t);
        // the height from the profile itself, so points at a gap's edges and over it are exact
        float y = Mathf.Lerp(baseHeights[i], baseHeights[i + 1], t);
        float h = Profile(s);
        p.Y = y + (float.IsNaN(h) ? GapLine(s) : h);
        return (p, Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t)));
    }

    /// <summary>Inside a gap: the straight line from the lip's height to the landing's.</summary>
    private float GapLine(float s)
    {
        foreach (var j in jumps)
            if (s > j.At && s < j.LandingStart) return Mathf.Lerp(j.RampHeight, j.LandingHeight, (s - j.At) / j.Gap);
        return 0f;
    }

    public static Vector3 Right(Vector3 forward) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));

    /// <summary>A point beside the route: <paramref name="offset"/> metres to its right, <paramref name="height"/> above the road.</summary>
    public Vector3 Place(float s, float offset, float height = 0f)
    {
        var (p, f) = At(s);
        return p + Right(f) * offset + Vector3.UnitY * height;
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the nearest centre-line sample.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var sm in samples)
        {
            float dx = sm.Position.X - p.X, dz = sm.Position.Z - p.Z;
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest road edge (negative on the road), using each sample's width.</summary>
    public float DistanceToRoadEdge(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var sm in samples)
        {
            float dx = sm.Position.X - p.X, dz = sm.Position.Z - p.Z;
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz) - sm.Width * 0.5f);
        }
        return best;
    }
}
