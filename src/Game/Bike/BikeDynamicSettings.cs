using System.Collections;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Stop volume: freezes the bike (or only shows a camera), then relaunches it on its second step inside.</summary>
public sealed class BikeDynamicSettings : Behaviour
{
    public SceneEvent onTriggerEvent = new();
    /// <summary>While set the bike's step, frame update and ground probing do nothing; a level start clears it.</summary>
    public static bool isStopBikeUpdate;
    public bool isHit;
    public Rigidbody? rb;
    public Vector3 vel = new(0f, 25f, 25f);
    public int hitCount;
    public Camera? referenceCam;
    public bool enableCameraOnly;
    public bool forceStopObject;
    public float forceStopSpeed = 0.1f;
    public BikeControl? bike;

    /// <summary>Name of the opponent's sensor, which volumes ignore.</summary>
    public const string DetectorName = "Detector";

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.name == DetectorName || isHit) return;
        hitCount++;
        isStopBikeUpdate = true;
        if (referenceCam.Alive()) referenceCam.gameObject.SetActive(true);
        bike = other.GetComponentInParent<BikeControl>();
        if (!bike.Alive()) return;
        rb = bike.myBody;
        bike.StopBikeInstant();
        if (rb is null) return;
        if (!forceStopObject && !enableCameraOnly)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
            foreach (var body in bike.rigidBodyComponents)
                if (body.Alive()) body.velocity = Vector3.Zero;
        }
        if (hitCount == 1)
        {
            Log.Info("Triggered");
            onTriggerEvent.Invoke();
        }
        if (hitCount == 2)
        {
            isHit = true;
            rb.isKinematic = false;
            rb.AddRelativeForce(vel, ForceMode.VelocityChange);
        }
        if (referenceCam.Alive() && referenceCam.GetComponent<CameraFollow>() is { target: not null } follow)
            follow.target = bike.transform;
    }

    protected override void Update()
    {
        if (bike.Alive()) bike.shift = false;
        if (forceStopObject && rb is not null && bike.Alive())
        {
            var v = rb.velocity;
            rb.velocity = Vector3.LerpClamped(v, new Vector3(v.X, v.Y, 0f), forceStopSpeed);
            foreach (var body in bike.rigidBodyComponents)
                if (body.Alive()) body.velocity = Vector3.LerpClamped(body.velocity, Vector3.Zero, forceStopSpeed);
        }
    }
}

/// <summary>Stunt volume: freezes the bike, shows stunt cameras for a moment, then relaunches the bike.</summary>
public sealed class StuntCam : Behaviour
{
    public Camera?[] camObjs = [];
    public SceneEvent onTriggerEvent = new();
    public BikeControl? bike;
    public int hitCount;
    public bool isHit;
    public Vector3 vel;
    public float hideCamAfterSeconds = 1f;
    public Rigidbody? rb;

    protected override void OnTriggerStay(Collider other)
    {
        if (isHit) return;
        hitCount++;
        bike = other.GetComponentInParent<BikeControl>();
        if (hitCount == 1)
        {
            if (bike.Alive() && bike.myBody is { } body)
            {
                rb = body;
                bike.StopBikeInstant();
                rb.velocity = Vector3.Zero;
                rb.isKinematic = true;
                foreach (var b in bike.rigidBodyComponents)
                    if (b.Alive()) b.velocity = Vector3.Zero;
            }
            Log.Info("Triggered");
            onTriggerEvent.Invoke();
            foreach (var cam in camObjs)
                if (cam.Alive()) cam.gameObject.SetActive(true);
            StartCoroutine(HideCameras());
            if (bike.Alive()) bike.enabled = false;
        }
        else if (hitCount == 2)
        {
            isHit = true;
            if (rb is not null)
            {
                rb.isKinematic = false;
                rb.AddRelativeForce(vel, ForceMode.VelocityChange);
            }
        }
    }

    private IEnumerator HideCameras()
    {
        yield return new WaitForSeconds(hideCamAfterSeconds);
        if (bike.Alive()) bike.enabled = true;
        foreach (var cam in camObjs)
            if (cam.Alive()) cam.gameObject.SetActive(false);
    }
}

/// <summary>Boost pad: for a while the bike gets huge power, top speed and grip, then its own values back. Works once.</summary>
public sealed class SpeedBooster : Behaviour
{
    public float boostSpeed;
    public float time;
    public Vector3 boostDirection;
    public bool isRelativeBoost;
    public float startTime;
    public float velocityEndStartTime;
    public Rigidbody? rb;
    public Vector3 previousVelocity;
    public bool isDestroyed;
    public bool isRevertingOldVelocity;
    public float previousSpeed, previousMaxFwdSpeed, previousStiffness;
    public BikeControl? bike;

    public const float BoostPower = 1000f;
    public const float BoostForwardLimit = 500f;
    public const float BoostStiffness = 2.5f;

    protected override void Start()
    {
        if (rb.Alive()) rb.AddRelativeForce(boostDirection * boostSpeed, ForceMode.Force);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var found = other.GetComponentInParent<BikeControl>();
        if (!found.Alive()) return;
        Log.Info("Triggering Boost ");
        bike = found;
        rb = found.myBody;
        startTime = Time.time;
        GameConstants.isBoosting = true;
        if (isDestroyed) return;
        if (rb is not null) previousVelocity = rb.velocity;
        previousSpeed = found.bikeSetting.bikePower;
        previousMaxFwdSpeed = found.bikeSetting.LimitForwardSpeed;
        previousStiffness = found.bikeSetting.stiffness;
        found.bikeSetting.bikePower = BoostPower;
        found.bikeSetting.LimitForwardSpeed = BoostForwardLimit;
        found.bikeSetting.stiffness = BoostStiffness;
    }

    protected override void Update()
    {
        if (isDestroyed) return;
        float now = Time.time;
        if (GameConstants.isBoosting && bike.Alive() && now > startTime + time)
        {
            GameConstants.isBoosting = false;
            velocityEndStartTime = now;
            isRevertingOldVelocity = true;
            bike.bikeSetting.bikePower = previousSpeed;
            bike.bikeSetting.LimitForwardSpeed = previousMaxFwdSpeed;
            bike.bikeSetting.stiffness = previousStiffness;
            Log.Info("Resetting " + previousSpeed);
        }
        if (isRevertingOldVelocity && now > velocityEndStartTime + 1f)
        {
            isDestroyed = true;
            isRevertingOldVelocity = false;
        }
    }
}

/// <summary>Keeps the last position where every probe under <see cref="raycasters"/> saw ground, for revives.</summary>
public sealed class GroundRaycasters : Behaviour
{
    public BikeControl? bikeControl;
    public Transform? raycasters;
    public Vector3 lastSavedPositions;
    public Quaternion lastSavedRotation = Quaternion.Identity;

    private static readonly WaitForSeconds Interval = new(2f);

    protected override void Start()
    {
        bikeControl ??= GetComponent<BikeControl>();
        lastSavedPositions = transform.position;
        lastSavedRotation = transform.rotation;
        StartCoroutine(Probe());
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || (bikeControl.Alive() && bikeControl.crash)) yield break;
            Vector3 candidate = transform.position;
            bool allHit = true;
            if (raycasters.Alive())
            {
                // by index: enumerating a transform allocates, and this runs all ride long
                for (int i = 0; i < raycasters!.childCount; i++)
                {
                    var probe = raycasters.GetChild(i);
                    if (!Physics.Raycast(probe.position, -probe.up, out _, float.PositiveInfinity)) { allHit = false; break; }
                    candidate = probe.position;
                }
            }
            if (allHit && !(bikeControl.Alive() && bikeControl.crash))
            {
                lastSavedPositions = candidate;
                lastSavedRotation = transform.rotation;
            }
            yield return Interval;
        }
    }
}

/// <summary>Spins its transform by a fixed step every frame (not scaled by frame time).</summary>
public sealed class TyreRotation : Behaviour
{
    public float speed;
    public Vector3 rotationAngle;
    protected override void Update() => transform.Rotate(rotationAngle * speed);
}

/// <summary>Turns its transform to look at a target.</summary>
public sealed class AxleLookat : Behaviour
{
    public Transform? target;
    protected override void Update()
    {
        if (target.Alive()) transform.LookAt(target);
    }
}
