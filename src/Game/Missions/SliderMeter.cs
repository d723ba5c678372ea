using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>On each chase-meter slider: its handle's picture.</summary>
public sealed class SliderMeter : Behaviour
{
    public Image? Handle;
}
