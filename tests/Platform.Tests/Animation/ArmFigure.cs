/*
 * Builds the figure that the animator and IK tests share: a chain of named bones under a root that
 * carries the Animator. The skeleton refers to the bones by name, so the names given here, in
 * Build and in the clips must agree.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Animation;

/// <summary>The animation tests' figure: a root with one arm (upper, lower, hand) hanging along −Y from 2 m up.</summary>
internal static class ArmFigure
{
    public static readonly Skeleton Skeleton = new Skeleton("arm", "Upper", "Lower", "Hand").SetLimb(AvatarIKGoal.RightHand, "Upper", "Lower", "Hand");

    /// <summary>
    /// The forearm length sets the arm's reach: 1 m by default, 0.9 m when the IK tests pass 0.4.
    /// </summary>
    public static Animator Build(AnimatorController controller, float forearm = 0.5f)
    {
        var root = new GameObject("Figure");
        Transform Bone(string name, Transform parent, float y)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(0, y, 0);
            return t;
        }
        // Evaluated from the inside out, so each parent exists before its child. With the default
        // forearm the bones stand at heights 2, 1.5 and 1.
        Bone("Hand", Bone("Lower", Bone("Upper", root.transform, 2f), -0.5f), -forearm);
        var a = root.AddComponent<Animator>();
        a.skeleton = Skeleton;
        a.runtimeAnimatorController = controller;
        return a;
    }
}
