namespace MotoPursuit.Game;

/// <summary>Receives the "TakeDamage" message of a shot or a blow.</summary>
public interface IDamageable
{
    void TakeDamage(int damage);
}
