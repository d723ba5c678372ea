using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Runs one event list whenever it becomes active and another whenever it becomes inactive.</summary>
public sealed class EnableDisableHandler : Behaviour
{
    public SceneEvent onEnable = new();
    public SceneEvent onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();
    protected override void OnDisable() => onDisable.Invoke();
}
