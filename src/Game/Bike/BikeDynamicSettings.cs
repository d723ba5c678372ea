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
        // an AI bike's finish is not the player's
        if (other.gameObject.name == DetectorName || isHit || other.GetComponentInParent<BikeControlAI>() is not null) return;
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
