using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// With the code rider playing (--autoplay), the menus play themselves to a ride: the title goes on, consent is
/// answered yes, and the first unlocked level of the selected region starts on the stored bike. Without the
/// region's scene in the build, the code rider rides the test track instead.
/// </summary>
public sealed class MenuAutoplay : Behaviour
{
    /// <summary>Seconds each automatic step waits, so a watcher can follow.</summary>
    public float stepDelay = 1f;
    public bool started;

    protected override void Update()
    {
        if (started || !GameOptions.Current.Autoplay || Time.timeSinceLevelLoad < stepDelay) return;
        started = true;
        StartCoroutine(Play());
    }

    private System.Collections.IEnumerator Play()
    {
        var wait = new WaitForSeconds(stepDelay);
        if (UserConsentManager.instance.Alive() && UserConsentManager.instance.TermsPanel.Alive() && UserConsentManager.instance.TermsPanel.activeInHierarchy)
            UserConsentManager.instance.OnClickYes();
        yield return wait;
        string scene = SceneNames.GamePlay(GameConstants.selectedRegion);
        if (Runtime.Current?.Registry.Contains(scene) != true)
        {
            Log.Info("autoplay: " + scene + " is not in the build; riding the test track");
            SceneManager.LoadScene(TestTrackScene.Name);
            yield break;
        }
        var level = FindObjectOfType<SelectLevel>(true);
        if (level.Alive()) level.SelectGameLevel(Math.Max(1, GameConstants.GetUnlockedLevels()));
        yield return wait;
        if (level.Alive()) level.PlayButtonAction();
    }
}
