namespace MotoPursuit.Platform;

/// <summary>
/// The animation pass of the frame: every enabled animator on an active object, in the order they were enabled.
/// While nothing draws the frames, animators set to cull their transforms move their states on without posing.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Animator?> animators = new();
    private bool holes;

    /// <summary>Animators taking part in the pass.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in animators) if (a is not null) n++;
            return n;
        }
    }

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0) return;
        animators[i] = null;
        holes = true;
    }

    protected internal override void Animate(float deltaTime)
    {
        // nothing draws the frame: animators that may skip posing only move their states on
        bool drawn = Runtime.FramesDrawn;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a is null || a.isDestroyed) continue;
            try { a.Pass(deltaTime, drawn || a.cullingMode == AnimatorCullingMode.AlwaysAnimate); }
            catch (Exception e) { Runtime.Report(a, "animation pass", e); }
        }
        if (holes)
        {
            animators.RemoveAll(a => a is null);
            holes = false;
        }
    }
}
