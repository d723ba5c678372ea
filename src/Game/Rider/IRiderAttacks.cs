namespace MotoPursuit.Game;

/// <summary>The striking moments of the rider's attack animations, as messages to the rider's figure.</summary>
public interface IRiderAttacks
{
    void rightKick();
    void leftKick();
    void rightPunch();
    void leftPunch();
}
