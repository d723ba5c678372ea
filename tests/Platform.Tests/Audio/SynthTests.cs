/*
 * Checks the static clip registry: a generator is registered under a name, runs on the first Get,
 * and its clip is then shared by later Get calls. Registrations live in static state and a second
 * one under the same name throws, so the tests use names of their own.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

public class SynthTests
{
    private static int generated;

    private static float[] Click()
    {
        Interlocked.Increment(ref generated);
        return [0f, 0.5f, -0.5f, 0f];
    }

    [Fact]
    public void RegisteredClipIsMadeOnceOnFirstRequestAndShared()
    {
        Synth.Register("Test.Click", Click, loop: false);
        Synth.Register("Test.Hum", () => new float[Synth.SampleRate], loop: true);
        Assert.True(Synth.Exists("Test.Click"));
        Assert.Contains("Test.Hum", Synth.Names);
        Assert.True(Synth.IsLoop("Test.Hum"));
        Assert.False(Synth.IsLoop("Test.Click"));
        // Registering and asking about a name must not run the generator; the count becomes 1 at
        // the first Get and stays there at the second.
        Assert.Equal(0, generated);

        AudioClip clip = Synth.Get("Test.Click");
        Assert.Same(clip, Synth.Get("Test.Click"));
        Assert.Equal(1, generated);
        Assert.Equal("Test.Click", clip.name);
        Assert.Equal(Synth.SampleRate, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.Equal([0f, 0.5f, -0.5f, 0f], clip.data);

        Assert.NotSame(clip, Synth.Generate("Test.Click"));
        Assert.Same(clip, Synth.Get("Test.Click"));
    }

    [Fact]
    public void ANameIsRegisteredOnceAndUnknownNamesAreRejected()
    {
        Synth.Register("Test.Once", () => [0f], loop: false);
        // The rejected call asks for loop: true, so the IsLoop check after it shows that the first
        // registration was kept.
        Assert.Throws<ArgumentException>(() => Synth.Register("Test.Once", () => [1f], loop: true));
        Assert.False(Synth.IsLoop("Test.Once"));
        Assert.Throws<ArgumentException>(() => Synth.Get("Test.NoSuchSound"));
        Assert.False(Synth.IsLoop("Test.NoSuchSound"));
        Assert.Throws<ArgumentException>(() => Synth.Register("", () => [0f], loop: false));
    }
}
