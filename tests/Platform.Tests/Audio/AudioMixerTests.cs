/*
 * Runs AudioMixer without a sound device on small synthetic clips whose samples are known. A test
 * starts voices, moves time on through Mix, which fills a buffer with interleaved stereo, or
 * through Advance, which only takes seconds, and then compares the samples or the answers of the
 * id queries with values worked out by hand. Constant clips make the output level a reading of the
 * gain, ramps make it a reading of the playback position. Frame k has its left sample at output[2
 * * k] and its right one just after.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    /// <summary>
    /// The default 0.5 passes the limiter unchanged, so at full volume the output equals the clip's
    /// own value, and silence can be told by comparing with exactly 0.
    /// </summary>
    private static AudioClip Constant(int frames, float value = 0.5f)
        => AudioClip.Create("constant", Enumerable.Repeat(value, frames).ToArray(), Rate, 1);

    // Rises from 0 to 0.5, below the output limiter's knee so the mix stays linear.
    private static AudioClip Ramp(int frames)
        => AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => 0.5f * i / frames).ToArray(), Rate, 1);

    /// <summary>
    /// The last block is cut short when the count does not divide evenly: 1500 frames in blocks of
    /// 256 are five full blocks and one of 220. Tests vary the block size to move starts and wraps
    /// to other places within a block.
    /// </summary>
    private static float[] MixFrames(AudioMixer mixer, int frames, int block = 512)
    {
        var output = new float[frames * 2];
        for (int start = 0; start < frames; start += block)
            mixer.Mix(output.AsSpan(start * 2, Math.Min(block, frames - start) * 2));
        return output;
    }

    // A sine of whole cycles per second, optionally dying away (decay = time constant in seconds).
    private static AudioClip Tone(string name, float hz, int frames, float decay)
        => AudioClip.Create(name, Enumerable.Range(0, frames)
            .Select(i => 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate) * (decay > 0f ? MathF.Exp(-i / (decay * Rate)) : 1f)).ToArray(), Rate, 1);

    /// <summary>
    /// The cast keeps this from being an integer division, which would give 0 for anything shorter
    /// than a second.
    /// </summary>
    private static void AdvanceFrames(AudioMixer mixer, int frames) => mixer.Advance(frames / (double)Rate);

    public enum Path { Mix, Advance }

    /// <summary>
    /// Blocks of 333 split 2500 frames into seven full ones and a rest of 169, so the wraps of a
    /// 1000-frame loop fall inside a block.
    /// </summary>
    private static void Run(AudioMixer mixer, Path path, int frames)
    {
        if (path == Path.Mix) MixFrames(mixer, frames, 333);
        else AdvanceFrames(mixer, frames);
    }

    /// <summary>
    /// The voice moves pitch clip frames per output frame and ends once it reaches 1000. At pitch
    /// 1.3, 769 frames bring it to 999.7, still inside, and 770 to 1001, so the expected count is
    /// 1000 / pitch rounded up.
    /// </summary>
    [Theory]
    [InlineData(Path.Mix, 1f, 1000)]
    [InlineData(Path.Advance, 1f, 1000)]
    [InlineData(Path.Mix, 2f, 500)]
    [InlineData(Path.Advance, 2f, 500)]
    [InlineData(Path.Mix, 0.5f, 2000)]
    [InlineData(Path.Advance, 0.5f, 2000)]
    [InlineData(Path.Mix, 1.3f, 770)]
    [InlineData(Path.Advance, 1.3f, 770)]
    public void OneShotEndsOnTheFrameItsLastSampleIsPlayed(Path path, float pitch, int expectedFrames)
    {
        var mixer = new AudioMixer();
        int id = mixer.PlayOneShot(Constant(1000), pitch: pitch);

        Run(mixer, path, expectedFrames - 1);
        Assert.True(mixer.IsPlaying(id));
        Run(mixer, path, 1);
        Assert.False(mixer.IsPlaying(id));
        Assert.Equal(0, mixer.busyVoices);
    }

    /// <summary>
    /// The two checks together leave no room for a gap or a fade-in: 1000 frames are non-zero, and
    /// they are frames 0 to 999, at full level from the first.
    /// </summary>
    [Fact]
    public void MixedOneShotIsHeardForExactlyItsLength()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(1000));
        float[] output = MixFrames(mixer, 1500, 256);
        int heard = Enumerable.Range(0, 1500).Count(k => output[2 * k] != 0f);
        Assert.Equal(1000, heard);
        Assert.All(Enumerable.Range(0, 1000), k => Assert.Equal(0.5f, output[2 * k], 5));
    }

    /// <summary>
    /// A step of 1/60 s is 735 frames at 44100 Hz. At pitch 2 it covers 1470 clip frames, so the
    /// clip is used up in 30 steps, and the rounding of 1/60 must not cost another one.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void OneSecondClipLastsOneSecondOverPitchInSixtiethSteps(float pitch, int expectedSteps)
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate), pitch: pitch);
        int steps = 0;
        // The cap turns a voice that never ends into a failed count instead of a hang.
        while (mixer.IsPlaying(id) && steps < 1000) { mixer.Advance(1.0 / 60); steps++; }
        Assert.Equal(expectedSteps, steps);
    }

    /// <summary>
    /// Frame 7 at pitch 0.5 reads position 3.5, half-way between 0.0015 and 0.002, and must give
    /// 0.00175. Taking the nearest sample would be off by 0.00025, which five decimals still show.
    /// </summary>
    [Fact]
    public void PitchResamplesByLinearInterpolation()
    {
        var mixer = new AudioMixer();
        mixer.Play(Ramp(1000), pitch: 0.5f);
        float[] output = MixFrames(mixer, 400);
        // Output frame k reads the clip at k/2: half-way frames fall between two neighbouring samples.
        foreach (int k in new[] { 0, 1, 7, 99, 399 })
            Assert.Equal(0.5f * (k * 0.5f) / 1000f, output[2 * k], 5);
    }

    /// <summary>
    /// GetTime reports the place in the clip, not the time since the start: 2500 frames into a loop
    /// of 1000 are two full rounds and 500 frames.
    /// </summary>
    [Theory]
    [InlineData(Path.Mix)]
    [InlineData(Path.Advance)]
    public void LoopPlaysPastItsLengthAndWrapsItsTime(Path path)
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(1000), loop: true);
        Run(mixer, path, 2500);
        Assert.True(mixer.IsPlaying(id));
        Assert.Equal(500f / Rate, mixer.GetTime(id), 6);
    }

    /// <summary>
    /// Blocks of 300 put the first wrap inside the fourth block. Frame 1000 must read sample 0
    /// again and frame 2299 sample 299, so a frame lost or repeated at a wrap shows in the later
    /// values.
    /// </summary>
    [Fact]
    public void LoopOutputContinuesAcrossTheWrap()
    {
        var mixer = new AudioMixer();
        mixer.Play(Ramp(1000), loop: true);
        float[] output = MixFrames(mixer, 2300, 300);
        foreach (int k in new[] { 999, 1000, 1001, 2000, 2299 })
            Assert.Equal(0.5f * (k % 1000) / 1000f, output[2 * k], 5);
    }

    [Fact]
    public void SetTimeMovesThePlaybackPosition()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate));
        mixer.SetTime(id, 0.75f);
        Assert.Equal(0.75f, mixer.GetTime(id), 5);
        mixer.Advance(0.2);
        Assert.Equal(0.95f, mixer.GetTime(id), 4);
        mixer.Advance(0.05);
        Assert.False(mixer.IsPlaying(id));
    }

    /// <summary>
    /// A delay of 0.1 s is 4410 frames. With blocks of 256 that is 58 frames into the eighteenth
    /// block, with blocks of 4410 it is exactly on a border; the start must not be rounded to a
    /// block in either case.
    /// </summary>
    [Theory]
    [InlineData(256)]
    [InlineData(1024)]
    [InlineData(4410)]
    public void DelayedVoiceStartsOnItsFrame(int block)
    {
        var mixer = new AudioMixer();
        int id = mixer.PlayDelayed(Constant(1000), 0.1);
        Assert.True(mixer.IsPlaying(id));
        float[] output = MixFrames(mixer, 6000, block);
        int first = Enumerable.Range(0, 6000).First(k => output[2 * k] != 0f);
        Assert.Equal(4410, first);
        Assert.Equal(0f, output[2 * (4410 + 1000)]);
        Assert.False(mixer.IsPlaying(id));
    }

    /// <summary>
    /// The position stays 0 while the delay runs. The second step crosses the delay's end, so only
    /// part of it counts: 0.7 s in all less 0.25 s of delay is 0.45 s, and 0.05 s more completes
    /// the half-second clip.
    /// </summary>
    [Fact]
    public void DelayedVoiceEndsAfterDelayPlusLengthWithoutDevice()
    {
        var mixer = new AudioMixer();
        int id = mixer.PlayDelayed(Constant(Rate / 2), 0.25);
        mixer.Advance(0.2);
        Assert.Equal(0f, mixer.GetTime(id));
        mixer.Advance(0.5);
        Assert.True(mixer.IsPlaying(id));
        Assert.Equal(0.45f, mixer.GetTime(id), 4);
        mixer.Advance(0.05);
        Assert.False(mixer.IsPlaying(id));
    }

    /// <summary>
    /// The id tells a pause from a stop: IsPlaying turns false for both, but a paused voice still
    /// exists and can be resumed.
    /// </summary>
    [Fact]
    public void PauseHoldsPositionWithoutDevice()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate), loop: true);
        mixer.Advance(0.2);
        mixer.SetPaused(id, true);
        float held = mixer.GetTime(id);

        mixer.Advance(3.0);
        Assert.Equal(held, mixer.GetTime(id));
        Assert.False(mixer.IsPlaying(id));
        Assert.True(mixer.Exists(id) && mixer.IsPaused(id));

        mixer.SetPaused(id, false);
        mixer.Advance(0.1);
        Assert.True(mixer.IsPlaying(id));
        Assert.Equal(held + 0.1f, mixer.GetTime(id), 4);
    }

    /// <summary>
    /// The ramp makes the position audible. The pause fades the voice out within 256 frames, yet
    /// the frames heard in that fade do not move the held position: frame 300 after resuming reads
    /// clip frame 1000 + 300.
    /// </summary>
    [Fact]
    public void PausedVoiceFadesToSilenceAndResumesSmoothlyFromItsPosition()
    {
        var mixer = new AudioMixer();
        AudioClip ramp = Ramp(Rate);
        int id = mixer.Play(ramp, loop: true);
        MixFrames(mixer, 1000);
        mixer.SetPaused(id, true);
        float held = mixer.GetTime(id);

        float[] paused = MixFrames(mixer, 2048);
        Assert.InRange(paused[0], 0.0110f, 0.0114f);          // carries on from 0.5 * 1000/44100, no step
        Assert.All(paused.Skip(2 * 256), s => Assert.Equal(0f, s));
        Assert.Equal(held, mixer.GetTime(id));

        mixer.SetPaused(id, false);
        float[] resumed = MixFrames(mixer, 512);
        Assert.True(resumed[0] < 0.001f, "resuming ramps in from silence");
        Assert.Equal(0.5f * (1000 + 300) / Rate, resumed[2 * 300], 5);
    }

    /// <summary>
    /// After 100 frames the pause fade is still sounding. Stop kills the id at once but lets that
    /// fade run out; jumping back to full level or cutting to silence would break the bounds on
    /// rest[0].
    /// </summary>
    [Fact]
    public void StopDuringThePauseFadeFinishesTheFadeAndFreesTheVoice()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate), loop: true);
        MixFrames(mixer, 512);
        mixer.SetPaused(id, true);
        float[] first = MixFrames(mixer, 100);
        mixer.Stop(id);
        Assert.False(mixer.Exists(id));
        float[] rest = MixFrames(mixer, 512);
        Assert.True(rest[0] <= first[2 * 99] && rest[0] > 0f, "the fade goes on where it was");
        Assert.Equal(0f, rest[2 * 200]);
        Assert.Equal(0, mixer.busyVoices);
    }

    /// <summary>
    /// With a pool of one, the second sound has to take the first one's place, so an id must not
    /// stand for the place alone. Any call through the old id that got through would stop, silence
    /// or pause the second voice.
    /// </summary>
    [Fact]
    public void StopFreesTheVoiceAndItsIdGoesStale()
    {
        var mixer = new AudioMixer(voiceCount: 1);
        int first = mixer.Play(Constant(Rate), loop: true);
        MixFrames(mixer, 512);
        mixer.Stop(first);
        Assert.False(mixer.IsPlaying(first));
        Assert.False(mixer.Exists(first));

        int second = mixer.Play(Constant(Rate), loop: true);
        Assert.NotEqual(first, second);
        mixer.Stop(first);
        mixer.SetVolume(first, 0f);
        mixer.SetPaused(first, true);
        Assert.True(mixer.IsPlaying(second));
        float[] output = MixFrames(mixer, 1024);
        Assert.Equal(0.5f, output[2 * 1023], 5);
    }

    [Fact]
    public void StoppedVoiceFadesOutInsteadOfClicking()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate, 0.5f), loop: true);
        MixFrames(mixer, 512);
        mixer.Stop(id);
        float[] tail = MixFrames(mixer, 1024);
        float[] left = Enumerable.Range(0, 1024).Select(k => tail[2 * k]).ToArray();
        Assert.InRange(left[0], 0.45f, 0.5f);
        // The fade may only fall; 1e-7 allows for float rounding between neighbouring frames.
        for (int k = 1; k < left.Length; k++) Assert.True(left[k] <= left[k - 1] + 1e-7f);
        Assert.Equal(0f, left[400]);
        Assert.Equal(0, mixer.busyVoices);
    }

    /// <summary>
    /// The factors multiply the clip's 0.5, so three halves leave 0.0625, and centre pan must keep
    /// both channels equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.0625f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void VolumeGainAndMasterScaleTheOutput(float volume, float gain, float master, float expected)
    {
        var mixer = new AudioMixer { masterVolume = master };
        mixer.Play(Constant(Rate, 0.5f), volume: volume, gain: gain, loop: true);
        float[] output = MixFrames(mixer, 512);
        Assert.Equal(expected, output[2 * 100], 5);
        Assert.Equal(expected, output[2 * 100 + 1], 5);
    }

    [Fact]
    public void GainChangesGlideToTheirNewValue()
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Constant(Rate, 0.5f), loop: true);
        MixFrames(mixer, 512);
        mixer.SetSpatial(id, 0.5f, 0f);
        float[] output = MixFrames(mixer, 1024);
        Assert.InRange(output[0], 0.25f, 0.5f);
        Assert.True(output[0] > 0.49f, "the first frame after a change still sounds close to the old level");
        Assert.Equal(0.25f, output[2 * 1000], 5);
    }

    /// <summary>
    /// Pan only takes away from the far side: in the centre both channels carry the full 0.5, and
    /// hard left keeps 0.5 on the left rather than raising it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    public void PanSendsTheVoiceToOneSide(float pan, float left, float right)
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(Rate, 0.5f), pan: pan, loop: true);
        float[] output = MixFrames(mixer, 256);
        Assert.Equal(left, output[2 * 100], 4);
        Assert.Equal(right, output[2 * 100 + 1], 4);
    }

    /// <summary>
    /// The voice is already sounding when the bad values arrive, and each case adds a NaN time.
    /// What replaces a bad value is left open; the test asks for finite samples within full scale
    /// and a voice that lives on.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 1f, 0f)]
    [InlineData(1f, float.NaN, 1f, 0f)]
    [InlineData(1f, 1f, float.NaN, 0f)]
    [InlineData(1f, 1f, 1f, float.NaN)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity)]
    public void BadParametersNeverReachTheOutput(float volume, float pitch, float gain, float pan)
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(Ramp(1000), loop: true);
        MixFrames(mixer, 256);
        mixer.SetVolume(id, volume);
        mixer.SetPitch(id, pitch);
        mixer.SetSpatial(id, gain, pan);
        mixer.SetTime(id, float.NaN);
        float[] output = MixFrames(mixer, 2048);
        Assert.All(output, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.True(mixer.IsPlaying(id));
    }

    /// <summary>
    /// Ten voices at 0.9 add up to 9. The lower bound on the first frame shows that the limiter
    /// holds the mix near full scale instead of turning it far down.
    /// </summary>
    [Fact]
    public void LoudMixIsLimitedToFullScale()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 10; i++) mixer.Play(Constant(Rate, 0.9f), loop: true);
        float[] output = MixFrames(mixer, 512);
        Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        Assert.True(output[0] > 0.95f);
    }

    /// <summary>
    /// One-shots go before loops whatever the volume: both loops at 0.1 are quieter than the shot
    /// at 0.3, yet the shot is taken. Between the two shots the lower volume decides.
    /// </summary>
    [Fact]
    public void FullPoolStealsTheQuietestOneShot()
    {
        var mixer = new AudioMixer(voiceCount: 4);
        int engine = mixer.Play(Constant(Rate), loop: true, volume: 0.1f);
        int siren = mixer.Play(Constant(Rate), loop: true, volume: 0.1f);
        int loud = mixer.PlayOneShot(Constant(Rate), volume: 0.9f);
        int quiet = mixer.PlayOneShot(Constant(Rate), volume: 0.3f);

        int fresh = mixer.PlayOneShot(Constant(Rate));

        Assert.True(mixer.IsPlaying(fresh));
        Assert.False(mixer.IsPlaying(quiet));
        Assert.True(mixer.IsPlaying(loud));
        Assert.True(mixer.IsPlaying(engine));
        Assert.True(mixer.IsPlaying(siren));
    }

    /// <summary>
    /// No time passes between the starts, so the three shots stand at the same position and their
    /// age can only come from the order of the calls.
    /// </summary>
    [Fact]
    public void FullPoolStealsTheOldestAmongEquallyLoudOneShots()
    {
        var mixer = new AudioMixer(voiceCount: 3);
        int[] shots = { mixer.PlayOneShot(Constant(Rate)), mixer.PlayOneShot(Constant(Rate)), mixer.PlayOneShot(Constant(Rate)) };
        int fresh = mixer.PlayOneShot(Constant(Rate));
        Assert.Equal(new[] { false, true, true }, shots.Select(mixer.IsPlaying).ToArray());
        Assert.True(mixer.IsPlaying(fresh));
    }

    [Fact]
    public void FullPoolOfLoopsGivesUpTheQuietestLoop()
    {
        var mixer = new AudioMixer(voiceCount: 2);
        int loud = mixer.Play(Constant(Rate), loop: true, volume: 1f);
        int quiet = mixer.Play(Constant(Rate), loop: true, volume: 0.2f);
        int fresh = mixer.PlayOneShot(Constant(Rate));
        Assert.True(mixer.IsPlaying(loud));
        Assert.False(mixer.IsPlaying(quiet));
        Assert.True(mixer.IsPlaying(fresh));
    }

    [Fact]
    public void OwnerOperationsReachOnlyThatOwnersVoices()
    {
        var mixer = new AudioMixer();
        object source = new(), other = new();
        int main = mixer.Play(Constant(Rate), loop: true, owner: source);
        int shot = mixer.PlayOneShot(Constant(Rate), owner: source);
        int foreign = mixer.Play(Constant(Rate), loop: true, owner: other);

        // Gain 0 silences both voices of source; the other owner's voice is turned down
        // separately, as it would otherwise fill the left channel with 0.5.
        mixer.SetOwnerSpatial(source, 0f, 1f);
        mixer.SetVolume(foreign, 0f);
        float[] output = MixFrames(mixer, 512);
        Assert.Equal(0f, output[2 * 300]);

        mixer.SetOwnerPaused(source, true);
        Assert.False(mixer.IsPlaying(main) || mixer.IsPlaying(shot));
        Assert.True(mixer.IsPlaying(foreign));

        mixer.StopOwner(source);
        Assert.False(mixer.Exists(main) || mixer.Exists(shot));
        Assert.True(mixer.IsPlaying(foreign));
    }

    /// <summary>
    /// Id 0 stands for no voice: it is returned for a null or empty clip, and calls on it or on an
    /// unknown id are ignored or answer false or 0.
    /// </summary>
    [Fact]
    public void MissingClipsAndDeadIdsAreHarmless()
    {
        // This shared mixer is also the one AudioSourceTests mixes from; both starts below are
        // refused, so no voice is left behind in it.
        var mixer = AudioMixer.Current;
        Assert.NotNull(mixer);
        Assert.Equal(0, mixer.Play(null));
        Assert.Equal(0, mixer.PlayOneShot(AudioClip.Create("empty", Array.Empty<float>(), Rate, 1)));
        Assert.False(mixer.IsPlaying(0));
        mixer.Stop(0);
        mixer.SetPitch(-5, 2f);
        Assert.Equal(0f, mixer.GetTime(123456));
    }

    [Fact]
    public void SteadyStateMixingDoesNotAllocate()
    {
        var mixer = new AudioMixer(voiceCount: 16);
        var loops = new List<int>();
        AudioClip hum = Tone("hum", 110f, Rate, decay: 0f);
        for (int i = 0; i < 8; i++) loops.Add(mixer.Play(hum, loop: true, pitch: 1f + i * 0.1f));
        AudioClip shot = Tone("ping", 1000f, Rate / 5, decay: 0.04f);
        var block = new float[2048];
        // Gain and pitch change from call to call, so their glides are measured too, while the
        // plain and delayed shots compete for the eight voices the loops leave free.
        void Frame(int n)
        {
            foreach (int id in loops) { mixer.SetSpatial(id, 0.5f + 0.001f * (n % 100), -0.3f); mixer.SetPitch(id, 1.2f + 0.002f * (n % 50)); }
            if (n % 3 == 0) mixer.PlayOneShot(shot, 0.8f);
            if (n % 7 == 0) mixer.PlayDelayed(shot, 0.01, 0.5f);
            mixer.Mix(block);
            mixer.Advance(1.0 / 60);
        }
        for (int n = 0; n < 200; n++) Frame(n);   // warm up: the pool fills and stealing starts

        long allocated = SteadyAllocation.Bytes(() => { for (int n = 0; n < 400; n++) Frame(n); });

        Assert.Equal(0, allocated);
        // Stealing has to fall on the shots; a lost loop would also make the measured work
        // lighter, as its id would be dead.
        Assert.True(loops.All(mixer.IsPlaying));
    }
}
