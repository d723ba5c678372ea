using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A computer-ridden bike: the same vehicle as the player's, its inputs taken from a recorded ride, one record
/// per physics step (position and rotation copied onto the body, throttle and steering driven). With
/// <see cref="isRecordPath"/> it is ridden from the keyboard instead and its ride is recorded. It steps only
/// while the player's bike exists.
/// </summary>
public sealed class BikeControlAI : BikeVehicle, IAIBike
{
    /// <summary>The bike replays the recorded ride (scene data; true on racing AI bikes).</summary>
    public bool isAIBike;
    /// <summary>The bike is ridden from the keyboard and its ride is recorded (development set-up).</summary>
    public bool isRecordPath;
    public static BikeControlAI? instance;
    /// <summary>Carried decoration.</summary>
    public GameObject? pizzaBoxesObj;

    // the tuning keys act once per frame, however many physics steps the frame holds
    [NonSerialized] private int tuningFrame = -1;
    [NonSerialized] private PathRecorder? recorder;

    /// <summary>This bike's own recorder: every AI bike keeps its own ride and index.</summary>
    public PathRecorder? Recorder => recorder.Alive() ? recorder : recorder = GetComponent<PathRecorder>();

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        SetUpVehicle();
        // its own emitters, so the skid-mark renderer does not give it the player's
        foreach (var w in wheels) w.collider.gameObject.AddComponent<WheelSkidmarksAI>();
    }

    protected override void Start() => powerShift = maxPowerShiftValue;

    private protected override int BoostMinGear => 2;
    private protected override float BoostMinSpeed => 50f;

    private protected override WheelSkidmarkEmitter? FindWheelMarks(WheelCollider collider) => collider.GetComponent<WheelSkidmarksAI>();

    private protected override bool FrameHeld => !BikeControl.instance.Alive() || base.FrameHeld;

    // does not stop for a stop volume, a finished level or its own crash
    protected override void FixedUpdate()
    {
        if (!BikeControl.instance.Alive() || myBody is null) return;
        Step();
        if (GameConstants.levelCompleted) MuteEngine();
    }

    private void MuteEngine()
    {
        if (bikeSounds.IdleEngine.Alive()) bikeSounds.IdleEngine.volume = 0f;
        if (bikeSounds.LowEngine.Alive()) bikeSounds.LowEngine.volume = 0f;
        if (bikeSounds.HighEngine.Alive()) bikeSounds.HighEngine.volume = 0f;
        if (bikeSounds.nitro.Alive()) bikeSounds.nitro.volume = 0f;
    }

    private protected override void ReadInput()
    {
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            shift = false;
            brake = false;
        }
        else if (isRecordPath) Record();
        else if (isAIBike) Replay();
    }

    /// <summary>Clears the brake and puts the current record's throttle and steering on the pedals.</summary>
    public void PlayPath()
    {
        var rec = Recorder;
        if (rec is null || rec.index >= rec.mechanics.Count) return;
        brake = false;
        var r = rec.mechanics[rec.index];
        accelFwd = r.accel;
        steerAmount = r.steer;
    }

    /// <summary>Follows the record of this step exactly; once the ride is used up the last inputs stay.</summary>
    private void Replay()
    {
        var rec = Recorder;
        if (rec is null || rec.index >= rec.mechanics.Count) return;
        PlayPath();
        var r = rec.mechanics[rec.index];
        accel = r.accel;
        steer = Mathf.MoveTowards(steer, r.steer, 0.6f);
        var body = myBody!;
        body.position = r.position;
        body.rotation = r.rotation;
        bikeSetting.stiffness = r.bikeStiffnessRecorded;
        bikeSetting.LimitForwardSpeed = r.LimitForwardSpeedRecorded;
        rec.index++;
    }

    /// <summary>The keyboard's inputs of this step, appended as a record with the tuning in force.</summary>
    private void Record()
    {
        accel = 0f;
        shift = false;
        brake = false;
        steer = Mathf.MoveTowards(steer, Input.GetAxis("Horizontal"), 0.6f);
        accel = Input.GetAxis("Vertical");
        brake = Input.GetButton("Jump");
        shift = PlayerControls.Held(InputBindings.Boost);
        var body = myBody!;
        var record = new PathRecorder.Mechanics(steer, accel, brake, shift, body.position, transform.eulerAngles, body.rotation);
        (Recorder ?? PathRecorder.instance)?.mechanics.Add(record);

        var s = bikeSetting;
        if (tuningFrame != Time.frameCount)
        {
            tuningFrame = Time.frameCount;
            if (Input.GetKeyDown(KeyCode.O)) s.bikePower += 20f;
            else if (Input.GetKeyDown(KeyCode.P)) s.bikePower -= 20f;
            if (Input.GetKeyDown(KeyCode.L)) s.LimitForwardSpeed += 10f;
            else if (Input.GetKeyDown(KeyCode.K)) s.LimitForwardSpeed -= 10f;
            if (Input.GetKeyDown(KeyCode.I)) s.stiffness += 0.1f;
            if (Input.GetKeyDown(KeyCode.Alpha0))
            {
                s.LimitForwardSpeed = 110f;
                s.bikePower = 120f;
                s.stiffness = 1.3f;
            }
        }
        record.bikePowerRecorded = s.bikePower;
        record.LimitForwardSpeedRecorded = s.LimitForwardSpeed;
        record.bikeStiffnessRecorded = s.stiffness;
    }

    public override void Jump()
    {
        Log.Info("Jump Force " + bikeSetting.JumpForce + "   " + accelFwd);
        base.Jump();
    }

    /// <summary>Marks the bike crashed; it tumbles on. The player's revive offer is the player's, not an AI bike's.</summary>
    public void Crash()
    {
        Log.Info("Crashed");
        crash = true;
    }

    /// <summary>Riding again where it lies, at rest.</summary>
    public void Revive()
    {
        if (myBody is null) return;
        myBody.velocity = System.Numerics.Vector3.Zero;
        myBody.angularVelocity = System.Numerics.Vector3.Zero;
        StopBikeInstant();
        crash = false;
    }

    // an AI bike's knocks are its own: the health bar is the player's
    protected override void OnCollisionEnter(Collision collision)
    {
        bikeSounds.lowCrash?.Play();
        if (collision.gameObject.tag.Contains("Hurdle", StringComparison.Ordinal)) Log.Info("Hurdle COllided");
    }
}
