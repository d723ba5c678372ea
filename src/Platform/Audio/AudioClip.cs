namespace MotoPursuit.Platform;

/// <summary>
/// A sound held in memory, interleaved when stereo: 32-bit float samples, or 16-bit ones for long clips such
/// as music (half the memory). Clips are immutable once made; the mixer reads them directly, so a clip may
/// play on many voices at once. A looping voice plays the whole clip once, then repeats from
/// <see cref="loopStart"/> to the end (an intro before the loop).
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    public int sampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; }
    /// <summary>The float samples, interleaved by channel; empty for a 16-bit clip. Do not write to it while the clip plays.</summary>
    public float[] data { get; }
    /// <summary>The 16-bit samples of a 16-bit clip (full scale ±32767), null for a float clip.</summary>
    public short[]? pcm16 { get; }
    /// <summary>Number of sample frames (one value per channel each).</summary>
    public int samples { get; }
    /// <summary>The frame a loop goes back to when it reaches the end (0: the whole clip repeats).</summary>
    public int loopStart { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => samples / (float)sampleRate;
    /// <summary>Memory the samples take.</summary>
    public long bytes => pcm16 is { } p ? p.LongLength * sizeof(short) : data.LongLength * sizeof(float);

    private AudioClip(string name, float[] data, short[]? pcm16, int frames, int sampleRate, int channels, int loopStart)
    {
        this.name = name;
        this.data = data;
        this.pcm16 = pcm16;
        this.sampleRate = sampleRate;
        this.channels = channels;
        samples = frames;
        this.loopStart = loopStart;
    }

    public static AudioClip Create(string name, float[] data, int sampleRate, int channels, int loopStart = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        Check(name, data.Length, sampleRate, channels, loopStart);
        return new AudioClip(name, data, null, data.Length / channels, sampleRate, channels, loopStart);
    }

    /// <summary>A clip of 16-bit samples (the caller's array is kept, not copied).</summary>
    public static AudioClip CreatePcm16(string name, short[] data, int sampleRate, int channels, int loopStart = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        Check(name, data.Length, sampleRate, channels, loopStart);
        return new AudioClip(name, [], data, data.Length / channels, sampleRate, channels, loopStart);
    }

    private static void Check(string name, int length, int sampleRate, int channels, int loopStart)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono and stereo clips are supported");
        if (length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(name));
        int frames = length / channels;
        if (loopStart < 0 || (loopStart > 0 && loopStart >= frames))
            throw new ArgumentOutOfRangeException(nameof(loopStart), loopStart, $"the loop must start inside the clip's {frames} frames");
    }

    /// <summary>The sample at an interleaved index, as a float in −1 … 1.</summary>
    public float Sample(int index) => pcm16 is { } p ? p[index] * (1f / 32767f) : data[index];

    /// <summary>Converts float samples to 16-bit ones, clamped to full scale.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var result = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
            result[i] = (short)MathF.Round(s * 32767f);
        }
        return result;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {sampleRate} Hz{(pcm16 != null ? ", 16-bit" : "")})";
}
