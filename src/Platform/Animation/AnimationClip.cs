using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>How a clip moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from key to key (slerp for rotations).</summary>
    Linear,
    /// <summary>Eases out of and into every key (smoothstep), so poses settle rather than snap.</summary>
    Smooth,
}

/// <summary>What a state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    public string name = "";

    /// <summary>Length in seconds at the animator's current parameters.</summary>
    internal abstract float LengthFor(Animator animator);

    /// <summary>Whether the motion loops (its normalised time wraps).</summary>
    internal abstract bool Loops { get; }

    /// <summary>Adds this motion's pose at <paramref name="normalizedTime"/>, scaled by <paramref name="weight"/>, into the animator's pose.</summary>
    internal abstract void Accumulate(Animator animator, float normalizedTime, float weight);
}

/// <summary>
/// Key-framed local rotations and positions of named bones, written in code. Bones the clip does not name
/// keep their rest pose while it plays. Keys may be added in any order; they are kept sorted by time.
/// </summary>
public sealed class AnimationClip : Motion
{
    public float length;
    public bool loop;
    public Interpolation interpolation = Interpolation.Smooth;

    internal readonly List<BoneCurve> curves = new();
    private readonly Dictionary<Skeleton, int[]> bindings = new();
    private sealed record Binding(Skeleton Skeleton, int[] Map);
    private volatile Binding? lastBinding;

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    internal override bool Loops => loop;

    internal override float LengthFor(Animator animator) => length;

    /// <summary>Adds a rotation key of <paramref name="bone"/> (its local rotation) at <paramref name="time"/> seconds.</summary>
    public AnimationClip Rotation(string bone, float time, Quaternion localRotation)
    {
        var c = Curve(bone);
        Insert(c.rotTimes, c.rotations, time, Quaternion.Normalize(localRotation));
        return this;
    }

    /// <summary>Adds a position key of <paramref name="bone"/> (its local position) at <paramref name="time"/> seconds.</summary>
    public AnimationClip Position(string bone, float time, Vector3 localPosition)
    {
        var c = Curve(bone);
        Insert(c.posTimes, c.positions, time, localPosition);
        return this;
    }

    /// <summary>
    /// Adds a key of how much the IK goal of <paramref name="goal"/> may act while this clip plays (1 where the clip
    /// has no keys for it): a kick hands the foot back to the animation by keying 0 over its swing.
    /// </summary>
    public AnimationClip IKWeight(AvatarIKGoal goal, float time, float weight)
    {
        var c = ikCurves[(int)goal] ??= new BoneCurve(goal.ToString());
        Insert(c.posTimes, c.positions, time, new Vector3(Math.Clamp(weight, 0f, 1f), 0f, 0f));
        return this;
    }

    private readonly BoneCurve?[] ikCurves = new BoneCurve?[4];

    /// <summary>The bones this clip animates.</summary>
    public IEnumerable<string> Bones => curves.Select(c => c.bone);

    private BoneCurve Curve(string bone)
    {
        foreach (var c in curves)
            if (c.bone == bone) return c;
        var created = new BoneCurve(bone);
        curves.Add(created);
        lock (bindings)
        {
            bindings.Clear();
            lastBinding = null;
        }
        return created;
    }

    private static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        if (i > 0 && MathF.Abs(times[i - 1] - time) < 1e-6f) { values[i - 1] = value; return; }
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>Skeleton index of each curve (−1: the skeleton has no such bone), found once per skeleton.</summary>
    internal int[] BindingFor(Skeleton skeleton)
    {
        // a clip plays on one skeleton nearly always: the newest binding is read without the lock on every pass
        if (lastBinding is { } last && ReferenceEquals(last.Skeleton, skeleton)) return last.Map;
        lock (bindings)
        {
            if (bindings.TryGetValue(skeleton, out var map)) return map;
            map = new int[curves.Count];
            for (int i = 0; i < curves.Count; i++) map[i] = skeleton.IndexOf(curves[i].bone);
            bindings[skeleton] = map;
            lastBinding = new Binding(skeleton, map);
            return map;
        }
    }

    /// <summary>Clip time in seconds for a normalised time: wrapped when looping, held at the ends otherwise.</summary>
    internal float TimeAt(float normalizedTime)
    {
        float n = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return n * length;
    }

    internal override void Accumulate(Animator animator, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        var skeleton = animator.BoundSkeleton;
        if (skeleton is null) return;
        var map = BindingFor(skeleton);
        float t = TimeAt(normalizedTime);
        for (int i = 0; i < curves.Count; i++)
        {
            int bone = map[i];
            if (bone < 0) continue;
            var c = curves[i];
            if (c.rotTimes.Count > 0) animator.AddRotation(bone, SampleRotation(c, t), weight);
            if (c.posTimes.Count > 0) animator.AddPosition(bone, SamplePosition(c, t), weight);
        }
        for (int g = 0; g < 4; g++)
            animator.AddIKMask(g, ikCurves[g] is { } k ? SamplePosition(k, t).X : 1f, weight);
    }

    internal Quaternion SampleRotation(BoneCurve c, float t)
    {
        int i = Segment(c.rotTimes, t, out float u);
        if (u <= 0f) return c.rotations[i];
        return Quaternion.Slerp(c.rotations[i], c.rotations[i + 1], Ease(u));
    }

    internal Vector3 SamplePosition(BoneCurve c, float t)
    {
        int i = Segment(c.posTimes, t, out float u);
        if (u <= 0f) return c.positions[i];
        return Vector3.Lerp(c.positions[i], c.positions[i + 1], Ease(u));
    }

    private float Ease(float u) => interpolation == Interpolation.Smooth ? u * u * (3f - 2f * u) : u;

    /// <summary>The key at or before <paramref name="t"/> and the fraction towards the next one (0 past the last key).</summary>
    private static int Segment(List<float> times, float t, out float u)
    {
        int n = times.Count;
        u = 0f;
        if (n == 1 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        u = span > 1e-6f ? (t - times[lo]) / span : 0f;
        return lo;
    }
}

/// <summary>One bone's keys in a clip.</summary>
internal sealed class BoneCurve(string bone)
{
    public readonly string bone = bone;
    public readonly List<float> rotTimes = new();
    public readonly List<Quaternion> rotations = new();
    public readonly List<float> posTimes = new();
    public readonly List<Vector3> positions = new();
}
