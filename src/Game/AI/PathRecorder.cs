using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The ride an AI bike follows, one record per physics step, and, while recording, the list the bike appends
/// to. It also takes the on-screen control handlers, aimed at its own bike.
/// </summary>
public sealed class PathRecorder : Behaviour
{
    /// <summary>One physics step of a ride: the rider's inputs, the body's pose at the start of the step and the tuning in force.</summary>
    public sealed class Mechanics
    {
        /// <summary>Steering of the step, −1 … 1, after smoothing.</summary>
        public float steer;
        /// <summary>Throttle of the step, −1 … 1.</summary>
        public float accel;
        public bool brake;
        public bool shift;
        public Vector3 position;
        /// <summary>World Euler angles, degrees.</summary>
        public Vector3 eulerAngle;
        public Quaternion rotation;
        public float bikePowerRecorded;
        public float LimitForwardSpeedRecorded;
        public float bikeStiffnessRecorded;

        public Mechanics(float steer, float accel, bool brake, bool shift, Vector3 position, Vector3 eulerAngle, Quaternion rotation)
        {
            this.steer = steer;
            this.accel = accel;
            this.brake = brake;
            this.shift = shift;
            this.position = position;
            this.eulerAngle = eulerAngle;
            this.rotation = rotation;
        }
    }

    /// <summary>The first recorder created.</summary>
    public static PathRecorder? instance;
    /// <summary>Next record to replay; only grows.</summary>
    public int index;
    public bool isAccel;
    public BikeControlAI? bikeScript;
    public List<Mechanics> mechanics = new();
    /// <summary>The recording camera rig, active only while recording.</summary>
    public GameObject? cam;

    [NonSerialized] private bool activated;

    public bool Recording => bikeScript.Alive() && bikeScript!.isRecordPath;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        bikeScript = GetComponent<BikeControlAI>();
    }

    protected override void OnEnable()
    {
        if (activated) return;
        activated = true;
        mechanics ??= new List<Mechanics>();
        if (Recording) mechanics.Clear();
        if (cam.Alive()) cam!.SetActive(Recording);
    }

    public void BikeAccelForward(float amount)
    {
        if (amount == -1f) GameConstants.isReverse = true;
        else if (amount == 0f) GameConstants.isReverse = false;
        if (bikeScript.Alive()) bikeScript!.accelFwd = amount;
    }

    public void BikeAccelBack(float amount)
    {
        if (bikeScript.Alive()) bikeScript!.accelBack = amount;
    }

    public void BikeSteer(float amount)
    {
        if (bikeScript.Alive()) bikeScript!.steerAmount = amount;
    }

    public void BikeHandBrake(bool HBrakeing)
    {
        if (bikeScript.Alive()) bikeScript!.brake = HBrakeing;
    }

    public void BikeShift(bool Shifting)
    {
        if (bikeScript.Alive()) bikeScript!.shift = Shifting;
    }

    public void _Jump()
    {
        if (BikeControlAI.instance.Alive()) BikeControlAI.instance!.Jump();
    }
}
