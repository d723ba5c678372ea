using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Carries a bike's body material and paint colours.</summary>
public sealed class BikeTextureHandler : Behaviour
{
    public Material? bikeBodyMaterial;
    public Color[] colors = [];
}
