using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Esc leaves the content error screen, as its button does.</summary>
public sealed class ContentErrorDirector : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}
