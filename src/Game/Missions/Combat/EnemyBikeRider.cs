using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A gang rider's bike: kinematic and simple. It waits until the player's bike comes near, then rides at a point
/// beside it, matching its speed, so the player can kick it off or shoot it. Wheels turn with its speed.
/// </summary>
public sealed class EnemyBikeRider : Behaviour, IAIBike
{
    public float wakeDistance = 60f;
    /// <summary>Side offset from the player's bike it rides towards (negative: on the player's left).</summary>
    public float sideOffset = 1.6f;
    public float maxSpeed = 22f;
    public float accel = 8f;
    public float turnSpeed = 90f;
    public Transform? wheelFront, wheelBack;
    public float wheelRadius = 0.3f;
    public Rigidbody? body;
    public float speed;
    public bool awake;

    protected override void FixedUpdate()
    {
        var bike = BikeControl.instance;
        float dt = Time.fixedDeltaTime;
        float wanted = 0f;
        Vector3 pos = transform.position;
        var rot = transform.rotation;
        if (bike.Alive())
        {
            var target = bike!.transform;
            if (!awake && Vector3.Distance(target.position, pos) < wakeDistance) awake = true;
            if (awake)
            {
                Vector3 goal = target.position + target.right * sideOffset + target.forward * 0.5f;
                Vector3 to = goal - pos;
                to.Y = 0f;
                float d = to.Length();
                var playerBody = target.GetComponent<Rigidbody>();
                float playerSpeed = playerBody.Alive() ? playerBody!.velocity.Length() : 0f;
                // ride at the player's pace, a little faster while behind the point beside it
                float ahead = Vector3.Dot(to, target.forward);
                wanted = Math.Clamp(playerSpeed + ahead * 0.8f, 0f, maxSpeed);
                if (d > 0.5f)
                {
                    var face = Quaternion.LookRotation(Vector3.Normalize(to + target.forward * 6f));
                    rot = Quaternion.RotateTowards(rot, face, turnSpeed * dt);
                }
            }
        }
        speed = Mathf.MoveTowards(speed, wanted, accel * dt);
        pos += rot * Vector3.UnitZ * (speed * dt);
        if (body.Alive())
        {
            body!.MovePosition(pos);
            body.MoveRotation(rot);
        }
        else transform.SetPositionAndRotation(pos, rot);
        float spin = speed * dt / wheelRadius * Mathf.Rad2Deg;
        if (wheelFront.Alive()) wheelFront!.Rotate(spin, 0f, 0f);
        if (wheelBack.Alive()) wheelBack!.Rotate(spin, 0f, 0f);
    }
}
