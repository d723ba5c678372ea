using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Reports the end of the app, naming the scene it ended in.</summary>
public sealed class SceneDisable : Behaviour
{
    public string sceneName = "";

    protected override void OnApplicationQuit()
    {
        AnalyticsWrapper.LogDesignEvent("OnApplicationQuit:" + sceneName);
        AnalyticsWrapper.LogDesignEvent("OnApplicationQuit:TOTAL_QUIT");
    }
}
