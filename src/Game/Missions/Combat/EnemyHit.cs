using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A hit volume beside the rider. An enemy that stays in it for 0.2 s starts a kick on its side ("front" kicks
/// with the right leg); the blow lands at the kick's striking moment (relayed by the rider) and takes 1000 health.
/// The next attack from this volume comes at least 0.7 s after the last one started.
/// </summary>
public sealed class EnemyHit : Behaviour, IRiderAttacks
{
    public const int BlowDamage = 1000;
    /// <summary>How long an enemy must be in the volume before the first attack, and the wait after each.</summary>
    public const float Settle = 0.2f, Rearm = 0.5f;

    public string colliderName = "";
    public BikeAnimation? bikeAnimation;
    public float startTime;
    public EnemyHealth? enemyController;

    protected override void Awake()
    {
        bikeAnimation = GetComponentInParent<BikeAnimation>();
        CombatLayers.Apply();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy")) startTime = Time.time;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        float now = Time.time;
        if (now <= startTime + Settle) return;
        enemyController = other.GetComponentInParent<EnemyHealth>();
        if (bikeAnimation.Alive()) bikeAnimation!.enemyHitComponent = this;
        startTime = now + Rearm;
        var animator = bikeAnimation.Alive() ? bikeAnimation!.animator : null;
        if (!animator.Alive()) return;
        if (colliderName.Contains("right", StringComparison.Ordinal)) animator!.SetTrigger("rightKick");
        if (colliderName.Contains("left", StringComparison.Ordinal)) animator!.SetTrigger("leftKick");
        if (colliderName.Contains("front", StringComparison.Ordinal)) animator!.SetTrigger("rightKick");
    }

    public void rightKick() => Blow("rightKick ");
    public void leftKick() => Blow("leftKick ");
    public void rightPunch() => Blow("rightPunch ");
    public void leftPunch() => Blow("leftPunch ");

    private void Blow(string name)
    {
        Log.Info(name);
        if (enemyController.Alive()) enemyController!.TakeDamage(BlowDamage);
    }
}
