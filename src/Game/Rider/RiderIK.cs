using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The hand and foot pinning both riders share (the player's and the AI's).</summary>
internal static class RiderIK
{
    /// <summary>Reversing at or below this "speed" frees the right hand and foot.</summary>
    public const float ReverseSpeed = -1f;

    public static void Pin(Animator a, bool ikActive, IKPointsClass points, float speed)
    {
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
        a.SetIKRotationWeight(AvatarIKGoal.RightFoot, 1f);
        a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);

        // the left foot's peg is required while pinned; a bike without one leaves the foot as animated
        Goal(a, AvatarIKGoal.LeftFoot, points.leftFoot);
        Goal(a, AvatarIKGoal.LeftHand, points.leftHand);
        if (speed <= ReverseSpeed) return;
        Goal(a, AvatarIKGoal.RightHand, points.rightHand);
        Goal(a, AvatarIKGoal.RightFoot, points.rightFoot);
    }

    private static void Goal(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (!target.Alive()) return;
        a.SetIKPosition(goal, target!.position);
        a.SetIKRotation(goal, target.rotation);
    }
}
