namespace MotoPursuit.Platform;

/// <summary>Base of all colliders. The physics runtime fills this in.</summary>
public abstract class Collider : Behaviour
{
}
