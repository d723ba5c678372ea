using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A gang member on foot: once the player's bike comes within sight it turns and walks at it, stopping at arm's length.</summary>
public sealed class EnemyWalker : Behaviour
{
    public float sight = 30f;
    public float walkSpeed = 1.6f;
    public float turnSpeed = 240f;
    public float stopDistance = 1.2f;
    public Animator? animator;
    public Rigidbody? body;

    protected override void Update()
    {
        float speed = 0f;
        var bike = BikeControl.instance;
        if (bike.Alive())
        {
            Vector3 to = bike!.transform.position - transform.position;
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
