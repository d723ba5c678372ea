using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones of a <see cref="Skeleton"/> found by name below this
/// object. Each animation pass (after Update, before LateUpdate): parameters drive transitions, states advance
/// and cross-fade, state observers are told, the pose is written to the bones, behaviours on this object get
/// <c>OnAnimatorIK(0)</c> to set hand and foot goals, and the goals are solved. Nothing is allocated per pass.
/// </summary>
/// <summary>What an animator's pass does while nothing draws the frames (<see cref="Runtime.FramesDrawn"/> false).</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the bones and solves IK on every pass, drawn or not: for figures whose bones game code reads.</summary>
    AlwaysAnimate,
    /// <summary>
    /// States, transitions and state callbacks go on; the pose, <c>OnAnimatorIK</c> and the IK solve wait until
    /// the frames are drawn again (the first pass then poses the figure where its states are).
    /// </summary>
    CullUpdateTransforms,
}

public sealed partial class Animator : Behaviour
{
    /// <summary>The figure's bones; shared description, found by name below this object.</summary>
    public Skeleton? skeleton;
    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;
    /// <summary>Whether the pass poses the bones while nothing draws the frames (see <see cref="AnimatorCullingMode"/>).</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    private AnimatorController? controller;

    /// <summary>The controller being played. Assigning one starts it afresh: parameters at their defaults, its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            controllerBound = false;
        }
    }

    // ---- bound state, rebuilt on each object (clones bind afresh) ----
    [NonSerialized] private Skeleton? boundSkeleton;
    [NonSerialized] private Transform?[] bones = [];
    [NonSerialized] private Vector3[] restPos = [];
    [NonSerialized] private Quaternion[] restRot = [];
    [NonSerialized] private Vector4[] accRot = [];
    [NonSerialized] private Vector3[] accPos = [];
    [NonSerialized] private float[] accRotW = [];
    [NonSerialized] private float[] accPosW = [];
    [NonSerialized] private readonly float[] weightStack = new float[64];
    [NonSerialized] private int weightTop;

    internal Skeleton? BoundSkeleton => boundSkeleton;

    /// <summary>Hashes a state or parameter name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>The transform of the named bone, or null.</summary>
    public Transform? GetBoneTransform(string bone)
    {
        if (!BindSkeleton()) return null;
        int i = boundSkeleton!.IndexOf(bone);
        return i < 0 ? null : bones[i];
    }

    protected override void OnEnable() => Runtime.Current?.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => Runtime.Current?.FindSystem<AnimationSystem>()?.Remove(this);

    private bool BindSkeleton()
    {
        if (skeleton is null) return false;
        if (ReferenceEquals(boundSkeleton, skeleton)) return true;
        int n = skeleton.boneCount;
        bones = new Transform?[n];
        restPos = new Vector3[n];
        restRot = new Quaternion[n];
        accRot = new Vector4[n];
        accPos = new Vector3[n];
        accRotW = new float[n];
        accPosW = new float[n];
        for (int i = 0; i < n; i++)
        {
            var t = FindBelow(transform, skeleton.BoneName(i));
            bones[i] = t;
            if (skeleton.TryGetRest(i, out var p, out var r)) { restPos[i] = p; restRot[i] = r; }
            else if (t is not null) { restPos[i] = t.localPosition; restRot[i] = t.localRotation; }
            else restRot[i] = Quaternion.Identity;
        }
        boundSkeleton = skeleton;
        return true;
    }

    private static Transform? FindBelow(Transform root, string name)
    {
        if (root.gameObject.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindBelow(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---- pose accumulation (used by motions) ----

    internal Span<float> RentWeights(int n)
    {
        if (weightTop + n > weightStack.Length) throw new InvalidOperationException("blend trees nest too deep");
        var s = weightStack.AsSpan(weightTop, n);
        weightTop += n;
        return s;
    }

    internal void ReturnWeights(int n) => weightTop -= n;

    internal void AddRotation(int bone, Quaternion q, float w)
    {
        if (Quaternion.Dot(q, restRot[bone]) < 0f) q = -q;
        accRot[bone] += new Vector4(q.X, q.Y, q.Z, q.W) * w;
        accRotW[bone] += w;
    }

    internal void AddPosition(int bone, Vector3 p, float w)
    {
        accPos[bone] += p * w;
        accPosW[bone] += w;
    }

    [NonSerialized] private readonly float[] ikMask = new float[4];
    [NonSerialized] private readonly float[] ikMaskW = new float[4];

    internal void AddIKMask(int goal, float mask, float w)
    {
        ikMask[goal] += mask * w;
        ikMaskW[goal] += w;
    }

    /// <summary>How much the playing motions let the IK goal act (1 unless a clip keys it lower).</summary>
    private float IKMask(int goal) => ikMaskW[goal] <= 1e-6f ? 1f : ikMask[goal] + (ikMaskW[goal] < 1f ? 1f - ikMaskW[goal] : 0f);

    private void ClearPose()
    {
        Array.Clear(ikMask);
        Array.Clear(ikMaskW);
        Array.Clear(accRot);
        Array.Clear(accPos);
        Array.Clear(accRotW);
        Array.Clear(accPosW);
    }

    /// <summary>Writes the accumulated pose; weight a motion did not give a bone goes to its rest pose.</summary>
    private void WritePose()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t is null) continue;
            float rw = accRotW[i];
            Vector4 r = accRot[i];
            if (rw < 1f)
            {
                var rest = restRot[i];
                r += new Vector4(rest.X, rest.Y, rest.Z, rest.W) * (1f - rw);
            }
            float pw = accPosW[i];
            Vector3 p = accPos[i];
            if (pw < 1f) p += restPos[i] * (1f - pw);
            else p /= pw;
            float len = r.Length();
            var q = len > 1e-8f ? new Quaternion(r.X / len, r.Y / len, r.Z / len, r.W / len) : restRot[i];
            t.SetLocalPositionAndRotation(p, q);
        }
    }
}
