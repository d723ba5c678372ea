using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The bike just ridden stands on the stage, dressed as it was ridden, until a gift or an offer puts another
/// bike there; it is dressed again when it comes back, the rider's materials having followed the other bike.
/// </summary>
public sealed class ResultsStage : Behaviour
{
    public GameObject? hero;
    /// <summary>The bike index of the model under <see cref="hero"/>.</summary>
    public int heroBike;
    public Transform[] holders = [];

    protected override void Start()
    {
        var dress = SelectBikeForLevel.instance;
        if (!hero.Alive() || !dress.Alive()) return;
        foreach (var model in hero.GetComponentsInChildren<BikeModel>(includeInactive: true)) dress.Wear(model.gameObject);
        // a bike already put on show has dressed the rider for itself
        if (!OtherOnShow()) dress.UpdateTextures(heroBike);
    }

    protected override void LateUpdate()
    {
        if (!hero.Alive()) return;
        bool other = OtherOnShow();
        if (hero.activeSelf != other) return;
        hero.SetActive(!other);
        if (!other && SelectBikeForLevel.instance.Alive()) SelectBikeForLevel.instance.UpdateTextures(heroBike);
    }

    private bool OtherOnShow()
    {
        foreach (var h in holders)
        {
            if (!h.Alive() || !h.gameObject.activeInHierarchy) continue;
            for (int i = 0; i < h.childCount; i++)
                if (h.GetChild(i).gameObject.activeSelf) return true;
        }
        return false;
    }
}
