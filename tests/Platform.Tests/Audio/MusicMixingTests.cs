/*
 * Checks the mixer features that background music relies on, using clips whose samples can be
 * worked out for any frame. Most of the checks read levels or positions from mixed stereo buffers;
 * others move time with Advance and ask for volume, position or whether a voice still exists. A
 * cross-fade involves two voices at once: the old id fades and dies while the returned id takes
 * over, so callers must go on with the new one.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

/// <summary>What music asks of the mixer: its own bus level, long 16-bit loops with an intro, cross-fades.</summary>
public class MusicMixingTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    private static AudioClip Constant(int frames, float value = 0.5f)
        => AudioClip.Create("constant", Enumerable.Repeat(value, frames).ToArray(), Rate, 1);

    private static float[] MixFrames(AudioMixer mixer, int frames, int block = 512)
    {
        var output = new float[frames * 2];
        for (int start = 0; start < frames; start += block)
            mixer.Mix(output.AsSpan(start * 2, Math.Min(block, frames - start) * 2));
        return output;
    }

    /// <summary>
    /// The music clip is 0.25 and the effects clip 0.5, each multiplied by its bus and the master.
    /// In the second row both come to 0.125: 0.25 * 1 * 0.5 and 0.5 * 0.5 * 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.25f, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f, 0.125f, 0.125f)]
    [InlineData(1f, 0f, 1f, 0f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0.25f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void EachBusScalesOnlyItsOwnVoicesAndMasterScalesBoth(float master, float music, float effects, float expectedMusic, float expectedEffects)
    {
        float Level(AudioBus bus)
        {
            var mixer = new AudioMixer { masterVolume = master };
            mixer.SetBusVolume(AudioBus.Music, music);
            mixer.SetBusVolume(AudioBus.Effects, effects);
            mixer.Play(Constant(Rate, 0.25f), loop: true, bus: AudioBus.Music);
            // With no bus given the voice belongs to Effects. The last left sample, [^2], is read
            // 2048 frames on, when the level has settled.
            mixer.Play(Constant(Rate, 0.5f), loop: true);
            mixer.SetBusVolume(bus == AudioBus.Music ? AudioBus.Effects : AudioBus.Music, 0f);   // hear one bus at a time
            return MixFrames(mixer, 2048)[^2];
        }
        Assert.Equal(expectedMusic, Level(AudioBus.Music), 3);
        Assert.Equal(expectedEffects, Level(AudioBus.Effects), 3);
    }

    /// <summary>
    /// At less than 0.01 per frame, the way from 0.5 to silence has to be spread over more than 50
    /// frames.
    /// </summary>
    [Fact]
    public void BusChangeGlidesInsteadOfStepping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(Rate, 0.5f), loop: true, bus: AudioBus.Music);
        MixFrames(mixer, 1024);
        mixer.SetBusVolume(AudioBus.Music, 0f);
        float[] after = MixFrames(mixer, 1024);
        for (int k = 1; k < 1024; k++) Assert.True(MathF.Abs(after[2 * k] - after[2 * k - 2]) < 0.01f, $"step at {k}");
        Assert.Equal(0f, after[^2], 4);
    }

    // A stereo 16-bit clip: an intro of 1000 frames, then a ramp that repeats.
    private static AudioClip IntroAndLoop(out short[] pcm)
    {
        var samples = new float[3000 * 2];
        for (int i = 0; i < 3000; i++)
        {
            // The intro holds a level the ramp never takes, so an intro played twice would show at
            // once. The right channel is the negative of the left, which exposes swapped or
            // blended channels.
            float s = i < 1000 ? -0.5f : 0.6f * (i - 1000) / 2000f;
            samples[2 * i] = s;
            samples[2 * i + 1] = -s;
        }
        pcm = AudioClip.ToPcm16(samples);
        // The loop start counts frames, not samples: 1000 of 3000 stereo frames, which leaves a
        // loop of 2000.
        return AudioClip.CreatePcm16("song", pcm, Rate, 2, loopStart: 1000);
    }

    [Fact]
    public void LongLoopPlaysItsIntroOnceThenRepeatsFromItsLoopStartSampleExact()
    {
        var mixer = new AudioMixer();
        AudioClip clip = IntroAndLoop(out short[] pcm);
        Assert.Equal(3000 * 2 * sizeof(short), clip.bytes);
        int id = mixer.Play(clip, loop: true);
        float[] heard = MixFrames(mixer, 8000, 333);
        for (int k = 300; k < 8000; k++)   // after the start-up glide
        {
            // Frames 0 to 2999 play straight through; after that only the 2000 loop frames repeat:
            // k = 3000 reads frame 1000, 4999 reads 2999 and 5000 reads 1000 again.
            int frame = k < 3000 ? k : 1000 + (k - 3000) % 2000;
            Assert.Equal(pcm[2 * frame] / 32767f, heard[2 * k], 4);
            Assert.Equal(pcm[2 * frame + 1] / 32767f, heard[2 * k + 1], 4);
        }
        Assert.Equal((1000 + (8000 - 3000) % 2000) / (float)Rate, mixer.GetTime(id), 4);

        mixer.Advance(5000 / (double)Rate);   // without a device the voice wraps into the loop the same way
        Assert.Equal((1000 + (13000 - 3000) % 2000) / (float)Rate, mixer.GetTime(id), 4);
        // A time past the end is wrapped as if it had been played: 10000 is 7000 past the first
        // end, 7000 % 2000 is 1000, so the voice stands at frame 2000.
        mixer.SetTime(id, 10000 / (float)Rate);
        Assert.Equal((1000 + (10000 - 3000) % 2000) / (float)Rate, mixer.GetTime(id), 4);
    }

    /// <summary>
    /// Valid loop starts run from 0 to the frame count less one, so 100 is already too far for a
    /// clip of 100 mono frames.
    /// </summary>
    [Fact]
    public void LoopStartMustLieInsideTheClip()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[100], Rate, 1, loopStart: 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.CreatePcm16("x", new short[100], Rate, 2, loopStart: -1));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 becomes 16383.5,
    /// rounded to 16384, values outside the range are clamped, and NaN turns into 0.
    /// </summary>
    [Fact]
    public void Pcm16ConversionClampsAndRoundTrips()
    {
        short[] pcm = AudioClip.ToPcm16([0f, 0.5f, -1f, 1.5f, -3f, float.NaN]);
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767, 0 }, pcm);
        Assert.Equal(0.5f, AudioClip.CreatePcm16("x", pcm, Rate, 1).Sample(1), 4);
    }

    public enum Path { Mix, Advance }

    /// <summary>
    /// Both paths must reach the same end: the old voice gone without a Stop call, the new one at
    /// exactly its target volume. The new voice takes its bus from the old one, as CrossFade is
    /// given none.
    /// </summary>
    [Theory]
    [InlineData(Path.Mix)]
    [InlineData(Path.Advance)]
    public void CrossFadeHoldsThePowerAndEndsTheOldVoice(Path path)
    {
        var mixer = new AudioMixer();
        int old = mixer.Play(Constant(Rate, 0.4f), volume: 1f, loop: true, bus: AudioBus.Music);
        MixFrames(mixer, 1024);
        int fresh = mixer.CrossFade(old, Constant(Rate, 0.4f), 0.5, volume: 1f);
        Assert.Equal(AudioBus.Music, mixer.GetBus(fresh));
        Assert.True(mixer.IsFading(old) && mixer.IsFading(fresh));

        if (path == Path.Mix)
        {
            // Two uncorrelated tracks would sum their powers; here the levels themselves must keep a² + b² = 1.
            var probe = new AudioMixer();
            int a = probe.Play(Constant(Rate, 1f), loop: true, bus: AudioBus.Music);
            int b = probe.CrossFade(a, Constant(Rate, 1f), 0.5);
            // Forty blocks of 512 are 20480 frames, short of the 22050 that half a second takes,
            // so the sum of squares is sampled while the fade is running.
            for (int step = 0; step < 40; step++)
            {
                MixFrames(probe, 512);
                if (!probe.Exists(a)) break;
                float va = probe.GetVolume(a), vb = probe.GetVolume(b);
                Assert.InRange(va * va + vb * vb, 0.98f, 1.02f);
            }
            float[] heard = MixFrames(mixer, Rate);   // through the fade and past it
            for (int k = 1; k < Rate; k++) Assert.True(MathF.Abs(heard[2 * k] - heard[2 * k - 2]) < 0.01f, $"step at {k}");
            Assert.InRange(heard.Max(), 0.4f, 0.58f);   // never above the sum of the two equal-power halves (0.4·√2)
            Assert.Equal(0.4f, heard[^2], 3);
        }
        else mixer.Advance(0.51);

        Assert.False(mixer.Exists(old));
        Assert.True(mixer.IsPlaying(fresh) && !mixer.IsFading(fresh));
        Assert.Equal(1f, mixer.GetVolume(fresh));
        Assert.Equal(1, mixer.busyVoices);
    }

    /// <summary>
    /// The fade has its own clock, which stands still during the pause: 0.5 s before it and 0.6 s
    /// after it pass the one second needed, and the volume lands on exactly 0.2.
    /// </summary>
    [Fact]
    public void FadeWaitsWhilePausedAndSetVolumeEndsIt()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate), loop: true, bus: AudioBus.Music);
        mixer.Fade(id, 0.2f, 1.0);
        mixer.Advance(0.5);
        float half = mixer.GetVolume(id);
        Assert.InRange(half, 0.3f, 0.9f);
        mixer.SetPaused(id, true);
        mixer.Advance(2.0);
        Assert.Equal(half, mixer.GetVolume(id));
        mixer.SetPaused(id, false);
        mixer.Advance(0.6);
        Assert.Equal(0.2f, mixer.GetVolume(id));
        Assert.False(mixer.IsFading(id));

        // A finished fade-out would end the voice, so SetVolume has to cancel that ending along
        // with the fade; two seconds later the voice still plays.
        mixer.FadeOut(id, 1.0);
        mixer.SetVolume(id, 0.7f);   // the player changed their mind: the fade-out is off
        mixer.Advance(2.0);
        Assert.True(mixer.IsPlaying(id));
        Assert.Equal(0.7f, mixer.GetVolume(id));
    }

    /// <summary>
    /// The third effects loop finds the pool full. The music is by far the quietest voice at 0.01,
    /// yet an effects loop goes, so the bus counts for more than the volume.
    /// </summary>
    [Fact]
    public void MusicIsTheLastVoiceAFullPoolGivesUp()
    {
        var mixer = new AudioMixer(voiceCount: 3);
        int music = mixer.Play(Constant(Rate), 0.01f, loop: true, bus: AudioBus.Music);
        mixer.Play(Constant(Rate), 1f, loop: true);
        mixer.Play(Constant(Rate), 1f, loop: true);
        mixer.Play(Constant(Rate), 1f, loop: true);
        Assert.True(mixer.IsPlaying(music));
    }

    [Fact]
    public void CrossFadingSixteenBitStereoDoesNotAllocate()
    {
        var mixer = new AudioMixer(voiceCount: 8);
        AudioClip a = IntroAndLoop(out _), b = IntroAndLoop(out _);
        int id = mixer.Play(a, loop: true, bus: AudioBus.Music);
        var block = new float[2560];
        // A cross-fade starts every 20 blocks of 1280 frames, about 0.58 s apart, so each 0.2 s
        // fade is over before the next. The bus volume moves on each call to keep its glide in the
        // measurement, and id follows the new voice because the old one dies.
        void Frame(int n)
        {
            if (n % 20 == 0) id = mixer.CrossFade(id, n % 40 == 0 ? b : a, 0.2);
            mixer.SetBusVolume(AudioBus.Music, 0.5f + 0.005f * (n % 100));
            mixer.Mix(block);
        }
        // The warm-up runs five cross-fades, at n = 0, 20, 40, 60 and 80, so that one-time
        // allocations are over before the counting starts.
        for (int n = 0; n < 100; n++) Frame(n);
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int n = 0; n < 400; n++) Frame(n); }));
        Assert.True(mixer.IsPlaying(id));
    }
}
