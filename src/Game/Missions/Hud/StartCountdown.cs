/*
 * Adds up frame time, uses its whole seconds as the index into Steps, and deactivates its own
 * object after the last step; enabling it again restarts the count.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The start countdown: 3, 2, 1, GO, a second each, then it hides itself.</summary>
public sealed class StartCountdown : Behaviour
{
    public Text? label;
    public float elapsed;
    public static readonly string[] Steps = ["3", "2", "1", "GO!"];

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        int step = (int)elapsed;
        if (step >= Steps.Length)
        {
            gameObject.SetActive(false);
            return;
        }
        if (label.Alive())
        {
            label!.text = Steps[step];
            // Each step appears at 1.6 times its size and shrinks to normal within a quarter
            // second: at 1.125 s the scale is 1 + 0.6 * 0.5 = 1.3.
            float pop = 1f + 0.6f * MathF.Max(0f, 1f - (elapsed - step) * 4f);
            label.transform.localScale = new System.Numerics.Vector3(pop, pop, 1f);
        }
    }
}
