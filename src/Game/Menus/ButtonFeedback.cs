using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Every press of a menu control is heard and seen: a click, and the control sinks a little while held or just pressed.</summary>
public sealed class ButtonFeedback : Behaviour, IPointerDownHandler
{
    public const float PressedScale = 0.93f, FlashSeconds = 0.12f;

    public AudioSource? clickSound;

    private Selectable? control;
    private float flashUntil = -1f;

    protected override void Awake() => control = GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && control.Alive() && control.IsInteractable()) Click();
    }

    /// <summary>A press from the keyboard or pad: the sound and a short pressed look.</summary>
    public void Flash()
    {
        flashUntil = Time.unscaledTime + FlashSeconds;
        Click();
    }

    private void Click()
    {
        if (clickSound.Alive()) clickSound.PlayOneShot(clickSound.clip!);
    }

    public bool LooksPressed => (control.Alive() && control.isPointerDown) || Time.unscaledTime < flashUntil;

    protected override void Update()
    {
        float s = LooksPressed ? PressedScale : 1f;
        var cur = transform.localScale.X;
        float next = Mathf.MoveTowards(cur, s, Time.unscaledDeltaTime * 2.5f);
        transform.localScale = new Vector3(next, next, 1f);
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;
}
