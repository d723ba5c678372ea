using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A bike-mounted gun. It turns by itself towards the nearest enemy in range within 60° of the bike's heading,
/// fires on its own when the enemy is within about 26° of it, and also while the fire button is held. A shot is
/// an instant ray that damages the enemy hit, pushes the body hit and leaves an impact effect; each shot uses a
/// round, and an empty gun reloads.
/// </summary>
public sealed class MyGun : Behaviour, IGunTrigger
{
    public static MyGun? instance;

    public AudioClip? fireSound;
    public AudioSource? source;
    public float Damage = 10f;
    public float Range = 100f;
    public float FireRate = 15f;
    public float ImpactForce = 40f;
    public float MaxAmmo;
    public float ReloadDelay;
    public float CurrentAmmo;
    public bool Reloading;
    public ParticleSystem? MuzzleFlash;
    public GameObject? ImpactEffect;
    public Transform? ShootPoint;
    public float LookAtSpeed = 5f;
    public string TargetTag = "Enemy";
    public Transform? Target;
    public float NextTimeToFire;
    public GameObject? parent;
    public bool firing { get; set; }
    /// <summary>Key Z fires (development control; the builder sets it from the options).</summary>
    public bool devControls;
    /// <summary>The beam drawn along a shot for a moment (its local +Z is stretched to the shot's length).</summary>
    public Transform? Tracer;

    /// <summary>Cone of the bike's heading inside which a target is aimed at, and inside which the gun fires by itself.</summary>
    public const float AimCone = 0.5f, FireCone = 0.9f;
    public const float ImpactSeconds = 1.5f, TracerSeconds = 0.045f;

    /// <summary>Shots fired since the gun was made (for the HUD and tests).</summary>
    public int ShotsFired { get; private set; }
    /// <summary>Seconds of the reload under way still to wait (0 when not reloading).</summary>
    public float ReloadRemaining => Reloading ? MathF.Max(0f, reloadEnds - Time.time) : 0f;

    [NonSerialized] private float reloadEnds, tracerHideAt;
    [NonSerialized] private int pendingDamage;
    [NonSerialized] private Action<IDamageable>? deliver;

    protected override void Awake()
    {
        instance = this;
        source = GetComponent<AudioSource>();
        deliver = d => d.TakeDamage(pendingDamage);
        if (Tracer.Alive()) Tracer!.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        parent = GetComponentInParent<BikeControl>()?.gameObject;
        CurrentAmmo = MaxAmmo;
    }

    protected override void OnEnable() => Reloading = false;

    /// <summary>Copies the weapon's catalogue values into this gun (the level loader does this before a ride).</summary>
    public void Configure(GunsSpecificationsData.GunsData data)
    {
        Damage = data.Damage;
        Range = data.Range;
        FireRate = data.fireRate;
        ImpactForce = data.impactForce;
        MaxAmmo = data.maxAmmo;
        ReloadDelay = data.reloadTime;
        // a catalogue without an effect of its own keeps the gun's
        if (data.impactEffect.Alive()) ImpactEffect = data.impactEffect;
        LookAtSpeed = data.aimSpeed;
        CurrentAmmo = MaxAmmo;
    }

    protected override void Update()
    {
        if (Tracer.Alive() && Tracer!.gameObject.activeSelf && Time.time >= tracerHideAt) Tracer.gameObject.SetActive(false);
        if (Reloading) return;
        if (CurrentAmmo <= 0f)
        {
            StartCoroutine(Reload());
            return;
        }
        UpdateAim();
        if (!firing && !(devControls && Input.GetKey(KeyCode.Z))) return;
        float now = Time.time;
        if (now >= NextTimeToFire)
        {
            NextTimeToFire = now + 1f / FireRate;
            Shoot();
        }
    }

    private Transform Bike => parent.Alive() ? parent!.transform : transform;

    /// <summary>The nearest target within <see cref="Range"/> of the gun; on equal distances the first found.</summary>
    public Transform? GetNearestTarget()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        Vector3 here = transform.position;
        var targets = GunTarget.Active;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.Alive() || !t.gameObject.activeInHierarchy || !t.gameObject.CompareTag(TargetTag)) continue;
            float d = Vector3.Distance(here, t.transform.position);
            if (d <= Range && d < bestDistance)
            {
                bestDistance = d;
                best = t.transform;
            }
        }
        return best;
    }

    public void UpdateAim()
    {
        Target = GetNearestTarget();
        if (Target is null)
        {
            firing = false;
            return;
        }
        var bike = Bike;
        Vector3 toTarget = Target.position - bike.position;
        float a = toTarget.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(toTarget), bike.forward) : 1f;
        if (a <= AimCone)
        {
            Target = null;
            return;
        }
        if (a >= FireCone) firing = true;
        Vector3 look = Target.position - transform.position;
        if (look.LengthSquared() < 1e-8f) return;
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(look), LookAtSpeed * Time.deltaTime);
    }

    public void Shoot()
    {
        ShotsFired++;
        CurrentAmmo -= 1f;
        if (MuzzleFlash.Alive()) MuzzleFlash!.Play();
        if (source.Alive() && fireSound is not null) source!.PlayOneShot(fireSound);
        var muzzle = ShootPoint.Alive() ? ShootPoint! : transform;
        Vector3 origin = muzzle.position, direction = muzzle.forward;
        var body = parent.Alive() ? parent!.GetComponent<Rigidbody>() : null;
        bool hit = Physics.Raycast(origin, direction, out var info, Range, Physics.DefaultRaycastLayers, body);
        ShowTracer(origin, direction, hit ? info.distance : Range);
        if (!hit) return;

        var struck = info.rigidbody.Alive() ? info.rigidbody!.gameObject : info.collider.gameObject;
        pendingDamage = (int)Damage;
        struck.SendMessage(deliver!);
        Log.Info(struck.name);
        if (info.rigidbody.Alive()) info.rigidbody!.AddForce(-info.normal * ImpactForce);
        if (ImpactEffect.Alive())
        {
            var fx = Instantiate(ImpactEffect!, info.point, Quaternion.LookRotation(info.normal));
            fx.GetComponent<ParticleSystem>()?.Play();
            fx.GetComponent<AudioSource>()?.Play();
            Destroy(fx, ImpactSeconds);
        }
    }

    private void ShowTracer(Vector3 origin, Vector3 direction, float length)
    {
        if (!Tracer.Alive()) return;
        Tracer!.SetPositionAndRotation(origin, Quaternion.LookRotation(direction));
        Tracer.localScale = new Vector3(1f, 1f, length);
        Tracer.gameObject.SetActive(true);
        tracerHideAt = Time.time + TracerSeconds;
    }

    public IEnumerator<object?> Reload()
    {
        Reloading = true;
        reloadEnds = Time.time + ReloadDelay;
        yield return new WaitForSeconds(ReloadDelay);
        CurrentAmmo = MaxAmmo;
        Reloading = false;
    }
}
