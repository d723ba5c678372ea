/*
 * Eases the camera toward an offset that turns with the target, taking the bike as target on each
 * enable if one is alive and otherwise keeping the current one.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Follows a target from a point fixed in the target's axes, looking at it.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Transform? myT;
    public Vector3 defaultDistance = new(0f, 2f, -6f);
    public float distanceDamp = 0.15f;
    public Vector3 velocity = Vector3.One;

    protected override void Start() => myT = transform;

    protected override void OnEnable()
    {
        if (BikeControl.instance.Alive()) target = BikeControl.instance!.transform;
    }

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var t = target!;
        // The rotation turns the offset too: an unrotated target at the origin wants (0, 2, -6), a
        // banked one swings that point sideways.
        var wanted = t.position + t.rotation * defaultDistance;
        transform.position = Vector3.SmoothDamp(transform.position, wanted, ref velocity, distanceDamp);
        transform.LookAt(t, t.up);
    }
}
