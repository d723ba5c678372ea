/*
 * Renders the music one note per call, covering drums, bass, pad, pluck and lead. Most instruments
 * ask their Target for a frame count, then compute oscillators, filters and an envelope frame by
 * frame and write the result. Lead instead adds straight into a buffer and limits its own length.
 * Bass, Pad and Pluck also scale each frame by a Ducker gain, using a cursor found at the note's
 * start and carried through the loop. Phases, filters and noise are created per note, so nothing
 * carries over between calls. Running phases count cycles, not radians.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Content.Sounds.MusicRenderer;

namespace MotoPursuit.Game.Content.Sounds;

/// <summary>The music's instruments: each writes one note onto the timeline through its <see cref="Target"/>.</summary>
internal static class Instruments
{
    private const int Rate = Synth.SampleRate;
    /// <summary>
    /// Seconds per frame, used to turn a frame index into note time.
    /// </summary>
    private const float Dt = 1f / Rate;

    /// <summary>A sine that drops fast from a knock to a low thump, with a click of noise on top, lightly driven.</summary>
    public static void Kick(Target t, float tune, uint seed)
    {
        var noise = new NoiseSource(seed);
        var click = Biquad.LowPass(5000f, 0.7f);
        int n = t.Frames(0.42f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            // At tune 1 the pitch falls from 171 Hz through about 92 Hz at 32 ms to 46 Hz. Only
            // the resting pitch follows tune; the 125 Hz drop stays the same.
            double hz = 46 * tune + 125 * Math.Exp(-s / 0.032);
            phase += hz / Rate;
            float body = (float)Math.Sin(2 * Math.PI * phase) * MathF.Min(1f, s / 0.0008f) * MathF.Exp(-s / 0.19f);
            float knock = click.Process(noise.Next()) * MathF.Exp(-s / 0.003f) * 0.45f;
            // Dividing by tanh(1.8) maps an input of 1 back to 1, so the drive thickens quiet
            // parts (about 1.9 times) while peaks stay below roughly 1.06.
            float x = MathF.Tanh(1.8f * (body + knock)) / MathF.Tanh(1.8f);
            t.Write(i, x * Fade(i, n, 400));
        }
    }

    /// <summary>Two drum-head tones under a burst of bright noise (the wires).</summary>
    public static void Snare(Target t, uint seed)
    {
        var noise = new NoiseSource(seed);
        var high = Biquad.HighPass(1600f, 0.7f);
        var top = Biquad.LowPass(9500f, 0.7f);
        int n = t.Frames(0.32f);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            float head = (MathF.Sin(2f * MathF.PI * 186f * s) * 0.7f + MathF.Sin(2f * MathF.PI * 334f * s) * 0.35f) * MathF.Exp(-s / 0.045f);
            // The two filters in series keep noise between about 1.6 and 9.5 kHz. It decays more
            // slowly than the head tones, so the wires are what is left at the end.
            float wires = top.Process(high.Process(noise.Next())) * MathF.Exp(-s / 0.11f);
            t.Write(i, (0.7f * head + 1.1f * wires) * MathF.Min(1f, s / 0.0008f) * Fade(i, n, 300));
        }
    }

    /// <summary>Three quick bursts of mid noise and a short tail: hands clapping together.</summary>
    public static void Clap(Target t, uint seed)
    {
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(1250f, 1.1f);
        int n = t.Frames(0.3f);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            float env = 0f;
            // Bursts start at 0, 11 and 22 ms; a 6 ms decay leaves a dip between them, so they are
            // heard as separate hands. The longer tail follows at 30 ms.
            for (int k = 0; k < 3; k++) env += Dsp.Hit(s - k * 0.011f, 0.0005f, 0.006f);
            env += 0.8f * Dsp.Hit(s - 0.03f, 0.001f, 0.11f);
            t.Write(i, 2.6f * band.Process(noise.Next()) * env * Fade(i, n, 300));
        }
    }

    /// <summary>High noise with a metallic ring; <paramref name="tau"/> decides closed (short) or open.</summary>
    public static void Hat(Target t, float tau, float length, uint seed)
    {
        var noise = new NoiseSource(seed);
        var high = Biquad.HighPass(7200f, 0.8f);
        var ring = Biquad.BandPass(10500f, 2.5f);
        int n = t.Frames(length);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            float x = noise.Next();
            float y = high.Process(x) + 0.8f * ring.Process(x);
            // tau must be above zero, or the first frame would divide zero by zero. If length ends
            // the note before tau has quietened it, the 600-frame fade closes it.
            t.Write(i, y * MathF.Min(1f, s / 0.0006f) * MathF.Exp(-s / tau) * Fade(i, n, 600));
        }
    }

    /// <summary>A long wash of bright noise.</summary>
    public static void Crash(Target t, uint seed)
    {
        var noise = new NoiseSource(seed);
        var high = Biquad.HighPass(3800f, 0.7f);
        var shimmer = Biquad.BandPass(6800f, 1.5f);
        int n = t.Frames(2.2f);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            float x = noise.Next();
            float y = high.Process(x) + 0.7f * shimmer.Process(x);
            // Two decays that sum to 1 at the start: a quick splash and a long wash. At 0.5 s the
            // splash is down to about 0.01 and the wash still near 0.21, so the end needs a long
            // fade.
            t.Write(i, y * MathF.Min(1f, s / 0.002f) * (0.6f * MathF.Exp(-s / 0.12f) + 0.4f * MathF.Exp(-s / 0.8f)) * Fade(i, n, 4000));
        }
    }

    /// <summary>Noise through a band that sweeps up and swells over the note, cut on the next downbeat.</summary>
    public static void Riser(Target t, float seconds, uint seed)
    {
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(300f, 1.4f);
        int n = t.Frames(seconds);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            // Rises by equal musical steps: 300 Hz, about 1643 Hz halfway, close to 9000 Hz at the
            // end. x follows the frame count, so the sweep fits whatever length n is.
            if ((i & 31) == 0) band.SetBandPass(300f * MathF.Pow(30f, x), 1.4f);
            // Squaring x holds the swell back, to a quarter of full level at the midpoint. The
            // level peaks at the very end, so the short fade is what prevents a click.
            t.Write(i, band.Process(noise.Next()) * x * x * Fade(i, n, 200));
        }
    }

    /// <summary>
    /// A plain sine with no noise, gliding at tune 1 from 150 Hz through about 115 Hz at 50 ms to
    /// 95 Hz. As in Kick, tune moves only the resting pitch.
    /// </summary>
    public static void Tom(Target t, float tune)
    {
        int n = t.Frames(0.4f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            phase += (95 * tune + 55 * Math.Exp(-s / 0.05)) / Rate;
            t.Write(i, (float)Math.Sin(2 * Math.PI * phase) * MathF.Min(1f, s / 0.001f) * MathF.Exp(-s / 0.16f) * Fade(i, n, 400));
        }
    }

    /// <summary>A saw or square with a sub-octave sine, a resonant low-pass that snaps open on each note, some drive.</summary>
    public static void Bass(Target t, int pitch, double seconds, MusicColour c, Ducker duck)
    {
        double hz = Osc.NoteHz(pitch), dt = hz / Rate;
        // Holding 92% of the note leaves room for the release: a 0.5 s note holds 0.46 s and is
        // silent by 0.495 s. Very short notes still hold 30 ms.
        float gate = (float)Math.Max(0.03, seconds * 0.92);
        const float Release = 0.035f;
        int n = t.Frames(gate + Release);
        var filter = Biquad.LowPass(c.BassCutoff, 1.1f);
        double phase = 0, sub = 0;
        int k = duck.Seek(t.Start);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            // The cutoff opens at 4.2 times BassCutoff and closes with an 80 ms decay, retuned
            // every 16 frames to save work.
            if ((i & 15) == 0) filter.SetLowPass(c.BassCutoff * (1f + 3.2f * MathF.Exp(-s / 0.08f)), 1.25f);
            float wave = c.BassSquare ? 0.8f * Osc.Pulse(phase, dt, 0.5) : Osc.Saw(phase, dt);
            // The sub sine joins after the filter, so the cutoff sweep never thins the low end. It
            // steps at half speed, an octave down.
            float x = filter.Process(wave) + 0.55f * Osc.Sine(sub);
            phase = Osc.Step(phase, dt);
            sub = Osc.Step(sub, dt * 0.5);
            float env = MathF.Min(1f, s / 0.003f) * (s < gate ? 1f : MathF.Max(0f, 1f - (s - gate) / Release));
            // BassDrive must not be zero, or this becomes zero over zero. The division keeps an
            // input of 1 at 1 whatever the drive.
            x = MathF.Tanh(c.BassDrive * x) / MathF.Tanh(c.BassDrive);
            t.Write(i, x * env * duck.Gain(ref k, t.Start + i, c.Duck * 0.7f));
        }
    }

    /// <summary>Three detuned saws per note, spread left, centre and right, through a soft low-pass; slow to swell and fade.</summary>
    public static void Pad(Target t, int pitch, double seconds, MusicColour c, Ducker duck)
    {
        const float Release = 0.5f;
        float gate = (float)seconds;
        int n = t.Frames(gate + Release);
        double hz = Osc.NoteHz(pitch);
        // Left is 0.11 semitone flat and right 0.12 sharp around an exact centre: for 220 Hz,
        // about 218.6 and 221.5 Hz. The slow beating between them gives the width.
        double dl = hz * Math.Pow(2, -0.11 / 12) / Rate, dc = hz / Rate, dr = hz * Math.Pow(2, 0.12 / 12) / Rate;
        // Each channel needs its own filter, because a filter remembers the samples it has
        // processed.
        var fl = Biquad.LowPass(c.PadCutoff, 0.7f);
        var fr = Biquad.LowPass(c.PadCutoff, 0.7f);
        // start phases from the pitch so a chord's notes never start in step (no thump at the chord change)
        double pl = pitch * 0.137 % 1, pc = pitch * 0.291 % 1, pr = pitch * 0.413 % 1;
        int k = duck.Seek(t.Start);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            float l = Osc.Saw(pl, dl), m = Osc.Saw(pc, dc), r = Osc.Saw(pr, dr);
            pl = Osc.Step(pl, dl); pc = Osc.Step(pc, dc); pr = Osc.Step(pr, dr);
            float env = MathF.Min(1f, s / c.PadAttack) * (s < gate ? 1f : MathF.Max(0f, 1f - (s - gate) / Release));
            // Squaring bends the straight ramps into curves: halfway through the attack the level
            // is a quarter, and the release eases into silence.
            env *= env;
            float g = env * duck.Gain(ref k, t.Start + i, c.Duck);
            t.Write(i, fl.Process(l + 0.6f * m) * g, fr.Process(r + 0.6f * m) * g);
        }
    }

    /// <summary>A plucked saw: bright at the pick, darkening and dying away fast.</summary>
    public static void Pluck(Target t, int pitch, double seconds, Ducker duck, float depth)
    {
        double hz = Osc.NoteHz(pitch), dt = hz / Rate;
        // A pluck rings past its written length, 2.5 times as long up to 0.6 s: 0.1 s becomes 0.25
        // s, and 0.24 s or more gives 0.6 s.
        float length = (float)Math.Min(seconds * 2.5, 0.6);
        int n = t.Frames(length);
        var filter = Biquad.LowPass(3000f, 1.4f);
        double phase = pitch * 0.17 % 1;
        int k = duck.Seek(t.Start);
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            if ((i & 15) == 0) filter.SetLowPass(500f + 4500f * MathF.Exp(-s / 0.06f), 1.4f);
            float x = filter.Process(Osc.Saw(phase, dt) + 0.5f * Osc.Pulse(phase, dt, 0.3));
            phase = Osc.Step(phase, dt);
            float env = MathF.Min(1f, s / 0.002f) * MathF.Exp(-s / 0.14f) * Fade(i, n, 500);
            t.Write(i, x * env * duck.Gain(ref k, t.Start + i, depth * 0.6f));
        }
    }

    /// <summary>The lead line, dry and mono (the echo spreads it): one of the <see cref="LeadVoice"/>s, with vibrato after the attack.</summary>
    public static void Lead(float[] output, int start, float gain, int pitch, double seconds, MusicColour c)
    {
        const float Release = 0.12f;
        float gate = (float)Math.Max(0.05, seconds * 0.94);
        // A start at or beyond the end of output gives zero frames, so nothing is written; start
        // must not be negative.
        int n = Math.Max(0, Math.Min((int)((gate + Release) * Rate), output.Length - start));   // the intro's line ends at the loop
        double hz = Osc.NoteHz(pitch);
        var filter = Biquad.LowPass(c.LeadCutoff, 0.9f);
        // The uneven start phases keep the detuned saws from lining up into a spike at the note's
        // onset.
        double p0 = 0, p1 = 0.31, p2 = 0.62, p3 = 0.17, p4 = 0.83, mod = 0;
        for (int i = 0; i < n; i++)
        {
            float s = i * Dt;
            // Vibrato, in semitones, is absent for 0.16 s and reaches full depth at 0.41 s.
            // Because phases accumulate, the changing step bends the pitch without jumps.
            float vibrato = c.Vibrato * MathF.Min(1f, MathF.Max(0f, (s - 0.16f) / 0.25f)) * MathF.Sin(2f * MathF.PI * 5.6f * s);
            double f = hz * Math.Pow(2, vibrato / 12), dt = f / Rate;
            if ((i & 15) == 0) filter.SetLowPass(c.LeadCutoff * (1f + 1.4f * MathF.Exp(-s / 0.12f)), 0.9f);
            float x;
            switch (c.Lead)
            {
                case LeadVoice.Square:
                    x = 0.8f * Osc.Pulse(p0, dt, 0.5);
                    p0 = Osc.Step(p0, dt);
                    break;
                case LeadVoice.Reed:
                    x = 0.8f * Osc.Pulse(p0, dt, 0.28) + 0.3f * Osc.Saw(p1, dt * 1.003);
                    p0 = Osc.Step(p0, dt); p1 = Osc.Step(p1, dt * 1.003);
                    break;
                case LeadVoice.Bell:
                {
                    float index = 2.2f * MathF.Exp(-s / 0.25f) + 0.35f;
                    // A sine modulated by another an octave up. index is in radians, so it is
                    // divided by 2π to match phases in cycles; its fall from 2.55 towards 0.35
                    // turns a bright strike mellow.
                    x = (float)Math.Sin(2 * Math.PI * (p0 + index * Math.Sin(2 * Math.PI * mod) / (2 * Math.PI)));
                    x += 0.25f * Osc.Sine(p1);
                    p0 = Osc.Step(p0, dt); mod = Osc.Step(mod, dt * 2); p1 = Osc.Step(p1, dt * 2);
                    break;
                }
                case LeadVoice.Super:
                {
                    // Two ratios make pairs of saws 0.09 and 0.2 semitone above and below the
                    // centre one.
                    double w = Math.Pow(2, 0.09 / 12), v = Math.Pow(2, 0.2 / 12);
                    x = 0.45f * (Osc.Saw(p0, dt) + Osc.Saw(p1, dt * w) + Osc.Saw(p2, dt / w) + Osc.Saw(p3, dt * v) + Osc.Saw(p4, dt / v));
                    p0 = Osc.Step(p0, dt); p1 = Osc.Step(p1, dt * w); p2 = Osc.Step(p2, dt / w); p3 = Osc.Step(p3, dt * v); p4 = Osc.Step(p4, dt / v);
                    break;
                }
                default:
                {
                    double w = Math.Pow(2, 0.07 / 12);
                    x = 0.7f * (Osc.Saw(p0, dt) + Osc.Saw(p1, dt * w));
                    p0 = Osc.Step(p0, dt); p1 = Osc.Step(p1, dt * w);
                    break;
                }
            }
            // The bell's brightness already comes from its falling index, so it skips the
            // low-pass.
            if (c.Lead != LeadVoice.Bell) x = filter.Process(x);
            // The bell dies away like a struck object; the other voices settle at 75% and hold
            // until the gate ends.
            float decay = c.Lead == LeadVoice.Bell ? MathF.Exp(-s / 0.6f) : 0.75f + 0.25f * MathF.Exp(-s / 0.2f);
            float env = MathF.Min(1f, s / 0.006f) * decay * (s < gate ? 1f : MathF.Max(0f, 1f - (s - gate) / Release));
            // Adding rather than assigning lets a note's release overlap the start of the next
            // one.
            output[start + i] += gain * x * env;
        }
    }

    // The last few samples of a hit go to silence, so a cut tail never clicks.
    private static float Fade(int i, int n, int frames) => n - i < frames ? (n - i) / (float)frames : 1f;
}
