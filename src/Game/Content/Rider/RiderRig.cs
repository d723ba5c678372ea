using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Rider;

/// <summary>
/// What a bike's rider gets beyond the figure: the player's hit volumes and development keys, or the AI rider's
/// component in place of the player's.
/// </summary>
public static class RiderRig
{
    /// <summary>Hit volume names and their boxes in the figure's frame (origin on the ground under the hips).</summary>
    public static readonly (string Name, Vector3 Center, Vector3 Size)[] HitVolumes =
    [
        ("right", new(0.95f, 0.75f, 0.2f), new(1.1f, 1.5f, 2.2f)),
        ("left", new(-0.95f, 0.75f, 0.2f), new(1.1f, 1.5f, 2.2f)),
        ("front", new(0f, 0.75f, 1.6f), new(0.8f, 1.5f, 1.6f)),
    ];

    /// <summary>The player's rider: hit volumes on both sides and ahead; the attack keys with <paramref name="devControls"/>. Null for a model without a rider.</summary>
    public static BikeAnimation? ArmPlayer(BikeModel model, bool devControls)
    {
        var rider = model.BikerMan.Alive() ? model.BikerMan.GetComponentInChildren<BikeAnimation>(includeInactive: true) : null;
        if (rider is null) return null;
        rider.devControls = devControls;
        foreach (var (name, center, size) in HitVolumes)
        {
            var go = new GameObject("EnemyHit_" + name) { layer = CombatLayers.HitVolume };
            go.transform.SetParent(rider.transform, false);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = center;
            box.size = size;
            go.AddComponent<EnemyHit>().colliderName = name;
        }
        return rider;
    }

    /// <summary>Turns a model's rider into an AI bike's rider (it becomes <see cref="BikeAnimationAI.instance"/>).</summary>
    public static BikeAnimationAI UseAIRider(BikeModel model)
    {
        var player = model.BikerMan.GetComponentInChildren<BikeAnimation>(includeInactive: true)
            ?? throw new InvalidOperationException($"{model.name} has no rider");
        var go = player.gameObject;
        foreach (var hit in go.GetComponentsInChildren<EnemyHit>(includeInactive: true)) EngineObject.Destroy(hit.gameObject);
        var ai = go.AddComponent<BikeAnimationAI>();
        ai.myBike = player.myBike;
        ai.player = player.player;
        ai.animator = player.animator;
        ai.ikActive = player.ikActive;
        ai.IKPoints = player.IKPoints;
        if (ai.myBike.Alive()) ai.BikeScript = ai.myBike!.GetComponent<IAIBike>() as Behaviour;
        player.enabled = false;
        EngineObject.Destroy(player);
        return ai;
    }
}
