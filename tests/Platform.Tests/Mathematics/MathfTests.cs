/*
 * Pins down Mathf's scalar helpers with hand-worked rows, angles being in degrees. Most rows make
 * a single call and compare its result within a tolerance. SmoothDamp is run as a loop instead,
 * because each step depends on the velocity the previous one left behind.
 */
namespace MotoPursuit.Platform.Tests.Mathematics;

public class MathfTests
{
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, -10f, 0.75f, -5f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected)
        => Assert.Equal(expected, Mathf.Lerp(a, b, t), 1e-5f);

    /// <summary>
    /// From 0 to 270 the short way is -90, so half of it is -45, the same direction as 315. In the
    /// last row t = 2 counts as 1 and stops at 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 1f, 10f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(-170f, 170f, 0.5f, 180f)]
    [InlineData(720f, 90f, 2f, 90f)]
    public void LerpAngle_takes_the_short_way(float a, float b, float t, float expected)
        => Near.Angle(expected, Mathf.LerpAngle(a, b, t));

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(-5f, -5f, 4f, -5f)]
    [InlineData(2f, 1f, 100f, 1f)]
    public void MoveTowards_never_overshoots(float a, float b, float step, float expected)
        => Assert.Equal(expected, Mathf.MoveTowards(a, b, step), 1e-5f);

    /// <summary>
    /// C#'s % would leave -370 % 360 at -10, where 350 is wanted. The upper end is excluded: -3
    /// over a length of 3 gives 0, not 3.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(-370f, 360f, 350f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(-3f, 3f, 0f)]
    public void Repeat_wraps_negatives_into_the_range(float x, float length, float expected)
        => Assert.Equal(expected, Mathf.Repeat(x, length), 1e-4f);

    /// <summary>
    /// From 30 to -300 is -330, and adding a full turn makes it 30. The exact half turn from 0 to
    /// 180 must come out positive.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    [InlineData(-90f, 45f, 135f)]
    [InlineData(30f, -300f, 30f)]
    public void DeltaAngle_is_the_signed_short_difference(float a, float b, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 1e-3f);

    [Theory]
    // start, target, initial velocity, smooth time, max speed
    [InlineData(0f, 10f, 0f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -5f, 0f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 1f, 50f, 0.3f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0f, 0.2f, 40f)]
    public void SmoothDamp_converges_on_the_target_without_passing_it(float start, float target, float velocity, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        // For 10 to -5 the sign is -1, so the checks below read the same for rising and falling
        // values.
        float x = start, v = velocity, sign = MathF.Sign(target - start);
        for (int i = 0; i < 600; i++)
        {
            float next = Mathf.SmoothDamp(x, target, ref v, smoothTime, maxSpeed, dt);
            Assert.True((target - next) * sign >= -1e-5f, $"passed the target at step {i}: {next}");
            Assert.True((next - x) * sign >= -1e-5f, $"moved away at step {i}");
            // A limit of 40 allows 0.667 a step, so covering 100 takes at least 150 of the 600
            // steps. The factor only absorbs rounding.
            if (float.IsFinite(maxSpeed)) Assert.True(MathF.Abs(next - x) <= maxSpeed * dt * 1.001f, "faster than max speed");
            x = next;
        }
        Assert.Equal(target, x, 1e-3f);
    }
}
