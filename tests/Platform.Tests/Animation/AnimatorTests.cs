/*
 * Runs small controllers on the one-armed test figure and checks states, transitions, triggers,
 * fades, blend trees, callbacks and culling. Most clips hold the upper arm at one constant angle,
 * so the bone's angle tells which state is playing or how two are mixed. A test sets parameters
 * between steps, and the next step evaluates them and poses the figure. StateLog, attached to a
 * state as a behaviour, records which callbacks arrived and on which frame.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Animation;

/// <summary>Records every state callback as "state.Kind@frame".</summary>
internal sealed class StateLog : StateMachineBehaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled together with Calls: Times[i] is the state's normalised time at the callback in
    /// Calls[i].
    /// </summary>
    public readonly List<float> Times = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("Enter", stateInfo);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("Update", stateInfo);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Add("Exit", stateInfo);

    private void Add(string kind, AnimatorStateInfo info)
    {
        // The frame is the one running when the callback arrives, so an entry such as "A.Enter@12"
        // fixes both order and timing.
        Calls.Add($"{info.name}.{kind}@{Time.frameCount}");
        Times.Add(info.normalizedTime);
    }
}

public class AnimatorTests
{
    private static Animator Figure(AnimatorController controller) => ArmFigure.Build(controller);

    /// <summary>A clip holding the upper arm turned <paramref name="degrees"/> about X.</summary>
    private static AnimationClip Hold(string name, float degrees, float length = 1f, bool loop = true)
        => new AnimationClip(name, length, loop).Rotation("Upper", 0f, Quaternion.Euler(degrees, 0, 0)).Rotation("Upper", length, Quaternion.Euler(degrees, 0, 0));

    /// <summary>
    /// The clips turn this bone about X only, so one component describes its whole pose.
    /// </summary>
    private static float UpperAngle(Animator a) => a.GetBoneTransform("Upper")!.localEulerAngles.X;

    [Fact]
    public void Parameters_drive_transitions_there_and_back()
    {
        var c = new AnimatorController("c");
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        var idle = c.AddState("Idle", Hold("idle", 0));
        var run = c.AddState("Run", Hold("run", 40));
        // With a duration of 0 the switch completes within one step, so the test can expect the
        // full 40° right after it.
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 5f, "speed").duration = 0f;
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 5f, "speed").duration = 0f;

        using var w = new TestScenes();
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        // The speed is still 0, so three steps must leave the first state playing.
        w.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetFloat("speed", 6f);
        w.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Near.Angle(40f, UpperAngle(a), 0.01f);
        a.SetFloat("speed", 5f); // neither greater nor less: stays
        w.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        a.SetFloat("speed", 1f);
        w.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Near.Angle(0f, UpperAngle(a), 0.01f);
    }

    [Fact]
    public void A_trigger_is_used_by_one_transition_and_then_cleared()
    {
        var c = new AnimatorController("c");
        c.AddParameter("kick", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", Hold("idle", 0));
        var kick = c.AddState("Kick", Hold("kick", 60, length: 0.5f, loop: false));
        // Starts from any state and depends on the trigger alone. If the trigger stayed set, this
        // transition could fire again.
        c.AddAnyStateTransition(kick).AddCondition(AnimatorConditionMode.If, 0, "kick").duration = 0f;
        var back = kick.AddTransition(idle);
        // This transition has no condition: exit time 1 lets it fire once the 0.5 s clip has
        // played its full length.
        back.hasExitTime = true;
        back.exitTime = 1f;
        back.duration = 0f;
        var log = kick.AddStateMachineBehaviour(new StateLog());

        using var w = new TestScenes();
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        w.Step();
        a.SetTrigger("kick");
        // Setting the trigger only marks it; it stays set until a step runs the transition that
        // uses it.
        Assert.True(a.IsTriggerSet("kick"));
        w.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Kick"));
        Assert.False(a.IsTriggerSet("kick"));
        // Three times the clip's length, enough to play the kick and return. The single Enter and
        // Exit below show that it did not start twice.
        w.RunFor(1.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Single(log.Calls, s => s.StartsWith("Kick.Enter", StringComparison.Ordinal));
        Assert.Single(log.Calls, s => s.StartsWith("Kick.Exit", StringComparison.Ordinal));

        // set while nothing tests it, a trigger waits for the transition that will use it
        var other = new AnimatorController("other");
        other.AddParameter("kick", AnimatorControllerParameterType.Trigger);
        other.AddState("Only", Hold("only", 0));
        a.runtimeAnimatorController = other;
        // Set after the swap, because a new controller starts with its own fresh parameters.
        a.SetTrigger("kick");
        w.Step(3);
        Assert.True(a.IsTriggerSet("kick"));
    }

    [Fact]
    public void A_cross_fade_moves_the_weight_over_its_duration_and_blends_the_pose()
    {
        var c = new AnimatorController("c");
        c.AddParameter("go", AnimatorControllerParameterType.Bool);
        var from = c.AddState("From", Hold("from", 0));
        var to = c.AddState("To", Hold("to", 60));
        var t = from.AddTransition(to).AddCondition(AnimatorConditionMode.If, 0, "go");
        t.duration = 0.5f;
        var fromLog = from.AddStateMachineBehaviour(new StateLog());

        // At 0.05 s a frame, the 0.5 s fade takes exactly ten steps after the one that starts it.
        using var w = new TestScenes(frameLength: 0.05f);
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        w.Step();
        a.SetBool("go", true);
        w.Step(); // fade starts: weight 0
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("To"));
        Assert.Equal(0f, a.GetAnimatorTransitionInfo(0).normalizedTime, 3);
        w.Step(5); // 0.25 s of 0.5 s
        Assert.Equal(0.5f, a.GetAnimatorTransitionInfo(0).normalizedTime, 3);
        // half of each pose: the quaternion mean of 0° and 60° is 30°
        Near.Angle(30f, UpperAngle(a), 0.05f);
        // Ten steps since the fade began, so it has ended and the target state is now the current
        // one.
        w.Step(5);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("To"));
        Near.Angle(60f, UpperAngle(a), 0.01f);
        // The state left behind gets its Exit on the very frame the fade ends, and nothing after
        // it.
        Assert.EndsWith("Exit@" + Time.frameCount, fromLog.Calls[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Normalised_time_counts_lengths_of_the_motion_at_the_state_speed()
    {
        var c = new AnimatorController("c");
        var s = c.AddState("Loop", Hold("loop", 10, length: 2f));
        s.speed = 0.5f;
        using var w = new TestScenes(frameLength: 0.1f);
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        w.Step(); // first pass enters at 0
        w.Step(20); // 2 s at half speed: half a length
        // 20 frames of 0.1 s at speed 0.5 advance the clip by 1 s, which is half of its 2 s.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The length is the clip's own and is not stretched by the state's speed.
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).length, 3);
        w.Step(40);
        // 60 frames in all: 6 s at half speed is 3 s, or 1.5 lengths. The value keeps counting
        // past 1 although the clip loops.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // a clip that does not loop holds its last key past the end
        var once = new AnimationClip("once", 1f).Rotation("Upper", 0, Quaternion.Identity).Rotation("Upper", 1f, Quaternion.Euler(90, 0, 0));
        Near.Same(Quaternion.Euler(90, 0, 0), once.SampleRotation(once.curves[0], once.TimeAt(3.5f)));
        // Half way between the keys at 0° and 90°.
        Near.Same(Quaternion.Euler(45, 0, 0), once.SampleRotation(once.curves[0], once.TimeAt(0.5f)), 0.01f);
    }

    [Fact]
    public void Every_playing_state_gets_one_callback_per_frame_enter_first_exit_last()
    {
        var c = new AnimatorController("c");
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var a1 = c.AddState("A", Hold("a", 0));
        var b1 = c.AddState("B", Hold("b", 30));
        // The fade lasts 0.1 s, two frames at this frame length.
        a1.AddTransition(b1).AddCondition(AnimatorConditionMode.If, 0, "go").duration = 0.1f;
        // Both states share one log, so it also shows the order of their callbacks within a frame.
        var log = new StateLog();
        a1.AddStateMachineBehaviour(log);
        b1.AddStateMachineBehaviour(log);

        using var w = new TestScenes(frameLength: 0.05f);
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        // The number of the first frame stepped below; the expected entries count from it.
        int first = Time.frameCount + 1;
        w.Step(3);
        // Set after the third step, so the transition starts on frame first + 3.
        a.SetTrigger("go");
        w.Step(4);
        // On each shared frame the state being left is called before the one being entered. A
        // receives Exit in place of Update on its last frame, and B receives Enter in place of
        // Update on its first.
        string[] expected =
        [
            $"A.Enter@{first}", $"A.Update@{first + 1}", $"A.Update@{first + 2}",
            // the fade takes two frames: both states are told on each of them, once
            $"A.Update@{first + 3}", $"B.Enter@{first + 3}",
            $"A.Update@{first + 4}", $"B.Update@{first + 4}",
            $"A.Exit@{first + 5}", $"B.Update@{first + 5}",
            $"B.Update@{first + 6}",
        ];
        Assert.Equal(expected, log.Calls);
    }

    [Fact]
    public void Blend_trees_weigh_their_children_by_parameters()
    {
        var c = new AnimatorController("c");
        c.AddParameter("x", AnimatorControllerParameterType.Float);
        c.AddParameter("y", AnimatorControllerParameterType.Float);
        // Between two thresholds the neighbours share the weight: x = 0.25 gives 0.75 of 0° and
        // 0.25 of 40°, so 10°. Beyond either end the outermost child has it all, so -2 gives the
        // same -40° as -1.
        var line = new BlendTree("line", BlendTreeType.Simple1D, "x").AddChild(Hold("l", -40), -1f).AddChild(Hold("m", 0), 0f).AddChild(Hold("r", 40), 1f);
        // The children sit on the corners of the unit square, and their weights come out in the
        // order they are added.
        var plane = new BlendTree("plane", BlendTreeType.FreeformCartesian2D, "x", "y")
            .AddChild(Hold("p00", 0), new Vector2(0, 0)).AddChild(Hold("p10", 20), new Vector2(1, 0))
            .AddChild(Hold("p01", 40), new Vector2(0, 1)).AddChild(Hold("p11", 60), new Vector2(1, 1));
        // Added first, so the animator starts in it and the loop below needs no Play.
        var s1 = c.AddState("Line", line);
        var s2 = c.AddState("Plane", plane);
        using var w = new TestScenes();
        Animator a = null!;
        w.Start(_ => a = Figure(c));
        // One slot for each of the four children of the plane tree.
        Span<float> weights = stackalloc float[4];
        foreach (var (x, angle) in new[] { (-2f, -40f), (-1f, -40f), (-0.5f, -20f), (0f, 0f), (0.25f, 10f), (1f, 40f), (3f, 40f) })
        {
            a.SetFloat("x", x);
            w.Step();
            // the mean of unit quaternions is not quite linear in the angle
            Near.Angle(angle, UpperAngle(a), 0.2f);
        }
        a.Play("Plane");
        foreach (var (x, y, index) in new[] { (0f, 0f, 0), (1f, 0f, 1), (0f, 1f, 2), (1f, 1f, 3) })
        {
            a.SetFloat("x", x);
            a.SetFloat("y", y);
            // Computes the weights from the parameters as they stand now, so no step is needed
            // between setting and reading. On a corner, that corner's child has the full weight.
            plane.Weights(a, weights);
            Assert.Equal(1f, weights[index], 4);
        }
        a.SetFloat("x", 0.5f);
        a.SetFloat("y", 0.5f);
        plane.Weights(a, weights);
        // The centre is equally far from all four corners, so each child gets a quarter.
        foreach (float v in weights) Assert.Equal(0.25f, v, 3);
        _ = s1; _ = s2;
    }

    [Fact]
    public void Swapping_the_controller_starts_the_new_one_afresh()
    {
        var c1 = new AnimatorController("ride");
        c1.AddParameter("Aim", AnimatorControllerParameterType.Int);
        c1.AddState("Ride", Hold("ride", 10));
        var c2 = new AnimatorController("end");
        // Both controllers declare the same parameter, so a value carried over would show up and
        // send the new one on to its Aim state.
        c2.AddParameter("Aim", AnimatorControllerParameterType.Int);
        var idle = c2.AddState("Idle", Hold("idle", 0));
        var aim = c2.AddState("Aim", Hold("aim", 70));
        idle.AddTransition(aim).AddCondition(AnimatorConditionMode.Equals, 1, "Aim").duration = 0f;
        using var w = new TestScenes();
        Animator a = null!;
        w.Start(_ => a = Figure(c1));
        a.SetInteger("Aim", 1);
        w.Step(2);
        a.runtimeAnimatorController = c2;
        Assert.Equal(0, a.GetInteger("Aim"));
        // The new controller's first state is current as soon as it is assigned, before any step.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetInteger("Aim", 1);
        w.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        Near.Angle(70f, UpperAngle(a), 0.01f);
    }

    [Fact]
    public void An_animator_that_culls_its_transforms_moves_its_states_on_unposed_while_nothing_draws_and_poses_once_drawn()
    {
        var c = new AnimatorController("c");
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        var idle = c.AddState("Idle", Hold("idle", 20));
        var run = c.AddState("Run", Hold("run", 40));
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 5f, "speed").duration = 0f;
        // Both figures run the same controller, so this log receives the callbacks of both.
        var log = run.AddStateMachineBehaviour(new StateLog());

        using var w = new TestScenes();
        w.Host.Drawn = false;
        Animator always = null!, culled = null!;
        HandPin pin = null!;
        w.Start(_ =>
        {
            always = Figure(c);
            culled = Figure(c);
            culled.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
            pin = culled.gameObject.AddComponent<HandPin>();
            // At weight 0 the pin leaves the hand alone and only counts the IK passes.
            pin.weight = 0f;
        });
        w.Step(2);
        Near.Angle(20f, UpperAngle(always), 0.01f);
        Near.Angle(0f, UpperAngle(culled), 0.01f); // still the figure as built
        always.SetFloat("speed", 6f);
        culled.SetFloat("speed", 6f);
        w.Step(2);
        // The states move on although the pose does not, so the figure is right as soon as it is
        // drawn again.
        Assert.True(culled.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(4, log.Calls.Count); // entered, then updated, by each figure
        Near.Angle(40f, UpperAngle(always), 0.01f);
        Near.Angle(0f, UpperAngle(culled), 0.01f);
        // IK belongs to posing, so it does not run while the pose is skipped.
        Assert.Equal(0, pin.calls);

        // drawn again while paused: the pass poses the states where they are and sends no state callbacks
        int calls = log.Calls.Count;
        w.Host.Drawn = true;
        Time.timeScale = 0f;
        // Time stands still in this step, so it can only pose the states already reached: 40° for
        // Run.
        w.Step();
        Near.Angle(40f, UpperAngle(culled), 0.01f);
        Assert.Equal(calls, log.Calls.Count);
        Assert.Equal(1, pin.calls);
        Time.timeScale = 1f;
        w.Step();
        Assert.Equal(2, pin.calls);
        // One Update from each figure once time runs again.
        Assert.Equal(calls + 2, log.Calls.Count);
    }
}
