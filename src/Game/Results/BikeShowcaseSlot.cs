using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// One bike of a showcase holder: the model (bike and rider) is built the first time the slot is shown, so
/// a holder with a slot per bike costs nothing until a bike is put on show; its rider wears the results
/// screen's rider materials.
/// </summary>
public sealed class BikeShowcaseSlot : Behaviour
{
    public int bikeIndex;
    public GameObject? model;

    protected override void OnEnable()
    {
        if (model.Alive() || bikeIndex < 0 || bikeIndex >= GameContent.Bikes.Count) return;
        model = BikeModelBuilder.Build(bikeIndex, transform);
        // the bike keeps its own paint; its rider is dressed by the results screen as the bike is shown
        if (SelectBikeForLevel.instance.Alive()) SelectBikeForLevel.instance.Wear(model, paint: false);
    }
}
