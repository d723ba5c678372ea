using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keyboard on the results screen: Enter presses the primary button of the topmost panel on screen, Esc
/// goes to the main menu (or closes the rate dialog when it is up).
/// </summary>
public sealed class ResultsKeys : Behaviour
{
    public GameOver? gameOver;
    /// <summary>Primary buttons, topmost panel first; the first one on screen is pressed.</summary>
    public Button[] primaries = [];
    /// <summary>While this is on screen Esc closes it instead of leaving.</summary>
    public GameObject? rateDialog;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return))
        {
            foreach (var b in primaries)
            {
                if (!b.Alive() || !b.gameObject.activeInHierarchy || !b.interactable) continue;
                b.onClick.Invoke();
                break;
            }
        }
        else if (Input.GetKeyDown(KeyCode.Escape) && gameOver.Alive())
        {
            if (rateDialog.Alive() && rateDialog.activeInHierarchy) gameOver.reviewno();
            else gameOver.mainmeuButtonAction(null);
        }
    }
}
