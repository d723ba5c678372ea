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
    /// <summary>The key line at the foot of the screen; it names what Enter would press now.</summary>
    public Text? hint;

    [NonSerialized] private Button? hinted;
    [NonSerialized] private bool hintedOnce;

    protected override void Update()
    {
        UpdateHint();
        if (MenuInput.SubmitPressed())
        {
            PressFirstShown(primaries);
        }
        else if (MenuInput.BackPressed() && !PressFirstShown(backs) && gameOver.Alive())
        {
            gameOver.mainmeuButtonAction(null);
        }
    }

    private void UpdateHint()
    {
        if (!hint.Alive()) return;
        var primary = FirstShown(primaries);
        if (hintedOnce && primary == hinted) return;
        hinted = primary;
        hintedOnce = true;
        var label = primary.Alive() ? primary!.GetComponentInChildren<Text>()?.text : null;
        hint!.text = string.IsNullOrWhiteSpace(label)
            ? "Esc  menu"
            : $"Enter  {label.Trim().ToLowerInvariant()}   ·   Esc  {(FirstShown(backs) is null ? "menu" : "back")}";
    }

    private static Button? FirstShown(Button[] buttons)
    {
        foreach (var b in buttons)
            if (b.Alive() && b.gameObject.activeInHierarchy && b.interactable) return b;
        return null;
    }

    private static bool PressFirstShown(Button[] buttons)
    {
        var b = FirstShown(buttons);
        if (b is null) return false;
        b.onClick.Invoke();
        return true;
    }
}
