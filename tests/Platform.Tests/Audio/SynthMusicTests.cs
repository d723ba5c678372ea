/*
 * Runs the reverb and the band-limited oscillators sample by sample and judges measured figures
 * instead of stored waveforms. The reverb gets half a second of noise and then silence, and its
 * level, decay and stereo spread are checked; the oscillators run for one second and are checked
 * for range and mean. Both tests take their time base from Rate.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

public class SynthMusicTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData(0.2f, 1.5f)]
    [InlineData(0.8f, 3.5f)]
    public void ReverbRingsWideAndDiesAwayByItsRoomSize(float room, float silentAfter)
    {
        var reverb = new Reverb(room, 0.4f);
        var noise = new NoiseSource(7);
        double input = 0, wet = 0, tail = 0, difference = 0;
        int burst = Rate / 2, total = (int)(Rate * (0.5f + silentAfter));
        for (int i = 0; i < total; i++)
        {
            float x = i < burst ? noise.Next() : 0f;
            reverb.Process(x, out float l, out float r);
            Assert.True(float.IsFinite(l) && float.IsFinite(r));
            if (i < burst) { input += x * x; wet += l * l; }
            if (i >= total - Rate / 10) tail = Math.Max(tail, Math.Abs(l));
            difference += Math.Abs(l - r);
        }
        // Both sums cover just the burst, so this is a power ratio in decibels: -20 is one
        // hundredth of the input power and -6 about a quarter.
        double level = 10 * Math.Log10(wet / input);
        Assert.InRange(level, -20, -6);
        // The square root is the RMS of the burst, so the last tenth of a second must peak at
        // least 60 dB below it.
        Assert.True(tail < 1e-3 * Math.Sqrt(input / burst), $"still ringing: {tail}");
        Assert.True(difference > 1, "the two sides should not be the same signal");
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.25)]
    public void BandLimitedShapesHaveNoOffsetAndStayInRange(double width)
    {
        double dt = 1234.5 / Rate, phase = 0, sumSaw = 0, sumPulse = 0;
        for (int i = 0; i < Rate; i++)
        {
            float saw = Osc.Saw(phase, dt), pulse = Osc.Pulse(phase, dt, width);
            Assert.InRange(saw, -1.1f, 1.1f);
            Assert.InRange(pulse, -2.1f, 2.1f);
            sumSaw += saw;
            sumPulse += pulse;
            phase = Osc.Step(phase, dt);
        }
        Assert.InRange(sumSaw / Rate, -0.01, 0.01);
        Assert.InRange(sumPulse / Rate, -0.01, 0.01);
        Assert.Equal(440, Osc.NoteHz(69), 6);
        Assert.Equal(880, Osc.NoteHz(81), 6);
    }
}
