/*
 * Runs the rating prompt from a row of stars, a comment text and two buttons that share one place
 * in the flow. Enabling it lights the whole row and offers the review button; each touch then goes
 * through _OnPointerEnter, which relights the row and picks the comment and the button.
 * ShowHideStars does the lighting for the touch, the opening and the timed reveal alike.
 * References that are missing in the scene are skipped.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Asks for a rating: touching a star lights that many, shows its comment and offers the review button for
/// four or five stars or a thanks button for fewer.
/// </summary>
public sealed class RateusDialog : Behaviour
{
    /// <summary>
    /// Counted in stars, not in the zero-based index: index 3 is the fourth star and the first to
    /// bring the review button.
    /// </summary>
    public const int ReviewFrom = 4;
    public const float StarRevealInterval = 0.05f;

    public static RateusDialog? instance;

    public GameObject? panel;
    public GameObject? reviewButton;
    public GameObject? thanksButton;
    public RateusStar[] starsArray = [];
    public Text? ratingCommentText;
    public string[] ratingText = [];

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnEnable()
    {
        // Set before the stars are lit, so the flag is in place when their objects are switched
        // on.
        SetTweensAutoKill(true);
        ShowHideStars(starsArray.Length);
        Show(thanksButton, false);
        Show(reviewButton, true);
    }

    protected override void OnDisable() => SetTweensAutoKill(false);

    public void SetActive(bool isActive) => Show(panel, isActive);

    public void RateUsButton_OnClick() => AGameUtils.rateUsLink();

    /// <summary>The player touched a star.</summary>
    public void _OnPointerEnter(Transform? sender)
    {
        var touched = sender.Alive() ? sender.GetComponent<RateusStar>() : null;
        if (!touched.Alive()) return;
        // The index counts from zero and must match the star's place in starsArray. Touching index
        // 2 lights three stars, shows ratingText[2] and, as 3 is below 4, offers thanks.
        int k = touched.index;
        ShowHideStars(k + 1);
        if (ratingCommentText.Alive() && k >= 0 && k < ratingText.Length) ratingCommentText.text = ratingText[k];
        bool low = k + 1 < ReviewFrom;
        Show(thanksButton, low);
        Show(reviewButton, !low);
    }

    /// <summary>Lights the first <paramref name="index"/> stars and their characters; the rest go dark.</summary>
    public void ShowHideStars(int index)
    {
        // The whole row goes dark before any star is lit, so a star that stays lit is switched off
        // and on again. An index of zero or less leaves the row dark; one beyond the row lights
        // all of it.
        foreach (var s in starsArray)
        {
            if (!s.Alive()) continue;
            if (s.star.Alive()) s.star.gameObject.SetActive(false);
            Show(s.character, false);
        }
        for (int i = 0; i < index && i < starsArray.Length; i++)
        {
            var s = starsArray[i];
            if (!s.Alive()) continue;
            if (s.star.Alive()) s.star.gameObject.SetActive(true);
            Show(s.character, true);
        }
    }

    public void HideAllStars()
    {
        // Turns off the image component and leaves the star's object and its character as they
        // are, unlike ShowHideStars, which switches objects.
        foreach (var s in starsArray)
            if (s.Alive() && s.star.Alive()) s.star.enabled = false;
    }

    public System.Collections.IEnumerator ShowStarsRoutine()
    {
        // Runs from 0 to the length inclusive: the first step clears the row and each later one
        // adds a star. Five stars take six waits, about 0.3 s.
        for (int i = 0; i <= starsArray.Length; i++)
        {
            yield return new WaitForSeconds(StarRevealInterval);
            ShowHideStars(i);
        }
    }

    private void SetTweensAutoKill(bool autoKill)
    {
        foreach (var s in starsArray)
        {
            if (!s.Alive() || !s.star.Alive()) continue;
            var tween = s.star.GetComponent<TweenAnimation>();
            if (tween.Alive()) tween.autoKill = autoKill;
        }
    }

    private static void Show(GameObject? go, bool active)
    {
        if (go.Alive()) go.SetActive(active);
    }
}
