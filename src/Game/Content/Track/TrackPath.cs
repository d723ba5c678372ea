using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Track;

/// <summary>
/// The test track's centre line, laid out like a turtle walk of straights and right-hand arcs (so every
/// curve has an exact radius), sampled every metre, with the height profile of the ramps on top.
/// The two closing straights are sized so the loop meets its start exactly.
/// </summary>
internal sealed class TrackPath
{
    public const float Step = 1f;
    public const float RoadWidth = 10f;
    public const float GapLength = 12f;

    public enum Surface { Asphalt, Dirt }

    public readonly record struct Sample(Vector3 Position, Vector3 Forward, float Distance, float Radius, Surface Surface);

    private readonly record struct Segment(string Name, float Length, float Radius, Surface Surface);

    public List<Sample> Samples { get; } = [];
    public float Length { get; }
    public float LongStraight { get; }
    public float TakeoffStart { get; }
    public float TakeoffEnd { get; }
    public float LandingEnd { get; }
    public float TableStart { get; }
    public float DirtStart { get; }
    public float DirtEnd { get; }
    public const float TakeoffHeight = 2f, LandingHeight = 1.6f, TableHeight = 1.2f;
    public const float TakeoffLength = 14f, LandingLength = 36f;
    public float LandingStart => TakeoffEnd + GapLength;

    public TrackPath()
    {
        const float a = 280f, r1 = 50f, b = 80f, r2 = 30f, r3 = 40f, r4 = 35f;
        // headings +Z, +X, −Z, −X: the straights along −Z and −X close the loop
        float c = a + r1 - r2 - r3 + r4;
        float d = r1 + b + r2 - r3 - r4;
        var segments = new List<Segment>
        {
            new("Start straight", a, 0, Surface.Asphalt),
            new("Turn 1", Arc(r1), r1, Surface.Asphalt),
            new("Back straight", b, 0, Surface.Asphalt),
            new("Hairpin", Arc(r2), r2, Surface.Asphalt),
            new("Jump straight", c, 0, Surface.Asphalt),
            new("Turn 3", Arc(r3), r3, Surface.Asphalt),
            new("Dirt run", d, 0, Surface.Dirt),
            new("Turn 4", Arc(r4), r4, Surface.Asphalt),
        };
        LongStraight = a;

        Vector3 pos = Vector3.Zero;
        float heading = 0f; // degrees, 0 = +Z, positive turns right (towards +X)
        float s = 0f;
        float[] starts = new float[segments.Count];
        for (int i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            starts[i] = s;
            int n = Math.Max(1, (int)MathF.Round(seg.Length / Step));
            float ds = seg.Length / n;
            for (int k = 0; k < n; k++)
            {
                var fwd = Dir(heading);
                Samples.Add(new(pos, fwd, s, seg.Radius, seg.Surface));
                if (seg.Radius > 0f)
                {
                    // exact arc step: chord at the mid heading
                    float turn = ds / seg.Radius * 180f / MathF.PI;
                    float chord = 2f * seg.Radius * MathF.Sin(turn * MathF.PI / 360f);
                    pos += Dir(heading + turn * 0.5f) * chord;
                    heading += turn;
                }
                else pos += fwd * ds;
                s += ds;
            }
        }
        Length = s;
        if (pos.Length() > 0.05f) throw new InvalidOperationException($"the track does not close: ends {pos.Length():F2} m from its start");

        TakeoffStart = starts[4] + 110f;
        TakeoffEnd = TakeoffStart + TakeoffLength;
        LandingEnd = LandingStart + LandingLength;
        DirtStart = starts[6];
        DirtEnd = starts[7];
        TableStart = DirtStart + 28f;

        for (int i = 0; i < Samples.Count; i++)
        {
            var p = Samples[i];
            Samples[i] = p with { Position = p.Position with { Y = Height(p.Distance) } };
        }
    }

    private static float Arc(float radius) => radius * MathF.PI * 0.5f;

    private static Vector3 Dir(float headingDegrees)
    {
        float h = headingDegrees * MathF.PI / 180f;
        return new(MathF.Sin(h), 0, MathF.Cos(h));
    }

    /// <summary>Road surface height above the ground at lap distance <paramref name="s"/> (NaN inside the gap).</summary>
    public float Height(float s)
    {
        const float road = 0.05f;
        if (s >= TakeoffStart && s <= TakeoffEnd)
        {
            // steepening ramp: gentle at the foot, about 12° at the lip
            float t = (s - TakeoffStart) / TakeoffLength;
            return road + TakeoffHeight * (0.5f * t + 0.5f * t * t);
        }
        if (s > TakeoffEnd && s < LandingStart) return float.NaN;
        if (s >= LandingStart && s <= LandingEnd)
        {
            float t = (s - LandingStart) / LandingLength;
            return road + LandingHeight * (1f - t) * (1f - t * 0.3f) / 1f;
        }
        if (s >= TableStart && s <= TableStart + 30f)
        {
            float x = s - TableStart;
            float t = x < 10f ? x / 10f : x > 20f ? (30f - x) / 10f : 1f;
            return road + TableHeight * t * t * (3f - 2f * t);
        }
        return road;
    }

    public bool InGap(float s) => s > TakeoffEnd && s < LandingStart;

    /// <summary>The centre-line point and heading at lap distance <paramref name="s"/> (wraps round the lap).</summary>
    public (Vector3 Position, Vector3 Forward) At(float s)
    {
        s = Mathf.Repeat(s, Length);
        int i = Math.Min(Samples.Count - 1, (int)(s / Step));
        var a = Samples[i];
        var b = Samples[(i + 1) % Samples.Count];
        float span = i + 1 < Samples.Count ? b.Distance - a.Distance : Length - a.Distance;
        float t = span > 0 ? (s - a.Distance) / span : 0f;
        Vector3 p = Vector3.Lerp(a.Position, b.Position, t);
        float h = Height(s);
        if (!float.IsNaN(h)) p.Y = h;
        return (p, Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t)));
    }

    public Vector3 Right(Vector3 forward) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));

    /// <summary>Distance from <paramref name="p"/> (on the ground plane) to the nearest centre-line sample.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var sm in Samples)
        {
            float dx = sm.Position.X - p.X, dz = sm.Position.Z - p.Z;
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        return MathF.Sqrt(best);
    }
}
