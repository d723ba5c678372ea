namespace MotoPursuit.Platform;

/// <summary>
/// Blurs the camera's picture with the frames before it (speed effect). Switch it with <see cref="Behaviour.enabled"/>.
/// </summary>
public sealed class MotionBlur : Behaviour
{
    /// <summary>How much of the previous picture stays: 0 none, towards 1 long streaks.</summary>
    public float blurAmount = 0.6f;

    /// <summary>The strength the renderer uses (clamped so that a picture always fades).</summary>
    public float effectiveAmount => Math.Clamp(blurAmount, 0f, 0.92f);
}
