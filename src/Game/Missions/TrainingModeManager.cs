/*
 * Runs the training ride as a chain of timed steps. Update counts levelTime down in game time
 * until it drops below zero, then sets isTrainingComplete and starts Completion, which opens the
 * reward panel and starts CountCoins. Nothing moves on by itself after the count: the panel's
 * button has to call _StartNextLevel, which stores the result, selects the region and lets
 * NextLevel load its scene. The delays are coroutine waits, so this component has to stay active
 * through the whole chain.
 */
using System.Collections;
using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The timed training ride: the health bar is hidden, the time counts down on a label, then an ending text
/// and a reward panel that counts 1000 coins up on screen (none go to the wallet). Its button stores the ride
/// as completed and opens region 1 at its first level.
/// </summary>
public sealed class TrainingModeManager : Behaviour
{
    public const int RewardCoins = 1000;
    public const float CountSeconds = 3f;
    /// <summary>Training is one level object.</summary>
    public const int TrainingLevels = 1;

    public float levelTime = 90f;
    public GameObject? mobileControls;
    public Text? timeText;
    public AudioSource? audioSource;
    public GameObject? rewardPanelObj;
    public Text? doubleCoinFinalText;
    public GameObject? DoubleCoinParticleTemplate;
    public AudioClip? coinCounterFinishAudio;
    public float minutes, seconds, hours;
    public GameObject?[] gameEndingText = [];
    public bool isTrainingComplete;
    public int selectedEndingText;
    /// <summary>Coin ticks played so far (each at least 0.1 s apart).</summary>
    public int ticks;

    protected override void Start()
    {
        GameConstants.levelCompleted = false;
        StartCoroutine(HideHealth());
    }

    /// <summary>
    /// Searches once, a second after the start, and deactivates the whole object carrying
    /// BikeHealth, so whatever else sits on that object goes with it.
    /// </summary>
    private static IEnumerator HideHealth()
    {
        yield return new WaitForSeconds(1f);
        var health = FindObjectOfType<BikeHealth>();
        if (health.Alive()) health!.gameObject.SetActive(false);
    }

    /// <summary>The number of levels of the selected region; training (and anything past the five regions) has one.</summary>
    public static int CheckLevelCount()
    {
        // The region's enum value is used as an index, so it is checked against both ends of the
        // array before the lookup.
        int r = (int)GameConstants.selectedRegion;
        return r >= 0 && r < GameConstants.levelCount.Length ? GameConstants.levelCount[r] : TrainingLevels;
    }

    /// <summary>
    /// Minutes and hours are the whole time in that unit, fractions included, while seconds is only
    /// the remainder: 90 gives 1.5, 0.025 and 30.
    /// </summary>
    public void calculateTimeValeus()
    {
        minutes = levelTime / 60f;
        hours = levelTime / 3600f;
        seconds = levelTime % 60f;
    }

    /// <summary>The label's text: minutes always shown, both parts two digits when below 10.</summary>
    public static string Format(float time)
    {
        // The casts below cut fractions off: 90 gives m = 1.5 and s = 30, so "01:30". The last
        // frame's time just under zero, such as -0.01, still reads "00:00".
        float m = time / 60f, h = time / 3600f, s = time % 60f;
        var c = CultureInfo.InvariantCulture;
        string text = "";
        if (h > 1f) text += ((int)h).ToString(c) + ":";
        text += (m < 10f ? "0" : "") + ((int)m).ToString(c) + ":";
        text += (s < 10f ? "0" : "") + ((int)s).ToString(c);
        return text;
    }

    protected override void Update()
    {
        // Stops the countdown for good, so the ending text and Completion are started only once.
        if (isTrainingComplete) return;
        levelTime -= Time.deltaTime;
        calculateTimeValeus();
        if (timeText.Alive()) timeText!.text = Format(levelTime);
        if (levelTime < 0f)
        {
            selectedEndingText = 0;
            if (gameEndingText.Length > 0 && gameEndingText[0].Alive()) gameEndingText[0]!.SetActive(true);
            Log.Info("Tutorial Complete");
            isTrainingComplete = true;
            StartCoroutine(Completion());
        }
    }

    private IEnumerator Completion()
    {
        yield return new WaitForSeconds(4f);
        // The count holds for 0.4 s before its first figure, so the panel opened on the next line
        // is already showing by then.
        StartCoroutine(CountCoins(CountSeconds, RewardCoins));
        if (rewardPanelObj.Alive()) rewardPanelObj!.SetActive(true);
    }

    private IEnumerator CountCoins(float duration, int total)
    {
        // The assigned object wins over the shared MobileControls instance; with neither alive,
        // nothing is hidden and the count still runs.
        var controls = mobileControls.Alive() ? mobileControls : MobileControls.instance.Alive() ? MobileControls.instance!.gameObject : null;
        if (controls.Alive()) controls!.SetActive(false);
        yield return new WaitForSeconds(0.4f);
        float t0 = Time.time;
        if (audioSource.Alive() && coinCounterFinishAudio is not null) audioSource!.PlayOneShot(coinCounterFinishAudio);
        float nextTick = Time.time;
        var wait = new WaitForSeconds(0.01f);
        while (Time.time - t0 < duration)
        {
            yield return wait;
            // The figure follows elapsed time, not the number of passes, so frame rate does not
            // change the pace: 1.5 s of 3 s gives 500. A last wait ending at 3.03 s would give
            // 1010, hence the cap at the total.
            int figure = (int)(total * (Time.time - t0) / duration);
            if (doubleCoinFinalText.Alive()) doubleCoinFinalText!.text = Math.Min(figure, total).ToString(CultureInfo.InvariantCulture);
            // The loop may pass far more often than every 0.1 s; this gate spaces out the sounds.
            // The tick is counted even without an audio source.
            if (Time.time > nextTick)
            {
                if (audioSource.Alive()) audioSource!.Play();
                ticks++;
                nextTick = Time.time + 0.1f;
            }
        }
        // Written outside the loop so the label ends on the total even for a duration of zero,
        // when the loop body never runs.
        if (doubleCoinFinalText.Alive()) doubleCoinFinalText!.text = total.ToString(CultureInfo.InvariantCulture);
        if (DoubleCoinParticleTemplate.Alive())
        {
            var copy = Instantiate(DoubleCoinParticleTemplate!, DoubleCoinParticleTemplate!.transform.parent, false);
            // A copy is shown and the template left as it is; the copy then takes over the
            // template's world position and local scale.
            copy.SetActive(true);
            copy.transform.position = DoubleCoinParticleTemplate.transform.position;
            copy.transform.localScale = DoubleCoinParticleTemplate.transform.localScale;
        }
    }

    /// <summary>The reward panel's button.</summary>
    public void _StartNextLevel()
    {
        if (rewardPanelObj.Alive()) rewardPanelObj!.SetActive(false);
        GameConstants.levelCompleted = true;
        KeyValueStore.Current.SetString(ProgressKeys.LevelState, ProgressKeys.StateComplete);
        KeyValueStore.Current.Save();
        KeyValueStore.Current.SetInt(ProgressKeys.Level, 0);
        // Has to be set before NextLevel runs, since that routine reads the region after its 2 s
        // wait to choose the scene.
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        StartCoroutine(NextLevel());
    }

    private static IEnumerator NextLevel()
    {
        yield return new WaitForSeconds(2f);
        MissionScenes.Load(SceneNames.GamePlay(GameConstants.selectedRegion));
    }
}
