using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A bar that empties by itself in 10 s (100 steps of 0.1 s), on the countdown's extra-time panel.</summary>
public sealed class Revive : Behaviour
{
    public const float StepSeconds = 0.1f;
    public const float StepFill = 0.01f;

    public Image? bar;

    protected override void Start() => InvokeRepeating(ReduceTime, StepSeconds, StepSeconds);

    public void ReduceTime()
    {
        if (!bar.Alive())
        {
            CancelInvoke(ReduceTime);
            return;
        }
        bar.fillAmount -= StepFill;
        // summed hundredths miss 0 by a rounding error: the hundredth step empties the bar
        if (bar.fillAmount <= StepFill * 0.5f)
        {
            bar.fillAmount = 0f;
            CancelInvoke(ReduceTime);
        }
    }
}
