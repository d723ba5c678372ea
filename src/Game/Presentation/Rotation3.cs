using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Spins its object the other way about the local y axis: −360 × var degrees per second.</summary>
public sealed class Rotation3 : Behaviour
{
    public float var = 0.2f;
    protected override void Update() => transform.Rotate(0f, Time.deltaTime * -360f * var, 0f, Space.Self);
}
