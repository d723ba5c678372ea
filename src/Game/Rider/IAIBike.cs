namespace MotoPursuit.Game;

/// <summary>The controller of a computer-ridden bike, as the rider on it finds it.</summary>
public interface IAIBike;
