/*
 * Runs a list of tutorial steps one at a time and stores a flag so that later runs skip them.
 * Start checks the flag and shows the current step; a coroutine then waits for the step's button,
 * lays the highlight over it and starts the pulse. The highlight shares the button's click list,
 * so a press leads through AdvanceFromHighlight to OnTurorialButtonClick, which completes the step
 * and shows the next. The step counter and isClicked are shared by all these paths.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The main menu's first-time tutorial: a pulsing highlight over one button at a time with a hint; pressing
/// the highlight does the button's own action and moves on. The first click-through marks it done for good.
/// </summary>
public sealed class MainMenuFTUE : Behaviour
{
    public const float ClickGuardSeconds = 0.8f;

    /// <summary>
    /// Both the key of the stored flag and the stem of the progress event's name, "FTUE0" by
    /// default; a changed value no longer finds a flag saved under the old one.
    /// </summary>
    public string FTUEName = "FTUE";
    public FTUE_Element[] elements = [];
    public static MainMenuFTUE? instance;
    public Image? tutorialImage;
    public Text? tutorialText;
    public GameObject? tutorialPanel;
    public GameObject? Scope, Slider;
    /// <summary>
    /// Index into elements of the step on show; once it reaches elements.Length no further step is
    /// shown.
    /// </summary>
    public int tutorialButtonCounter;
    /// <summary>
    /// While true, presses do not advance the tutorial. WaitfornextTask clears it after a press.
    /// </summary>
    public bool isClicked;
    public SceneEvent FireEvent = new();

    private Sequence? pulse;

    protected override void Awake() => Time.timeScale = 1f;

    protected override void Start()
    {
        Time.timeScale = 1f;
        instance = this;
        if (KeyValueStore.Current.GetInt(FTUEName, 0) != 0)
        {
            // No coroutine is started to clear this, so the tutorial stays closed while the
            // buttons keep working.
            isClicked = true;
            return;
        }
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Start, FTUEName + "0", 0);
        if (tutorialButtonCounter < elements.Length) ShowStep(tutorialButtonCounter);
    }

    /// <summary>
    /// The step's show event fires at once, while the highlight waits out its delay: an
    /// expectedDelay of 1 puts it at least 1.5 seconds later.
    /// </summary>
    private void ShowStep(int index)
    {
        var e = elements[index];
        StartCoroutine(StartTutorial(e.hint, e.targetBtn, e.expectedDelay));
        e.onShowTutorialOfMe.Invoke();
    }

    public System.Collections.IEnumerator StartTutorial(string tutorialName, RectTransform? targetTransform, float startDelay)
    {
        yield return new WaitForSeconds(startDelay + 0.5f);
        // a step waits for its button to be on screen (the player may be on another screen meanwhile)
        if (targetTransform.Alive()) yield return new WaitUntil(() => !targetTransform.Alive() || targetTransform.gameObject.activeInHierarchy);
        if (tutorialText.Alive())
        {
            tutorialText.gameObject.SetActive(false);
            tutorialText.text = tutorialName;
        }
        if (!tutorialImage.Alive()) yield break;
        var highlight = tutorialImage.rectTransform;
        if (targetTransform.Alive())
        {
            // The pivot goes first because the position places the pivot: with differing pivots
            // the highlight would lie beside the button.
            highlight.pivot = targetTransform.pivot;
            highlight.transform.position = targetTransform.transform.position;
            highlight.sizeDelta = targetTransform.size;
        }
        var highlightButton = tutorialImage.GetComponent<Button>();
        if (highlightButton.Alive())
        {
            if (targetTransform.Alive() && targetTransform.GetComponent<Button>() is { } target)
            {
                // the same list: the target button now also leads the tutorial on
                highlightButton.onClick = target.onClick;
                if (target.GetComponent<Image>() is { } picture)
                {
                    tutorialImage.sprite = picture.sprite;
                    tutorialImage.type = picture.type;
                    tutorialImage.pixelsPerUnitMultiplier = picture.pixelsPerUnitMultiplier;
                }
            }
            // Must follow the swap of lists, or the listener would stay behind on the discarded
            // one.
            highlightButton.onClick.AddListener(AdvanceFromHighlight);
        }
        if (tutorialPanel.Alive()) tutorialPanel.SetActive(true);
        if (targetTransform.Alive()) CreateSequenceTween(highlight, targetTransform, 0.3f);
    }

    private void AdvanceFromHighlight()
    {
        if (tutorialPanel.Alive()) tutorialPanel.SetActive(false);
        OnTurorialButtonClick();
    }

    public void CreateSequenceTween(RectTransform t, RectTransform toMoveTransform, float timeToComplete)
    {
        // The previous step's pulse loops 10000 times and would otherwise fight this one over the
        // scale.
        pulse?.Kill();
        t.transform.localScale = new Vector3(1.12f, 1.12f, 1f);
        pulse = Tweens.Sequence()
            .Append(t.transform.TweenMove(toMoveTransform.transform.position, timeToComplete))
            .AppendCallback(ShowTutorialText)
            .Append(t.transform.TweenScale(Vector3.One, timeToComplete))
            .Append(t.transform.TweenScale(new Vector3(1.08f, 1.08f, 1f), 1f).SetLoops(10000, LoopType.Yoyo).SetEase(Ease.Linear));
    }

    public void ShowTutorialText()
    {
        if (tutorialText.Alive()) tutorialText.gameObject.SetActive(true);
    }

    /// <summary>
    /// The flag is saved on the first accepted press, even with steps left: those still show in
    /// this run, but not in the next.
    /// </summary>
    public void OnTurorialButtonClick()
    {
        if (isClicked) return;
        if (tutorialButtonCounter < elements.Length) elements[tutorialButtonCounter].onCompleteTutorialOfMe.Invoke();
        isClicked = true;
        tutorialButtonCounter++;
        StartCoroutine(WaitfornextTask());
        if (tutorialButtonCounter < elements.Length) ShowStep(tutorialButtonCounter);
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Complete, FTUEName + "0", 0);
        KeyValueStore.Current.SetInt(FTUEName, 1);
        KeyValueStore.Current.Save();
    }

    public System.Collections.IEnumerator WaitfornextTask()
    {
        yield return new WaitForSeconds(ClickGuardSeconds);
        isClicked = false;
    }

    public void UnlockWeaponTutorial()
    {
        if (isClicked) return;
        isClicked = true;
        // Only moves the counter, showing nothing; the next accepted press completes element 7, if
        // there is one, and moves to 8.
        tutorialButtonCounter = 7;
        StartCoroutine(WaitfornextTask());
    }

    public void Fire()
    {
        // The comparison is strict: a slider at exactly 10 does not fire.
        if (Scope.Alive() && Scope.activeInHierarchy && Slider.Alive() && Slider.GetComponent<Slider>() is { } s && s.value > 10f)
            FireEvent.Invoke();
    }
}
