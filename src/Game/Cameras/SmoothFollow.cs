/*
 * Eases the camera toward the target's position plus an unrotated offset, carrying the damping
 * velocity between frames, and holds still while no target is alive.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Follows a target from a fixed world offset, looking at it.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public Vector3 defaultDistance = new(0f, 4f, -8f);
    public float distanceDamp = 0.2f;
    public Transform? myT;
    public Vector3 velocity = Vector3.One;

    protected override void Awake() => myT = transform;

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var t = target!;
        // SmoothDamp reads and updates velocity, so resetting it mid-follow would jolt the motion.
        transform.position = Vector3.SmoothDamp(transform.position, t.position + defaultDistance, ref velocity, distanceDamp);
        transform.LookAt(t, t.up);
    }
}
