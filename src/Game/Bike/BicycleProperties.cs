using System.Numerics;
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

/// <summary>Marks a bike model.</summary>
public sealed class BikeIndex : Behaviour;

/// <summary>Carries a bike's body material and paint colours.</summary>
public sealed class BikeTextureHandler : Behaviour
{
    public Material? bikeBodyMaterial;
    public Color[] colors = [];
}

/// <summary>Turns both wheel meshes with a target wheel while keeping the front wheel's steering angles.</summary>
public sealed class BikeValuesAssignment : Behaviour
{
    public Transform? TargetWheel;
    public Transform? BikeFrontWheel;
    public Transform? BikeBackWheel;
    public Transform? BikeSteering;

    protected override void Update()
    {
        if (!TargetWheel.Alive() || !BikeFrontWheel.Alive() || !BikeBackWheel.Alive()) return;
        var front = BikeFrontWheel.localEulerAngles;
        var angles = new Vector3(TargetWheel.eulerAngles.X, front.Y, front.Z);
        BikeBackWheel.localEulerAngles = angles;
        BikeFrontWheel.localEulerAngles = angles;
    }
}
