namespace MotoPursuit.Platform;

/// <summary>A hand or foot whose position and rotation can be pinned after animation.</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>The middle joint of a limb: where it bends towards.</summary>
public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

/// <summary>
/// The bones of a figure by name and which three bones form each limb for inverse kinematics. A description
/// shared by every figure built to it: an animator finds the bone transforms by name below its own object.
/// </summary>
public sealed class Skeleton
{
    private readonly string[] bones;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    internal readonly (int Upper, int Middle, int End)[] limbs = [(-1, -1, -1), (-1, -1, -1), (-1, -1, -1), (-1, -1, -1)];

    private readonly System.Numerics.Vector3[] restPositions;
    private readonly System.Numerics.Quaternion[] restRotations;
    private readonly bool[] hasRest;

    public Skeleton(string name, params string[] boneNames)
    {
        this.name = name;
        bones = boneNames.ToArray();
        restPositions = new System.Numerics.Vector3[bones.Length];
        restRotations = new System.Numerics.Quaternion[bones.Length];
        hasRest = new bool[bones.Length];
        for (int i = 0; i < bones.Length; i++)
            if (!index.TryAdd(bones[i], i)) throw new ArgumentException($"skeleton '{name}' names bone '{bones[i]}' twice");
    }

    public string name { get; }
    public int boneCount => bones.Length;
    public string BoneName(int i) => bones[i];

    /// <summary>Index of the bone, −1 if this skeleton has none of that name.</summary>
    public int IndexOf(string bone) => index.TryGetValue(bone, out int i) ? i : -1;

    /// <summary>
    /// The bone's local pose when no motion moves it. Without one, an animator takes the pose the bone has when
    /// it first binds (give one when figures may be cloned while posed).
    /// </summary>
    public Skeleton SetRest(string bone, System.Numerics.Vector3 localPosition, System.Numerics.Quaternion localRotation)
    {
        int i = IndexOf(bone);
        if (i < 0) throw new ArgumentException($"skeleton '{name}' has no bone '{bone}'");
        restPositions[i] = localPosition;
        restRotations[i] = System.Numerics.Quaternion.Normalize(localRotation);
        hasRest[i] = true;
        return this;
    }

    internal bool TryGetRest(int bone, out System.Numerics.Vector3 position, out System.Numerics.Quaternion rotation)
    {
        position = restPositions[bone];
        rotation = restRotations[bone];
        return hasRest[bone];
    }

    /// <summary>Declares the limb of <paramref name="goal"/>: upper bone, the bending joint, and the hand or foot.</summary>
    public Skeleton SetLimb(AvatarIKGoal goal, string upper, string middle, string end)
    {
        int u = IndexOf(upper), m = IndexOf(middle), e = IndexOf(end);
        if (u < 0 || m < 0 || e < 0) throw new ArgumentException($"skeleton '{name}': limb {goal} names a bone it does not have");
        limbs[(int)goal] = (u, m, e);
        return this;
    }
}
