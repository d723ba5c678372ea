using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Base of components reached through one process-wide <see cref="instance"/>: the first live one wins.</summary>
public class Singleton : Behaviour
{
    public static Singleton? instance;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }
}
