namespace MotoPursuit.Game;

/// <summary>A bike-mounted gun as the fire button sees it: held down, it fires.</summary>
public interface IGunTrigger
{
    bool firing { get; set; }
}
