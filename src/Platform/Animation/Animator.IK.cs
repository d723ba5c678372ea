using System.Numerics;

namespace MotoPursuit.Platform;

public sealed partial class Animator
{
    [NonSerialized] private readonly float[] ikPositionWeight = new float[4];
    [NonSerialized] private readonly float[] ikRotationWeight = new float[4];
    [NonSerialized] private readonly Vector3[] ikPosition = new Vector3[4];
    [NonSerialized] private readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    [NonSerialized] private readonly float[] hintWeight = new float[4];
    [NonSerialized] private readonly Vector3[] hintPosition = new Vector3[4];

    // Goals start every pass at the animated pose, so a goal given a weight but no position leaves the limb as
    // animated; weights keep their values from pass to pass.
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeight[(int)goal];
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPosition[(int)goal] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRotation[(int)goal] = Quaternion.Normalize(rotation);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPosition[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotation[(int)goal];

    /// <summary>Where the knee or elbow bends towards (by default: where the animation put it).</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => hintPosition[(int)hint] = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => hintWeight[(int)hint] = Math.Clamp(weight, 0f, 1f);

    // hints are numbered knee L, knee R, elbow L, elbow R like the goals foot L, foot R, hand L, hand R
    private void RunIK()
    {
        var limbs = boundSkeleton!.limbs;
        bool any = false;
        for (int g = 0; g < 4; g++)
        {
            var (u, m, e) = limbs[g];
            if (u < 0 || bones[e] is not { } end) continue;
            ikPosition[g] = end.position;
            ikRotation[g] = end.rotation;
            any = true;
        }
        if (!any) return;

        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.isDestroyed || !b.isActiveAndEnabled || (b.hooks & BehaviourHooks.AnimatorIK) == 0) continue;
            try { b.RunOnAnimatorIK(0); }
            catch (Exception ex) { Runtime.Current?.Report(b, "OnAnimatorIK", ex); }
        }

        for (int g = 0; g < 4; g++)
        {
            var (u, m, e) = limbs[g];
            if (u < 0 || bones[u] is not { } upper || bones[m] is not { } middle || bones[e] is not { } end) continue;
            float mask = IKMask(g);
            float pw = ikPositionWeight[g] * mask, rw = ikRotationWeight[g] * mask;
            if (pw <= 0f && rw <= 0f) continue;
            if (pw > 0f)
            {
                Vector3 target = Vector3.Lerp(end.position, ikPosition[g], pw);
                Vector3 pole = Vector3.Lerp(middle.position, hintPosition[g], hintWeight[g]);
                TwoBoneIK.Solve(upper, middle, end, target, pole);
            }
            if (rw > 0f) end.rotation = rw >= 1f ? ikRotation[g] : Quaternion.Slerp(end.rotation, ikRotation[g], rw);
        }
    }
}
