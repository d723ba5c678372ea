/*
 * Settles the consent answer before the ads are started with it. Start takes one of three ways: it
 * switches the object off if the screen has already run, shows the question if no answer is
 * stored, or goes on with the stored one. A stored answer and a fresh one from Answer both lead to
 * InitializeAds and then LoadNextScene, which hands over to Ui_Handler.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The consent screen of the main menu: the data-use question on the very first start, then on every start of
/// the app the ad service started with the answer and a loading overlay for five seconds. Once per run.
/// </summary>
public sealed class UserConsentManager : Behaviour
{
    public const float LoadingSeconds = 5f;

    public GameObject? TermsPanel;
    public GameObject? panelUI;
    public GameObject? Background;
    public GameObject? loading;
    public bool usetestDevice;
    public string adTestDeviceID = "";
    public static UserConsentManager? instance;
    /// <summary>
    /// Static, so it outlasts scene loads and is false again when the app is restarted.
    /// </summary>
    public static bool IS_USER_CONSENT_SHOWN;

    protected override void Awake()
    {
        if (instance.Alive()) return;
        instance = this;
        if (panelUI.Alive()) panelUI.SetActive(true);
    }

    protected override void Start()
    {
        if (IS_USER_CONSENT_SHOWN)
        {
            gameObject.SetActive(false);
            return;
        }
        Time.timeScale = 1f;
        var store = KeyValueStore.Current;
        if (store.GetInt(ProgressKeys.TermsShown, 0) == 0)
        {
            if (TermsPanel.Alive()) TermsPanel.SetActive(true);
            if (loading.Alive()) loading.SetActive(false);
            return;
        }
        GameConstants.userConsent = store.GetInt(ProgressKeys.UserConsent, 0) != 0;
        if (loading.Alive()) loading.SetActive(true);
        MenuServices.InitializeAds(GameConstants.userConsent);
        if (TermsPanel.Alive()) TermsPanel.SetActive(false);
        StartCoroutine(LoadNextScene(LoadingSeconds));
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    private void Answer(bool yes)
    {
        // Answer hides the panel, so a second press finds it inactive and cannot start the ads and
        // the timer twice.
        if (TermsPanel.Alive() && !TermsPanel.activeSelf) return; // answered already
        IS_USER_CONSENT_SHOWN = true;
        var store = KeyValueStore.Current;
        store.SetInt(ProgressKeys.UserConsent, yes ? 1 : 0);
        store.SetInt(ProgressKeys.TermsShown, 1);
        store.Save();
        GameConstants.userConsent = yes;
        MenuServices.InitializeAds(yes);
        if (TermsPanel.Alive()) TermsPanel.SetActive(false);
        if (loading.Alive()) loading.SetActive(true);
        StartCoroutine(LoadNextScene(LoadingSeconds));
    }

    /// <summary>
    /// Loads no scene itself: after the wait it lets Ui_Handler show the banner and remove this
    /// overlay, or removes it directly when there is no menu.
    /// </summary>
    public System.Collections.IEnumerator LoadNextScene(float delay)
    {
        yield return new WaitForSeconds(delay);
        Log.Info("Load Next Scene ");
        // Answer has set this at the press; with a stored answer it is set here first, after the
        // wait.
        IS_USER_CONSENT_SHOWN = true;
        if (Ui_Handler.instance.Alive()) StartCoroutine(Ui_Handler.instance.ShowBannerDelayed(0.5f));
        else gameObject.SetActive(false);
        if (usetestDevice) MenuServices.RegisterTestDevice(adTestDeviceID);
    }
}
