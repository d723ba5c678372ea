namespace MotoPursuit.Platform;

/// <summary>Counts of the last frame drawn (benchmarks and the debug line read them).</summary>
public struct RenderStats
{
    public int cameras, drawCalls, shadowDrawCalls, triangles, particles, meshUploads;
    /// <summary>Frames in which the still casters' shadow map was drawn again (0 or 1 per frame).</summary>
    public int stillShadowRedraws;
}
