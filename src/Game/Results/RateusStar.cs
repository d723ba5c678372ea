using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One star of the rate dialog: its place in the row, its image (with the pop tween) and what shows with it.</summary>
public sealed class RateusStar : Behaviour
{
    public int index;
    public Image? star;
    public GameObject? character;
}
