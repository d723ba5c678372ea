using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The player's wheel emitter, attached by the renderer; the bike's step switches it on while the wheel
/// touches ground, so marks are laid only on the ground.
/// </summary>
public sealed class WheelSkidmarks : WheelSkidmarkEmitter
{
    public BikeControl? bike;

    protected override Behaviour? FindBike() => bike = GetComponentInParent<BikeControl>();
}
