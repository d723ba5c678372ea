namespace MotoPursuit.Platform;

/// <summary>
/// A sound held in memory as 32-bit float samples (interleaved when stereo). Clips are immutable once made;
/// the mixer reads them directly, so a clip may play on many voices at once.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    public int sampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; }
    /// <summary>The samples, interleaved by channel. Do not write to it while the clip plays.</summary>
    public float[] data { get; }
    /// <summary>Number of sample frames (one value per channel each).</summary>
    public int samples { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => samples / (float)sampleRate;

    private AudioClip(string name, float[] data, int sampleRate, int channels)
    {
        this.name = name;
        this.data = data;
        this.sampleRate = sampleRate;
        this.channels = channels;
        samples = data.Length / channels;
    }

    public static AudioClip Create(string name, float[] data, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono and stereo clips are supported");
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        return new AudioClip(name, data, sampleRate, channels);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {sampleRate} Hz)";
}
