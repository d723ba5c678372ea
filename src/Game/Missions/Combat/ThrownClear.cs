using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The gang rider of a beaten bike, in its death effect: thrown clear to one side, landing on the road in a heap.
/// It moves only once its effect has been placed in the world (the effect's template waits far below).
/// </summary>
public sealed class ThrownClear : Behaviour
{
    public Vector3 velocity = new(3.2f, 2.6f, 1.5f);
    public float gravity = 12f;
    public Animator? animator;
    /// <summary>Effects below this height are templates waiting to be copied.</summary>
    public const float TemplateDepth = -100f;

    [NonSerialized] private Vector3 v;
    [NonSerialized] private bool started, landed;

    protected override void Update()
    {
        var root = transform.parent;
        if (root is null || root.position.Y < TemplateDepth) return;
        if (!started)
        {
            started = true;
            v = root.rotation * velocity;
            if (animator.Alive()) animator!.SetInteger("Defeat", 3);
        }
        if (landed) return;
        float dt = Time.deltaTime;
        v.Y -= gravity * dt;
        var p = transform.localPosition + Quaternion.Inverse(root.rotation) * (v * dt);
        if (p.Y <= 0f)
        {
            p.Y = 0f;
            landed = true;
        }
        transform.localPosition = p;
        transform.localRotation = Quaternion.Euler(0, MathF.Atan2(velocity.X, velocity.Z) * Mathf.Rad2Deg, 0);
    }
}
