using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Marks a gun holder as a police bike's weapon; it has no behaviour of its own.</summary>
public sealed class PoliceWeapon : Behaviour;
