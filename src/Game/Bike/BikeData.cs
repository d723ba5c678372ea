using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Ownership keys and prices of every bike, by bike index (read by the next-bike offer).</summary>
public sealed class BikeData : Behaviour
{
    public static BikeData? instance;

    public struct Data
    {
        public string bikeId;
        public int bikePrice;
    }

    public Data[] bikeData = [];

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }
}
