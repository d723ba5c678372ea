using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Scene changes of a level: a scene missing from the build is logged and the game goes back to the first scene.</summary>
public static class MissionScenes
{
    public static void Load(string name)
    {
        if (Runtime.Current is { } rt && !rt.Registry.Contains(name))
        {
            Log.Error($"scene '{name}' is not in the build: back to the first scene");
            SceneManager.LoadScene(0);
            return;
        }
        SceneManager.LoadScene(name);
    }

    /// <summary>Reloads the active scene (the region scene; the additively loaded bike scene goes with it).</summary>
    public static void ReloadActive() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
}
