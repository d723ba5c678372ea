using System.Numerics;

namespace MotoPursuit.Platform;

public enum BlendTreeType
{
    /// <summary>Children on a line by threshold; the two around the parameter's value share the weight.</summary>
    Simple1D,
    /// <summary>Children at points of a plane of two parameters, weighted by gradient bands (exact at each point).</summary>
    FreeformCartesian2D,
}

/// <summary>
/// Motions mixed by one or two float parameters; children may be clips or further trees. Children play in step:
/// they share the tree's normalised time, and the tree's length is the weighted mean of theirs.
/// </summary>
public sealed class BlendTree : Motion
{
    public BlendTreeType blendType;
    public string blendParameter = "";
    public string blendParameterY = "";

    private readonly List<Child> children = new();

    private readonly record struct Child(Motion Motion, float Threshold, Vector2 Position);

    public BlendTree(string name, BlendTreeType type, string parameter, string parameterY = "")
    {
        this.name = name;
        blendType = type;
        blendParameter = parameter;
        blendParameterY = parameterY;
    }

    public int childCount => children.Count;

    /// <summary>A child of a 1D tree at <paramref name="threshold"/> (kept in threshold order).</summary>
    public BlendTree AddChild(Motion motion, float threshold)
    {
        int i = children.Count;
        while (i > 0 && children[i - 1].Threshold > threshold) i--;
        children.Insert(i, new Child(motion, threshold, default));
        return this;
    }

    /// <summary>A child of a 2D tree at <paramref name="position"/> (x: <see cref="blendParameter"/>, y: <see cref="blendParameterY"/>).</summary>
    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        children.Add(new Child(motion, 0f, position));
        return this;
    }

    internal override bool Loops
    {
        get
        {
            foreach (var c in children)
                if (c.Motion.Loops) return true;
            return false;
        }
    }

    internal override float LengthFor(Animator animator)
    {
        int n = children.Count;
        if (n == 0) return 1f;
        var w = animator.RentWeights(n);
        Weights(animator, w);
        float len = 0f;
        for (int i = 0; i < n; i++)
            if (w[i] > 0f) len += w[i] * children[i].Motion.LengthFor(animator);
        animator.ReturnWeights(n);
        return len > 1e-4f ? len : 1f;
    }

    internal override void Accumulate(Animator animator, float normalizedTime, float weight)
    {
        int n = children.Count;
        if (n == 0 || weight <= 0f) return;
        var w = animator.RentWeights(n);
        Weights(animator, w);
        for (int i = 0; i < n; i++)
            if (w[i] > 0f) children[i].Motion.Accumulate(animator, normalizedTime, weight * w[i]);
        animator.ReturnWeights(n);
    }

    /// <summary>The children's weights (summing to 1) at the animator's parameters.</summary>
    internal void Weights(Animator animator, Span<float> w)
    {
        int n = children.Count;
        w[..n].Clear();
        if (blendType == BlendTreeType.Simple1D)
        {
            float x = animator.GetFloat(blendParameter);
            if (x <= children[0].Threshold) { w[0] = 1f; return; }
            if (x >= children[n - 1].Threshold) { w[n - 1] = 1f; return; }
            for (int i = 0; i < n - 1; i++)
            {
                float a = children[i].Threshold, b = children[i + 1].Threshold;
                if (x > b) continue;
                float t = b - a > 1e-6f ? (x - a) / (b - a) : 1f;
                w[i] = 1f - t;
                w[i + 1] = t;
                return;
            }
            return;
        }

        var p = new Vector2(animator.GetFloat(blendParameter), animator.GetFloat(blendParameterY));
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = children[i].Position;
            float h = 1f;
            for (int j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                Vector2 d = children[j].Position - pi;
                float len2 = d.LengthSquared();
                if (len2 < 1e-9f) continue;
                h = MathF.Min(h, Math.Clamp(1f - Vector2.Dot(p - pi, d) / len2, 0f, 1f));
            }
            w[i] = h;
            sum += h;
        }
        if (sum <= 1e-6f)
        {
            // outside every band (cannot happen for points spanning the plane): nearest child
            int best = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, children[i].Position) < Vector2.DistanceSquared(p, children[best].Position)) best = i;
            w[best] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) w[i] /= sum;
    }
}
