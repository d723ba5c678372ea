namespace MotoPursuit.Platform;

/// <summary>Seeded white noise (xorshift32): the same seed always gives the same sound.</summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>Second-order filter (RBJ cookbook forms), transposed direct form II.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float hz, float q) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Assign((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Assign((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain at the centre.</summary>
    public void SetBandPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Assign(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(float hz, float q, out float cos, out float alpha)
    {
        float w = 2f * MathF.PI * Mathf.Clamp(hz, 10f, Synth.SampleRate * 0.45f) / Synth.SampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    private void Assign(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

/// <summary>Small helpers shared by the clip generators.</summary>
public static class Dsp
{
    public static float[] Seconds(double seconds) => new float[(int)Math.Round(seconds * Synth.SampleRate)];

    public static float Time(int i) => i / (float)Synth.SampleRate;

    /// <summary>Exponential decay with time constant tau, after a short linear attack (no click at the onset).</summary>
    public static float Hit(float t, float attack, float tau)
        => t < 0 ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold, release envelope over a clip of the given length.</summary>
    public static float AttackRelease(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        float untilEnd = length - t;
        return untilEnd < release ? MathF.Max(0f, untilEnd / release) : 1f;
    }

    public static float SoftClip(float x, float drive) => MathF.Tanh(drive * x) / MathF.Tanh(drive);

    public static void SoftClip(float[] data, float drive)
    {
        for (int i = 0; i < data.Length; i++) data[i] = SoftClip(data[i], drive);
    }

    /// <summary>Scales so the largest |sample| is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (float s in data) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    public static void RemoveMean(float[] data)
    {
        double sum = 0;
        foreach (float s in data) sum += s;
        float mean = (float)(sum / data.Length);
        for (int i = 0; i < data.Length; i++) data[i] -= mean;
    }

    /// <summary>Short fades at both ends so a one-shot starts and ends on silence.</summary>
    public static void FadeEdges(float[] data, float fadeInSeconds, float fadeOutSeconds)
    {
        int fin = Math.Min(data.Length, (int)(fadeInSeconds * Synth.SampleRate));
        int fout = Math.Min(data.Length, (int)(fadeOutSeconds * Synth.SampleRate));
        for (int i = 0; i < fin; i++) data[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) data[data.Length - 1 - i] *= i / (float)fout;
    }

    /// <summary>
    /// Filters a loop as if it had been playing forever: a first pass settles the filter state on the loop's
    /// tail, the second writes the output, so the filtered loop joins itself without a seam.
    /// </summary>
    public static void FilterLoop(float[] data, Biquad filter)
    {
        foreach (float s in data) filter.Process(s);
        for (int i = 0; i < data.Length; i++) data[i] = filter.Process(data[i]);
    }

    public static float[] WhiteNoise(int length, uint seed)
    {
        var noise = new NoiseSource(seed);
        var data = new float[length];
        for (int i = 0; i < data.Length; i++) data[i] = noise.Next();
        return data;
    }

    /// <summary>Noise that repeats seamlessly over its length, band-limited by the given filter.</summary>
    public static float[] LoopNoise(int length, uint seed, Biquad filter)
    {
        float[] data = WhiteNoise(length, seed);
        FilterLoop(data, filter);
        return data;
    }
}

/// <summary>Helpers for loops: every component must repeat exactly over the loop's length.</summary>
public static class LoopDsp
{
    /// <summary>One second of sine, so any whole-hertz partial is an index step through it and wraps exactly.</summary>
    public static float[] SineTable(int length)
    {
        var table = new float[length];
        for (int i = 0; i < length; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / length);
        return table;
    }

    /// <summary>
    /// Phase (in cycles, 0 … 1) of an oscillator following a frequency curve, with the curve scaled by the tiny
    /// amount that makes the loop hold a whole number of cycles: the waveform then meets itself at the seam.
    /// </summary>
    public static double[] WholeCyclePhase(double[] hz)
    {
        double cycles = 0;
        foreach (double f in hz) cycles += f / Synth.SampleRate;
        double scale = Math.Max(1, Math.Round(cycles)) / cycles;
        var phase = new double[hz.Length];
        double p = 0;
        for (int i = 0; i < hz.Length; i++)
        {
            phase[i] = p;
            p += hz[i] * scale / Synth.SampleRate;
            p -= Math.Floor(p);
        }
        return phase;
    }

    /// <summary>Slowly wandering noise in −1 … 1 (two one-pole stages, filtered around the loop) for wobble and gusts.</summary>
    public static float[] SlowNoise(int length, uint seed, double hz)
    {
        float[] white = Dsp.WhiteNoise(length, seed);
        double a = 1 - Math.Exp(-2 * Math.PI * hz / Synth.SampleRate);
        double s1 = 0, s2 = 0;
        var result = new float[length];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                s1 += a * (white[i] - s1);
                s2 += a * (s1 - s2);
                if (pass == 2) result[i] = (float)s2;
            }
        }
        Dsp.RemoveMean(result);
        Dsp.Normalize(result, 1f);
        return result;
    }
}
