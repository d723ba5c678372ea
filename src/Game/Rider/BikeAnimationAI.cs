using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The rider of a computer-ridden bike: the player rider's twin without the bike's motion (its animator gets a
/// constant 0, 0 and grounded), without attacks or gun, and without the crash and disabled-animator checks in its
/// IK. The last one created is <see cref="instance"/> (the end scene poses the opponent's rider through it).
/// </summary>
public sealed class BikeAnimationAI : Behaviour
{
    public static BikeAnimationAI? instance;

    public Animator? animator;
    public bool ikActive = true;
    public IKPointsClass IKPoints = new();
    public Transform? myBike;
    public Transform? player;
    /// <summary>The bike's AI controller.</summary>
    public Behaviour? BikeScript;
    public float steer;
    public float speed;
    public bool grounded = true;

    protected override void Awake()
    {
        instance = this;
        if (myBike.Alive()) BikeScript = myBike!.GetComponent<IAIBike>() as Behaviour;
        if (player.Alive()) animator = player!.GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (!animator.Alive() || !animator!.enabled) return;
        animator.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!animator.Alive()) return;
        RiderIK.Pin(animator!, ikActive, IKPoints, speed);
    }
}
