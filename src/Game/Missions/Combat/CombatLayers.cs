using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The rider's hit volumes live on a layer of their own that meets only enemies: otherwise they would set off the
/// boost pads, stop volumes and stunt cameras a metre to the side of the bike, as the bike itself would.
/// </summary>
public static class CombatLayers
{
    public const int HitVolume = 8, Enemy = 9;

    /// <summary>Names the layers and keeps hit volumes to enemies in the running physics world (cheap, repeatable).</summary>
    public static void Apply()
    {
        LayerMask.SetLayerName(HitVolume, "HitVolume");
        LayerMask.SetLayerName(Enemy, "Enemy");
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(HitVolume, layer, layer != Enemy);
    }
}
