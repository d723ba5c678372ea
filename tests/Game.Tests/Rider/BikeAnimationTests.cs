/*
 * Checks how the rider figure turns its bike's state into animator parameters and limb positions,
 * for the player's rider and for the AI rider. The player tests switch the bike's controller off,
 * write its public fields by hand, step some frames and read the rider, its animator and the
 * bones. Hands and feet are compared with target transforms on the bike model: a tiny distance
 * means pinned, a larger one means released. Frame counts stand for time at 60 frames a second, so
 * 30 frames are half a second.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Rider;

/// <summary>
/// The rider on a real built bike whose controller is held still: the test writes the bike's speed, steering,
/// gear and ground contact and reads what the rider makes of them.
/// </summary>
public sealed class BikeAnimationTests : IDisposable
{
    private readonly RidingFixture ride;
    private readonly BikeControl bike;
    private readonly BikeAnimation rider;
    private readonly Animator animator;
    private readonly BikeModel model;

    public BikeAnimationTests()
    {
        ride = new RidingFixture(builtModel: true);
        bike = ride.Bike;
        bike.enabled = false; // its own update would overwrite what the test sets
        // A kinematic body is not moved by forces or gravity, so the bike stays where it is while
        // the frames run.
        bike.myBody!.isKinematic = true;
        model = bike.GetComponent<BikeModel>()!;
        rider = bike.GetComponentInChildren<BikeAnimation>()!;
        animator = rider.animator!;
        bike.grounded = true;
        bike.currentGear = 1;
    }

    public void Dispose() => ride.Dispose();

    private void Frames(int n) => ride.Game.Step(n);

    [Fact]
    public void The_rider_takes_its_bike_and_animator_and_pins_hands_and_feet_to_the_bike()
    {
        Assert.Same(bike, rider.BikeScript);
        Assert.Same(rider.gameObject.GetComponent<Animator>(), animator);
        Frames(3);
        Near(model.RightHand.position, model.Rider.HandR.position);
        Near(model.LeftHand.position, model.Rider.HandL.position);
        Near(model.RightFoot.position, model.Rider.FootR.position);
        Near(model.LeftFoot.position, model.Rider.FootL.position);
        Assert.True(Quaternion.Angle(model.RightHand.rotation, model.Rider.HandR.rotation) < 0.1f);
    }

    [Theory]
    [InlineData(40f, true, 0f)]    // too slow: the lean decays whatever the steering
    [InlineData(60f, true, 0.8f)]  // fast on the ground: follows the steering at once
    [InlineData(60f, false, 0f)]   // in the air (past the grounded hold): decays
    public void Lean_follows_the_steering_only_when_fast_and_grounded(float speed, bool onGround, float expected)
    {
        // The lean starts at 0.5, a value that none of the cases expects, so both the decay to 0
        // and the jump to 0.8 show up as changes.
        rider.steer = 0.5f;
        bike.speed = speed;
        bike.steer = 0.8f;
        bike.grounded = onGround;
        Frames(30); // half a second: a decay of 10 a second reaches 0 from 0.5
        Assert.Equal(expected, rider.steer, 4);
        // The animator has to receive the same lean as the rider's field, while the speed is
        // passed on unchanged in each case.
        Assert.Equal(expected, animator.GetFloat("right"), 4);
        Assert.Equal(speed, animator.GetFloat("speed"), 4);
    }

    [Fact]
    public void A_jump_shorter_than_a_fifth_of_a_second_keeps_grounded()
    {
        // The rider goes on reporting ground contact until the bike has been in the air for 0.2 s
        // without a break.
        bike.speed = 60f;
        Frames(2);
        bike.grounded = false;
        for (int i = 0; i < 11; i++) // 0.18 s in the air
        {
            Frames(1);
            Assert.True(rider.grounded);
            Assert.True(animator.GetBool("grounded"));
        }
        // One frame on the ground has to restart the hold. The two hops add up to 22 frames, about
        // 0.37 s, so a timer that only added up air time would already have let go.
        bike.grounded = true;
        Frames(1);
        bike.grounded = false;
        Frames(11);
        Assert.True(rider.grounded);
        // 11 and 3 frames make 14, about 0.23 s in one stretch, which is past the hold.
        Frames(3); // past 0.2 s
        Assert.False(rider.grounded);
        Assert.False(animator.GetBool("grounded"));
        // The parameter changes first; these frames give the animator time to finish its
        // transition into the air state.
        Frames(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RiderControllers.AirState));
    }

    [Fact]
    public void Reversing_sends_a_negative_speed_and_frees_the_right_hand_and_foot()
    {
        bike.speed = 5f;
        // Gear 0 together with Backward is what counts as reversing. The bike's speed stays a
        // positive 5 and the rider turns it into -5.
        bike.currentGear = 0;
        bike.Backward = true;
        Frames(40);
        Assert.Equal(-5f, rider.speed, 4);
        Assert.Equal(-5f, animator.GetFloat("speed"), 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RiderControllers.ReverseState));
        Assert.True(Vector3.Distance(model.RightHand.position, model.Rider.HandR.position) > 0.1f, "right hand still on its grip");
        Assert.True(Vector3.Distance(model.RightFoot.position, model.Rider.FootR.position) > 0.1f, "right foot still on its peg");
        // The left side has to stay pinned while the right hand and foot are free.
        Near(model.LeftHand.position, model.Rider.HandL.position);
        Near(model.LeftFoot.position, model.Rider.FootL.position);

        // rolling forward in neutral is not reversing
        bike.Backward = false;
        Frames(40);
        // The gear is still 0 and the speed still 5, so Backward alone flips the sign back and
        // returns the right hand to its grip.
        Assert.Equal(5f, rider.speed, 4);
        Near(model.RightHand.position, model.Rider.HandR.position);
    }

    [Fact]
    public void Missing_targets_are_skipped_and_a_crash_freezes_the_rider()
    {
        // Three of the four targets are removed. The left foot keeps its own and must still be
        // pinned, so a null target may not stop the others.
        rider.IKPoints.rightHand = null;
        rider.IKPoints.leftHand = null;
        rider.IKPoints.rightFoot = null;
        Frames(3);
        Near(model.LeftFoot.position, model.Rider.FootL.position);
        Assert.True(Vector3.Distance(model.RightHand.position, model.Rider.HandR.position) > 0.005f);

        bike.crash = true;
        // The speed is written after the crash flag, so the 0 read below shows that the rider no
        // longer passes it to the animator.
        bike.speed = 80f;
        // Taken before the frames run, as the reference for how far the hand drifts.
        Vector3 hand = model.Rider.HandR.position;
        Frames(5);
        Assert.Equal(0f, animator.GetFloat("speed"));
        // the animator still plays, but nothing pins or drives it: the figure keeps animating as it was
        Assert.True(Vector3.Distance(hand, model.Rider.HandR.position) < 0.05f);
    }

    [Fact]
    public void Without_ik_only_the_right_hand_is_released_and_the_pose_is_the_animation()
    {
        // Runs with pinning on first, so that the right hand's weights have been set and the zeros
        // below come from the release.
        Frames(2);
        rider.ikActive = false;
        Frames(2);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(AvatarIKGoal.RightHand));
        // Only the right hand's weights are cleared. The left hand keeps a weight of 1, so its
        // weight alone does not tell whether it is pinned.
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        // the left hand's goal starts each pass at the animated pose, so it no longer reaches the grip
        Assert.True(Vector3.Distance(model.LeftHand.position, model.Rider.HandL.position) > 0.005f);
    }

    [Fact]
    public void Attack_keys_work_only_as_development_controls()
    {
        Frames(2);
        // With devControls left off, the key must have no effect and the riding state has to stay.
        ride.Game.Input.Press(KeyCode.P);
        Frames(1);
        ride.Game.Input.Release(KeyCode.P);
        Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RiderControllers.RideState));

        rider.devControls = true;
        foreach (var (key, state) in new[] { (KeyCode.P, "rightKick"), (KeyCode.O, "leftKick"), (KeyCode.I, "rightPunch"), (KeyCode.U, "leftPunch") })
        {
            ride.Game.Input.Press(key);
            Frames(1);
            ride.Game.Input.Release(key);
            Frames(8);
            // Nine frames after the press the animator may still be blending, so the attack is
            // accepted as either the next or the current state.
            Assert.True(animator.GetNextAnimatorStateInfo(0).IsName(state) || animator.GetCurrentAnimatorStateInfo(0).IsName(state), $"{key} did not play {state}");
            // Lets the attack finish before the next key, so that the previous state cannot be
            // mistaken for the new one.
            ride.Game.RunFor(1f);
        }
    }

    /// <summary>
    /// Fails with both positions and their distance, which a plain equality check on vectors would
    /// not give. The default tolerance is 0.002 units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.002f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} ({Vector3.Distance(expected, actual)})");
}

/// <summary>
/// Covers the AI rider, which takes no values from a bike controller: its animator parameters are
/// held constant, while its limbs follow the bike model.
/// </summary>
public sealed class BikeAnimationAITests
{
    [Fact]
    public void The_ai_rider_gets_constant_parameters_follows_its_targets_and_the_last_made_is_the_instance()
    {
        using var game = TestGame.StartWith(_ => { });
        var first = BikeModelBuilder.Build(1).GetComponent<BikeModel>()!;
        var second = BikeModelBuilder.Build(2).GetComponent<BikeModel>()!;
        second.transform.position = new Vector3(3, 0, 0);
        var a1 = RiderRig.UseAIRider(first);
        var a2 = RiderRig.UseAIRider(second);
        // Each new AI rider replaces the static instance, so after two it points to the second.
        Assert.Same(a2, BikeAnimationAI.instance);
        game.Step(3);
        Assert.Null(first.BikerMan.GetComponentInChildren<BikeAnimation>());

        var animator = a1.animator!;
        // Writes values that the AI rider should not have; the next frames must put back 0, 0 and
        // true.
        animator.SetFloat("speed", 90f);
        animator.SetFloat("right", 1f);
        animator.SetBool("grounded", false);
        // Moves, turns and tilts the bike together, so that hands and feet stay close only if they
        // follow their targets in world space.
        first.transform.SetPositionAndRotation(new Vector3(0, 2, 5), Quaternion.Euler(0, 40, 15));
        game.Step(2);
        Assert.Equal(0f, animator.GetFloat("speed"));
        Assert.Equal(0f, animator.GetFloat("right"));
        Assert.True(animator.GetBool("grounded"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RiderControllers.RideState));
        Assert.True(Vector3.Distance(first.RightHand.position, first.Rider.HandR.position) < 0.002f);
        Assert.True(Vector3.Distance(first.LeftFoot.position, first.Rider.FootL.position) < 0.002f);
    }
}
