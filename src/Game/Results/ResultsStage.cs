using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The bike just ridden stands on the stage until a gift or an offer puts another bike there.</summary>
public sealed class ResultsStage : Behaviour
{
    public GameObject? hero;
    public Transform[] holders = [];

    protected override void LateUpdate()
    {
        if (!hero.Alive()) return;
        bool other = false;
        foreach (var h in holders)
        {
            if (!h.Alive() || !h.gameObject.activeInHierarchy) continue;
            for (int i = 0; i < h.childCount && !other; i++) other = h.GetChild(i).gameObject.activeSelf;
        }
        if (hero.activeSelf == other) hero.SetActive(!other);
    }
}
