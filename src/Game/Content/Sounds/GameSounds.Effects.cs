/*
 * Builds the one-shot clips as float arrays, computing each sample from its time t: oscillators
 * and filtered noise are shaped by envelopes, mixed, then faded at the edges and scaled. The
 * Recipes table registers the generators with Synth as non-looping clips. JingleSound and
 * FanfareSound build on Arpeggio, and the tuned sounds take their tone from SquareIsh and
 * Triangle. Each call makes its own seeded noise and filters, so calls share no state. Filters and
 * running phases carry over from one sample to the next, so the loops must visit samples in order.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Sounds;

public static partial class GameSounds
{
    /// <summary>Body impact: a low thud gliding down, a noise burst that darkens as it fades, a metallic clank and rattle.</summary>
    private static float[] CrashHit()
    {
        float[] output = Dsp.Seconds(1.0);
        var noise = new NoiseSource(101);
        var burst = Biquad.LowPass(3000f, 0.8f);
        var rattle = Biquad.BandPass(1500f, 3f);
        // Partials at uneven ratios (587/310 is about 1.89) sound like struck metal rather than a
        // note. clankTau pairs with this array by index, so both need the same length.
        float[] clankHz = { 310f, 587f, 913f, 1270f, 1790f };
        float[] clankTau = { 0.16f, 0.12f, 0.09f, 0.07f, 0.05f };
        float[] rattleAt = { 0.11f, 0.19f, 0.3f, 0.42f };
        double thudPhase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float thudHz = 45f + 45f * MathF.Exp(-t / 0.08f);
            // The pitch moves, so phase is summed step by step; multiplying a changing frequency
            // by t would distort the glide. The thud starts at 90 Hz, is near 62 Hz after 0.08 s
            // and settles towards 45 Hz.
            thudPhase += TwoPi * thudHz / SampleRate;
            float thud = (float)Math.Sin(thudPhase) * Dsp.Hit(t, 0.002f, 0.14f);

            // Retuning every 32nd sample saves work and is still fine enough for a smooth sweep:
            // 3000 Hz at the start, about 1293 Hz at 0.1 s, then on towards 300 Hz.
            if ((i & 31) == 0) burst.SetLowPass(300f + 2700f * MathF.Exp(-t / 0.1f), 0.8f);
            float n = noise.Next();
            float crunch = burst.Process(n) * (Dsp.Hit(t, 0.001f, 0.09f) + 0.25f * Dsp.Hit(t, 0.001f, 0.35f));

            float clank = 0f;
            for (int k = 0; k < clankHz.Length; k++) clank += MathF.Sin(2f * MathF.PI * clankHz[k] * t) * MathF.Exp(-t / clankTau[k]);

            float debris = 0f;
            foreach (float at in rattleAt) debris += Dsp.Hit(t - at, 0.001f, 0.02f);
            // Noise is gated before this filter, so the band-pass rings on after each burst; the
            // crunch is gated after its filter and follows its envelope exactly.
            float rattled = rattle.Process(n * debris);

            output[i] = 1.0f * thud + 0.9f * crunch + 0.12f * clank * Dsp.Hit(t, 0.001f, 1f) + 0.6f * rattled;
        }
        // Scaling first gives the clipper a known level, so its drive acts the same however loud
        // the mix came out. Clipping and fading can change the level, hence the second scaling.
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 2f);
        Dsp.FadeEdges(output, 0.0005f, 0.05f);
        Dsp.Normalize(output, 0.95f);
        return output;
    }

    /// <summary>Boost: rushing noise through a band-pass sweeping up, a rising whistle and a low roar.</summary>
    private static float[] NitroWhoosh()
    {
        const float length = 1.6f;
        float[] output = Dsp.Seconds(length);
        var noise = new NoiseSource(202);
        var band = Biquad.BandPass(400f, 1.2f);
        var roar = Biquad.LowPass(160f, 0.7f);
        double whistlePhase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float sweep = MathF.Min(1f, t / (length * 0.8f));
            // The power of 9 gives equal musical steps in equal times: 400 Hz at the start, 1200
            // Hz at 0.64 s and 3600 Hz from 1.28 s, where sweep stops at 1.
            if ((i & 31) == 0) band.SetBandPass(400f * MathF.Pow(9f, sweep), 1.2f);
            float n = noise.Next();
            whistlePhase += TwoPi * (800f + 1600f * sweep) / SampleRate;
            float whistle = (float)Math.Sin(whistlePhase);
            float envelope = Dsp.AttackRelease(t, length, 0.08f, 0.55f);
            output[i] = envelope * (1.6f * band.Process(n) + 1.2f * roar.Process(n) + 0.06f * whistle);
        }
        Dsp.FadeEdges(output, 0.002f, 0.02f);
        Dsp.Normalize(output, 0.85f);
        return output;
    }

    /// <summary>Gear lever: two sharp metallic ticks with a small low knock.</summary>
    private static float[] GearClickSound()
    {
        float[] output = Dsp.Seconds(0.14);
        var noise = new NoiseSource(303);
        var ring = Biquad.BandPass(2600f, 8f);
        var tick = Biquad.HighPass(2000f, 0.7f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float strike = Dsp.Hit(t, 0.0003f, 0.003f) + 0.6f * Dsp.Hit(t - 0.035f, 0.0003f, 0.003f);
            // Both strikes, the second 35 ms later and weaker, gate the noise at the filter input,
            // so the narrow ring filter sounds on past each tick.
            float n = noise.Next() * strike;
            float knock = MathF.Sin(2f * MathF.PI * 120f * t) * Dsp.Hit(t, 0.001f, 0.025f);
            output[i] = 0.7f * tick.Process(n) + 2.5f * ring.Process(n) + 0.35f * knock;
        }
        Dsp.FadeEdges(output, 0.0002f, 0.02f);
        Dsp.Normalize(output, 0.8f);
        return output;
    }

    /// <summary>Coin: a quick bright two-note ping (B5 then E6).</summary>
    private static float[] CoinTickSound()
    {
        float[] output = Dsp.Seconds(0.4);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            bool second = t >= 0.07f;
            float hz = second ? 1318.51f : 987.77f;
            // Time restarts for the second note, so its oscillators begin at phase zero instead of
            // mid-cycle.
            float local = second ? t - 0.07f : t;
            // The first note is still loud when the second takes over, so a ramp over its last 4
            // ms brings it to zero (half level at 0.068 s); without it the switch would click.
            float envelope = second ? Dsp.Hit(local, 0.002f, 0.1f) : Dsp.Hit(local, 0.002f, 0.5f) * MathF.Min(1f, (0.07f - t) / 0.004f);
            output[i] = envelope * (SquareIsh(hz, local) + 0.3f * MathF.Sin(2f * MathF.PI * hz * 2.76f * local) * MathF.Exp(-local / 0.03f));
        }
        Dsp.FadeEdges(output, 0.0005f, 0.02f);
        Dsp.Normalize(output, 0.7f);
        return output;
    }

    /// <summary>Positive jingle: a C major arpeggio up to the octave with a little echo.</summary>
    private static float[] JingleSound()
        => Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.085f, 0.6f, 1.0);

    /// <summary>Win fanfare: two rising arpeggios ending on a held major chord.</summary>
    private static float[] FanfareSound()
    {
        float[] run = Arpeggio(new[] { 392f, 523.25f, 659.25f, 783.99f, 659.25f, 783.99f, 1046.5f }, 0.11f, 1.1f, 2.0);
        var chord = new[] { 523.25f, 659.25f, 783.99f };
        // Six gaps of 0.11 s put the chord at 0.66 s, on the run's seventh and last note. A change
        // to the note count or spacing above must be matched here.
        float start = 0.11f * 6;
        for (int i = 0; i < run.Length; i++)
        {
            float local = Dsp.Time(i) - start;
            if (local < 0) continue;
            float envelope = Dsp.Hit(local, 0.01f, 0.7f);
            foreach (float hz in chord) run[i] += 0.18f * envelope * Triangle(hz, local);
        }
        // Arpeggio has already faded and scaled the run, but the chord added since then needs both
        // steps again.
        Dsp.FadeEdges(run, 0.0005f, 0.1f);
        Dsp.Normalize(run, 0.85f);
        return run;
    }

    /// <summary>
    /// Sums the notes at a fixed spacing, each ringing on under the later ones, then adds an echo.
    /// Only the last note uses lastDecay. Spacing must not be negative, because the early break
    /// relies on start times that rise with k.
    /// </summary>
    private static float[] Arpeggio(float[] notesHz, float spacing, float lastDecay, double seconds)
    {
        float[] output = Dsp.Seconds(seconds);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float sum = 0f;
            for (int k = 0; k < notesHz.Length; k++)
            {
                float local = t - k * spacing;
                if (local < 0) break;
                float tau = k == notesHz.Length - 1 ? lastDecay : 0.18f;
                float envelope = Dsp.Hit(local, 0.004f, tau);
                sum += envelope * (Triangle(notesHz[k], local) + 0.25f * MathF.Sin(4f * MathF.PI * notesHz[k] * local) + 0.15f * SquareIsh(notesHz[k], local));
            }
            output[i] = sum;
        }
        int delay = (int)(0.11 * SampleRate);
        // Working forwards in place, the echo reads samples that already hold echo, so it repeats:
        // 28% after 0.11 s, about 8% after 0.22 s.
        for (int i = delay; i < output.Length; i++) output[i] += 0.28f * output[i - delay];
        Dsp.FadeEdges(output, 0.0005f, 0.08f);
        Dsp.Normalize(output, 0.85f);
        return output;
    }

    /// <summary>Gunshot: a crack, a body of dark noise, a low boom and a short tail.</summary>
    private static float[] GunshotSound()
    {
        float[] output = Dsp.Seconds(0.7);
        var noise = new NoiseSource(404);
        var body = Biquad.LowPass(1500f, 0.7f);
        var tail = Biquad.LowPass(700f, 0.7f);
        var crack = Biquad.HighPass(1200f, 0.7f);
        double boomPhase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float n = noise.Next();
            boomPhase += TwoPi * (55f + 60f * MathF.Exp(-t / 0.03f)) / SampleRate;
            // One noise sample feeds all three filters, and each runs on every sample whatever its
            // envelope is doing, which keeps its state continuous. The tail's envelope is shifted
            // 20 ms so it follows the crack.
            output[i] = 1.2f * crack.Process(n) * Dsp.Hit(t, 0.0002f, 0.012f)
                + 1.4f * body.Process(n) * Dsp.Hit(t, 0.0005f, 0.06f)
                + 0.9f * (float)Math.Sin(boomPhase) * Dsp.Hit(t, 0.001f, 0.08f)
                + 0.6f * tail.Process(n) * Dsp.Hit(t - 0.02f, 0.01f, 0.22f);
        }
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 3f);
        Dsp.FadeEdges(output, 0.0002f, 0.05f);
        Dsp.Normalize(output, 0.95f);
        return output;
    }

    /// <summary>Kick landing: a punchy pitch-dropping thump with a slap and a cloth rustle.</summary>
    private static float[] KickSound()
    {
        float[] output = Dsp.Seconds(0.35);
        var noise = new NoiseSource(505);
        var slap = Biquad.LowPass(2500f, 0.7f);
        var cloth = Biquad.BandPass(900f, 1.5f);
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            float n = noise.Next();
            // Falls from 160 Hz through about 94 Hz at 0.04 s towards 55 Hz.
            phase += TwoPi * (55f + 105f * MathF.Exp(-t / 0.04f)) / SampleRate;
            output[i] = (float)Math.Sin(phase) * Dsp.Hit(t, 0.001f, 0.09f)
                + 0.8f * slap.Process(n) * Dsp.Hit(t, 0.0003f, 0.008f)
                + 0.6f * cloth.Process(n) * Dsp.Hit(t, 0.002f, 0.03f);
        }
        Dsp.Normalize(output, 1f);
        Dsp.SoftClip(output, 2f);
        Dsp.FadeEdges(output, 0.0003f, 0.03f);
        Dsp.Normalize(output, 0.9f);
        return output;
    }

    /// <summary>Defeated enemy: a bubbly pop, a puff of air and a falling cartoon blip.</summary>
    private static float[] DeathPopSound()
    {
        float[] output = Dsp.Seconds(0.45);
        var noise = new NoiseSource(606);
        var puff = Biquad.BandPass(1200f, 1.5f);
        double popPhase = 0, blipPhase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            if ((i & 31) == 0) puff.SetBandPass(400f + 1200f * MathF.Exp(-t / 0.1f), 1.5f);
            popPhase += TwoPi * (250f + 850f * MathF.Min(1f, t / 0.06f)) / SampleRate;
            // Drops two octaves evenly: 600 Hz, 300 Hz at 0.15 s, 150 Hz from 0.3 s. The blip's
            // envelope is shifted by 50 ms, when the pitch is already near 476 Hz.
            blipPhase += TwoPi * (600f * MathF.Pow(0.25f, MathF.Min(1f, t / 0.3f))) / SampleRate;
            float blip = MathF.Tanh(3f * (float)Math.Sin(blipPhase));
            output[i] = (float)Math.Sin(popPhase) * Dsp.Hit(t, 0.002f, 0.07f)
                + 1.2f * puff.Process(noise.Next()) * Dsp.Hit(t, 0.003f, 0.12f)
                + 0.25f * blip * Dsp.Hit(t - 0.05f, 0.01f, 0.15f);
        }
        Dsp.FadeEdges(output, 0.0005f, 0.03f);
        Dsp.Normalize(output, 0.85f);
        return output;
    }

    /// <summary>Menu click: a short bright tick with a small body.</summary>
    private static float[] UiClickSound()
    {
        float[] output = Dsp.Seconds(0.06);
        var noise = new NoiseSource(707);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Dsp.Time(i);
            output[i] = MathF.Sin(2f * MathF.PI * 1800f * t) * Dsp.Hit(t, 0.0005f, 0.006f)
                + 0.6f * MathF.Sin(2f * MathF.PI * 900f * t) * Dsp.Hit(t, 0.0005f, 0.012f)
                + 0.3f * noise.Next() * Dsp.Hit(t, 0.0001f, 0.001f);
        }
        Dsp.FadeEdges(output, 0.0003f, 0.01f);
        Dsp.Normalize(output, 0.6f);
        return output;
    }

    // Band-limited enough for these pitches: odd harmonics to the 7th.
    private static float SquareIsh(float hz, float t)
    {
        float p = 2f * MathF.PI * hz * t;
        // Each odd harmonic k is weighted 1/k, as in a square wave.
        return 0.6f * (MathF.Sin(p) + MathF.Sin(3f * p) / 3f + MathF.Sin(5f * p) / 5f + MathF.Sin(7f * p) / 7f);
    }

    /// <summary>
    /// Odd harmonics weighted 1/k² with alternating signs approach a triangle wave, softer than
    /// SquareIsh. The peak is about 0.92, and the value at t = 0 is zero, so a note starts without
    /// a step.
    /// </summary>
    private static float Triangle(float hz, float t)
    {
        float p = 2f * MathF.PI * hz * t;
        return 0.8f * (MathF.Sin(p) - MathF.Sin(3f * p) / 9f + MathF.Sin(5f * p) / 25f);
    }
}
