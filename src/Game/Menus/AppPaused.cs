using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Shows "Game paused" while the game is in the background or without focus, and records the first start.</summary>
public sealed class AppPaused : Behaviour
{
    public bool isPaused;
    public static bool IsShown;
    /// <summary>The label drawn while paused (at 100, 100 from the top left).</summary>
    public Text? label;

    protected override void Start()
    {
        if (KeyValueStore.Current.GetInt(ProgressKeys.FirstTime, 0) != 1)
        {
            IsShown = false;
            KeyValueStore.Current.SetInt(ProgressKeys.FirstTime, 1);
            KeyValueStore.Current.Save();
        }
        Show();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        isPaused = !hasFocus;
        Show();
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPaused = paused;
        if (!paused && IsShown) SceneManager.LoadScene(SceneNames.MainMenu);
        Log.Info("Paused" + paused);
        Show();
    }

    private void Show()
    {
        if (label.Alive()) label.gameObject.SetActive(isPaused);
    }
}
