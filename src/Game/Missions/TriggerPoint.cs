using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A volume that fires its designer-set list when a body enters.</summary>
public sealed class TriggerPoint : Behaviour
{
    public SceneEvent? onTriggerEvent = new();

    protected override void OnTriggerEnter(Collider other) => onTriggerEvent?.Invoke();
}
