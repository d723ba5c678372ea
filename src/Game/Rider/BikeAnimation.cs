using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The rider on the player's bike. Every frame it turns the bike's motion into the animator's "speed", "right"
/// and "grounded"; every animation pass it pins the hands and feet to the bike; it relays the striking moments of
/// the attack animations to the hit volume that started the attack. It sits on the figure's object, with the
/// animator (<see cref="player"/> is that object). While the bike is crashed it does nothing.
/// </summary>
public sealed class BikeAnimation : Behaviour, IRiderAttacks
{
    public GameObject? Gun;
    public Animator? animator;
    public bool ikActive = true;
    public IKPointsClass IKPoints = new();
    public Transform? myBike;
    public Transform? player;
    public EnemyHit? enemyHitComponent;
    public BikeControl? BikeScript;
    public float steer;
    public float speed;
    public float groundedTime;
    public bool grounded = true;
    /// <summary>Keys P, O, I, U fire the attacks (development controls; the scene builder sets it from the options).</summary>
    public bool devControls;

    /// <summary>Bike speed above which the rider leans with the steering.</summary>
    public const float LeanSpeed = 50f;

    protected override void Awake()
    {
        if (myBike.Alive()) BikeScript = myBike!.GetComponent<BikeControl>();
        if (player.Alive()) animator = player!.GetComponent<Animator>();
    }

    // a model's rider is built before the bike gets its controller: take it once everything has woken
    protected override void Start()
    {
        if (!BikeScript.Alive() && myBike.Alive()) BikeScript = myBike!.GetComponent<BikeControl>();
    }

    protected override void Update()
    {
        if (BikeDynamicSettings.isStopBikeUpdate || !BikeScript.Alive() || BikeScript!.crash) return;
        if (!animator.Alive() || !animator!.enabled) return;
        var bike = BikeScript;
        float dt = Time.deltaTime;

        if (bike.speed > LeanSpeed && grounded) steer = bike.steer;
        else steer = Mathf.MoveTowards(steer, 0f, 10f * dt);

        if (bike.grounded)
        {
            grounded = true;
            groundedTime = 2f;
        }
        else
        {
            groundedTime = Mathf.MoveTowards(groundedTime, 0f, 10f * dt);
            if (groundedTime <= 0f) grounded = false;
        }

        if (bike.currentGear > 0) speed = bike.speed;
        else if (bike.Backward) speed = -bike.speed;
        else speed = bike.speed;

        animator.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);

        if (!devControls) return;
        if (Input.GetKeyDown(KeyCode.P)) animator.SetTrigger("rightKick");
        if (Input.GetKeyDown(KeyCode.O)) animator.SetTrigger("leftKick");
        if (Input.GetKeyDown(KeyCode.I)) animator.SetTrigger("rightPunch");
        if (Input.GetKeyDown(KeyCode.U)) animator.SetTrigger("leftPunch");
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!animator.Alive() || !animator!.enabled || (BikeScript.Alive() && BikeScript!.crash)) return;
        RiderIK.Pin(animator, ikActive, IKPoints, speed);
    }

    public void rightKick() { if (enemyHitComponent.Alive()) enemyHitComponent!.rightKick(); }
    public void leftKick() { if (enemyHitComponent.Alive()) enemyHitComponent!.leftKick(); }
    public void rightPunch() { if (enemyHitComponent.Alive()) enemyHitComponent!.rightPunch(); }
    public void leftPunch() { if (enemyHitComponent.Alive()) enemyHitComponent!.leftPunch(); }

    /// <summary>The rider has no ragdoll; kept for the callers that switch one.</summary>
    public void DisableRagdoll(bool active) { _ = active; }
}
