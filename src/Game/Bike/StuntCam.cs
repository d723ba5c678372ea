using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Stunt volume: freezes the bike, shows stunt cameras for a moment, then relaunches the bike.</summary>
public sealed class StuntCam : Behaviour
{
    public Camera?[] camObjs = [];
    public SceneEvent onTriggerEvent = new();
    public BikeVehicle? bike;
    public int hitCount;
    public bool isHit;
    public Vector3 vel;
    public float hideCamAfterSeconds = 1f;
    public Rigidbody? rb;
    // when the hide routine ends (game time); negative while it is not running. A clock rather than a coroutine:
    // the volume fires mid-ride, and a started routine is a few objects made on that physics step
    private float hideAt = -1f;

    protected override void OnTriggerStay(Collider other)
    {
        if (isHit || other.GetComponentInParent<BikeControlAI>() is { isRecordPath: false }) return;
        hitCount++;
        bike = other.GetComponentInParent<BikeVehicle>();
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
            hideAt = Time.time + hideCamAfterSeconds;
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

    protected override void Update()
    {
        if (hideAt < 0f || Time.time < hideAt) return;
        hideAt = -1f;
        if (bike.Alive()) bike.enabled = true;
        foreach (var cam in camObjs)
            if (cam.Alive()) cam.gameObject.SetActive(false);
    }
}
