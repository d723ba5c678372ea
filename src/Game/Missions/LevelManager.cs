using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Marks the parent of a region's level objects; it holds nothing and nothing depends on it.</summary>
public sealed class LevelManager : Behaviour;
