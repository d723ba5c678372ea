using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Spins its transform by a fixed step every frame (not scaled by frame time).</summary>
public sealed class TyreRotation : Behaviour
{
    public float speed;
    public Vector3 rotationAngle;
    protected override void Update() => transform.Rotate(rotationAngle * speed);
}
