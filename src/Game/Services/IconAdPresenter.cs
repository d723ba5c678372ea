using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Shows the icon ad on this object a second after it becomes active and removes it when it goes.</summary>
public sealed class IconAdPresenter : Behaviour
{
    public const float ShowDelay = 1f;

    /// <summary>The last presenter created.</summary>
    public static IconAdPresenter? instance;

    /// <summary>The icon ad's placement.</summary>
    public int sceneIndex;
    /// <summary>The camera the icon is placed with; the main camera when unset.</summary>
    public Camera? targetCamera;

    [NonSerialized] private Coroutine? showRoutine;
    [NonSerialized] private IAdService? subscribed;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => _Show();

    protected override void OnDisable() => _Destroy();

    public void _Show()
    {
        Subscribe();
        if (AdService.Current is null || !isActiveAndEnabled) return;
        if (showRoutine is not null) StopCoroutine(showRoutine);
        showRoutine = StartCoroutine(ShowLater());
    }

    public void _Destroy()
    {
        if (AdService.Current is not { } ads) return;
        if (showRoutine is not null) StopCoroutine(showRoutine);
        showRoutine = null;
        Unsubscribe();
        ads.DestroyIconAd(gameObject, sceneIndex);
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(ShowDelay);
        showRoutine = null;
        AdService.Current?.ShowIconAd(gameObject, sceneIndex, targetCamera.Alive() ? targetCamera : Camera.main);
    }

    private void Subscribe()
    {
        Unsubscribe(); // _Show may run while already subscribed
        subscribed = AdService.Current;
        if (subscribed is null) return;
        subscribed.IconAdShown += OnShown;
        subscribed.IconAdClosed += OnClosed;
        subscribed.IconAdFailedToShow += OnClosed;
    }

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.IconAdShown -= OnShown;
        subscribed.IconAdClosed -= OnClosed;
        subscribed.IconAdFailedToShow -= OnClosed;
        subscribed = null;
    }

    private static void OnShown(int placement) => Log.Info("### Showing Icon AD");

    private static void OnClosed(int placement) => Log.Info("### Closing Icon AD");
}
