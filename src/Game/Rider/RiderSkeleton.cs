using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The bones of every rider and gang member: one build, one set of proportions. In the rest pose the figure
/// stands upright facing +Z with the arms hanging, every bone's frame upright except the hands, whose fingers
/// (+Z of the hand) follow the forearm. A hand goal's rotation is the hand's frame: fingers along +Z, back of the
/// hand along +Y; a foot goal's is the boot's: toes along +Z, sole down. The figure's own origin is on the ground
/// between its feet.
/// </summary>
public static class RiderSkeleton
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string UpperArmL = "UpperArm_L", LowerArmL = "LowerArm_L", HandL = "Hand_L";
    public const string UpperArmR = "UpperArm_R", LowerArmR = "LowerArm_R", HandR = "Hand_R";
    public const string UpperLegL = "UpperLeg_L", LowerLegL = "LowerLeg_L", FootL = "Foot_L";
    public const string UpperLegR = "UpperLeg_R", LowerLegR = "LowerLeg_R", FootR = "Foot_R";

    public const float UpperArm = 0.3f, LowerArm = 0.29f, Thigh = 0.45f, Shin = 0.45f;
    public const float ShoulderHalf = 0.19f, HipHalf = 0.1f;
    /// <summary>Hips above the soles when standing.</summary>
    public const float HipHeight = Thigh + Shin + 0.04f + 0.085f;

    /// <summary>Parent and rest position of each bone, in skeleton order.</summary>
    public static readonly (string Bone, string? Parent, Vector3 Position)[] Bones =
    [
        (Hips, null, new(0, HipHeight, 0)),
        (Spine, Hips, new(0, 0.12f, 0)),
        (Chest, Spine, new(0, 0.18f, 0)),
        (Neck, Chest, new(0, 0.23f, 0)),
        (Head, Neck, new(0, 0.12f, 0)),
        (UpperArmL, Chest, new(-ShoulderHalf, 0.17f, 0)),
        (LowerArmL, UpperArmL, new(0, -UpperArm, 0)),
        (HandL, LowerArmL, new(0, -LowerArm, 0)),
        (UpperArmR, Chest, new(ShoulderHalf, 0.17f, 0)),
        (LowerArmR, UpperArmR, new(0, -UpperArm, 0)),
        (HandR, LowerArmR, new(0, -LowerArm, 0)),
        (UpperLegL, Hips, new(-HipHalf, -0.04f, 0)),
        (LowerLegL, UpperLegL, new(0, -Thigh, 0)),
        (FootL, LowerLegL, new(0, -Shin, 0)),
        (UpperLegR, Hips, new(HipHalf, -0.04f, 0)),
        (LowerLegR, UpperLegR, new(0, -Thigh, 0)),
        (FootR, LowerLegR, new(0, -Shin, 0)),
    ];

    /// <summary>Fingers down along the hanging forearm, back of the hand forwards.</summary>
    public static readonly Quaternion HandRest = Quaternion.Euler(90, 0, 0);

    public static Quaternion RestRotation(string bone) => bone is HandL or HandR ? HandRest : Quaternion.Identity;

    public static readonly Skeleton Skeleton = Create();

    private static Skeleton Create()
    {
        var s = new Skeleton("Rider", Bones.Select(b => b.Bone).ToArray());
        foreach (var (bone, _, rest) in Bones) s.SetRest(bone, rest, RestRotation(bone));
        s.SetLimb(AvatarIKGoal.LeftHand, UpperArmL, LowerArmL, HandL);
        s.SetLimb(AvatarIKGoal.RightHand, UpperArmR, LowerArmR, HandR);
        s.SetLimb(AvatarIKGoal.LeftFoot, UpperLegL, LowerLegL, FootL);
        s.SetLimb(AvatarIKGoal.RightFoot, UpperLegR, LowerLegR, FootR);
        return s;
    }
}
