namespace MotoPursuit.Platform;

/// <summary>A clickable control. <see cref="onClick"/> is a shared list: assign one button's list to another to share it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Runs the click list if the button is interactable (keyboard shortcuts, code).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
