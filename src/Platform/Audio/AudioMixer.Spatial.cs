using System.Numerics;

namespace MotoPursuit.Platform;

public sealed partial class AudioMixer
{
    /// <summary>
    /// Distance gain of a 3D sound: 1 up to <paramref name="minDistance"/>, then an inverse-distance
    /// (logarithmic in decibels) rolloff bent down so it reaches exactly 0 at <paramref name="maxDistance"/>.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (float.IsNaN(distance)) return 0f;
        float min = minDistance > 1e-3f ? minDistance : 1e-3f;
        if (distance <= min) return 1f;
        if (!(maxDistance > min) || distance >= maxDistance) return 0f;
        float inverse = min / distance;
        float endTerm = min / maxDistance * ((distance - min) / (maxDistance - min));
        return Mathf.Clamp01(inverse - endTerm);
    }

    /// <summary>
    /// Stereo pan −1 (left) … 1 (right) of a source seen by a listener: the cosine between the listener's right
    /// vector and the direction to the source. A source at the listener is centred.
    /// </summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        Vector3 toSource = sourcePosition - listenerPosition;
        float distance = toSource.Length();
        float rightLength = listenerRight.Length();
        if (distance < 1e-4f || rightLength < 1e-6f) return 0f;
        return Mathf.Clamp(Vector3.Dot(toSource, listenerRight) / (distance * rightLength), -1f, 1f);
    }

    /// <summary>
    /// Channel gains for a pan value: equal-power curve scaled so the centre plays at full level in both
    /// channels; the near side never goes above 1.
    /// </summary>
    internal static void PanGains(float pan, out float left, out float right)
    {
        float angle = (Mathf.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }
}
