using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// On the rider's attack states: while the state is between 40 % and 50 % of its length (its striking moment) it
/// tells the rider, every frame, which blow is landing.
/// </summary>
public sealed class AnimationStateObserver : StateMachineBehaviour
{
    public const float StrikeFrom = 0.4f, StrikeTo = 0.5f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        float t = stateInfo.normalizedTime;
        if (t < StrikeFrom || t > StrikeTo) return;
        var go = animator.gameObject;
        if (stateInfo.IsName("leftPunch")) go.SendMessage<IRiderAttacks>(static r => r.leftPunch());
        else if (stateInfo.IsName("rightPunch")) go.SendMessage<IRiderAttacks>(static r => r.rightPunch());
        else if (stateInfo.IsName("leftKick")) go.SendMessage<IRiderAttacks>(static r => r.leftKick());
        else if (stateInfo.IsName("rightKick")) go.SendMessage<IRiderAttacks>(static r => r.rightKick());
    }
}
