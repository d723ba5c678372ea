using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The results screen's offer of a bike for coins, and the confirmation after buying it.</summary>
public sealed class NewBikeAvailableBuyPanel : Behaviour
{
    public static NewBikeAvailableBuyPanel? instance;

    public GameObject? panelUI;
    public GameObject? panelUI2;
    /// <summary>One child per bike index: the bike large, on the confirmation.</summary>
    public GameObject? CenterBikeObj;
    /// <summary>One child per bike index: the bike beside the offer.</summary>
    public GameObject? SideBikeObj;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    public void SetActive(bool active)
    {
        if (panelUI.Alive()) panelUI.SetActive(active);
    }

    public void ShowSideBikeObj(int index)
    {
        Show(SideBikeObj, true);
        Show(CenterBikeObj, false);
        ShowChild(SideBikeObj, index);
    }

    public void ShowCenterBikeObj(int index)
    {
        Show(SideBikeObj, false);
        Show(CenterBikeObj, true);
        ShowChild(CenterBikeObj, index);
    }

    private static void Show(GameObject? go, bool active)
    {
        if (go.Alive()) go.SetActive(active);
    }

    private static void ShowChild(GameObject? holder, int index)
    {
        if (holder.Alive() && index >= 0 && index < holder.transform.childCount) holder.transform.GetChild(index).gameObject.SetActive(true);
    }
}
