using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>An AI bike's wheel emitter (always on).</summary>
public sealed class WheelSkidmarksAI : WheelSkidmarkEmitter
{
    protected override Behaviour? FindBike() => GetComponentInParent<Rigidbody>();
}
