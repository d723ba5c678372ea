/*
 * Drives level selection for the region in GameConstants.selectedRegion, with level numbers that
 * start at 1. SelectGameLevel stores a level and either opens the lock dialog or swaps the level
 * panel for bike selection; PlayButtonAction then has SelectBicycle store the bike, checks the
 * lock again and loads the gameplay scene. The unlocked count in GameConstants decides which locks
 * are hidden, and Update rereads it each frame, so an unlock made elsewhere shows without a call
 * to this class. Start gathers the lock objects that the other methods work on.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Level selection: one button per level of the region with a lock on each locked one, the lock dialog, the
/// skip-level video, and the play button of bike selection, which starts the gameplay scene.
/// </summary>
public sealed class SelectLevel : Behaviour
{
    public const int InterstitialPlacement = 2;
    public const int PlayBannerPlacement = 7;
    public const string SkipLevelMessage = "Watch Video Ad to Unlock next Level";

    /// <summary>
    /// The level whose objective text is shown. The left and right buttons move only this one,
    /// while SelectGame and SelectGameLevel set LevelNo along with it.
    /// </summary>
    public int currentSelectedLevel = 1;
    public GameObject? Levels;
    /// <summary>
    /// Locks in button order, so index 0 belongs to level 1.
    /// </summary>
    public List<GameObject> locksPerLevelButton = new();
    public GameObject? lockDialouge;
    public GameObject? loading;
    public Text? objectiveText;
    public AudioSource? buttonClickAudioSource;
    /// <summary>
    /// The level that the lock checks and play go by. Zero means none is chosen yet, and
    /// PlayButtonAction then takes the stored one.
    /// </summary>
    public int LevelNo;
    public GameObject? levelSelection;
    public GameObject? bikeSelection;
    public GameObject? rewardedLevel;
    public GameObject? levelLockPanel;
    public GameObject? selectedLeveloverlayImage;

    private static readonly Dictionary<int, string> Objectives = new()
    {
        [1] = "-Park Drill",
        [2] = "-Park Drill \n-Drill 1 Stone",
        [3] = "-Park Crusher \n-Drill 3 Stone",
        [4] = "-Park Crusher \n-Drill 5 Stone",
        [5] = "-Use Crane \n Place Block",
        [6] = "-Use Truck \n Deliver Block",
        [7] = "-Use Crane \n Lift Blocks \n Transport Block",
        [8] = "-Use bulldozer",
        [9] = "-Use Roller",
        [10] = "-Use Roller",
    };

    /// <summary>
    /// Keeps the first OnEnable from acting before Start has gathered the locks.
    /// </summary>
    private bool started;

    protected override void Start()
    {
        started = true;
        locksPerLevelButton.Clear();
        if (Levels.Alive())
            for (int i = 0; i < Levels.transform.childCount; i++)
            {
                var button = Levels.transform.GetChild(i);
                // A button's second child is its lock. A button without one adds nothing, so list
                // positions match level numbers only if the buttons before it have locks too.
                if (button.childCount > 1) locksPerLevelButton.Add(button.GetChild(1).gameObject);
            }
        // the panel's opening shows as many buttons as the region has levels
        CheckLevelCount();
        if (AdsManager.HasAdServiceInstance && GameConstants.GetSuccessPlayCount() > GameConstants.maxCountToShowInterstitialSelection)
            AdsManager.ShowInterstitial(InterstitialPlacement);
        var store = KeyValueStore.Current;
        // The stored level goes back to 1 on each Start, until SelectGameLevel or play writes
        // another.
        store.SetInt(ProgressKeys.Level, 1);
        // A count of zero means nothing is open yet, so level 1 is unlocked; otherwise the check
        // in CheckForLevelUnlock would refuse it.
        if (GameConstants.GetUnlockedLevels() == 0)
        {
            GameConstants.SetUnlockedLevels(1);
            store.SetInt(ProgressKeys.Level, 1);
        }
        Log.Info("Unlocked Level: " + GameConstants.GetUnlockedLevels());
        // Preselects the highest unlocked level, since the count is also that level's number.
        SelectGame(GameConstants.GetUnlockedLevels());
        UpdateLevelImages();
    }

    /// <summary>The panel opens again for another region: the next visit refreshes its buttons and locks.</summary>
    protected override void OnEnable()
    {
        if (!started) return;
        CheckLevelCount();
        // Start does not run again for another region, whose count may still be zero, so the
        // selection is kept at level 1 or above.
        SelectGame(Math.Max(1, GameConstants.GetUnlockedLevels()));
    }

    public void SelectGame(int level)
    {
        currentSelectedLevel = LevelNo = level;
        Click();
        UpdateLevelImages();
    }

    public void UpdateLevelImages()
    {
        disableLocksForUnLockedLevels();
        if (objectiveText.Alive()) ObjectiveTextUpdateAccordingToLevel();
    }

    public void disableLocksForUnLockedLevels()
    {
        // The count can exceed the locks at hand: 12 unlocked levels with 10 locks hides 10
        // instead of running past the list.
        int n = Math.Clamp(GameConstants.GetUnlockedLevels(), 0, locksPerLevelButton.Count);
        for (int i = 0; i < n; i++)
            if (locksPerLevelButton[i].Alive()) locksPerLevelButton[i].SetActive(false);
    }

    public void ObjectiveTextUpdateAccordingToLevel()
    {
        // A level without an entry leaves the previous text in place.
        if (objectiveText.Alive() && Objectives.TryGetValue(currentSelectedLevel, out var text)) objectiveText.text = text;
    }

    protected override void Update()
    {
        disableLocksForUnLockedLevels();
        // From ten unlocked levels on, the rewarded-level object is hidden.
        if (GameConstants.GetUnlockedLevels() > 9 && rewardedLevel.Alive()) rewardedLevel.SetActive(false);
    }

    public void CheckLevelCount()
    {
        // training has no level buttons of its own
        if ((int)GameConstants.selectedRegion >= GameConstants.levelCount.Length) return;
        if (!Levels.Alive() || Levels.transform.childCount == 0) return;
        // Buttons beyond the region's count are switched off: with 10 buttons and a count of 8,
        // the last two disappear.
        int c = GameConstants.levelCount[(int)GameConstants.selectedRegion];
        for (int i = 0; i < Levels.transform.childCount; i++)
        {
            var child = Levels.transform.GetChild(i).gameObject;
            child.SetActive(false);
            if (i < c) child.SetActive(true);
        }
        disableLocksForUnLockedLevels();
    }

    public void LeftButton()
    {
        currentSelectedLevel = Math.Max(1, currentSelectedLevel - 1);
        Click();
        UpdateLevelImages();
    }

    /// <summary>
    /// Stops at the total that GameConstants reports, as LeftButton stops at 1.
    /// </summary>
    public void RightButton()
    {
        currentSelectedLevel = Math.Min(GameConstants.GetTotalLevels(), currentSelectedLevel + 1);
        Click();
        UpdateLevelImages();
    }

    public void SelectGameLevel(int level)
    {
        currentSelectedLevel = level;
        Click();
        LevelNo = level;
        // A locked level is stored too, which is why PlayButtonAction repeats the lock check.
        // LevelNo must be set before CheckForLevelUnlock reads it.
        KeyValueStore.Current.SetInt(ProgressKeys.Level, level);
        UpdateLevelImages();
        CheckForLevelUnlock();
    }

    public void CheckForLevelUnlock()
    {
        // With 3 levels unlocked, level 3 goes on to bike selection and level 4 opens the lock
        // dialog.
        if (GameConstants.GetUnlockedLevels() < LevelNo)
        {
            if (lockDialouge.Alive()) lockDialouge.SetActive(true);
            return;
        }
        if (selectedLeveloverlayImage.Alive()) selectedLeveloverlayImage.SetActive(true);
        if (levelSelection.Alive()) levelSelection.SetActive(false);
        if (bikeSelection.Alive()) bikeSelection.SetActive(true);
    }

    public void PlayButtonAction()
    {
        if (AdsManager.Instance.Alive())
        {
            AdsManager.HideBanner();
            AdsManager.ShowBanner(PlayBannerPlacement);
        }
        // Must run before the stored bike is read below, because it stores the bike on show if it
        // is owned. Without a bike selection, the stored bike is used as it is.
        SelectBicycle.Instance?.OnSelected();
        Click();
        var store = KeyValueStore.Current;
        if (LevelNo == 0) LevelNo = store.GetInt(ProgressKeys.Level, 0);
        Log.Info("Level No: " + LevelNo);
        var region = GameConstants.selectedRegion;
        bool training = region == GameConstants.RegionEnum.TRAINING;
        // Training has no levels to unlock, so it skips the lock check and also leaves the stored
        // level alone.
        if (!training && GameConstants.GetUnlockedLevels() < LevelNo)
        {
            if (lockDialouge.Alive()) lockDialouge.SetActive(true);
            Log.Info("Inside Lock" + LevelNo);
            return;
        }
        string r = region.ToString();
        int l = store.GetInt(ProgressKeys.Level, 0);
        // The stored index starts at 0, so 0 is reported as "Bike 1".
        int b = store.GetInt(ProgressKeys.Bicycle, 0) + 1;
        if (training)
        {
            AnalyticsWrapper.LogDesignEvent("GamePlay:" + r + ":Start");
            AnalyticsWrapper.LogDesignEvent("GamePlay:" + r + ":BikeNo:Bike " + b);
        }
        else
        {
            AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Start, r + ":Level No " + l);
            AnalyticsWrapper.LogDesignEvent("GamePlay:" + r + ":Level:Start " + l);
            AnalyticsWrapper.LogDesignEvent("Bike Selected:Level " + l + ":Bike " + b);
            // Written and saved before the scene loads, so that the stored level is the one being
            // started.
            store.SetInt(ProgressKeys.Level, LevelNo);
            store.Save();
        }
        if (loading.Alive()) loading.SetActive(true);
        if (!training) Log.Info("Selected  Region GamePlay_" + r);
        SceneManager.LoadScene(SceneNames.GamePlay(region));
    }

    public void LockedOkButton()
    {
        Click();
        if (lockDialouge.Alive()) lockDialouge.SetActive(false);
    }

    public void backButtonAction()
    {
        Click();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>
    /// Only asks for the video and closes the lock panel. No level is unlocked here; once the count
    /// in GameConstants grows, Update hides the lock.
    /// </summary>
    public void SkipLevel()
    {
        MenuServices.RequestRewardedVideo(MenuServices.SkipLevelReward, SkipLevelMessage);
        if (levelLockPanel.Alive() && levelLockPanel.activeSelf) levelLockPanel.SetActive(false);
    }

    private void Click()
    {
        if (buttonClickAudioSource.Alive()) buttonClickAudioSource.Play();
    }
}
