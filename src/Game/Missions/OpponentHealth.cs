using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The chased opponent's (and a placeholder enemy's) health: damage from kicks and guns drains it; at zero
/// the vehicle stops and is removed, which hides its chase-meter strip.
/// </summary>
public sealed class OpponentHealth : Behaviour
{
    public float health = 10f;
    public float maxHealth = 10f;
    public bool isDead;
    /// <summary>Seconds between stopping and disappearing.</summary>
    public float removeDelay = 2f;

    public void TakeDamage(float amount)
    {
        if (isDead || amount <= 0f) return;
        health -= amount;
        if (health > 0f) return;
        health = 0f;
        isDead = true;
        var driver = GetComponent<WaypointDriver>();
        if (driver.Alive()) driver!.enabled = false;
        Destroy(gameObject, removeDelay);
    }
}
