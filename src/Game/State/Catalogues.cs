using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Tuning record per bike (its "specs"), indexed by the "Bicycle" index; entry 5 also serves training.</summary>
public sealed class BikeSpecificationAsset
{
    public Specs[] bikeSpecs = [];

    public sealed class Specs
    {
        public int Power = 100;
        public int ShiftPower = 150;
        public int Handling = 35;
        public float RoadGrip = 1f;
        public float maxTurn = 1f;
        public int forwardSpeedLimit = 80;
        public int backwardSpeedLimit = 10;
        public int Spring = 35000;
        public int Damper = 4000;
        public int PushDownForce = 10000;
    }
}

/// <summary>Paint texture per bike, indexed by the "Bicycle" index.</summary>
public sealed class BikeTextureAsset
{
    public BikeTextures[] Textures = [];

    public sealed class BikeTextures
    {
        public Texture2D? Albedo;
    }

    public Texture2D? GetTexture(int index) => Textures[index].Albedo;
}

/// <summary>Weapon records: weapon n of the garage (n ≥ 1) is GunsSpecs[n − 1]; its ownership key is "Weapon_" + (n − 1).</summary>
public sealed class GunsSpecificationsData
{
    public GunsData[] GunsSpecs = [];

    public sealed class GunsData
    {
        public Transform? CrossHair;
        public int Damage = 10;
        public float Range = 50f;
        public float fireRate = 3f;
        public float impactForce = 50f;
        public int maxAmmo = 32;
        public float reloadTime = 2f;
        public ParticleSystem? muzzleEffect;
        public GameObject? impactEffect;
        public float aimSpeed;
        public int price;
        public bool Bought;
        /// <summary>The name the garage shows.</summary>
        public string name = "";
    }
}

/// <summary>How a bike is obtained (catalogue data; the shops and results screen act on it).</summary>
public enum BikeUnlock { Owned, Gift, Video, Coins, Vip }

/// <summary>The designer's description of one bike beyond its tuning.</summary>
public sealed record BikeCatalogueEntry(string id, string name, string style, int price, BikeUnlock unlock, string description);

/// <summary>What the bike catalogue file holds: tuning records and the shop data, both by bike index.</summary>
public sealed record BikeCatalogue(BikeSpecificationAsset specs, IReadOnlyList<BikeCatalogueEntry> entries)
{
    public int Count => entries.Count;

    /// <summary>The bike the player rides: the stored "Bicycle" index, kept within this catalogue.</summary>
    public int ChosenBike() => Math.Clamp(KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0), 0, Count - 1);
}
