namespace MotoPursuit.Platform;

/// <summary>What a collision callback receives. The physics runtime fills this in.</summary>
public sealed class Collision
{
}
