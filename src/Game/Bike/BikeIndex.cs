using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Marks a bike model.</summary>
public sealed class BikeIndex : Behaviour;
