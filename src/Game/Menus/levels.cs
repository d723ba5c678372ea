using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A button that moves on through the build order: the next scene, or from the third region back to the main menu.</summary>
#pragma warning disable CS8981 // the button's name in the menus is all lower case
public sealed class levels : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The scene after which the order starts again at <see cref="WrapTo"/>.</summary>
    public const int LastInOrder = 4;
    public const int WrapTo = 1;

    protected override void Awake()
    {
        // a button on the same object presses through here
        if (gameObject.GetComponent<Button>() is { } button) button.onClick.AddListener(OnPressed);
    }

    public void OnPressed()
    {
        int current = SceneManager.GetActiveScene().buildIndex;
        if (current < 0)
        {
            // a scene outside the build order has no next one
            Log.Warning($"levels: the active scene '{SceneManager.GetActiveScene().name}' is not in the build order");
            return;
        }
        SceneManager.LoadScene(Next(current));
    }

    /// <summary>The next scene; past the game's own scenes (development scenes follow them) it is the menu too.</summary>
    public static int Next(int buildIndex) => buildIndex == LastInOrder || buildIndex + 1 >= SceneNames.BuildList.Length ? WrapTo : buildIndex + 1;
}
