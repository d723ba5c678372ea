using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Makes its object one the guns can aim at (when it also has the guns' target tag). Guns look through the live
/// targets rather than every object of the scene, which would cost a walk of the whole scene each frame.
/// </summary>
public sealed class GunTarget : Behaviour
{
    private static readonly List<GunTarget> active = new();

    /// <summary>Enabled targets in the order they were enabled.</summary>
    public static IReadOnlyList<GunTarget> Active => active;

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable() => active.Remove(this);
}
