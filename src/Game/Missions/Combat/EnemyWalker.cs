using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A gang member on foot: once the player's bike comes within sight it walks at it, to whichever side of it is
/// nearer, and stands there to fight.
/// </summary>
public sealed class EnemyWalker : Behaviour
{
    public float sight = 30f;
    public float walkSpeed = 1.6f;
    public float turnSpeed = 240f;
    public float stopDistance = 0.3f;
    /// <summary>How far beside the bike's middle it stands.</summary>
    public float sideDistance = 1.3f;
    public Animator? animator;
    public Rigidbody? body;

    protected override void Update()
    {
        float speed = 0f;
        var bike = BikeControl.instance;
        if (bike.Alive())
        {
            var b = bike!.transform;
            Vector3 side = b.right * (Vector3.Dot(transform.position - b.position, b.right) >= 0f ? sideDistance : -sideDistance);
            Vector3 to = b.position + side - transform.position;
            to.Y = 0f;
            float d = to.Length();
            if (d < sight && d > 1e-3f)
            {
                var face = Quaternion.LookRotation(to / d);
                transform.rotation = Quaternion.RotateTowards(transform.rotation, face, turnSpeed * Time.deltaTime);
                if (d > stopDistance)
                {
                    speed = walkSpeed;
                    Vector3 next = transform.position + transform.forward * (walkSpeed * Time.deltaTime);
                    if (body.Alive()) body!.MovePosition(next); else transform.position = next;
                }
            }
        }
        if (animator.Alive()) animator!.SetFloat("speed", speed);
    }
}
