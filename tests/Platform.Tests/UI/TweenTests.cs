/*
 * Checks tweens by stepping a headless host frame by frame and comparing values, callbacks and
 * lifetimes with arithmetic on the frame length. Unless a test sets Host.FrameLength, its frame
 * counts rest on 60 frames to the second, so 15 steps are 0.25 s. A test builds its harness first,
 * starts tweens (or lets a scene component start them), and then steps; values are read through
 * the setter lambdas or from the tweened objects. Several tests step a frame or more beyond the
 * nominal end so that float rounding in the summed time cannot leave a tween just short. The
 * easing curves are evaluated directly, without a host.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

public sealed class TweenTests
{
    private static UiHarness Empty() => new(_ => { });

    /// <summary>
    /// The frame count is the duration divided by the time that passes per frame: 1 s at scale 0.5
    /// takes 120 frames, while an unscaled tween takes 60 even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(0.5f, false, 120)]
    [InlineData(0f, true, 60)]
    [InlineData(0.25f, true, 60)]
    public void A_tween_lasts_its_duration_in_scaled_time_unless_it_runs_unscaled(float timeScale, bool unscaled, int frames)
    {
        using var h = Empty();
        Time.timeScale = timeScale;
        float value = 0;
        bool done = false;
        Tweens.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear).SetUpdate(unscaled).OnComplete(() => done = true);
        h.Step(frames - 1);
        Assert.False(done);
        // One frame before the end the linear value is 10 * 59/60 = 9.83, or 10 * 119/120 = 9.92
        // in the half-speed case; the range admits both but not the end value.
        Assert.InRange(value, 9.6f, 9.95f);
        h.Step();
        Assert.True(done);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_scaled_tween_stands_still_at_time_scale_zero()
    {
        using var h = Empty();
        float value = 0;
        Tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear);
        // Half of the 0.5 s duration, so the tween is held in mid-flight, where any movement would
        // show.
        h.Step(15);
        Time.timeScale = 0;
        float held = value;
        h.Step(120);
        Assert.Equal(held, value);
        Time.timeScale = 1;
        // 15 frames remain after the pause; the sixteenth absorbs rounding. Time spent at scale
        // zero must not count towards the duration.
        h.Step(16);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(2, 0f)]
    public void Back_and_forth_loops_reverse_every_other_loop_and_end_where_the_last_loop_ends(int loops, float end)
    {
        using var h = new UiHarness(_ => { });
        // A quarter is exact in binary, so the sampled values can be compared without a tolerance.
        h.Host.FrameLength = 0.25f;
        var values = new List<float>();
        int steps = 0;
        float value = 0;
        Tweens.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo).OnStepComplete(() => steps++);
        // Four frames make one loop, and the value is sampled after each of them.
        for (int i = 0; i < loops * 4; i++) { h.Step(); values.Add(value); }
        float[] expected = [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f];
        // Two loops use the first eight values and end back at 0; three use all twelve and end at
        // 1.
        Assert.Equal(expected.Take(loops * 4), values);
        Assert.Equal(end, value);
        // The last loop counts as a step too, besides completing the tween.
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Endless_loops_restart_and_never_complete()
    {
        using var h = Empty();
        h.Host.FrameLength = 0.1f;
        float value = 0;
        bool done = false;
        var t = Tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);
        h.Step(12); // 1.2 s = 2 loops + 0.2 s
        // 0.2 s into a 0.5 s loop is 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, value, 4);
        Assert.False(done);
        Assert.True(t.isActive);
    }

    [Fact]
    public void A_sequence_runs_its_parts_and_callbacks_in_timeline_order_every_loop()
    {
        using var h = Empty();
        h.Host.FrameLength = 0.05f;
        var log = new List<string>();
        var go = new GameObject("Target");
        float a = 0, b = 0;
        // Join starts b together with a at 0, so the timeline runs to the longer of the two: a
        // ends at 0.2 s, b at 0.4 s, and the interval brings one loop to 0.5 s. A callback takes
        // no time and fires at the point where it was appended.
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.Float(0, 1, 0.2f, v => a = v).OnComplete(() => log.Add("a done")))
            .Join(Tweens.Float(0, 1, 0.4f, v => b = v).SetEase(Ease.Linear).OnComplete(() => log.Add("b done")))
            .AppendCallback(() => log.Add("after b"))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2)
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(0.5f, seq.Duration(includeLoops: false), 4);
        h.Step(5); // 0.25 s: a finished, b halfway
        Assert.Equal(1f, a);
        // b has run 0.25 s of its 0.4 s, which is 0.625.
        Assert.Equal(0.625f, b, 3);
        Assert.Equal(["start", "a done"], log);
        // 30 frames are 1.5 s in total, past the 1 s that two loops need. The parts' own
        // OnComplete callbacks fire again in the second loop, but the sequence's fires once, at
        // the very end.
        h.Step(25);
        Assert.Equal(["start", "a done", "b done", "after b", "end", "start", "a done", "b done", "after b", "end", "complete"], log);
        Assert.False(seq.isActive);
    }

    [Fact]
    public void Kill_stops_a_tween_without_completing_it_and_kill_with_complete_jumps_to_the_end()
    {
        using var h = Empty();
        float x = 0, y = 0;
        int xDone = 0, yDone = 0;
        var tx = Tweens.Float(0, 1, 1f, v => x = v).OnComplete(() => xDone++);
        var ty = Tweens.Float(0, 1, 1f, v => y = v).OnComplete(() => yDone++);
        h.Step(10);
        tx.Kill();
        ty.Kill(complete: true);
        float held = x;
        // Longer than the full 1 s duration, so a tween that had survived Kill would have moved
        // and completed by now.
        h.Step(100);
        Assert.Equal(held, x);
        Assert.True(held is > 0 and < 1);
        // Killing with complete sets the end value and fires OnComplete once; the plain kill fires
        // nothing.
        Assert.Equal((0, 1, 1f), (xDone, yDone, y));
        Assert.False(tx.isActive);
    }

    [Fact]
    public void Tweens_on_a_destroyed_target_stop_silently_and_kill_by_target_stops_the_rest()
    {
        Image image = null!, other = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            image = UiHarness.Box("Img", canvas, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
            other = UiHarness.Box("Other", canvas, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        });
        bool done = false;
        var t = image.TweenFill(0, 1f).OnComplete(() => done = true);
        var move = image.transform.TweenScale(2f, 1f);
        // Ten seconds outlast the 105 frames stepped here, so this tween is still running when it
        // is killed by target.
        var fade = other.TweenColor(Color.red, 10f);
        h.Step(5);
        EngineObject.Destroy(image.gameObject);
        h.Step(100);
        Assert.False(done);
        Assert.False(t.isActive);
        // This tween was started on the transform, not on the image, yet it ends as well because
        // both belong to the destroyed object.
        Assert.False(move.isActive);

        // Kill returns how many tweens it stopped.
        Assert.Equal(1, Tweens.Kill(other));
        Assert.False(fade.isActive);
        // Nothing may linger in the system, neither the killed tween nor those whose target was
        // destroyed.
        Assert.Equal(0, h.Host.Runtime.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_kept_tween_plays_backwards_and_restarts()
    {
        RectTransform rt = null!;
        using var h = new UiHarness(_ => rt = UiHarness.Box("R", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(10, 10)));
        int completions = 0;
        // Without auto-kill the finished tween stays active, which is what lets it be played
        // backwards and restarted below.
        var t = rt.TweenAnchorPos(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        h.Step(31);
        Assert.Equal(new Vector2(100, 0), rt.anchoredPosition);
        Assert.True(t.isActive);
        Assert.True(t.isComplete);

        t.PlayBackwards();
        h.Step(15);
        Assert.Equal(50f, rt.anchoredPosition.X, 1);
        h.Step(16);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);

        t.Restart();
        h.Step(15);
        Assert.Equal(50f, rt.anchoredPosition.X, 1);
        // One completion came from the forward run and one from arriving back at the start; the
        // restarted run is only halfway.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Each_tween_kind_reaches_its_end_value()
    {
        Image image = null!;
        Text label = null!;
        RectTransform rt = null!;
        using var h = new UiHarness(_ =>
        {
            rt = UiHarness.Box("R", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(10, 10));
            image = rt.gameObject.AddComponent<Image>();
            label = UiHarness.Box("L", rt.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Text>();
        });
        rt.transform.TweenScale(new Vector3(2, 3, 1), 0.2f);
        rt.transform.TweenRotate(new Vector3(0, 0, 90), 0.2f);
        image.TweenColor(Color.red, 0.2f);
        image.TweenFill(0.25f, 0.2f).SetEase(Ease.OutBounce);
        label.TweenFade(0f, 0.2f);
        // The delay makes this the last to finish, at 0.3 s or 18 frames, within the 20 stepped.
        // The label is a child of the rectangle being scaled and turned, so the target is checked
        // as a world position, with a tolerance.
        label.transform.TweenMove(new Vector3(100, 50, 0), 0.2f).SetDelay(0.1f);
        h.Step(20);
        Assert.Equal(new Vector3(2, 3, 1), rt.transform.localScale);
        Assert.Equal(90f, rt.transform.localEulerAngles.Z, 3);
        Assert.Equal(Color.red, image.color);
        Assert.Equal(0.25f, image.fillAmount, 5);
        Assert.Equal(0f, label.color.a);
        Assert.True(Vector3.Distance(new Vector3(100, 50, 0), label.transform.position) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_tween_plays_every_time_its_object_shows_and_is_kept_only_when_asked(bool autoKill)
    {
        TweenAnimation pop = null!;
        using var h = new UiHarness(_ =>
        {
            var star = UiHarness.Box("Star", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(50, 50));
            // Hidden before the component is added, so that the settings below are in place before
            // the first showing plays.
            star.gameObject.SetActive(false);
            pop = star.gameObject.AddComponent<TweenAnimation>();
            pop.from = new Vector3(0.2f, 0.2f, 1);
            pop.to = Vector3.One;
            pop.duration = 0.5f;
            pop.ease = Ease.Linear;
            pop.autoKill = autoKill;
        });
        int completions = 0;
        pop.onComplete.AddListener(() => completions++);
        var star = pop.transform;

        for (int showing = 1; showing <= 2; showing++)
        {
            star.gameObject.SetActive(true);
            // The start value must apply on activation itself, before a frame is stepped, or the
            // object would show at its old scale.
            Assert.Equal(new Vector3(0.2f, 0.2f, 1), star.localScale);
            h.Step(15);
            // Halfway from 0.2 to 1 is 0.2 + 0.8 * 0.5 = 0.6.
            Assert.Equal(0.6f, star.localScale.X, 2);
            h.Step(16);
            Assert.Equal(Vector3.One, star.localScale);
            Assert.Equal(showing, completions);
            // discarded after playing, or kept for replay
            Assert.Equal(!autoKill, pop.tween is not null);
            star.gameObject.SetActive(false);
        }

        // hidden half-way: the kept tween pauses there
        star.gameObject.SetActive(true);
        h.Step(15);
        star.gameObject.SetActive(false);
        // Twice the duration: a tween still running while hidden would have reached 1.
        h.Step(60);
        Assert.Equal(0.6f, star.localScale.X, 2);
    }

    [Fact]
    public void Switching_a_scene_tween_to_discard_applies_to_the_tween_already_playing()
    {
        TweenAnimation pop = null!;
        using var h = new UiHarness(_ =>
        {
            pop = UiHarness.Box("Star", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<TweenAnimation>();
            pop.autoKill = false;
            pop.duration = 0.2f;
        });
        // Held separately because the component's own reference becomes null once the tween is
        // discarded.
        var playing = pop.tween;
        Assert.NotNull(playing);
        // Set while the tween is in flight; if it only affected later tweens, this one would stay
        // active after its 12 frames.
        pop.autoKill = true;
        h.Step(20);
        Assert.False(playing.isActive);
        Assert.Null(pop.tween);
    }

    /// <summary>
    /// Taken from the enum, so a newly added ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        float mid = Easing.Evaluate(ease, 0.5f);
        // The upper bound lies above 1 because some curves overshoot before settling.
        Assert.InRange(mid, 0.05f, 1.2f);
    }

    [Fact]
    public void Out_back_overshoots_and_in_eases_lag_behind_out_eases()
    {
        // The peak lies between the ends, so the curve is sampled at 99 inner points and the
        // largest value is judged.
        Assert.InRange(Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f)), 1.05f, 1.2f);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.3f) < 0.3f && Easing.Evaluate(Ease.OutQuad, 0.3f) > 0.3f);
        // With the usual power curves, 0.3 squared is 0.09 and 0.3 cubed is 0.027.
        Assert.True(Easing.Evaluate(Ease.InCubic, 0.3f) < Easing.Evaluate(Ease.InQuad, 0.3f));
    }
}
