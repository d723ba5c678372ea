using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Nudges its object towards its second child for a moment; <see cref="t"/> is never reset, so each later
/// nudge covers more of what is left. Meant to be wired to a button or an animation event.
/// </summary>
public sealed class MoveBike : Behaviour
{
    public float t = 0.05f;
    public bool moveBike;
    public float timeToReachTarget = 0.5f;

    public void MoveBikeForward()
    {
        moveBike = true;
        Invoke(StopBike, 0.05f);
    }

    public void StopBike() => moveBike = false;

    protected override void Update()
    {
        if (!moveBike || transform.childCount < 2) return;
        t += Time.deltaTime / timeToReachTarget;
        transform.position = Vector3.Lerp(transform.position, transform.GetChild(1).position, t);
    }
}
