using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Puts the tyre forces of the bike's wheel colliders at the height of its centre of mass: traction and
/// braking then cannot pitch the body over (the visible wheelie is the main body's tilt, not the body's).
/// </summary>
public sealed class BikeWheelTuning : Behaviour
{
    public float forceHeight = 0.3f;

    // the controller creates its wheel colliders when it wakes; Start runs after every Awake
    protected override void Start()
    {
        foreach (var wheel in GetComponentsInChildren<WheelCollider>(includeInactive: true)) wheel.forceAppPointDistance = forceHeight;
    }
}
