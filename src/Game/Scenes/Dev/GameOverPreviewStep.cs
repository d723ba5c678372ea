using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Presses the results screen's Next with a status once the screen has started.</summary>
public sealed class GameOverPreviewStep : Behaviour
{
    public int status;

    protected override void Start()
    {
        var screen = FindObjectOfType<GameOver>();
        if (screen.Alive()) screen._NextButtonClick(status);
    }
}
