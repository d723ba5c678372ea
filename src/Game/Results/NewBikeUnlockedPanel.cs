using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The results screen's panel for a bike gift or the fourth bike's video offer.</summary>
public sealed class NewBikeUnlockedPanel : Behaviour
{
    public static NewBikeUnlockedPanel? instance;

    public GameObject? panelUI;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    public void SetActive(bool active)
    {
        if (panelUI.Alive()) panelUI.SetActive(active);
    }
}
