using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>What the end-of-level scene swaps in: the fading screen and the two riders' animation controllers.</summary>
public sealed class DanceAnimHandler : Behaviour
{
    public static DanceAnimHandler? Instance;

    public GameObject? FadingScreen;
    public AnimatorController? policeAnimator;
    public AnimatorController? enemyAnimator;

    protected override void Awake() => Instance = this;
}
