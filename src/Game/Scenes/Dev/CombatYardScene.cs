using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Development scenes of the rider and the fight: "RiderLineup" (the rider's motions side by side).</summary>
public static class CombatYardScene
{
    public const string Name = "CombatYard";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(RiderLineupScene.Name, RiderLineupScene.Build);
    }
}
