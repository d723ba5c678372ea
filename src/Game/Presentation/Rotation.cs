using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Spins its object about the local z axis: 360 × var degrees per second.</summary>
public sealed class Rotation : Behaviour
{
    public float var = 1f;
    protected override void Update() => transform.Rotate(0f, 0f, Time.deltaTime * 360f * var, Space.Self);
}
