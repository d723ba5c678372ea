using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Rider;

/// <summary>
/// A key pose of the rider written as turns away from the rest pose: Euler degrees per bone (pitch: a hanging
/// limb swings back, an upright one leans forwards; yaw: towards the figure's right; roll: a hanging limb swings
/// towards +X, an upright one tips towards −X), the hips' shift, and how far each IK goal may act.
/// </summary>
internal sealed class RiderPose
{
    public readonly Dictionary<string, Vector3> Turns = new(StringComparer.Ordinal);
    public Vector3 HipShift;
    public readonly Dictionary<AvatarIKGoal, float> IK = new();

    public RiderPose Turn(string bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        Turns[bone] = new Vector3(pitch, yaw, roll);
        return this;
    }

    public RiderPose Shift(float x, float y, float z)
    {
        HipShift = new Vector3(x, y, z);
        return this;
    }

    public RiderPose Release(AvatarIKGoal goal, float weight = 0f)
    {
        IK[goal] = weight;
        return this;
    }

    /// <summary>This pose with <paramref name="other"/>'s turns and shift added (fine for the modest angles of riding).</summary>
    public RiderPose Plus(RiderPose other)
    {
        var p = Copy();
        foreach (var (bone, t) in other.Turns) p.Turns[bone] = (p.Turns.TryGetValue(bone, out var mine) ? mine : Vector3.Zero) + t;
        p.HipShift += other.HipShift;
        foreach (var (g, w) in other.IK) p.IK[g] = w;
        return p;
    }

    public RiderPose Copy()
    {
        var p = new RiderPose { HipShift = HipShift };
        foreach (var (b, t) in Turns) p.Turns[b] = t;
        foreach (var (g, w) in IK) p.IK[g] = w;
        return p;
    }

    /// <summary>Left and right swapped: the other side's bones, yaw and roll negated, the shift mirrored.</summary>
    public RiderPose Mirror()
    {
        var p = new RiderPose { HipShift = HipShift with { X = -HipShift.X } };
        foreach (var (b, t) in Turns) p.Turns[Other(b)] = new Vector3(t.X, -t.Y, -t.Z);
        foreach (var (g, w) in IK) p.IK[Other(g)] = w;
        return p;
    }

    private static string Other(string bone)
        => bone.EndsWith("_L", StringComparison.Ordinal) ? bone[..^2] + "_R" : bone.EndsWith("_R", StringComparison.Ordinal) ? bone[..^2] + "_L" : bone;

    private static AvatarIKGoal Other(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftFoot => AvatarIKGoal.RightFoot,
        AvatarIKGoal.RightFoot => AvatarIKGoal.LeftFoot,
        AvatarIKGoal.LeftHand => AvatarIKGoal.RightHand,
        _ => AvatarIKGoal.LeftHand,
    };

    /// <summary>
    /// A clip through the given poses at the given times. Every bone any pose turns is keyed at every pose (rest
    /// where a pose leaves it), so poses never leak into each other; the hips' position is keyed throughout.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float Time, RiderPose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var bones = new HashSet<string>(StringComparer.Ordinal);
        var goals = new HashSet<AvatarIKGoal>();
        foreach (var (_, p) in keys)
        {
            bones.UnionWith(p.Turns.Keys);
            goals.UnionWith(p.IK.Keys);
        }
        foreach (var (t, p) in keys)
        {
            foreach (var bone in bones)
            {
                var turn = p.Turns.TryGetValue(bone, out var e) ? e : Vector3.Zero;
                clip.Rotation(bone, t, RiderSkeleton.RestRotation(bone) * Quaternion.Euler(turn.X, turn.Y, turn.Z));
            }
            clip.Position(RiderSkeleton.Hips, t, RiderSkeleton.Bones[0].Position + p.HipShift);
            foreach (var g in goals) clip.IKWeight(g, t, p.IK.TryGetValue(g, out var w) ? w : 1f);
        }
        return clip;
    }

    /// <summary>A clip that holds one pose.</summary>
    public static AnimationClip Hold(string name, RiderPose pose, float length = 1f) => Clip(name, length, true, (0f, pose), (length, pose));
}
