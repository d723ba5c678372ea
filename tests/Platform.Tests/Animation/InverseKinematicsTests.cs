/*
 * Checks that the right hand follows an IK goal: reached when within range, pointed at when too
 * far, blended by weight and released by a clip. Figure builds a bent arm with a HandPin, and the
 * test then sets the pin's goal, rotation or weight. On each step the animation poses the arm,
 * OnAnimatorIK hands these values to the animator, and the solver moves the limb. The test then
 * compares the hand with the goal or with the animated position the pin recorded.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Animation;

/// <summary>Pins the right hand to a goal in every animation pass and records where the animation had put it.</summary>
internal sealed class HandPin : Behaviour
{
    public Vector3 goal;
    /// <summary>
    /// While null, the pin sets neither a rotation goal nor a rotation weight in that pass.
    /// </summary>
    public Quaternion? rotation;
    public float weight = 1f;
    public Vector3 animatedHand;
    public int calls;

    protected override void OnAnimatorIK(int layerIndex)
    {
        calls++;
        var a = GetComponent<Animator>()!;
        // Must be read before SetIKPosition below: at this point the goal still holds the hand's
        // animated position, which the tests compare against.
        animatedHand = a.GetIKPosition(AvatarIKGoal.RightHand);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        a.SetIKPosition(AvatarIKGoal.RightHand, goal);
        if (rotation is { } r)
        {
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotation(AvatarIKGoal.RightHand, r);
        }
    }
}

public class InverseKinematicsTests
{
    /// <summary>
    /// The locals are filled inside the scene builder, which has run by the time w.Start returns;
    /// the bones are looked up only after that.
    /// </summary>
    private static (Animator, HandPin, Transform upper, Transform hand) Figure(TestScenes w)
    {
        Animator a = null!;
        HandPin pin = null!;
        w.Start(_ =>
        {
            var c = new AnimatorController("bent");
            // the animation bends the elbow forwards (towards +Z): the solved elbow stays on that side
            c.AddState("Bent", new AnimationClip("bent", 1f, loop: true).Rotation("Lower", 0f, Quaternion.Euler(-30, 0, 0)));
            // Unequal bones of 0.5 and 0.4 m let the hand reach from 0.1 to 0.9 m from the
            // shoulder.
            a = ArmFigure.Build(c, forearm: 0.4f);
            pin = a.gameObject.AddComponent<HandPin>();
        });
        return (a, pin, a.GetBoneTransform("Upper")!, a.GetBoneTransform("Hand")!);
    }

    /// <summary>
    /// Measured from the shoulder at (0, 2, 0), the goals are about 0.71, 0.62, 0.64 and 0.21 m
    /// away, all within reach.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.5f, 0.4f)]
    [InlineData(-0.5f, 1.8f, 0.3f)]
    [InlineData(0.1f, 2.2f, -0.6f)]
    [InlineData(0f, 2.05f, 0.2f)]
    public void A_reachable_goal_is_reached_within_a_millimetre(float x, float y, float z)
    {
        using var w = new TestScenes();
        var (a, pin, _, hand) = Figure(w);
        pin.goal = new Vector3(x, y, z);
        w.Step(2);
        Assert.True(Vector3.Distance(pin.goal, hand.position) < 0.001f, $"hand at {hand.position}, goal {pin.goal}");
        Assert.Equal(2, pin.calls);
        // the goal starts each pass at the animated hand, not where IK left it
        Assert.True(Vector3.Distance(pin.animatedHand, hand.position) > 0.01f);
        _ = a;
    }

    [Fact]
    public void An_unreachable_goal_straightens_the_arm_and_points_it_at_the_goal()
    {
        using var w = new TestScenes();
        var (_, pin, upper, hand) = Figure(w);
        // About 2.7 m from the shoulder, three times what the arm can reach.
        pin.goal = new Vector3(1.5f, 3f, 2f);
        w.Step();
        Vector3 shoulder = upper.position;
        Vector3 toGoal = Vector3.Normalize(pin.goal - shoulder), toHand = hand.position - shoulder;
        // 0.5 + 0.4: the arm is fully stretched.
        Assert.Equal(0.9f, toHand.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(toHand), toGoal) > 0.99999f);
    }

    [Fact]
    public void Rotation_goals_turn_the_hand_and_weights_blend_the_position()
    {
        using var w = new TestScenes();
        var (_, pin, _, hand) = Figure(w);
        pin.goal = new Vector3(0.2f, 1.6f, 0.3f);
        pin.rotation = Quaternion.Euler(10, 50, 20);
        w.Step();
        Near.Same(Quaternion.Euler(10, 50, 20), hand.rotation, 0.01f);

        pin.rotation = null;
        pin.weight = 0.5f;
        w.Step();
        // half way from the animated hand towards the goal (the limb bends to reach it exactly)
        Near.Equal(Vector3.Lerp(pin.animatedHand, pin.goal, 0.5f), hand.position, 0.001f);

        pin.weight = 0f;
        w.Step();
        // At weight 0 the goal has no effect, hence the much tighter tolerance than for a solved
        // pose.
        Near.Equal(pin.animatedHand, hand.position, 1e-5f);
    }

    [Fact]
    public void A_clip_can_hand_a_limb_back_to_the_animation()
    {
        using var w = new TestScenes(frameLength: 0.1f);
        var (a, pin, _, hand) = Figure(w);
        var c = new AnimatorController("swing");
        // The clip's own IK weight falls from 1 at the start to 0 at half time and stays there.
        c.AddState("Swing", new AnimationClip("swing", 1f)
            .Rotation("Lower", 0f, Quaternion.Euler(-30, 0, 0))
            .IKWeight(AvatarIKGoal.RightHand, 0f, 1f).IKWeight(AvatarIKGoal.RightHand, 0.5f, 0f).IKWeight(AvatarIKGoal.RightHand, 1f, 0f));
        a.runtimeAnimatorController = c;
        pin.goal = new Vector3(0.3f, 1.5f, 0.4f);
        w.Step(); // time 0: the goal holds the hand
        Assert.True(Vector3.Distance(pin.goal, hand.position) < 0.001f);
        // At 0.6 s the pin still asks for weight 1, so only the clip's curve can have released the
        // hand.
        w.Step(6); // past half way: the clip has the hand
        Near.Equal(pin.animatedHand, hand.position, 1e-5f);
    }
}
