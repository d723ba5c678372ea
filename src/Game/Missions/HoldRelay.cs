using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>An on-screen control held down: press and release reach their listeners (pedals, boost, fire, steering).</summary>
public sealed class HoldRelay : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public SceneEvent onPress = new();
    public SceneEvent onRelease = new();
    public bool isHeld;

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
        onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    // a finger sliding off the control lets go of it
    public void OnPointerExit(PointerEventData eventData) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!isHeld) return;
        isHeld = false;
        onRelease.Invoke();
    }
}
