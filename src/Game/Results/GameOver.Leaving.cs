/*
 * Takes the player from the results to another level, a new region or the main menu. A press
 * enters _NextButtonClick, which may stop at a coin offer for a bike and otherwise goes to
 * MainPath; that makes the double-coins offer once, and Advance then stores the next level and
 * either opens a region or loads the scene. Two flags on this object remember whether the offer
 * was made and collected. Status 6 needs lastRegionName, which OpenRegion fills in. A finished
 * video comes in through Reward, on its own path beside the buttons.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Leaving the results screen: the Next family of buttons, the double-coins offer, new regions, Restart and Main menu.</summary>
public sealed partial class GameOver
{
    /// <summary>Next statuses the scene's buttons pass (see <see cref="_NextButtonClick"/>).</summary>
    public const int StatusMainPath = 2, StatusNoOffer = 3, StatusNoBikeNoOffer = 4, StatusDecline = 5, StatusRegionSwitch = 6, StatusStartNext = 7;

    public const float DoubleCountDelay = 0.4f;
    public const float DoubleCountSeconds = 2f;

    public GameObject? NewModeUnlockDialog;
    public bool isDoubleRewardCollected;
    public GameObject? doubleRewardSaperateDialog;
    /// <summary>
    /// Set once DoubleCoinsOffer has run, even when no video was ready and no dialog came up. From
    /// then on MainPath goes straight to leaving.
    /// </summary>
    public bool isDoubleRewardSaperateDialogShown;
    public Text? doubleRewardPanel_CoinsText;
    public GameObject? loading;
    public GameObject? rewardCollectedPanelObj;
    public Text? doubleCoinFinalText;
    public GameObject? DoubleCoinParticleTemplate;
    public AudioClip? coinCounterFinishAudio;
    /// <summary>
    /// Enum name of the region OpenRegion opened on this visit. While it is empty, RegionSwitch
    /// stops with a warning.
    /// </summary>
    public string lastRegionName = "";

    /// <summary>
    /// The Next family: 6 moves to the region just opened; 2, 4 and 7 skip the bike offer; every other status
    /// first looks for a bike to offer for coins.
    /// </summary>
    public void _NextButtonClick(int status)
    {
        if (status == StatusRegionSwitch)
        {
            RegionSwitch();
            return;
        }
        // The status is tested first because the search has effects of its own: it can switch
        // panels and banners and set bikeNumber. Statuses 2, 4 and 7 must not set those off.
        if (status is not (StatusMainPath or StatusNoBikeNoOffer or StatusStartNext) && CalculateWhichBikeToBuy())
        {
            // CalculateWhichBikeToBuy turns the panel on before it returns true, so it can only be
            // hidden after the call.
            SetActive(panel, false);
            return;
        }
        MainPath(status);
    }

    /// <summary>
    /// On a first press, status 2 opens the double-coins offer, 3 and 4 advance without it, and 7
    /// starts the level already stored without raising it. A 5 pressed after the offer logs the
    /// skip and then advances.
    /// </summary>
    private void MainPath(int status)
    {
        // Once the offer was made or collected, every status but 7 ends in Advance, so the offer
        // does not come up twice.
        if (isDoubleRewardSaperateDialogShown || isDoubleRewardCollected)
        {
            if (status == StatusStartNext)
            {
                StartNext();
                return;
            }
            // Declining counts as a skip only while nothing was collected. A player who has
            // watched the video gets neither the skip event nor the interstitial.
            if (status == StatusDecline && !isDoubleRewardCollected)
            {
                AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.DoubleCoinsSkip(Region));
                SetActive(doubleRewardSaperateDialog, false);
                GameConstants.ShowInterstitialOnGameSuccess(SuccessInterstitial);
            }
            Advance();
            return;
        }
        if (status is StatusNoOffer or StatusNoBikeNoOffer) Advance();
        else if (status == StatusStartNext) StartNext();
        else DoubleCoinsOffer();
    }

    private void DoubleCoinsOffer()
    {
        // levelDoubleCoin is worked out in ShowGameSuccessPanel, which has to run first. A level
        // worth 120 coins shows 240 here.
        SetText(doubleRewardPanel_CoinsText, Number(levelDoubleCoin));
        SetActive(levelcomp, false);
        // Set before the video check so that both outcomes count as an offer made.
        isDoubleRewardSaperateDialogShown = true;
        if (AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement))
        {
            SetActive(doubleRewardSaperateDialog, true);
            if (AdsManager.Instance.Alive()) AdsManager.HideBanner();
            AdsManager.ShowBanner(SuccessBanner);
            return;
        }
        // With no video there is nothing to offer, so an interstitial is asked for instead and the
        // level advances in the same press.
        GameConstants.ShowInterstitialOnGameSuccess(SuccessInterstitial);
        Advance();
    }

    /// <summary>
    /// Stores the raised level before choosing where to go, because StartNext reads the number back
    /// from the store. Finishing level 5 in REGION1 stores 6: if REGION2 is closed it is opened and
    /// its dialog shown, otherwise level 6 starts.
    /// </summary>
    private void Advance()
    {
        currentLevel++;
        Store.SetInt(ProgressKeys.Level, currentLevel);
        Store.Save();
        SetActive(loading, true);

        var region = GameConstants.selectedRegion;
        var (r1, r2, r3, r4) = (GameConstants.RegionEnum.REGION1, GameConstants.RegionEnum.REGION2, GameConstants.RegionEnum.REGION3, GameConstants.RegionEnum.REGION4);
        if (currentLevel >= 6 && region == r1 && !IsRegionOpen(r2))
        {
            int u = GameConstants.GetUnlockedLevelsOfRegion(r1);
            // The unlocked count of the region being left is carried over, so 6 open levels in
            // REGION1 give 6 in REGION2 and REGION3. The callback runs inside OpenRegion, after
            // the region's flag is set and before the save.
            OpenRegion(r2, () => { GameConstants.SetUnlockedLevelsOfRegion(r2, u); GameConstants.SetUnlockedLevelsOfRegion(r3, u); });
        }
        else if (currentLevel >= 8 && region == r2 && !IsRegionOpen(r3))
        {
            int u = GameConstants.GetUnlockedLevelsOfRegion(r2);
            // From REGION2 the count goes both back to REGION1 and on to REGION3. Opening REGION4
            // below carries no count.
            OpenRegion(r3, () => { GameConstants.SetUnlockedLevelsOfRegion(r1, u); GameConstants.SetUnlockedLevelsOfRegion(r3, u); });
        }
        else if (currentLevel >= 10 && region == r3 && !IsRegionOpen(r4)) OpenRegion(r4, null);
        else StartNext();
    }

    /// <summary>
    /// The enum member's name is the storage key, so renaming a region would lose its flag in
    /// existing saves. A missing key reads as 0, closed.
    /// </summary>
    private static bool IsRegionOpen(GameConstants.RegionEnum region) => Store.GetInt(region.ToString(), 0) == 1;

    private void OpenRegion(GameConstants.RegionEnum region, Action? counts)
    {
        lastRegionName = region.ToString();
        Store.SetInt(lastRegionName, 1);
        counts?.Invoke();
        Store.Save();

        GameObject? card = null;
        if (NewModeUnlockDialog.Alive())
        {
            // the dialog is still hidden here: its cards are found whether shown or not
            foreach (var mode in NewModeUnlockDialog.GetComponentsInChildren<Mode>(includeInactive: true))
            {
                // Leaves one card standing, the opened region's, and switches the others off.
                // Without a matching card, card stays null and the last SetActive does nothing.
                if (mode.region == region)
                {
                    mode.UnlockNow();
                    card = mode.gameObject;
                }
                else mode.gameObject.SetActive(false);
            }
        }
        if (AdsManager.HasAdServiceInstance) ShowBanner(OfferBanner);
        if (NewBikeAvailableBuyPanel.instance.Alive())
        {
            SetActive(NewBikeAvailableBuyPanel.instance.panelUI, false);
            SetActive(NewBikeAvailableBuyPanel.instance.panelUI2, false);
        }
        // Advance has put the loading screen up, but this path waits for the player and loads no
        // scene, so it comes down again.
        SetActive(loading, false);
        Store.Save();
        SetActive(NewModeUnlockDialog, true);
        SetActive(card, true);
    }

    /// <summary>Loads the level stored under "Level" in the selected region.</summary>
    private void StartNext()
    {
        // Region and StoredLevel are read live, so a caller that wants another level or region
        // must store it before this call.
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Start, LevelProgression);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.NextLevelStarted(Region, StoredLevel));
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.LevelStart(Region, StoredLevel));
        SceneManager.LoadScene(SceneNames.GamePlay(Region));
    }

    private void RegionSwitch()
    {
        if (string.IsNullOrEmpty(lastRegionName) || !Enum.TryParse(lastRegionName, out GameConstants.RegionEnum region))
        {
            Log.Warning("GameOver: no region was opened on this visit; there is no region to move to");
            return;
        }
        // Set before the event and the scene name below, which both read it through Region.
        GameConstants.selectedRegion = region;
        if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(levelCoin);
        // Only REGION2 starts again at level 1. A move to REGION3 or REGION4 keeps the level that
        // Advance stored.
        if (region == GameConstants.RegionEnum.REGION2)
        {
            Store.SetInt(ProgressKeys.Level, 1);
            Store.Save();
        }
        GameConstants.SetUnlockedLevels(GameConstants.GetUnlockedLevels() + 1);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.NextRegion(Region));
        SceneManager.LoadScene(SceneNames.GamePlay(Region));
    }

    /// <summary>The collected panel's Next.</summary>
    public void _DoubleRewardCollect_NextButton(int decisionIndex)
    {
        SetActive(rewardCollectedPanelObj, false);
        _NextButtonClick(decisionIndex);
    }

    /// <summary>Claims the double coins with a video; without one ready a new one is asked for and the player may press again.</summary>
    public void _CollectButtonClick()
    {
        // The tag is set before the video is shown, because Reward uses it to tell this video from
        // the fourth bike's.
        if (Video_Handler.Instance.Alive()) Video_Handler.Instance.Rwd_Value = Video_Handler.DoubleCoins;
        if (!AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement))
        {
            AdsManager.LoadRewardedVideo(AdsManager.RewardedPlacement);
            return;
        }
        AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
    }

    /// <summary>A watched video: pays the double coins when it was asked for them.</summary>
    public void Reward()
    {
        // Every completed rewarded video ends up here through OnRewardedVideoCompleted, so the tag
        // decides whether coins are due.
        if (!Video_Handler.Instance.Alive() || Video_Handler.Instance.Rwd_Value != Video_Handler.DoubleCoins) return;
        isDoubleRewardCollected = true;
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.DoubleCoinsSuccess(Region));
        SetActive(levelcomp, false);
        SetActive(rewardCollectedPanelObj, true);
        // The success panel has already paid levelCoin once, so adding it once more makes the
        // double. For 120 coins the wallet gains 240 in all, the number the count below runs to.
        if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(levelCoin);
        StartCoroutine(DoubleCoinSuccessCalculatorRoutine(DoubleCountSeconds, 2 * levelCoin));
    }

    public System.Collections.IEnumerator DoubleCoinSuccessCalculatorRoutine(float seconds, int score)
    {
        yield return new WaitForSeconds(DoubleCountDelay);
        float t0 = Time.time, nextSound = CountSoundInterval;
        if (audioSource.Alive() && coinCounterFinishAudio is not null) audioSource.PlayOneShot(coinCounterFinishAudio);
        while (Time.time - t0 < seconds)
        {
            yield return new WaitForSeconds(CountTick);
            // The label follows the elapsed share of the time, cut to a whole number: 0.5 of 2
            // seconds with a score of 240 shows 60.
            SetText(doubleCoinFinalText, Number((int)(score * ((Time.time - t0) / seconds))));
            if (Time.time > nextSound)
            {
                PlayCoinTick();
                nextSound = Time.time + CountSoundInterval;
            }
        }
        // The last pass can wake after the time is up and show slightly more than the score, so
        // the exact total is written at the end.
        SetText(doubleCoinFinalText, Number(score));
        if (DoubleCoinParticleTemplate.Alive()) Spawn(DoubleCoinParticleTemplate);
    }

    public void _SkipRegionClick() => AnalyticsWrapper.LogDesignEvent("UI_Navigation:GameOver:Skip:" + lastRegionName);

    public void restartButtonAction(GameObject? obj)
    {
        SetActive(loading, true);
        // currentLevel is read in Start and raised only by Advance, so a restart after a failure
        // stores the level just played.
        Store.SetInt(ProgressKeys.Level, currentLevel);
        Store.Save();
        if (AdsManager.HasAdServiceInstance) ShowBanner(OfferBanner);
        if (isLevelFailed) GameConstants.ShowInterstitialOnGameFail(FailInterstitial);
        // Training has a scene of its own and leaves before the restart events are logged.
        if (GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING)
        {
            SceneManager.LoadScene(SceneNames.GamePlayTraining);
            return;
        }
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.RestartedAll);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.Restarted(Region, StoredLevel));
        SceneManager.LoadScene(SceneNames.GamePlay(Region));
    }

    public void mainmeuButtonAction(GameObject? obj)
    {
        // These static flags outlive the scene, so they are cleared before the menu loads.
        BikeDynamicSettings.isStopBikeUpdate = false;
        GameConstants.levelCompleted = false;
        ShowBanner(MenuBanner);
        if (isLevelFailed) GameConstants.ShowInterstitialOnGameFail(FailInterstitial);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.ResultsMenu);
        SetActive(loading, true);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}
