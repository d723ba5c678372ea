using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Hides its object a while after it is shown (short notices).</summary>
public sealed class AutoHide : Behaviour
{
    public float seconds = 3f;

    protected override void OnEnable()
    {
        CancelInvoke(Hide);
        Invoke(Hide, seconds);
    }

    private void Hide() => gameObject.SetActive(false);
}
