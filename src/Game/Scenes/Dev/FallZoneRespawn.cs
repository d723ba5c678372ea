using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Under the whole track: a bike that falls off is put back where it last had ground under it.</summary>
public sealed class FallZoneRespawn : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var bike = other.GetComponentInParent<BikeControl>();
        if (!bike.Alive()) return;
        Log.Info("fell off the track: back to the last safe place");
        bike!.Revive();
    }
}
