namespace MotoPursuit.Platform;

public sealed partial class AudioMixer
{
    // Output above this level is bent smoothly towards 1 instead of clipping hard when many voices pile up.
    private const float LimiterKnee = 0.8f;

    /// <summary>
    /// Writes the next block (interleaved left/right, overwriting the span) and advances every voice by the
    /// block's length.
    /// </summary>
    public void Mix(Span<float> stereoInterleaved)
    {
        stereoInterleaved.Clear();
        int frames = stereoInterleaved.Length / 2;
        if (frames == 0) return;
        Process(stereoInterleaved, frames, true);
        for (int i = 0; i < frames * 2; i++) stereoInterleaved[i] = Limit(stereoInterleaved[i]);
    }

    /// <summary>
    /// Moves every voice on by this much audio time without producing samples: what the host calls when no
    /// device consumes the output. Fractions of a frame carry over to the next call.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        double total = seconds * sampleRate + advanceRemainder;
        // A frame time such as 1/60 s times the rate can land a hair under a whole frame count; don't lose that frame.
        double whole = Math.Floor(total + 1e-6);
        advanceRemainder = Math.Max(0, total - whole);
        while (whole > 0)
        {
            int chunk = (int)Math.Min(whole, 1 << 20);
            Process(Span<float>.Empty, chunk, false);
            whole -= chunk;
        }
    }

    // The one place where voices move on, so mixing and silent advancing end, wrap and start voices identically.
    private void Process(Span<float> output, int frames, bool write)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            if (v.State == VoiceState.Free) continue;
            if (v.Paused)
            {
                if (v.PauseFadeLeft > 0) FadeAfterPause(ref v, output, frames, write);
                continue;
            }
            bool releasing = v.State == VoiceState.Releasing;
            if (releasing && !write) { Free(ref v); continue; }

            int offset = 0;
            if (v.DelayFrames > 0)
            {
                if (v.DelayFrames >= frames) { v.DelayFrames -= frames; continue; }
                offset = (int)v.DelayFrames;
                v.DelayFrames = 0;
            }

            AudioClip clip = v.Clip!;
            int n = clip.samples;
            double step = v.Pitch * (double)clip.sampleRate / sampleRate;
            int count = frames - offset;
            float volumeBefore = v.Volume;
            bool fading = v.FadeTotal > 0 && !releasing, fadeEnds = false;
            if (fading) fadeEnds = AdvanceFade(ref v, count);
            if (!v.Loop) count = (int)Math.Min(count, FramesUntilEnd(v.Position, step, n));
            if (releasing) count = Math.Min(count, v.ReleaseLeft);

            if (write)
            {
                float scale = v.Gain * buses[(int)v.Bus] * master;
                float amplitude = releasing ? 0f : v.Volume * scale;
                PanGains(v.Pan, out float left, out float right);
                if (!v.Started)
                {
                    float first = (fading ? volumeBefore : v.Volume) * scale;
                    v.AppliedLeft = first * left;
                    v.AppliedRight = first * right;
                }
                // a fade glides across the whole block to the curve's value at its end
                int ramp = releasing ? v.ReleaseLeft : fading ? Math.Max(1, count) : RampFrames;
                Render(ref v, output.Slice(offset * 2, count * 2), count, v.Position, step, n,
                    amplitude * left, amplitude * right, ramp);
            }
            v.Started = true;

            v.Position += count * step;
            if (v.Loop && v.Position >= n) v.Position = Wrap(v.Position, clip.loopStart, n);
            if (releasing)
            {
                v.ReleaseLeft -= count;
                if (v.ReleaseLeft <= 0) { Free(ref v); continue; }
            }
            if (fadeEnds || (!v.Loop && v.Position >= n)) Free(ref v);
        }
    }

    // Moves a fade on by this many output frames; true when it has reached silence and the voice should end.
    private static bool AdvanceFade(ref Voice v, int frames)
    {
        v.FadeDone = Math.Min(v.FadeTotal, v.FadeDone + frames);
        float x = v.FadeDone / (float)v.FadeTotal;
        // equal power: a rising and a falling fade of the same length always sum to the same loudness
        float shape = v.FadeTo >= v.FadeFrom ? MathF.Sin(x * (MathF.PI / 2f)) : 1f - MathF.Cos(x * (MathF.PI / 2f));
        v.Volume = v.FadeFrom + (v.FadeTo - v.FadeFrom) * shape;
        if (v.FadeDone < v.FadeTotal) return false;
        v.Volume = v.FadeTo;
        v.FadeTotal = 0;
        return v.FadeStops;
    }

    private void FadeAfterPause(ref Voice v, Span<float> output, int frames, bool write)
    {
        if (!write)
        {
            v.PauseFadeLeft = 0;
            v.AppliedLeft = v.AppliedRight = 0f;
            return;
        }
        AudioClip clip = v.Clip!;
        int n = clip.samples;
        double step = v.Pitch * (double)clip.sampleRate / sampleRate;
        int count = Math.Min(frames, v.PauseFadeLeft);
        if (!v.Loop) count = (int)Math.Min(count, FramesUntilEnd(v.FadePosition, step, n));
        Render(ref v, output[..(count * 2)], count, v.FadePosition, step, n, 0f, 0f, v.PauseFadeLeft);
        v.FadePosition += count * step;
        if (v.Loop && v.FadePosition >= n) v.FadePosition = Wrap(v.FadePosition, clip.loopStart, n);
        v.PauseFadeLeft = !v.Loop && v.FadePosition >= n ? 0 : v.PauseFadeLeft - count;
        if (v.PauseFadeLeft == 0) v.AppliedLeft = v.AppliedRight = 0f;
    }

    /// <summary>Output frames a non-looping voice still produces: those whose read position lies inside the clip.</summary>
    internal static long FramesUntilEnd(double position, double step, int frames)
    {
        if (position >= frames) return 0;
        if (step <= 0) return long.MaxValue;
        long count = (long)Math.Ceiling((frames - position) / step);
        while (count > 0 && position + (count - 1) * step >= frames) count--;
        while (position + count * step < frames) count++;
        return count;
    }

    // Linear-interpolation resampling; the gain glides from the last applied value to the target over `ramp` frames.
    private static void Render(ref Voice v, Span<float> dst, int count, double start, double step, int n, float toLeft, float toRight, int ramp)
    {
        AudioClip clip = v.Clip!;
        float[] data = clip.data;
        short[]? pcm = clip.pcm16;
        const float PcmScale = 1f / 32767f;
        bool stereoClip = clip.channels == 2;
        bool loop = v.Loop;
        int loopStart = clip.loopStart;
        float fromLeft = v.AppliedLeft, fromRight = v.AppliedRight;
        float stepLeft = (toLeft - fromLeft) / ramp, stepRight = (toRight - fromRight) / ramp;
        double basePosition = start;

        for (int k = 0; k < count; k++)
        {
            double p = basePosition + k * step;
            if (p >= n)
            {
                p = Wrap(p, loopStart, n);
                basePosition = p - k * step;
            }
            int i0 = (int)p;
            float frac = (float)(p - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= n) { i1 = loopStart; hasNext = loop; }

            float gl, gr;
            if (k < ramp) { gl = fromLeft + stepLeft * (k + 1); gr = fromRight + stepRight * (k + 1); }
            else { gl = toLeft; gr = toRight; }

            if (stereoClip)
            {
                float l0, r0, l1 = 0f, r1 = 0f;
                if (pcm != null)
                {
                    l0 = pcm[2 * i0] * PcmScale; r0 = pcm[2 * i0 + 1] * PcmScale;
                    if (hasNext) { l1 = pcm[2 * i1] * PcmScale; r1 = pcm[2 * i1 + 1] * PcmScale; }
                }
                else
                {
                    l0 = data[2 * i0]; r0 = data[2 * i0 + 1];
                    if (hasNext) { l1 = data[2 * i1]; r1 = data[2 * i1 + 1]; }
                }
                dst[2 * k] += (l0 + (l1 - l0) * frac) * gl;
                dst[2 * k + 1] += (r0 + (r1 - r0) * frac) * gr;
            }
            else
            {
                float s0 = pcm != null ? pcm[i0] * PcmScale : data[i0];
                float s1 = hasNext ? (pcm != null ? pcm[i1] * PcmScale : data[i1]) : 0f;
                float s = s0 + (s1 - s0) * frac;
                dst[2 * k] += s * gl;
                dst[2 * k + 1] += s * gr;
            }
        }

        if (count >= ramp) { v.AppliedLeft = toLeft; v.AppliedRight = toRight; }
        else { v.AppliedLeft = fromLeft + stepLeft * count; v.AppliedRight = fromRight + stepRight * count; }
    }

    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        float bent = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee));
        return MathF.CopySign(bent, x);
    }
}
