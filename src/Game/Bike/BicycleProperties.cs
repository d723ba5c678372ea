using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Ownership key, price and unlock text of one bike model on the selection turntable.</summary>
public sealed class BicycleProperties : Behaviour
{
    /// <summary>The last one created.</summary>
    public static BicycleProperties? instance;

    public string id = "";
    public int price;
    public bool bought;
    public string discriptionForUnlock = "";
    public float rotationSpeed;

    protected override void Awake()
    {
        instance = this;
        if (KeyValueStore.Current.GetInt(id, 0) == 1)
        {
            bought = true;
            discriptionForUnlock = "";
        }
    }
}
