using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Leaves the title card for the ride: on the button, on Enter, or on its own for the code rider; Esc quits.</summary>
public sealed class SplashDirector : Behaviour
{
    /// <summary>With the autopilot the card waits this long, then rides.</summary>
    public float autoplayDelay = 1.5f;
    public bool leaving;
    /// <summary>The code rider plays this run.</summary>
    public bool autoplay;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return)) Ride();
        else if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
        else if (autoplay && Time.timeSinceLevelLoad >= autoplayDelay) Ride();
    }

    public void Ride()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadScene(TestTrackScene.Name);
    }
}
