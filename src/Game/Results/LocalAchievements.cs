/*
 * Counts steps towards achievements, keeps the list in the save file, and shows both the list and
 * the completion banner from one object. That object is inactive between uses: opening the list or
 * raising a banner activates it, and OnEnable then takes the saved list and rebuilds the rows.
 * UnlockAchievement finds matching records, saves one that completes and passes its index to
 * ShowAchievement, whose timer ends in DisablePanel. Because activation can replace
 * achievementsInfo, a change that must survive it has to be saved first.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The game's own achievements: steps counted towards targets, a banner when one completes, the list with
/// ticks. The list lives in the save file; the scene's list is written there on the first opening.
/// One per process, kept across scene loads.
/// </summary>
public sealed class LocalAchievements : Behaviour
{
    public static LocalAchievements? instance;

    public const float BannerSeconds = 4.5f;

    public AchievementsInfo[] achievementsInfo = [];
    public GameObject? achievementEntryTemplate;
    public Transform? achievementEntryParent;
    public GameObject? achievementNotification;
    public GameObject? bgPanel;
    public Text? achievementText;
    /// <summary>Where the banner stands over a level: below the timer and the hint line, which it must not hide.</summary>
    public Vector2 bannerPositionInLevel = new(0f, -236f);

    [NonSerialized] private Vector2? bannerPositionInMenu;

    /// <summary>
    /// The first live instance stays through scene loads and a later copy removes itself. The Alive
    /// test also lets a new object take over once the old one has been destroyed.
    /// </summary>
    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        else if (instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Start comes after OnEnable, so the list is already loaded when the object switches itself
    /// off, and steps can be counted while it is inactive.
    /// </summary>
    protected override void Start() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        // A duplicate that Awake is discarding must not reload or write the list.
        if (instance != this) return;
        var save = SaveFile.Current;
        if (save.Exists(ProgressKeys.AchievementsEntry) && save.Load(ProgressKeys.AchievementsEntry, SaveFileJson.Default.AchievementsInfoArray) is { } saved)
            achievementsInfo = saved;
        else SaveAchievements();

        if (achievementEntryParent.Alive())
            for (int i = achievementEntryParent.childCount - 1; i >= 0; i--)
            {
                var row = achievementEntryParent.GetChild(i).gameObject;
                // Hidden first, so the old row is off the screen whenever its destruction takes
                // effect.
                row.SetActive(false);
                Destroy(row);
            }
        if (achievementNotification.Alive()) achievementNotification.SetActive(false);

        if (!achievementEntryTemplate.Alive() || !achievementEntryParent.Alive()) return;
        foreach (var record in achievementsInfo)
        {
            var row = Instantiate(achievementEntryTemplate, achievementEntryParent);
            row.SetActive(true);
            var entry = row.GetComponent<AchievementsEntry>();
            if (entry is null) continue;
            if (entry.achievementName.Alive()) entry.achievementName.text = record.achievementsName;
            if (entry.achievementDescription.Alive()) entry.achievementDescription.text = record.achievementsDescription;
            if (entry.tick.Alive()) entry.tick.gameObject.SetActive(record.status);
        }
    }

    /// <summary>Counts a step for every record with this identifier; a record that reaches its target completes.</summary>
    public void UnlockAchievement(string id)
    {
        for (int k = 0; k < achievementsInfo.Length; k++)
        {
            var a = achievementsInfo[k];
            if (!string.Equals(a.achievementId, id, StringComparison.Ordinal)) continue;
            a.currentStep++;
            // Equality makes completion a single event: with stepsToUnlock 3 and a count from
            // zero, two calls just count, the third completes, and a fourth makes the count 4 and
            // passes by.
            if (a.currentStep == a.stepsToUnlock && !a.status)
            {
                a.status = true;
                // Saved before showing, since the activation in ShowAchievement may reload the
                // list and would drop an unsaved status.
                SaveAchievements();
                ShowAchievement(k);
            }
        }
    }

    public void ShowAchievement(int id)
    {
        // Here id is a position in achievementsInfo, not the text identifier UnlockAchievement
        // takes; a position out of range is ignored.
        if (id < 0 || id >= achievementsInfo.Length) return;
        string name = achievementsInfo[id].achievementsName;
        gameObject.SetActive(true);
        // the activation may have replaced the list with the saved one
        if (id < achievementsInfo.Length) name = achievementsInfo[id].achievementsName;
        if (achievementText.Alive()) achievementText.text = name;
        if (achievementNotification.Alive())
        {
            PlaceBanner(achievementNotification!);
            achievementNotification!.SetActive(true);
        }
        // A second banner restarts the countdown: raised 3 s after the first, it gets its full 4.5
        // s instead of vanishing after 1.5 s.
        CancelInvoke(DisablePanel);
        Invoke(DisablePanel, BannerSeconds);
    }

    private void PlaceBanner(GameObject banner)
    {
        var rt = banner.GetComponent<RectTransform>();
        if (rt is null) return;
        // Keeps the scene's own position before the first move overwrites it, so the menu
        // placement can be restored after a level.
        bannerPositionInMenu ??= rt.anchoredPosition;
        rt.anchoredPosition = Level.Instance.Alive() ? bannerPositionInLevel : bannerPositionInMenu.Value;
    }

    public void DisablePanel()
    {
        if (achievementNotification.Alive()) achievementNotification.SetActive(false);
        gameObject.SetActive(false);
    }

    public void SaveAchievements() => SaveFile.Current.Save(ProgressKeys.AchievementsEntry, achievementsInfo, SaveFileJson.Default.AchievementsInfoArray);

    public void OnAchievementButtonClicked()
    {
        if (bgPanel.Alive()) bgPanel.SetActive(true);
        gameObject.SetActive(true);
    }

    public void OnCrossPressed()
    {
        if (bgPanel.Alive()) bgPanel.SetActive(false);
        gameObject.SetActive(false);
    }
}
