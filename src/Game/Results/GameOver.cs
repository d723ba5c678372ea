/*
 * Start drives the screen: it counts the play, reads the stored level and its end state, and runs
 * FailureBranch or SuccessBranch. A win is settled in ShowGameSuccessPanel, which runs at once or
 * waits for a button on a gift, offer or rate dialog. That method works out levelCoin and
 * levelDoubleCoin, which the double-coins code reads later, and starts three coroutines that only
 * animate amounts already settled. Progress lives in the shared key-value store, while the fields
 * hold this visit's state. The ad subscription lasts from OnEnable to OnDisable and feeds Reward.
 */
using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The results screen: reads how the level ended, shows the failure panel or one first presentation of a
/// win (a bike gift, a bike offer for a video, the rate prompt or the success panel), pays the level's coins
/// and score, unlocks the next level, counts the coins up and pops the stars in. The bike offers, the rate
/// dialog's buttons and the ways off the screen are in the other parts of this class.
/// </summary>
public sealed partial class GameOver : Behaviour
{
    public const string AchievementId = "1";
    public const string LeaderboardId = "1";
    public const int ScorePerLevel = 100;
    /// <summary>
    /// Numbers passed to the ad calls. 4 is the success banner but the failure interstitial, and 5
    /// the reverse, so banner and interstitial constants cannot stand in for each other.
    /// </summary>
    public const int FailureBanner = 5;
    public const int SuccessBanner = 4;
    public const int OfferBanner = 7;
    public const int MenuBanner = 1;
    public const int SuccessInterstitial = 5;
    public const int FailInterstitial = 4;

    /// <summary>
    /// All times are in seconds. Three stars appear at about 1.5, 1.75 and 2 after the success
    /// panel opens, and the coin counts run from 3.5 to about 5.5, once the stars are in.
    /// </summary>
    public const float StarsDelay = 1.5f;
    public const float StarInterval = 0.25f;
    public const float CountDelay = 3.5f;
    public const float CountDuration = 2f;
    public const float CountTick = 0.01f;
    public const float CountSoundInterval = 0.02f;

    public AudioSource? audioSource;
    public GameObject? panel;
    public GameObject? next;
    public GameObject? restart;
    public GameObject? levelcomp;
    public GameObject? gameov;
    public GameObject? chaseFailedObj;
    public Text? coinsBuy;
    public Text? timeValue;
    public Text? timeCash;
    public Text? levelValue;
    public Text? levelCash;
    public Text? totalDoubleCoinCash;
    public Text? totalLevelCash;
    /// <summary>
    /// Both tables are read at level minus 1, so level 3 pays levelSuccessCash[2] +
    /// levelSuccessTimeCash[2]. They need matching entries for a level to be paid.
    /// </summary>
    public int[] levelSuccessCash = [];
    public int[] levelSuccessTimeCash = [];
    public int currentLevel;
    public GameObject[] starsTemplates = [];
    public int dummyStarCount = 1;
    public int tempMaxLevel;
    /// <summary>
    /// For display only. Reward adds levelCoin to the wallet, not this sum.
    /// </summary>
    public int levelDoubleCoin;
    public bool isLevelFailed;
    public int levelCoin;

    /// <summary>Shown over the award total when its count ends: coins flying into the wallet (presentation only).</summary>
    public GameObject? coinBurstTemplate;

    /// <summary>The rate prompt stands in for the success presentation; closing the dialog runs it.</summary>
    public bool rateDialogLeadsToSuccess;

    private static KeyValueStore Store => KeyValueStore.Current;
    private static GameConstants.RegionEnum Region => GameConstants.selectedRegion;
    /// <summary>
    /// Read from the store on each use, so it changes as soon as Advance stores the next level.
    /// With nothing stored it is 0.
    /// </summary>
    private static int StoredLevel => Store.GetInt(ProgressKeys.Level, 0);
    private static string LevelProgression => AnalyticsEvents.Progression(Region, StoredLevel);

    /// <summary>
    /// The invariant culture keeps numbers in the same form whatever the device's language.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (VirtualCurrency.instance.Alive())
        {
            // the wallet on screen follows every payment of this visit
            VirtualCurrency.instance.virtualCurrencyText = coinsBuy;
            VirtualCurrency.instance.UpdateVirtualCurrencyText();
        }
        SetText(timeValue, "");
        SetText(levelCash, "");
        SetText(totalDoubleCoinCash, "");
        SetText(totalLevelCash, "");
        SetText(levelValue, "");
        // Counts wins and losses alike. The two branches raise their own counters on top of this
        // one.
        Store.SetInt(GameConstants.totalPlayCountPref, Store.GetInt(GameConstants.totalPlayCountPref, 0) + 1);
        calculateTimeValeus();
        currentLevel = Store.GetInt(ProgressKeys.Level, 0);
        SetActive(next, false);
        if (RateusDialog.instance.Alive()) RateusDialog.instance.SetActive(false);
        GameConstants.alreadyRevived = false;
        SetActive(levelcomp, false);

        string state = Store.GetString(ProgressKeys.LevelState, "");
        // Any value but the complete one is handled as a failure, and so is a missing state, which
        // reads as empty.
        if (state != ProgressKeys.StateComplete) FailureBranch(state);
        else SuccessBranch();

        // The static outcome flags are cleared for the next ride. The screen keeps its own
        // isLevelFailed, which the Restart and Main menu buttons read later.
        GameConstants.levelCompleted = false;
        GameConstants.isLevelFailed = false;
        // The failure path has no save of its own, so this call is what keeps its raised counters.
        Store.Save();
    }

    private void FailureBranch(string state)
    {
        Store.SetInt(GameConstants.failPlayCountPref, Store.GetInt(GameConstants.failPlayCountPref, 0) + 1);
        isLevelFailed = true;
        if (AdsManager.HasAdServiceInstance) ShowBanner(FailureBanner);
        SetActive(gameov, true);
        SetActive(levelcomp, false);
        SetActive(panel, true);
        // Next is not offered after a failure, so Restart moves into its place.
        if (restart.Alive() && next.Alive()) restart.transform.position = next.transform.position;
        SetActive(next, false);
        if (state == ProgressKeys.StateFailChase)
        {
            AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.ChaseFailed(Region, StoredLevel));
            SetActive(chaseFailedObj, true);
        }
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.UiLevelFailed);
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Fail, LevelProgression);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.LevelFailed(Region, StoredLevel));
    }

    private void SuccessBranch()
    {
        Store.SetInt(GameConstants.successPlayCountPref, Store.GetInt(GameConstants.successPlayCountPref, 0) + 1);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.UiLevelComplete);
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Complete, LevelProgression);
        AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.LevelComplete(Region, StoredLevel));
        SetActive(gameov, false);

        // The tests below need the count as it stood before this win, and ShowGameSuccessPanel may
        // raise it, so it is read first. A first win of level 2 finds 2 open levels and level 2.
        int unlocked = GameConstants.GetUnlockedLevels();
        int level = Store.GetInt(ProgressKeys.Level, 0);
        if (unlocked == 1 && level == 1 && Store.GetInt(ProgressKeys.BikeKey(2), 0) != 1) GiveSecondBike();
        else if (unlocked == 2 && level == 2 && Store.GetInt(ProgressKeys.BikeKey(3), 0) != 1) GiveThirdBike();
        else if (unlocked == 3 && level == 3)
        {
            // This case comes ahead of the rate prompt. With 3 levels open a win of level 3 leads
            // to the bike or the success panel; the prompt at level 3 needs another count, such as
            // a replay with 5 open.
            if (Store.GetInt(ProgressKeys.BikeKey(4), 0) != 1 && AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement)) OfferFourthBike();
            else
            {
                SetActive(panel, true);
                ShowGameSuccessPanel();
            }
        }
        else if (Store.GetString(ProgressKeys.RateUs, "") != RatedValue && (level == 6 || level == 3))
        {
            AdsManager.HideBanner();
            // Raised before the dialog opens, so whichever review button closes it,
            // RateDialogClosed finds the presentation still owed. Nothing has been paid at this
            // point.
            rateDialogLeadsToSuccess = true;
            if (RateusDialog.instance.Alive()) RateusDialog.instance.SetActive(true);
        }
        else ShowGameSuccessPanel();
        UnlockAchievement();
    }

    /// <summary>The success presentation: pays the level (again on every run), unlocks the next level and starts the counts and stars.</summary>
    public void ShowGameSuccessPanel()
    {
        SetActive(levelcomp, true);
        SetActive(next, true);
        int a = Math.Max(1, Store.GetInt(ProgressKeys.Level, 0)); // a stored level below 1 pays as level 1
        tempMaxLevel = a;
        if (a > levelSuccessCash.Length - 1)
        {
            tempMaxLevel = levelSuccessCash.Length;
            a = levelSuccessCash.Length - 1;
        }
        ShowBanner(SuccessBanner);
        // Catches a cash table with fewer than two entries, where a has dropped to 0 or -1, and a
        // time table too short for the level. Only the payment is dropped: the unlock and the
        // score below still happen.
        if (a < 1 || levelSuccessTimeCash.Length < a)
        {
            Log.Warning($"GameOver: the coin tables ({levelSuccessCash.Length} and {levelSuccessTimeCash.Length} entries) have no entry for level {a}; nothing is paid");
            levelCoin = 0;
        }
        else levelCoin = levelSuccessCash[a - 1] + levelSuccessTimeCash[a - 1];
        levelDoubleCoin = 2 * levelCoin;
        SetText(levelValue, Number(tempMaxLevel));
        // The coins are in the wallet before any count starts, so leaving in the middle of the
        // animation loses none of them.
        if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(levelCoin);
        if (a >= 1 && levelSuccessTimeCash.Length >= a)
        {
            SetText(levelCash, Number(levelSuccessCash[a - 1]));
            SetText(timeCash, Number(levelSuccessTimeCash[a - 1]));
        }
        if (VirtualCurrency.instance.Alive()) SetText(coinsBuy, Number(VirtualCurrency.instance.GetCurrency()));

        StartCoroutine(CalculateDoubleCoinScore(levelDoubleCoin));
        StartCoroutine(CalculateTotalScore(levelCoin));
        StartCoroutine(ShowStars(dummyStarCount));

        int total = GameConstants.GetTotalLevels();
        // There is no next level to go to from here, so Restart takes the place of Next.
        if (a == total)
        {
            if (restart.Alive() && next.Alive()) restart.transform.position = next.transform.position;
            SetActive(next, false);
        }
        int unlocked = GameConstants.GetUnlockedLevels();
        // Only winning the newest open level opens another. With 5 open, level 5 makes it 6, while
        // a replay of level 3 changes nothing. A second run on the same visit finds 6 and leaves
        // it, and the count stops at the total.
        if (a == unlocked && unlocked < total) GameConstants.SetUnlockedLevels(unlocked + 1);
        GameConstants.KeepFirstRegionsLevel();
        SetActive(gameov, false);

        // The score is a running total that grows by 100 on each run, and the leaderboard is sent
        // that total.
        int score = Store.GetInt(ProgressKeys.Score, 0) + ScorePerLevel;
        Store.SetInt(ProgressKeys.Score, score);
        if (GameServicesScript.instance.Alive()) GameServicesScript.instance.AddScoreToLeaderboard(LeaderboardId, score);
        Store.Save();
    }

    /// <summary>The ride's time as the screen has always shown it: minutes with one leading 0 and never wrapped at an hour.</summary>
    public static string TimeText(float t)
    {
        // m and h are not reduced to their remainders. 75 seconds give 01:15, and 3725 seconds
        // give h 1.03, m 62.08 and s 5, shown as 1:062:05.
        float s = t % 60f, m = t / 60f, h = m / 60f;
        string text = "";
        if (h > 1f) text = Number((int)h) + ":";
        text += m > 1f ? "0" + Number((int)m) + ":" : "00:";
        text += s < 10f ? "0" + Number((int)s) : Number((int)s);
        return text;
    }

    public void calculateTimeValeus() => SetText(timeValue, TimeText(GameConstants.levelTime));

    public System.Collections.IEnumerator ShowStars(int starsCount)
    {
        yield return new WaitForSeconds(StarsDelay);
        PlaySound(SoundManager.instance.Alive() ? SoundManager.instance.positiveSound1 : null);
        for (int i = 0; i < starsCount && i < starsTemplates.Length; i++)
        {
            var template = starsTemplates[i];
            // Checked on every turn because the scene can change during the waits. A missing
            // template or panel ends the whole sequence, not just this star.
            if (!template.Alive() || !levelcomp.Alive()) yield break;
            var star = Instantiate(template, levelcomp.transform);
            // The copy hangs under levelcomp, so scale and position are taken from the template to
            // make it land where the template stands. It is switched on last, already in place.
            star.transform.localScale = template.transform.localScale;
            star.transform.position = template.transform.position;
            star.SetActive(true);
            yield return new WaitForSeconds(StarInterval);
        }
    }

    /// <summary>
    /// Runs beside the doubled count with the same timing. Only this one sets off the coin burst,
    /// so the coins fly once.
    /// </summary>
    public System.Collections.IEnumerator CalculateTotalScore(int score) => CountUp(totalLevelCash, score, burst: true);

    public System.Collections.IEnumerator CalculateDoubleCoinScore(int score) => CountUp(totalDoubleCoinCash, score, burst: false);

    private System.Collections.IEnumerator CountUp(Text? label, int score, bool burst)
    {
        yield return new WaitForSeconds(CountDelay);
        float t0 = Time.time, nextSound = CountSoundInterval;
        while (Time.time - t0 < CountDuration)
        {
            yield return new WaitForSeconds(CountTick);
            // Linear in time and cut to a whole number: a score of 300 shows 75 after 0.5 of the 2
            // seconds.
            SetText(label, Number((int)(score * ((Time.time - t0) / CountDuration))));
            // Spaces the coin sounds more than 0.02 seconds apart, although the label may change
            // more often.
            if (Time.time > nextSound)
            {
                PlayCoinTick();
                nextSound = Time.time + CountSoundInterval;
            }
        }
        // The loop ends on time and not on the number reached, so the exact score is written last.
        SetText(label, Number(score));
        // If the label has been hidden by now, the burst is left out and no coins fly over
        // whatever replaced it.
        if (burst && coinBurstTemplate.Alive() && label.Alive() && label.gameObject.activeInHierarchy) Spawn(coinBurstTemplate);
    }

    /// <summary>The achievement for playing through the first ten levels.</summary>
    public void UnlockAchievement()
    {
        int unlocked = GameConstants.GetUnlockedLevels();
        if (unlocked >= 1 && unlocked <= 10 && GameServicesScript.instance.Alive()) GameServicesScript.instance.UnlockAchievement(AchievementId);
    }

    public void ShowRectangleBanner()
    {
        if (AdsManager.HasAdServiceInstance) ShowBanner(SuccessBanner);
    }

    public void ReportAnalytics(string analyticsToShow) => AnalyticsWrapper.LogDesignEvent(analyticsToShow);

    protected override void Update()
    {
        // The flag is polled each frame, so the panel's text changes as soon as it turns true,
        // replacing the offer's wording.
        if (GameConstants.isBikeUnlockedOnRewardedVideo) SetText(unlockPanelText, "Bike Unlocked");
    }

    protected override void OnEnable()
    {
        // The service is kept in a field so that OnDisable unsubscribes from the same object, even
        // if AdService.Current has changed in between.
        subscribedAds = AdService.Current;
        if (subscribedAds is not null) subscribedAds.RewardedVideoCompleted += OnRewardedVideoCompleted;
    }

    protected override void OnDisable()
    {
        if (subscribedAds is not null)
        {
            subscribedAds.RewardedVideoCompleted -= OnRewardedVideoCompleted;
            AdsManager.HideBanner();
        }
        subscribedAds = null;
    }

    protected override void OnDestroy() => AdsManager.HideBanner();

    [NonSerialized] private IAdService? subscribedAds;

    /// <summary>
    /// The placement is not looked at. Reward decides from Rwd_Value whether this video pays.
    /// </summary>
    private void OnRewardedVideoCompleted(int placement) => Reward();

    // ---- small helpers

    /// <summary>Hide the banner, then show placement <paramref name="placement"/>: one banner at a time.</summary>
    private static void ShowBanner(int placement)
    {
        AdsManager.HideBanner();
        AdsManager.ShowBanner(placement);
    }

    /// <summary>
    /// Missing objects are passed over here and in SetText, so a scene may leave such fields unset
    /// without stopping the flow.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Alive()) go.SetActive(active);
    }

    private static void SetText(Text? label, string text)
    {
        if (label.Alive()) label.text = text;
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null && SoundManager.instance.Alive()) SoundManager.instance.PlaySound(clip);
    }

    private static void PlayCoinTick() => PlaySound(SoundManager.instance.Alive() ? SoundManager.instance.coinSound1 : null);

    /// <summary>A copy of a template where the template stands, at its scale.</summary>
    private static GameObject Spawn(GameObject template)
    {
        var copy = Instantiate(template, template.transform.parent);
        copy.SetActive(true);
        copy.transform.position = template.transform.position;
        copy.transform.localScale = template.transform.localScale;
        return copy;
    }
}
