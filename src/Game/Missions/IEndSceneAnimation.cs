namespace MotoPursuit.Game;

/// <summary>
/// A rider's animator as the end-of-level scene drives it: the integers "Dance", "Aim" and "Defeat" and the
/// controller the scene swaps in. Riders without one are staged all the same.
/// </summary>
public interface IEndSceneAnimation
{
    void SetInteger(string name, int value);
    void UseController(object? controller);
    bool ikActive { get; set; }
}
