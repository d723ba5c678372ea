/*
 * Checks generated game audio as raw sample arrays, so no sound device or reference recording is
 * needed. The clip names feed theory data sets split by Synth.IsLoop, which gives loops a seam
 * test and one-shots a silence test, while both kinds pass the common level checks. Two private
 * measures, the seam step and the crossing rate, turn what would be heard into numbers.
 */
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Content;

public class GameSoundsTests
{
    public static TheoryData<string> AllClips() => new(GameSounds.Names);
    public static TheoryData<string> Loops() => new(GameSounds.Names.Where(Synth.IsLoop));
    public static TheoryData<string> OneShots() => new(GameSounds.Names.Where(n => !Synth.IsLoop(n)));

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipIsAudibleAndWithinFullScale(string name)
    {
        AudioClip clip = GameSounds.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(Synth.SampleRate, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.03f, 5f);
        Assert.All(clip.data, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.True(clip.data.Max(MathF.Abs) > 0.3f, "peak too low");
        Assert.True(Rms(clip.data) > 0.02f, "clip is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotStartsAndEndsOnSilence(string name)
    {
        float[] d = GameSounds.Get(name).data;
        Assert.True(MathF.Abs(d[0]) < 0.01f);
        Assert.True(MathF.Abs(d[^1]) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopJoinsItselfWithoutAStep(string name)
    {
        float[] d = GameSounds.Get(name).data;
        // The length comes first because a very short loop could join smoothly and still be heard
        // repeating.
        Assert.True(d.Length >= Synth.SampleRate / 2, "loops shorter than half a second repeat audibly");
        Assert.True(SeamIsSmooth(d, out float seam, out float typical), $"seam step {seam} vs typical step {typical}");
        Assert.True(MathF.Abs(d.Average()) < 0.02f, "a loop with a DC offset thumps when it starts");
    }

    [Fact]
    public void SeamCheckCatchesALoopCutMidCycle()
    {
        // 440.5 cycles in one second: the wave ends half a cycle away from where it starts.
        float[] d = Enumerable.Range(0, Synth.SampleRate).Select(i => 0.8f * MathF.Sin(2f * MathF.PI * 440.5f * i / Synth.SampleRate + 1f)).ToArray();
        // Both ends sit near 0.67 in size but with opposite signs, a jump of about 1.35. The wave
        // travels 4 * 0.8 * 440.5, about 1410, in a second, so its mean step is only 1410 /
        // SampleRate.
        Assert.False(SeamIsSmooth(d, out _, out _));
    }

    [Theory]
    [InlineData(GameSounds.EngineIdle)]
    [InlineData(GameSounds.SirenWail)]
    [InlineData(GameSounds.Crash)]
    [InlineData(GameSounds.Nitro)]
    public void GenerationIsDeterministicAndCached(string name)
    {
        Assert.Equal(GameSounds.Generate(name).data, GameSounds.Generate(name).data);
        // Get must hand back one shared instance per name, whereas Generate is compared by sample
        // values.
        Assert.Same(GameSounds.Get(name), GameSounds.Get(name));
    }

    [Fact]
    public void EngineLoopsRiseInPitchFromIdleToHigh()
    {
        float idle = CrossingRate(GameSounds.Get(GameSounds.EngineIdle).data);
        float low = CrossingRate(GameSounds.Get(GameSounds.EngineLow).data);
        float high = CrossingRate(GameSounds.Get(GameSounds.EngineHigh).data);
        Assert.True(idle < low && low < high, $"zero crossings per second: idle {idle}, low {low}, high {high}");
    }

    [Fact]
    public void UnknownNameIsRejected()
        => Assert.Throws<ArgumentException>(() => GameSounds.Get("NoSuchSound"));

    private static float Rms(float[] d) => MathF.Sqrt(d.Sum(s => s * s) / d.Length);

    // The jump from the last sample to the first must look like any other step of the clip.
    private static bool SeamIsSmooth(float[] d, out float seam, out float typical)
    {
        double sum = 0;
        for (int i = 1; i < d.Length; i++) sum += MathF.Abs(d[i] - d[i - 1]);
        typical = (float)(sum / (d.Length - 1));
        seam = MathF.Abs(d[0] - d[^1]);
        return seam <= 4f * typical;
    }

    // Crossings of a smoothed copy: a rough measure of the dominant low pitch.
    private static float CrossingRate(float[] d)
    {
        // A one-pole low-pass: each sample moves the output 2 % of the way to the input, which
        // damps hiss and upper harmonics that would add crossings.
        float smooth = 0f, previous = 0f;
        int crossings = 0;
        const float a = 0.02f;
        for (int i = 0; i < d.Length; i++)
        {
            smooth += a * (d[i] - smooth);
            // The first sample is skipped because previous still holds its starting zero, not a
            // real sample.
            if (i > 0 && (smooth >= 0f) != (previous >= 0f)) crossings++;
            previous = smooth;
        }
        // Dividing by seconds lets clips of different lengths be compared. A pure tone crosses
        // twice per cycle, so 50 Hz reads as about 100.
        return crossings / (d.Length / (float)Synth.SampleRate);
    }
}
