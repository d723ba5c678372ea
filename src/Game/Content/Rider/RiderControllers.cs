/*
 * Assembles four animation state machines from the clips in RiderClips, each built on first access
 * through a Lazy and then returned as the same instance. Parameters drive them: floats position
 * the blend trees, while a bool, triggers or integers decide the transitions. The two end-scene
 * builders pass their poses through ToFrom, which reads the controller's defaultState, so Idle has
 * to be assigned before that call. Fade sets the cross-fade time of the transitions.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Rider;

/// <summary>
/// The rider's animation controllers. Riding: "speed", "right", "grounded" and the four attack triggers; the end
/// scene's: "Dance" and "Aim" for the player, "Defeat" for the beaten opponent (1 … 3 each); gang members on foot:
/// "speed" in metres a second. Built once and shared by every figure.
/// </summary>
public static class RiderControllers
{
    public const string RideState = "Ride", AirState = "Air", ReverseState = "Reverse";
    /// <summary>
    /// Each string names both a trigger parameter and the state it starts, and BuildRiding pairs it
    /// with a clip by index, so a change of order or length here must be repeated in its clips
    /// array.
    /// </summary>
    public static readonly string[] Attacks = ["rightKick", "leftKick", "rightPunch", "leftPunch"];
    /// <summary>Bike speeds (game units) of the upright and the fully tucked riding pose.</summary>
    public const float UprightSpeed = 20f, TuckSpeed = 75f;

    /// <summary>
    /// Lazy runs the builder once even when threads race for the first read; an exception from the
    /// builder is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AnimatorController> riding = new(BuildRiding);
    private static readonly Lazy<AnimatorController> police = new(BuildPolice);
    private static readonly Lazy<AnimatorController> enemy = new(BuildEnemy);
    private static readonly Lazy<AnimatorController> onFoot = new(BuildOnFoot);

    public static AnimatorController Riding => riding.Value;
    /// <summary>The player's end-scene controller: dances and the aimed hand gun.</summary>
    public static AnimatorController Police => police.Value;
    /// <summary>The defeated opponent's end-scene controller.</summary>
    public static AnimatorController Enemy => enemy.Value;
    public static AnimatorController OnFoot => onFoot.Value;

    private static AnimatorController BuildRiding()
    {
        var c = new AnimatorController("Rider");
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("right", AnimatorControllerParameterType.Float);
        // Starts true so that a figure whose flag has not been written yet stays in Ride instead
        // of fading to Air.
        c.AddParameter("grounded", AnimatorControllerParameterType.Bool).defaultBool = true;
        foreach (var a in Attacks) c.AddParameter(a, AnimatorControllerParameterType.Trigger);

        // Lean runs from -1 to 1 across and speed runs upwards: right 0 at speed 47.5 lies halfway
        // between Upright and Tucked.
        var tree = new BlendTree("Riding", BlendTreeType.FreeformCartesian2D, "right", "speed")
            .AddChild(RiderClips.UprightLeanLeft, new Vector2(-1, UprightSpeed))
            .AddChild(RiderClips.Upright, new Vector2(0, UprightSpeed))
            .AddChild(RiderClips.UprightLeanRight, new Vector2(1, UprightSpeed))
            .AddChild(RiderClips.TuckLeanLeft, new Vector2(-1, TuckSpeed))
            .AddChild(RiderClips.Tucked, new Vector2(0, TuckSpeed))
            .AddChild(RiderClips.TuckLeanRight, new Vector2(1, TuckSpeed));
        var ride = c.AddState(RideState, tree);
        var air = c.AddState(AirState, RiderClips.StandOnPegs);
        var reverse = c.AddState(ReverseState, RiderClips.LookBack);

        Fade(ride.AddTransition(air), 0.2f).AddCondition(AnimatorConditionMode.IfNot, 0, "grounded");
        Fade(air.AddTransition(ride), 0.2f).AddCondition(AnimatorConditionMode.If, 0, "grounded");
        // The threshold sits below zero so that standing still or rolling back slightly keeps the
        // riding pose: -0.5 stays in Ride, -1.5 looks back. Exactly -1 satisfies neither direction
        // and keeps the current state.
        Fade(ride.AddTransition(reverse), 0.3f).AddCondition(AnimatorConditionMode.Less, -1f, "speed");
        Fade(reverse.AddTransition(ride), 0.3f).AddCondition(AnimatorConditionMode.Greater, -1f, "speed");

        AnimationClip[] clips = [RiderClips.KickRight, RiderClips.KickLeft, RiderClips.PunchRight, RiderClips.PunchLeft];
        for (int i = 0; i < Attacks.Length; i++)
        {
            var s = c.AddState(Attacks[i], clips[i]);
            s.AddStateMachineBehaviour(new AnimationStateObserver());
            // Starting from any state lets an attack begin in the air, in reverse or during a
            // different attack.
            var go = Fade(c.AddAnyStateTransition(s), 0.06f);
            go.canTransitionToSelf = false;
            go.AddCondition(AnimatorConditionMode.If, 0, Attacks[i]);
            // Needs no condition: the exit time of 1 lets the clip play through first. The return
            // is to Ride even after an attack begun in the air, and Ride's own transition then
            // leads to Air.
            var back = Fade(s.AddTransition(ride), 0.12f);
            back.hasExitTime = true;
            back.exitTime = 1f;
        }
        c.defaultState = ride;
        return c;
    }

    private static AnimatorController BuildPolice()
    {
        var c = new AnimatorController("PoliceEnd");
        c.AddParameter("Dance", AnimatorControllerParameterType.Int);
        c.AddParameter("Aim", AnimatorControllerParameterType.Int);
        c.defaultState = c.AddState("Idle", RiderClips.Idle);
        AnimationClip[] dances = [RiderClips.Dance1, RiderClips.Dance2, RiderClips.Dance3];
        // Values count from 1, so 0 matches no dance and leaves Idle playing; 2 selects Dance2.
        for (int i = 0; i < dances.Length; i++) ToFrom(c, c.AddState($"Dance{i + 1}", dances[i]), "Dance", i + 1);
        ToFrom(c, c.AddState("Aim", RiderClips.AimHandGun), "Aim", 1);
        return c;
    }

    private static AnimatorController BuildEnemy()
    {
        var c = new AnimatorController("EnemyEnd");
        c.AddParameter("Defeat", AnimatorControllerParameterType.Int);
        c.defaultState = c.AddState("Idle", RiderClips.Idle);
        AnimationClip[] poses = [RiderClips.Defeat1, RiderClips.Defeat2, RiderClips.Defeat3];
        for (int i = 0; i < poses.Length; i++) ToFrom(c, c.AddState($"Defeat{i + 1}", poses[i]), "Defeat", i + 1);
        return c;
    }

    private static AnimatorController BuildOnFoot()
    {
        var c = new AnimatorController("OnFoot");
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        // Between the two thresholds the clips mix by speed: 0.8 gives half Idle, half Walk.
        var move = new BlendTree("Move", BlendTreeType.Simple1D, "speed").AddChild(RiderClips.Idle, 0f).AddChild(RiderClips.Walk, 1.6f);
        c.AddState("Move", move);
        return c;
    }

    /// <summary>From any state into <paramref name="s"/> while the integer equals <paramref name="value"/>, and back to idle when it stops.</summary>
    private static void ToFrom(AnimatorController c, AnimatorState s, string parameter, int value)
    {
        var go = Fade(c.AddAnyStateTransition(s), 0.3f);
        // The integer stays equal for as long as the pose is held, so without this the state could
        // keep re-entering itself.
        go.canTransitionToSelf = false;
        go.AddCondition(AnimatorConditionMode.Equals, value, parameter);
        Fade(s.AddTransition(c.defaultState!), 0.3f).AddCondition(AnimatorConditionMode.NotEqual, value, parameter);
    }

    /// <summary>
    /// Returns the transition it was given, so callers can chain AddCondition or keep it for
    /// further settings.
    /// </summary>
    private static AnimatorStateTransition Fade(AnimatorStateTransition t, float seconds)
    {
        t.duration = seconds;
        return t;
    }
}
