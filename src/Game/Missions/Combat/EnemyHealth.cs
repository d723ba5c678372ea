using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>An enemy's health: blows and shots take from it; at zero it dies once, with an effect and a sound, and is removed.</summary>
public sealed class EnemyHealth : Behaviour, IDamageable
{
    /// <summary>How long the death effect lingers.</summary>
    public const float EffectSeconds = 2f;

    public Slider? healthBar;
    public int health = 100;
    public float constHealth;
    public GameObject? dieEffect;
    public AudioClip? deathSound;
    public bool isDead;

    protected override void Start() => constHealth = health;

    protected override void Update()
    {
        if (isDead || !healthBar.Alive()) return;
        // an enemy that started with no health shows an empty bar
        healthBar!.value = constHealth > 0f ? Math.Clamp(health / constHealth, 0f, 1f) : 0f;
    }

    public void TakeDamage(int damage)
    {
        health -= damage;
        if (health <= 0) Die();
    }

    public void Die()
    {
        if (isDead) return;
        isDead = true;
        if (dieEffect.Alive())
        {
            var fx = Instantiate(dieEffect!);
            var source = fx.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            if (deathSound is not null) source.PlayOneShot(deathSound);
            fx.transform.position = transform.position;
            fx.GetComponent<ParticleSystem>()?.Play();
            Destroy(fx, EffectSeconds);
        }
        Destroy(gameObject);
    }
}
