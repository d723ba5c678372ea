/*
 * Counts FixedUpdate calls to check how Time.timeScale turns frames into physics steps. World
 * builds a scene whose box carries a StepCounter, and each test sets the scale, runs frames
 * through the fixture and compares the counter before and after. The scale is static, so it is set
 * only once the world exists.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Physics;

public sealed class TimeScaleTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    private static (PhysicsFixture f, StepCounter counter) World()
    {
        StepCounter counter = null!;
        var f = new PhysicsFixture(() =>
        {
            PhysicsFixture.BoxGround();
            var rb = PhysicsFixture.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
            counter = rb.gameObject.AddComponent<StepCounter>();
        });
        f.Steps(1);
        return (f, counter);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_non_finite_time_scale_is_refused_with_a_log_line_and_time_runs_on(float scale)
    {
        var (f, counter) = World();
        using var _ = f;
        // A value other than 1 shows that a refusal keeps the last scale instead of falling back
        // to normal speed.
        Time.timeScale = 2f;
        // Counted beforehand because the log may already hold such lines; only the increase
        // matters.
        int logged = Log.Recent().Count(l => l.Contains("timeScale", StringComparison.Ordinal));
        Time.timeScale = scale;
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(logged + 1, Log.Recent().Count(l => l.Contains("timeScale", StringComparison.Ordinal)));
        int before = counter.steps;
        f.Steps(10); // frames of 0.02 s at scale 2
        Assert.Equal(before + 20, counter.steps);
        Time.timeScale = 1f;
        f.Steps(10);
        Assert.Equal(before + 30, counter.steps);
    }

    [Theory]
    [InlineData(1_000_000f)]
    [InlineData(1000f)]
    [InlineData(50f)]
    public void Steps_per_frame_are_capped_after_scaling(float scale)
    {
        var (f, counter) = World();
        using var _ = f;
        Time.timeScale = scale;
        // Rounded up, so a maximum that is not a whole number of fixed steps still allows the
        // partial one.
        int cap = (int)MathF.Ceiling(Time.maximumDeltaTime / Time.fixedDeltaTime);
        for (int frame = 0; frame < 5; frame++)
        {
            int before = counter.steps;
            f.Steps(1);
            Assert.InRange(counter.steps - before, 1, cap);
        }
        // Exactly one step must follow: time cut off by the cap may not be caught up later.
        Time.timeScale = 1f;
        int last = counter.steps;
        f.Steps(1);
        Assert.Equal(last + 1, counter.steps);
    }
}
