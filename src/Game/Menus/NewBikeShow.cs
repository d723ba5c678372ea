using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The new-bike overlay: while it shows, the presented copy stands alone; closing it puts the turntable back.</summary>
public sealed class NewBikeShow : Behaviour
{
    public GameObject? bikeParent;
    public GameObject? location;

    protected override void OnEnable()
    {
        if (bikeParent.Alive()) bikeParent.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (bikeParent.Alive()) bikeParent.SetActive(true);
        if (!location.Alive()) return;
        for (int i = location.transform.childCount - 1; i >= 0; i--) Destroy(location.transform.GetChild(i).gameObject);
    }
}
