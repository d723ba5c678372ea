/*
 * Entering the trigger stores the bike's power, forward limit and stiffness in fields, then
 * overwrites them with the boost constants. Update polls the game clock and writes the stored
 * values back after the boost time, provided the shared GameConstants.isBoosting flag is still
 * set. One second later it sets isDestroyed, which stops both Update and further setting changes.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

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
    /// <summary>
    /// previousSpeed holds the bike's bikePower, not a velocity.
    /// </summary>
    public float previousSpeed, previousMaxFwdSpeed, previousStiffness;
    public BikeVehicle? bike;

    /// <summary>
    /// BikeCamera also compares bikePower with this value to show its boost effects, so a bike
    /// whose own power reaches 1000 would look permanently boosted.
    /// </summary>
    public const float BoostPower = 1000f;
    public const float BoostForwardLimit = 500f;
    public const float BoostStiffness = 2.5f;

    protected override void Start()
    {
        if (rb.Alive()) rb.AddRelativeForce(boostDirection * boostSpeed, ForceMode.Force);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var found = other.GetComponentInParent<BikeVehicle>();
        if (!found.Alive()) return;
        Log.Info("Triggering Boost ");
        bike = found;
        rb = found.myBody;
        startTime = Time.time;
        GameConstants.isBoosting = true;
        if (isDestroyed) return;
        if (rb is not null) previousVelocity = rb.velocity;
        // These reads must precede the writes below, or the boost values would be restored as the
        // bike's own.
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
        // With startTime 10 and time 3, this runs on the first frame after 13; clearing the flag
        // keeps it from repeating every frame.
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
