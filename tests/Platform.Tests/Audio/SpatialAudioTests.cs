using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Audio;

public class SpatialAudioTests
{
    [Theory]
    [InlineData(0f, 1f, 100f, 1f)]
    [InlineData(0.5f, 1f, 100f, 1f)]
    [InlineData(1f, 1f, 100f, 1f)]
    [InlineData(2f, 1f, 100f, 0.49990f)]   // inverse distance: half the level at twice the minimum
    [InlineData(10f, 5f, 500f, 0.49990f)]
    [InlineData(100f, 1f, 100f, 0f)]
    [InlineData(150f, 1f, 100f, 0f)]
    [InlineData(5f, 10f, 10f, 1f)]          // no rolloff range: full inside, silent outside
    [InlineData(11f, 10f, 10f, 0f)]
    [InlineData(float.NaN, 1f, 100f, 0f)]
    [InlineData(50f, float.NaN, 100f, 0f)]        // a broken minimum counts as a vanishing one, never NaN
    [InlineData(50f, 1f, float.NaN, 0f)]
    public void AttenuationByDistance(float distance, float min, float max, float expected)
        => Assert.Equal(expected, AudioMixer.Attenuation(distance, min, max), 4);

    [Fact]
    public void AttenuationFallsSteadilyToSilenceAtMaxDistance()
    {
        float previous = 1f;
        for (float d = 1f; d <= 50f; d += 0.25f)
        {
            float g = AudioMixer.Attenuation(d, 1f, 50f);
            Assert.True(g <= previous, $"gain rose at {d}");
            previous = g;
        }
        Assert.True(AudioMixer.Attenuation(49.5f, 1f, 50f) > 0f);
        Assert.Equal(0f, previous);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 1f)]      // right of the listener
    [InlineData(-10f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 10f, 0f)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0f)]     // behind
    [InlineData(5f, 0f, 5f, 0.70711f)]
    [InlineData(0f, 0f, 0f, 0f)]       // on the listener
    public void PanFollowsTheListenersRightVector(float x, float y, float z, float expected)
    {
        var listener = new Vector3(3f, 1f, -2f);
        float pan = AudioMixer.Pan(listener, Vector3.UnitX, listener + new Vector3(x, y, z));
        Assert.Equal(expected, pan, 4);
    }

    [Fact]
    public void PanUsesTheListenersTurnedRightVector()
    {
        // Listener turned to face +X: its right is -Z, so a source at -Z is on the right.
        float pan = AudioMixer.Pan(Vector3.Zero, -Vector3.UnitZ, new Vector3(0f, 0f, -4f));
        Assert.Equal(1f, pan, 4);
    }
}
