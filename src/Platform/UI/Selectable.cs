/*
 * Tracks whether a pointer is over or pressing a control and tints a graphic to match. The pointer
 * handlers only set flags; Update calls ApplyTint, which derives the state anew from the flags and
 * interactability, so a change to interactable or to a canvas group shows without any
 * notification. When the state changes, the tint fades from its present colour to the new one.
 * Subclasses that override the handlers must call the base versions to keep the flags right.
 */
namespace MotoPursuit.Platform;

/// <summary>Tint colours of a control's states; the target graphic's colour is multiplied by the state's colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    /// <summary>
    /// The fade lasts fadeDuration seconds of unscaled time; zero or less switches at once.
    /// </summary>
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint }

/// <summary>Base of controls: interactable flag, hover and press states, colour tint of the target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NonSerialized] private bool hovered, pressed;
    [NonSerialized] private Color tintFrom = Color.white, tintTo = Color.white;
    /// <summary>
    /// Progress of the fade from 0 to 1, where 1 means finished.
    /// </summary>
    [NonSerialized] private float fadeTime = 1f;
    /// <summary>
    /// Matches no real state, so the next ApplyTint with a live target sets up its colour afresh.
    /// </summary>
    [NonSerialized] private SelectionState lastState = (SelectionState)(-1);
    /// <summary>
    /// Remembered apart from targetGraphic so that the tint can be taken off the old graphic when
    /// the target is swapped.
    /// </summary>
    [NonSerialized] private Graphic? tintedGraphic;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>
    /// Disabled outranks pressed, and pressed outranks hovered, so a held control still looks
    /// pressed after the pointer slides off it.
    /// </summary>
    public SelectionState currentState
        => !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    public bool isPointerInside => hovered;
    public bool isPointerDown => pressed;

    protected override void Awake()
    {
        RectTransform.Of(gameObject);
        // A target assigned beforehand is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint(instant: true);

    protected override void OnDisable()
    {
        // A disabled component receives no exit or up events, so flags left set would still be
        // there when it is enabled again.
        hovered = pressed = false;
        if (tintedGraphic.Alive()) tintedGraphic.tint = Color.white;
        lastState = (SelectionState)(-1);
    }

    protected override void Update() => ApplyTint(instant: false);

    private void ApplyTint(bool instant)
    {
        var g = targetGraphic;
        if (!g.Alive() || transition == Transition.None) return;
        // White is the neutral tint. The new target takes over the running fade, since lastState
        // does not change.
        if (tintedGraphic != g && tintedGraphic.Alive()) tintedGraphic.tint = Color.white;
        tintedGraphic = g;
        var state = currentState;
        if (state != lastState)
        {
            lastState = state;
            Color target = (state switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            }) * colors.colorMultiplier;
            // Starting from the visible tint avoids a jump when a fade is interrupted.
            tintFrom = g.tint;
            tintTo = target;
            fadeTime = instant || colors.fadeDuration <= 0f ? 1f : 0f;
        }
        // With a duration of 0.08 and frames of 0.02 seconds the fade takes four frames.
        if (fadeTime < 1f) fadeTime = Math.Min(1f, fadeTime + Time.unscaledDeltaTime / colors.fadeDuration);
        // Written on every call, so a tint set on the graphic from elsewhere is overwritten.
        g.tint = LerpUnclamped(tintFrom, tintTo, fadeTime);
    }

    /// <summary>
    /// Channels are not limited to 1, which lets the default highlight of 1.08 brighten.
    /// </summary>
    private static Color LerpUnclamped(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) pressed = true;
    }

    /// <summary>
    /// Does not ask for interactability, so a control that was switched off during a press is still
    /// released.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) pressed = false;
    }
}
