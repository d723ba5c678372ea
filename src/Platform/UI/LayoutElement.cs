namespace MotoPursuit.Platform;

/// <summary>Per-child overrides for layout groups: left out, or a preferred size instead of the current one.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative: use the child's current size.</summary>
    public float preferredWidth = -1f, preferredHeight = -1f;
    /// <summary>Share of the free space a group that controls sizes hands this child (0 = none).</summary>
    public float flexibleWidth, flexibleHeight;
}
