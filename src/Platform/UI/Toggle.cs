/*
 * Holds a boolean that a left click flips while the control is interactable, and shows or hides a
 * graphic to match.
 */
namespace MotoPursuit.Platform;

/// <summary>An on/off switch; <see cref="graphic"/> (the tick) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue = true;
    public Graphic? graphic;
    public SceneEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set
        {
            // Stopping on an equal value means listeners hear only real changes, and one that
            // writes the same value back causes no loop.
            if (isOnValue == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOnValue = value;
        if (graphic.Alive()) graphic.enabled = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Applies the stored state again, since graphic may have been assigned after it was set.
        if (graphic.Alive()) graphic.enabled = isOnValue;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) isOn = !isOn;
    }
}
