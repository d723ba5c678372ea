using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One day of the calendar: coins, a bike, or just its unit.</summary>
[DataRecord]
public sealed class Reward
{
    public string unit = "";
    public int reward;
    public Sprite? sprite;
}
