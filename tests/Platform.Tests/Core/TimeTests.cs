/*
 * Checks how a frame's real length turns into scaled time, fixed steps and finished waits.
 * TestScenes is given the frame length and replays it on each Step, so the results do not depend
 * on the machine's clock. Bike starts a scene with one FixedProbe, whose events count the
 * FixedUpdate and Update calls. Time.timeScale is set after the scene starts and before the frames
 * that it should affect.
 */
using System.Collections;

namespace MotoPursuit.Platform.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// The builder assigns the local while Start runs, so the probe exists by the time it is
    /// returned.
    /// </summary>
    private static FixedProbe Bike(TestScenes w)
    {
        FixedProbe bike = null!;
        w.Start(_ => bike = new GameObject("Bike").AddComponent<FixedProbe>());
        return bike;
    }

    /// <summary>
    /// Expected steps are frame × frames × scale / 0.02: 60 frames of 1/60 s at half speed give 0.5
    /// / 0.02 = 25. The 600-frame row would expose a drifting remainder. Update still runs every
    /// frame at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 144f, 144, 1f, 50)]
    [InlineData(1f / 60f, 600, 1f, 500)]
    public void A_second_of_frames_runs_fifty_fixed_steps_scaled_by_time_scale(float frame, int frames, float scale, int steps)
    {
        using var w = new TestScenes(frame);
        Bike(w);
        Time.timeScale = scale;

        w.Step(frames);

        Assert.Equal(steps, w.Events.Count(e => e == "Bike.FixedUpdate"));
        Assert.Equal(frames, w.Events.Count(e => e == "Bike.Update"));
    }

    [Fact]
    public void Inside_FixedUpdate_deltaTime_is_the_fixed_step_and_time_is_the_step_time()
    {
        using var w = new TestScenes(0.05f);
        var seen = new List<(float dt, float time, bool inStep)>();
        Bike(w).onFixedUpdate = _ => seen.Add((Time.deltaTime, Time.time, Time.inFixedTimeStep));

        w.Step(2);

        // Two frames of 0.05 s hold five steps of 0.02 s. Each alone holds only two, so the 0.01 s
        // left by the first must carry over.
        Assert.Equal(5, seen.Count);
        Assert.All(seen, s => Assert.Equal(0.02f, s.dt));
        Assert.All(seen, s => Assert.True(s.inStep));
        for (int i = 0; i < seen.Count; i++) Assert.Equal(0.02f * (i + 1), seen[i].time, 1e-5f);
        Assert.False(Time.inFixedTimeStep);
        Assert.Equal(0.05f, Time.deltaTime, 1e-6f);
    }

    [Fact]
    public void A_frame_longer_than_a_third_of_a_second_feeds_only_a_third_of_a_second()
    {
        using var w = new TestScenes(1.5f);
        Bike(w);

        w.Step();

        Assert.Equal(1f / 3f, Time.deltaTime, 1e-6f);
        Assert.Equal(1f / 3f, Time.time, 1e-6f);
        Assert.Equal(1.5f, Time.unscaledDeltaTime, 1e-6f);
        // 1/3 s holds 16 whole steps of 0.02 s (16.67 rounded down); the full 1.5 s would have run
        // 75.
        Assert.Equal(16, w.Events.Count(e => e == "Bike.FixedUpdate"));
    }

    [Fact]
    public void Time_scale_zero_stalls_scaled_waits_while_realtime_waits_complete()
    {
        using var w = new TestScenes();
        var owner = Bike(w).gameObject.AddComponent<Owner>();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); realDone = true; }
        Time.timeScale = 0f;
        owner.StartCoroutine(Scaled());
        owner.StartCoroutine(Real());

        // Ten times the wait, so only a wait on scaled time can still be pending.
        w.RunFor(1f);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 1e-6f);
        Assert.DoesNotContain("Bike.FixedUpdate", w.Events);

        Time.timeScale = 1f;
        // No scaled time passed during the stall, so the full 0.1 s is still to run.
        w.RunFor(0.15f);
        Assert.True(scaledDone);
    }
}
