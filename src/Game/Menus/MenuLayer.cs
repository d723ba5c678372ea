using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A screen or dialog the keyboard and pad move within: while it is the topmost layer showing, focus stays on
/// its controls and the back control runs <see cref="onBack"/>. Higher <see cref="order"/> lies above.
/// </summary>
public sealed class MenuLayer : Behaviour
{
    public int order;
    /// <summary>What back does on this layer; empty when another component answers back itself.</summary>
    public SceneEvent onBack = new();
    /// <summary>The control focused first when the layer comes up.</summary>
    public Selectable? firstFocus;

    /// <summary>The layers enabled now, in the order they were enabled: the navigator asks every frame, and a find walks every object.</summary>
    internal static readonly List<MenuLayer> showing = new();

    protected override void OnEnable() => showing.Add(this);
    protected override void OnDisable() => showing.Remove(this);
}
