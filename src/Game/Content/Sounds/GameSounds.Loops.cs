using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Sounds;

public static partial class GameSounds
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// A one-second engine loop. Partials sit on multiples of half the firing frequency (an even number of
    /// hertz), so all of them are whole hertz and complete whole cycles in the loop. Whole harmonics carry the
    /// tone through two formant bumps; the half harmonics give the uneven "lope" of a big twin at low revs;
    /// exhaust hiss pulses with each firing; soft clipping adds grit.
    /// </summary>
    private static float[] EngineLoop(int fundamental, float brightness, float lope, float noise, uint seed)
    {
        const int n = SampleRate;
        float[] table = LoopDsp.SineTable(n);
        var rng = new NoiseSource(seed);
        var output = new float[n];
        int half = fundamental / 2;
        float maxHz = 4000f + 3000f * brightness;
        float wobbleDepth = 0.1f + 0.25f * lope;

        for (int m = 1; m * half <= maxHz; m++)
        {
            int hz = m * half;
            float harmonic = m / 2f;
            float amp = MathF.Pow(harmonic, -0.85f)
                * (1f + 1.6f * Bump(hz, 230f, 120f)
                      + 1.3f * brightness * Bump(hz, 850f + 350f * brightness, 380f)
                      + 0.6f * brightness * Bump(hz, 2500f, 700f));
            if (m % 2 == 1) amp *= lope;
            amp *= 0.7f + 0.6f * rng.Next01();
            int index = (int)(rng.Next01() * n);
            int wobbleRate = 1 + (int)(rng.Next01() * 6);
            int wobbleIndex = (int)(rng.Next01() * n);
            for (int i = 0; i < n; i++)
            {
                output[i] += amp * (1f + wobbleDepth * table[wobbleIndex]) * table[index];
                index += hz; if (index >= n) index -= n;
                wobbleIndex += wobbleRate; if (wobbleIndex >= n) wobbleIndex -= n;
            }
        }
        Dsp.Normalize(output, 1f);

        float[] hiss = Dsp.LoopNoise(n, seed * 7919u + 1u, Biquad.BandPass(700f + 900f * brightness, 0.8f));
        Dsp.Normalize(hiss, 1f);
        int pulseIndex = n / 4;
        for (int i = 0; i < n; i++)
        {
            float pulse = 0.5f + 0.5f * table[pulseIndex];
            output[i] += noise * pulse * pulse * pulse * hiss[i];
            pulseIndex += fundamental; if (pulseIndex >= n) pulseIndex -= n;
        }

        Dsp.RemoveMean(output);
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 1.6f);
        Dsp.Normalize(output, 0.85f);
        return output;
    }

    private static float Bump(float hz, float centre, float width)
    {
        float d = (hz - centre) / width;
        return MathF.Exp(-d * d);
    }

    // ---- sirens: a bright horn tone gliding along a frequency curve ----

    private static float[] SirenWailLoop()
        => SirenLoop(4.4, t => 620 + 780 * RiseFall(t / 2.2, 0.6));

    private static float[] SirenYelpLoop()
        => SirenLoop(2.4, t => 700 + 900 * RiseFall(t / 0.3, 0.8));

    private static float[] SirenHiLoLoop()
        => SirenLoop(2.2, t =>
        {
            // Two tones, 0.55 s each, with a 12 ms glide between them.
            double u = t / 1.1 - Math.Floor(t / 1.1);
            double glide = 0.012 / 1.1;
            double high = u < 0.5 ? Math.Min(1, u / glide) : Math.Max(0, 1 - (u - 0.5) / glide);
            return 760 + 190 * high;
        });

    /// <summary>0 → 1 → 0 over each cycle; rises for the given fraction of it, falls for the rest.</summary>
    private static double RiseFall(double cycles, double riseFraction)
    {
        double u = cycles - Math.Floor(cycles);
        return u < riseFraction
            ? 0.5 - 0.5 * Math.Cos(Math.PI * u / riseFraction)
            : 0.5 + 0.5 * Math.Cos(Math.PI * (u - riseFraction) / (1 - riseFraction));
    }

    private static float[] SirenLoop(double seconds, Func<double, double> frequency)
    {
        int n = (int)Math.Round(seconds * SampleRate);
        var hz = new double[n];
        for (int i = 0; i < n; i++) hz[i] = frequency(i / (double)SampleRate);
        double[] phase = LoopDsp.WholeCyclePhase(hz);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = TwoPi * phase[i];
            output[i] = (float)(Math.Sin(p) + 0.5 * Math.Sin(2 * p) + 0.33 * Math.Sin(3 * p)
                + 0.2 * Math.Sin(4 * p) + 0.12 * Math.Sin(5 * p) + 0.07 * Math.Sin(6 * p));
        }
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 1.3f);
        Dsp.FilterLoop(output, Biquad.LowPass(4500f, 0.7f));
        Dsp.Normalize(output, 0.8f);
        return output;
    }

    // ---- surface and air loops ----

    /// <summary>Tyre squeal: a wavering tone near 1.2 kHz over bright hiss.</summary>
    private static float[] SkidLoop()
    {
        int n = (int)(1.2 * SampleRate);
        float[] wander = LoopDsp.SlowNoise(n, 501, 9);
        float[] flutter = LoopDsp.SlowNoise(n, 502, 25);
        var hz = new double[n];
        for (int i = 0; i < n; i++)
        {
            double cycle = i / (double)n;
            hz[i] = 1230 + 60 * Math.Sin(TwoPi * 2 * cycle) + 45 * wander[i];
        }
        double[] phase = LoopDsp.WholeCyclePhase(hz);
        float[] hiss = Dsp.LoopNoise(n, 503, Biquad.BandPass(2800f, 1.2f));
        Dsp.Normalize(hiss, 1f);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = TwoPi * phase[i];
            float tone = (float)(Math.Sin(p) + 0.35 * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p));
            float level = 0.75f + 0.25f * flutter[i];
            output[i] = 0.8f * level * tone + 0.3f * hiss[i];
        }
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 1.4f);
        Dsp.Normalize(output, 0.8f);
        return output;
    }

    /// <summary>Rolling over loose ground: low rumble with sparse crackle of stones.</summary>
    private static float[] GravelLoop()
    {
        const int n = SampleRate;
        float[] rumble = Dsp.LoopNoise(n, 601, Biquad.LowPass(350f, 0.7f));
        Dsp.Normalize(rumble, 1f);
        var rng = new NoiseSource(602);
        var crackle = new float[n];
        for (int i = 0; i < n; i++) if (rng.Next01() < 0.004f) crackle[i] = rng.Next();
        Dsp.FilterLoop(crackle, Biquad.BandPass(1900f, 2f));
        Dsp.Normalize(crackle, 1f);
        float[] swell = LoopDsp.SlowNoise(n, 603, 4);
        var output = new float[n];
        for (int i = 0; i < n; i++) output[i] = (0.8f + 0.2f * swell[i]) * (0.7f * rumble[i] + 0.5f * crackle[i]);
        Dsp.Normalize(output, 0.75f);
        return output;
    }

    /// <summary>Air rushing past: broad low noise and a faint whistle, breathing with slow gusts.</summary>
    private static float[] WindLoop()
    {
        int n = 3 * SampleRate;
        float[] low = Dsp.LoopNoise(n, 701, Biquad.BandPass(420f, 0.6f));
        float[] whistle = Dsp.LoopNoise(n, 702, Biquad.BandPass(1150f, 6f));
        Dsp.Normalize(low, 1f);
        Dsp.Normalize(whistle, 1f);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            double cycle = i / (double)n;
            float gust = (float)(0.6 + 0.25 * Math.Sin(TwoPi * cycle) + 0.15 * Math.Sin(TwoPi * 3 * cycle + 0.7));
            output[i] = gust * (0.8f * low[i] + 0.35f * gust * whistle[i]);
        }
        Dsp.Normalize(output, 0.7f);
        return output;
    }
}
