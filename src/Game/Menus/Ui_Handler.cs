/*
 * Runs the main menu by switching its panels on and off and passing choices on through static
 * fields of GameConstants and the key-value store. Start opens either the plain menu or, when
 * GameConstants.bikeSelected is not 0, bike selection with that bike presented. From then on
 * Update watches the back key and the public methods act when called. UserConsentManager reaches
 * ShowBannerDelayed through the static instance once its loading time is over.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The main menu's controller: start-up (bike presentation, first-start provision, banner), the back key's
/// exit dialog, region and training choice, the region-card sets, the new-bike flow and the small buttons.
/// </summary>
public sealed class Ui_Handler : Behaviour
{
    public const string OpenEvent = "UI_Navigation:Main Menu Open";
    public const string RegionEventPrefix = "UI_Navigation:RegionSelection:Region";
    public const string TrainingEvent = "UI_Navigation:ModeSelected:TRAINING";

    public GameObject[] ModeSets = [];
    public GameObject? _LevelImage;
    public static Ui_Handler? instance;
    public GameObject? exit;
    public GameObject? mm;
    public GameObject? modeSelection;
    public GameObject? levelSelection;
    public GameObject? bikeSelection;
    public GameObject? nextButtonReverse;
    public GameObject? playOnLevelSelection;
    public GameObject? newBike;
    public GameObject? reward6, reward24;
    public GameObject? mainCamera;
    /// <summary>
    /// Number of the bike to present, counted from 1. Start copies it from
    /// GameConstants.bikeSelected before clearing that, and OnNextFromReward reads it later.
    /// </summary>
    public int indexOfUnlockedBike;
    /// <summary>
    /// 0 while the next back key should refresh the banner, 1 once it has. SetActiveFalse puts it
    /// back to 0.
    /// </summary>
    public int CHECK;

    /// <summary>Addresses of the privacy page and the store page (settings of the game).</summary>
    public string privacyPolicyUrl = "";
    public string storePageUrl = "";

    /// <summary>
    /// Kept so that Start can cancel the delayed banner when a presented bike brings its own.
    /// </summary>
    private Coroutine? bannerRoutine;

    protected override void Awake()
    {
        // A living instance keeps its place; one destroyed with an earlier scene is replaced.
        if (!instance.Alive()) instance = this;
    }

    protected override void Start()
    {
        bannerRoutine = StartCoroutine(MainMenuBanner());
        if (GameConstants.bikeSelected is int k and not 0)
        {
            indexOfUnlockedBike = k;
            // The request is used up here, so the next load of the menu does not present the same
            // bike again.
            GameConstants.bikeSelected = 0;
            if (mm.Alive()) SetActiveFalse(mm);
            if (mainCamera.Alive()) mainCamera.SetActive(true);
            if (AdsManager.HasAdServiceInstance && AdsManager.Instance.Alive())
            {
                // MainMenuBanner tests bikeSelected after its wait, and by then it is 0 again.
                // Stopping the coroutine is therefore what keeps it from replacing the small
                // banner 1.5 seconds later.
                if (bannerRoutine is not null) StopCoroutine(bannerRoutine);
                ShowSmallBannerImmediate();
            }
            if (bikeSelection.Alive()) bikeSelection.SetActive(true);
            PresentBike(k);
            if (GameConstants.newBikeBought && newBike.Alive()) newBike.SetActive(true);
        }
        // No unlocked level marks a first start: the player is given bike 1 and level 1, and one
        // Save writes them out.
        if (GameConstants.GetUnlockedLevels() == 0)
        {
            KeyValueStore.Current.SetInt(ProgressKeys.BikeKey(1), 1);
            GameConstants.SetUnlockedLevels(1);
            KeyValueStore.Current.Save();
        }
        // timeScale is global, so a pause set before this scene loaded would otherwise still hold
        // in the menu.
        Time.timeScale = 1f;
        AnalyticsWrapper.LogDesignEvent(OpenEvent);
    }

    /// <summary>Steps bike selection from the first bike to bike number k and commits it.</summary>
    private static void PresentBike(int k)
    {
        var sel = SelectBicycle.Instance;
        if (!sel.Alive()) return;
        // Reaching bike k takes k - 1 presses, so k = 4 presses three times and k = 1 or 0 not at
        // all. The count is right when the selector stands on the first bike at the call.
        for (int i = 0; i < k - 1; i++) sel.OnRightArrowClicked();
        if (sel.selected.Alive()) sel.selected.SetActive(true);
        if (sel.buyButton.Alive()) sel.buyButton.SetActive(false);
        // Stores the index the selector arrived at, in its own numbering, rather than k.
        KeyValueStore.Current.SetInt(ProgressKeys.Bicycle, sel.currentIndex);
        KeyValueStore.Current.Save();
    }

    private System.Collections.IEnumerator MainMenuBanner()
    {
        yield return new WaitForSeconds(1.5f);
        // Tested after the wait, so a bike request still pending at that moment leaves the banner
        // alone.
        if (GameConstants.bikeSelected != 0) yield break;
        AdsManager.HideBanner();
        AdsManager.ShowBanner(1);
    }

    /// <summary>
    /// The guards run before the key is polled: back does nothing here while the main panel is
    /// hidden or a reward panel is open above it.
    /// </summary>
    protected override void Update()
    {
        if (SceneManager.GetActiveScene().name != SceneNames.MainMenu) return;
        if (!mm.Alive() || !mm.activeInHierarchy) return;
        if ((reward6.Alive() && reward6.activeInHierarchy) || (reward24.Alive() && reward24.activeInHierarchy)) return;
        if (!MenuInput.BackReleased()) return;
        OnBackKey();
    }

    /// <summary>The back key on the main menu: the banner refresh once, then the exit dialog.</summary>
    public void OnBackKey()
    {
        // Repeated presses refresh the banner once, until SetActiveFalse hides a panel and sets
        // CHECK to 0 again.
        if (CHECK == 0)
        {
            AdsManager.HideBanner();
            AdsManager.ShowBanner(0);
            CHECK = 1;
        }
        if (exit.Alive()) exit.SetActive(true);
        MenuServices.DestroyIconAd();
    }

    /// <summary>
    /// Hiding a panel through here also re-arms the banner refresh of OnBackKey, which a plain
    /// SetActive(false) would not do. obj must exist; the callers in this class test that first.
    /// </summary>
    public void SetActiveFalse(GameObject obj)
    {
        CHECK = 0;
        obj.SetActive(false);
    }

    public void SetActiveTrue(GameObject obj) => obj.SetActive(true);

    /// <summary>
    /// Builds the enum name from the number: 3 becomes REGION3 and is logged with the suffix
    /// Region3. A number outside 1 to 5, or one without an enum member, leaves the earlier choice
    /// in place.
    /// </summary>
    public void _OnRegionClick(int regionIndex)
    {
        if (regionIndex is < 1 or > 5 || !Enum.TryParse("REGION" + regionIndex, true, out GameConstants.RegionEnum region))
        {
            Log.Warning("_OnRegionClick: no region " + regionIndex + "; ignored");
            return;
        }
        GameConstants.selectedRegion = region;
        Log.Info("Selected Mode = " + region);
        AnalyticsWrapper.LogDesignEvent(RegionEventPrefix + regionIndex);
    }

    public void _OnModeSetSelection()
    {
        int set = GameConstants.ModeSelectionSet;
        Log.Info("_OnModeSetSelection() " + set);
        if (set < 0 || set >= ModeSets.Length)
        {
            // a remote value that names no set leaves the cards as they are
            Log.Warning("_OnModeSetSelection: no card set " + set + "; ignored");
            return;
        }
        // Every set goes off before the chosen one goes on, so no two distinct sets show together.
        // If the chosen entry is empty, none shows.
        foreach (var s in ModeSets) if (s.Alive()) s.SetActive(false);
        if (ModeSets[set].Alive()) ModeSets[set].SetActive(true);
    }

    /// <summary>
    /// Training has no level to pick, so this closes both selection panels and goes straight to the
    /// bikes.
    /// </summary>
    public void _OnTrainingModeSelected()
    {
        GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
        AnalyticsWrapper.LogDesignEvent(TrainingEvent);
        if (levelSelection.Alive()) levelSelection.SetActive(false);
        if (modeSelection.Alive()) modeSelection.SetActive(false);
        if (bikeSelection.Alive()) bikeSelection.SetActive(true);
    }

    public void SetLevel(int numb)
    {
        KeyValueStore.Current.SetInt(ProgressKeys.Level, numb);
        KeyValueStore.Current.Save();
    }

    public void SetImage(Sprite image)
    {
        if (_LevelImage.Alive() && _LevelImage.GetComponent<Image>() is { } img) img.sprite = image;
    }

    /// <summary>
    /// Takes the player from a reward to the bike in indexOfUnlockedBike. The newBikeBought flag it
    /// leaves behind makes Start show the newBike object again when it next presents a bike.
    /// </summary>
    public void OnNextFromReward()
    {
        if (mm.Alive()) SetActiveFalse(mm);
        if (bikeSelection.Alive()) bikeSelection.SetActive(true);
        PresentBike(indexOfUnlockedBike);
        if (nextButtonReverse.Alive()) nextButtonReverse.SetActive(true);
        if (newBike.Alive()) newBike.SetActive(true);
        GameConstants.newBikeBought = true;
    }

    /// <summary>
    /// Takes back the two objects OnNextFromReward switched on and offers the play button in their
    /// place.
    /// </summary>
    public void OnNextButtonClicked()
    {
        SelectBicycle.Instance?.OnBackClicked();
        if (nextButtonReverse.Alive()) nextButtonReverse.SetActive(false);
        if (newBike.Alive()) newBike.SetActive(false);
        if (playOnLevelSelection.Alive()) playOnLevelSelection.SetActive(true);
    }

    public void OpenPrivacyPolicy() => ShowUrl(privacyPolicyUrl);

    public void ShowUrl(string url) => MenuServices.OpenUrl(url);

    public void RateUs() => ShowUrl(storePageUrl);

    public void ApplicationQuit() => Application.Quit();

    /// <summary>
    /// Counterpart of OnBackKey: brings back the icon ad destroyed there and hides the banner.
    /// </summary>
    public void DontQuit()
    {
        MenuServices.ShowIconAd();
        AdsManager.HideBanner();
    }

    public void GoToShop() => SceneManager.LoadScene(SceneNames.ShopScene);

    public void GoToShopFromSelection()
    {
        // Set before the load, so the shop scene can already read it as it starts.
        GameConstants.cameFromSelection = true;
        SceneManager.LoadScene(SceneNames.ShopScene);
    }

    public void ReprtSceneChangeAnalytics(string name) => AnalyticsWrapper.LogDesignEvent(name);

    public void OnAchievementButtonClicked()
    {
        if (LocalAchievements.instance.Alive()) LocalAchievements.instance.OnAchievementButtonClicked();
    }

    public void OnLeaderBoardClicked() => MenuServices.ShowLeaderboard();

    public void OnGoogleAchievementClicked() => MenuServices.ShowPlatformAchievements();

    public void _ShowInterstitial(int index)
    {
        if (AdsManager.HasAdServiceInstance) AdsManager.ShowInterstitial(index);
    }

    public void ShowSmallBannerImmediate()
    {
        if (!AdsManager.Instance.Alive()) return;
        AdsManager.HideBanner();
        AdsManager.ShowBanner(2);
    }

    /// <summary>Run on behalf of the consent screen when its wait is over: the banner, then the overlay goes.</summary>
    public System.Collections.IEnumerator ShowBannerDelayed(float delay)
    {
        // Runs on this object with its own timer, so it goes on after the consent overlay is
        // switched off. With a delay of 0.5 the banner comes first and the icon ad a second later.
        StartCoroutine(ShowIconAdDelayed(1.5f));
        yield return new WaitForSeconds(delay);
        AdsManager.LoadRewardedVideo(AdsManager.RewardedPlacement);
        if (GameConstants.bikeSelected != 0) yield break;
        if (AdsManager.Instance.Alive())
        {
            AdsManager.HideBanner();
            AdsManager.ShowBanner(1);
        }
        // UserConsentManager hosts this coroutine, and deactivating its object stops the
        // coroutines on it, so this has to stay the last step.
        if (UserConsentManager.instance.Alive()) UserConsentManager.instance.gameObject.SetActive(false);
    }

    public System.Collections.IEnumerator ShowIconAdDelayed(float delay)
    {
        yield return new WaitForSeconds(delay);
        MenuServices.ShowIconAd();
    }
}
