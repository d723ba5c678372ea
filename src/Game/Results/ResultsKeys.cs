using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keyboard and pad on the results screen: Enter or south presses the primary button of the topmost panel on
/// screen; Esc or east closes the dialog or panel on top the way its own back button does (so a gift or the
/// rate prompt is never left before the level has paid), and with nothing on top goes to the main menu.
/// </summary>
public sealed class ResultsKeys : Behaviour
{
    public GameOver? gameOver;
    /// <summary>Primary buttons, topmost panel first; the first one on screen is pressed.</summary>
    public Button[] primaries = [];
    /// <summary>Back buttons of the dialogs and panels, topmost first; Esc presses the first one on screen.</summary>
    public Button[] backs = [];

    protected override void Update()
    {
        if (MenuInput.SubmitPressed())
        {
            PressFirstShown(primaries);
        }
        else if (MenuInput.BackPressed() && !PressFirstShown(backs) && gameOver.Alive())
        {
            gameOver.mainmeuButtonAction(null);
        }
    }

    private static bool PressFirstShown(Button[] buttons)
    {
        foreach (var b in buttons)
        {
            if (!b.Alive() || !b.gameObject.activeInHierarchy || !b.interactable) continue;
            b.onClick.Invoke();
            return true;
        }
        return false;
    }
}
