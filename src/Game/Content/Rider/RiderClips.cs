/*
 * Builds the rider's animation clips in code from poses made of joint angles in degrees and a body
 * shift. Riding clips start from Seated and clips on foot mostly from Stand, with Plus laying
 * offsets over the base; a few poses with quite different limbs are written from scratch. Hold
 * makes a clip of one unchanging pose, and Clip strings poses together at times in seconds.
 * Left-hand variants come from Mirror, so only the right side is written out. Nothing is stored
 * here: each read of a property builds its poses again.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.RiderSkeleton;

namespace MotoPursuit.Game.Content.Rider;

/// <summary>
/// The rider's motions, written as key poses. Riding poses are seated with the hands and feet near the bike's
/// grips and pegs (IK pins them exactly); end-scene poses stand on the ground.
/// </summary>
internal static class RiderClips
{
    // ---- riding ----

    /// <summary>Seated upright: thighs forward, knees bent, arms reaching forward with the elbows out.</summary>
    public static RiderPose Seated => new RiderPose()
        .Turn(Hips, 8).Turn(Spine, 6).Turn(Chest, 4).Turn(Neck, -10).Turn(Head, -6)
        .Turn(UpperLegR, -82, 0, 10).Turn(LowerLegR, 92).Turn(FootR, -8)
        .Turn(UpperLegL, -82, 0, -10).Turn(LowerLegL, 92).Turn(FootL, -8)
        .Turn(UpperArmR, -55, 0, 14).Turn(LowerArmR, -28)
        .Turn(UpperArmL, -55, 0, -14).Turn(LowerArmL, -28);

    /// <summary>Folded over the tank at speed: back flat, head up, elbows tucked.</summary>
    public static RiderPose Tuck => Seated.Plus(new RiderPose()
        .Turn(Spine, 20).Turn(Chest, 16).Turn(Neck, -22).Turn(Head, -14)
        .Turn(UpperArmR, -10, 0, -6).Turn(LowerArmR, -30).Turn(UpperArmL, -10, 0, 6).Turn(LowerArmL, -30)
        .Shift(0, -0.02f, -0.05f));

    /// <summary>Hanging off to the right: hips out, body and knee into the curve, head kept level.</summary>
    private static RiderPose LeanRight => new RiderPose()
        .Turn(Hips, 0, 4, -6).Turn(Spine, 0, 0, -10).Turn(Chest, 0, 6, -8).Turn(Neck, 0, 6, 8).Turn(Head, 0, 4, 10)
        .Turn(UpperLegR, 0, 0, 22).Turn(UpperLegL, 0, 0, 4)
        .Shift(0.06f, -0.01f, 0);

    /// <summary>
    /// The six clips from here on combine two postures, upright and tucked, with straight, right
    /// and left. A change to Seated reaches all six, because Tuck is itself an offset on Seated.
    /// </summary>
    public static AnimationClip Upright => RiderPose.Hold("Upright", Seated, 2f);
    /// <summary>
    /// The lean rolls hips, spine and chest by 24 degrees in total, and neck and head take back 18,
    /// so the rider's view tilts far less than the body.
    /// </summary>
    public static AnimationClip UprightLeanRight => RiderPose.Hold("UprightLeanRight", Seated.Plus(LeanRight), 2f);
    public static AnimationClip UprightLeanLeft => RiderPose.Hold("UprightLeanLeft", Seated.Plus(LeanRight.Mirror()), 2f);
    /// <summary>
    /// The clip's own name is "Tuck", while the property has another name because Tuck is already
    /// the pose. The trunk pitches 54 degrees forward (18 seated plus 36) and neck and head return
    /// 52, which keeps the eyes on the road.
    /// </summary>
    public static AnimationClip Tucked => RiderPose.Hold("Tuck", Tuck, 2f);
    public static AnimationClip TuckLeanRight => RiderPose.Hold("TuckLeanRight", Tuck.Plus(LeanRight), 2f);
    public static AnimationClip TuckLeanLeft => RiderPose.Hold("TuckLeanLeft", Tuck.Plus(LeanRight.Mirror()), 2f);

    /// <summary>Standing on the pegs over a jump: hips up and back, knees and elbows soft.</summary>
    public static AnimationClip StandOnPegs
    {
        get
        {
            // Written from scratch, not as an offset on Seated, so these are the complete angles.
            var stand = new RiderPose()
                .Turn(Hips, 22).Turn(Spine, 12).Turn(Chest, 8).Turn(Neck, -24).Turn(Head, -10)
                .Turn(UpperLegR, -38, 0, 8).Turn(LowerLegR, 58).Turn(FootR, -12)
                .Turn(UpperLegL, -38, 0, -8).Turn(LowerLegL, 58).Turn(FootL, -12)
                .Turn(UpperArmR, -62, 0, 16).Turn(LowerArmR, -16).Turn(UpperArmL, -62, 0, -16).Turn(LowerArmL, -16)
                .Shift(0, 0.3f, -0.08f);
            // A 3 cm rise halfway through gives the pose some life. The first and last keys are
            // the same pose, so the loop has no jump; the other looping clips here follow the same
            // rule.
            var up = stand.Plus(new RiderPose().Shift(0, 0.03f, 0));
            return RiderPose.Clip("StandOnPegs", 1.2f, true, (0f, stand), (0.6f, up), (1.2f, stand));
        }
    }

    /// <summary>Reversing: twisted round to look back over the right shoulder, right hand and foot off the bike.</summary>
    public static AnimationClip LookBack
    {
        get
        {
            // These are offsets on Seated: the right knee, for example, goes from 92 to 30
            // degrees. The turn is spread over spine, chest, neck and head, 18 + 30 + 32 + 40,
            // because no single joint could plausibly twist 120 degrees.
            var look = Seated.Plus(new RiderPose()
                .Turn(Spine, -4, 18).Turn(Chest, -2, 30).Turn(Neck, 8, 32).Turn(Head, 14, 40)
                .Turn(UpperArmR, 70, 0, 6).Turn(LowerArmR, 0)
                .Turn(UpperLegR, 42, 0, 12).Turn(LowerLegR, -62));
            // Turns the head a little further and back, so a long reverse does not look frozen.
            var glance = look.Plus(new RiderPose().Turn(Head, -4, 8));
            return RiderPose.Clip("LookBack", 1.6f, true, (0f, look), (0.8f, glance), (1.6f, look));
        }
    }

    /// <summary>
    /// Kick to the right: wind up, leg out straight to the side at 40–50 % (the striking moment), back to the peg.
    /// The foot is off its IK goal for the swing.
    /// </summary>
    public static AnimationClip KickRight => Kick("rightKick", mirrored: false);
    /// <summary>
    /// The same kick through Mirror, so timing and reach match the right one.
    /// </summary>
    public static AnimationClip KickLeft => Kick("leftKick", mirrored: true);

    /// <summary>
    /// Poses are written for the right leg and passed through M, which mirrors them for the left.
    /// The seated pose needs no M because it is symmetrical.
    /// </summary>
    private static AnimationClip Kick(string name, bool mirrored)
    {
        RiderPose M(RiderPose p) => mirrored ? p.Mirror() : p;
        var seat = Seated;
        var windUp = M(Seated.Plus(new RiderPose()
            .Turn(Spine, 0, -8, 8).Turn(Chest, 0, -6, 6).Turn(Head, 0, 30, 0)
            .Turn(UpperLegR, 10, 0, 30).Turn(LowerLegR, 28)
            .Release(AvatarIKGoal.RightFoot)));
        // Kept unmirrored because the follow-through is built from it. The knee offset of -86
        // cancels most of the seated 92, leaving the leg nearly straight, and the thigh swings out
        // to 80 degrees.
        var strikeRight = Seated.Plus(new RiderPose()
            .Turn(Hips, 0, 0, 8).Turn(Spine, 0, -6, 14).Turn(Chest, 0, -4, 8).Turn(Head, 0, 40, -8)
            .Turn(UpperLegR, 58, 0, 70).Turn(LowerLegR, -86).Turn(FootR, 30)
            .Turn(UpperArmL, 0, 0, -8)
            .Release(AvatarIKGoal.RightFoot));
        var strike = M(strikeRight);
        // The offset names the right leg, so it has to be added before mirroring. Added to the
        // finished strike, it would move the wrong leg in a left kick.
        var follow = M(strikeRight.Plus(new RiderPose().Turn(UpperLegR, 0, 0, 4)));
        // Strike and follow-through lie at 36 and 53 % of the clip, so the leg is out for the
        // whole striking moment of 40 to 50 %. Keep that span if you retime the keys. The clip
        // does not loop, and it starts and ends seated so that it joins the riding poses.
        return RiderPose.Clip(name, 0.75f, false,
            (0f, seat), (0.16f, windUp), (0.27f, strike), (0.4f, follow), (0.56f, windUp), (0.75f, seat));
    }

    /// <summary>Punch to the right: the hand leaves the grip, swings out and comes back.</summary>
    public static AnimationClip PunchRight => Punch("rightPunch", mirrored: false);
    public static AnimationClip PunchLeft => Punch("leftPunch", mirrored: true);

    /// <summary>
    /// Works like Kick, with the hand released from the grip in place of the foot from the peg.
    /// </summary>
    private static AnimationClip Punch(string name, bool mirrored)
    {
        RiderPose M(RiderPose p) => mirrored ? p.Mirror() : p;
        var seat = Seated;
        // Folds the elbow to 113 degrees and turns the chest 16 degrees back, so that the hit can
        // swing it 30 degrees the other way.
        var cock = M(Seated.Plus(new RiderPose()
            .Turn(Chest, 0, -16, 0).Turn(Head, 0, 35, 0)
            .Turn(UpperArmR, 25, 0, 40).Turn(LowerArmR, -85)
            .Release(AvatarIKGoal.RightHand)));
        // The elbow offset of 26 nearly cancels the seated -28, and the upper arm comes up to 90
        // degrees, so the arm ends straight out to the side.
        var hit = M(Seated.Plus(new RiderPose()
            .Turn(Chest, 0, 14, -10).Turn(Head, 0, 45, 0)
            .Turn(UpperArmR, 45, 0, 76).Turn(LowerArmR, 26)
            .Release(AvatarIKGoal.RightHand)));
        // The same pose on two keys holds the arm out from 40 to 53 % of the clip, about the same
        // span as the kick.
        return RiderPose.Clip(name, 0.6f, false,
            (0f, seat), (0.12f, cock), (0.24f, hit), (0.32f, hit), (0.46f, cock), (0.6f, seat));
    }

    // ---- standing: the end scene and gang members on foot ----

    public static RiderPose Stand => new RiderPose()
        .Turn(UpperArmR, 0, 0, 8).Turn(LowerArmR, -10).Turn(UpperArmL, 0, 0, -8).Turn(LowerArmL, -10)
        .Turn(UpperLegR, 0, 0, 3).Turn(UpperLegL, 0, 0, -3);

    public static AnimationClip Idle
    {
        get
        {
            // Breathing: chest and head tip back by 2 degrees and the body rises 5 mm.
            var breathe = Stand.Plus(new RiderPose().Turn(Chest, -2).Turn(Head, -2).Shift(0, 0.005f, 0));
            return RiderPose.Clip("Idle", 2.4f, true, (0f, Stand), (1.2f, breathe), (2.4f, Stand));
        }
    }

    public static AnimationClip Walk
    {
        get
        {
            // One stride for s = 1 with the right leg forward; s = -1 swaps the sides. Negative
            // thigh angles swing forward, the rear knee bends 30 degrees against 8 in front, and
            // the arms swing against the legs.
            RiderPose Step(float s) => Stand.Plus(new RiderPose()
                .Turn(UpperLegR, -28 * s).Turn(LowerLegR, s < 0 ? 30 : 8).Turn(UpperLegL, 28 * s).Turn(LowerLegL, s > 0 ? 30 : 8)
                .Turn(UpperArmR, 24 * s).Turn(UpperArmL, -24 * s).Turn(Spine, 4, 6 * s).Shift(0, -0.02f, 0));
            var pass = Stand.Plus(new RiderPose().Turn(LowerLegR, 20).Turn(Spine, 4).Shift(0, 0.01f, 0));
            var pass2 = Stand.Plus(new RiderPose().Turn(LowerLegL, 20).Turn(Spine, 4).Shift(0, 0.01f, 0));
            // The body sits 2 cm low at the strides and 1 cm high between them, so it bobs twice
            // per cycle.
            return RiderPose.Clip("Walk", 1f, true, (0f, Step(1)), (0.25f, pass), (0.5f, Step(-1)), (0.75f, pass2), (1f, Step(1)));
        }
    }

    /// <summary>Arms up, swaying side to side with bouncing knees.</summary>
    public static AnimationClip Dance1
    {
        get
        {
            // The sign of s picks the side. Adding 12 * s to both arms, whose base angles are
            // opposite, tips them the same way: 162 and -138 for s = 1. Thigh, knee and foot
            // angles add up to zero, so the soles stay flat while the knees bend.
            RiderPose Sway(float s) => Stand.Plus(new RiderPose()
                .Turn(Hips, 0, 0, 8 * s).Turn(Spine, 0, 0, -10 * s).Turn(Head, 0, 0, 8 * s)
                .Turn(UpperArmR, 0, 0, 150 + 12 * s).Turn(LowerArmR, -20).Turn(UpperArmL, 0, 0, -150 + 12 * s).Turn(LowerArmL, -20)
                .Turn(UpperLegR, -18).Turn(LowerLegR, 36).Turn(UpperLegL, -18).Turn(LowerLegL, 36).Turn(FootR, -18).Turn(FootL, -18)
                .Shift(0.05f * s, -0.06f, 0.03f));
            var up = Stand.Plus(new RiderPose().Turn(UpperArmR, 0, 0, 165).Turn(UpperArmL, 0, 0, -165).Shift(0, 0.02f, 0));
            return RiderPose.Clip("Dance1", 1.6f, true, (0f, Sway(1)), (0.4f, up), (0.8f, Sway(-1)), (1.2f, up), (1.6f, Sway(1)));
        }
    }

    /// <summary>Twisting with bent arms, one side then the other.</summary>
    public static AnimationClip Dance2
    {
        get
        {
            // Hips and chest turn in opposite directions while the spine between them cancels the
            // hips. Only one leg bends: the right for a positive s, the left for a negative one.
            RiderPose Twist(float s) => Stand.Plus(new RiderPose()
                .Turn(Hips, 0, -20 * s).Turn(Spine, 0, 20 * s).Turn(Chest, 0, 20 * s).Turn(Head, 0, -10 * s)
                .Turn(UpperArmR, -20, 0, 75).Turn(LowerArmR, -95).Turn(UpperArmL, -20, 0, -75).Turn(LowerArmL, -95)
                .Turn(UpperLegR, -25 * (s > 0 ? 1 : 0)).Turn(LowerLegR, s > 0 ? 45 : 5).Turn(UpperLegL, -25 * (s < 0 ? 1 : 0)).Turn(LowerLegL, s < 0 ? 45 : 5)
                .Shift(0, -0.05f, 0));
            // The Stand keys in between untwist the body and drop the arms before the other side
            // begins.
            return RiderPose.Clip("Dance2", 1.2f, true, (0f, Twist(1)), (0.3f, Stand), (0.6f, Twist(-1)), (0.9f, Stand), (1.2f, Twist(1)));
        }
    }

    /// <summary>Fist pumps with a hop, the other hand on the hip.</summary>
    public static AnimationClip Dance3
    {
        get
        {
            // Shared by both keys, so the left arm keeps its place on the hip while the rest of
            // the body pumps.
            var hipHand = new RiderPose().Turn(UpperArmL, 10, 0, -45).Turn(LowerArmL, -100, -40);
            var down = Stand.Plus(hipHand).Plus(new RiderPose()
                .Turn(UpperArmR, 0, 0, 120).Turn(LowerArmR, -110).Turn(UpperLegR, -30).Turn(LowerLegR, 55).Turn(UpperLegL, -30).Turn(LowerLegL, 55)
                .Turn(FootR, -25).Turn(FootL, -25).Turn(Spine, 10).Shift(0, -0.12f, 0.05f));
            var up = Stand.Plus(hipHand).Plus(new RiderPose()
                .Turn(UpperArmR, 0, 0, 172).Turn(LowerArmR, -5).Turn(Head, -18).Turn(FootR, 25).Turn(FootL, 25).Shift(0, 0.1f, 0));
            // The top pose is held from 0.35 to 0.55 s to give the hop some hang time. From crouch
            // to top the body travels 22 cm.
            return RiderPose.Clip("Dance3", 0.9f, true, (0f, down), (0.35f, up), (0.55f, up), (0.9f, down));
        }
    }

    /// <summary>Both hands on the hand gun, arm straight at the target ahead.</summary>
    public static AnimationClip AimHandGun
    {
        get
        {
            // The turns of hips, chest and head, -15 + 10 + 5, cancel out, so the stance is angled
            // but the face points straight ahead.
            var aim = Stand.Plus(new RiderPose()
                .Turn(Hips, 0, -15).Turn(Chest, 0, 10).Turn(Head, 4, 5)
                .Turn(UpperArmR, -88, -4, 0).Turn(LowerArmR, -2).Turn(HandR, 0, 0, -90)
                .Turn(UpperArmL, -80, 28, 0).Turn(LowerArmL, -24).Turn(HandL, 0, 0, 70)
                .Turn(UpperLegR, -6, 0, 6).Turn(UpperLegL, 8, 0, -6));
            // The arm's 1 degree offsets the chest's -1, so the gun stays on target while the
            // rider breathes.
            var breathe = aim.Plus(new RiderPose().Turn(Chest, -1).Turn(UpperArmR, 1));
            return RiderPose.Clip("Aim", 2f, true, (0f, aim), (1f, breathe), (2f, aim));
        }
    }

    /// <summary>Hands up, head hung.</summary>
    public static AnimationClip Defeat1
    {
        get
        {
            var hands = Stand.Plus(new RiderPose().Turn(UpperArmR, 0, 0, 150).Turn(LowerArmR, -70).Turn(UpperArmL, 0, 0, -150).Turn(LowerArmL, -70).Turn(Head, 22).Turn(Neck, 10));
            // Moves to one side only; the loop's return to the first key supplies the way back.
            var shake = hands.Plus(new RiderPose().Turn(UpperArmR, 0, 0, 6).Turn(UpperArmL, 0, 0, -6).Turn(Head, 0, 10));
            return RiderPose.Clip("Defeat1", 1.4f, true, (0f, hands), (0.7f, shake), (1.4f, hands));
        }
    }

    /// <summary>Down on one knee, hands on the helmet.</summary>
    public static AnimationClip Defeat2
    {
        get
        {
            // The right thigh and knee cancel to an upright shin, while the left shin lies back
            // along the ground. The 47 cm drop belongs to these leg angles, so change them
            // together or the knee will float or sink.
            var kneel = new RiderPose()
                .Turn(UpperLegR, -88).Turn(LowerLegR, 88).Turn(UpperLegL, -4).Turn(LowerLegL, 88).Turn(FootL, 40)
                .Turn(Spine, 14).Turn(Chest, 10).Turn(Head, 18)
                .Turn(UpperArmR, -30, 0, 130).Turn(LowerArmR, -120).Turn(UpperArmL, -30, 0, -130).Turn(LowerArmL, -120)
                .Shift(0, -0.47f, -0.02f);
            // Moves only spine and head, leaving the knee and foot planted.
            var rock = kneel.Plus(new RiderPose().Turn(Spine, 6).Turn(Head, 6));
            return RiderPose.Clip("Defeat2", 2f, true, (0f, kneel), (1f, rock), (2f, kneel));
        }
    }

    /// <summary>Sat on the ground leaning back on both hands.</summary>
    public static AnimationClip Defeat3
    {
        get
        {
            // The hips' -20 and the thighs' -70 add up to 90 degrees, so the thighs lie level on
            // the ground after the 86 cm drop. The head's 26 works against the trunk's backward
            // lean of 40.
            var sit = new RiderPose()
                .Turn(Hips, -20).Turn(UpperLegR, -70, 0, 12).Turn(LowerLegR, 20).Turn(UpperLegL, -70, 0, -12).Turn(LowerLegL, 20)
                .Turn(Spine, -14).Turn(Chest, -6).Turn(Head, 26)
                .Turn(UpperArmR, 34, 0, 24).Turn(LowerArmR, 0).Turn(UpperArmL, 34, 0, -24).Turn(LowerArmL, 0)
                .Shift(0, -0.86f, -0.06f);
            // Hips, legs and body shift are left alone, so the rider does not slide on the ground
            // as the head sinks.
            var slump = sit.Plus(new RiderPose().Turn(Head, 10).Turn(Spine, -4));
            return RiderPose.Clip("Defeat3", 2.4f, true, (0f, sit), (1.2f, slump), (2.4f, sit));
        }
    }
}
