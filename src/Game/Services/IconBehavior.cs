using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Where the icon ad sits: its host object and camera, for the scene that shows it.</summary>
public sealed class IconBehavior : Behaviour
{
    /// <summary>The first one created.</summary>
    public static IconBehavior? instance;

    public GameObject? iconObject;
    public Camera? cam;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }
}
