using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The player's motorbike: one body on two wheel colliders (front steers, rear drives), an engine with a
/// gearbox and an efficiency curve, a boost reserve, a tilting visual body, brake lights, sounds and dust.
/// Per-step constants assume 50 physics steps a second.
/// </summary>
public sealed partial class BikeControl : Behaviour
{
    public GameObject?[] Weapons = [];
    public GameObject? bikeSoundsObj;
    public static BikeControl? instance;
    public ControlMode controlMode = ControlMode.simple;
    public bool activeControl;
    public Rigidbody[] rigidBodyComponents = [];
    public BikeWheels bikeWheels = new();
    public Vector3 COM_Current;
    public float pushDownForce = -10000f;
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public GameObject?[] Particle = new GameObject?[4];
    public BikeSetting bikeSetting = new();
    public Quaternion SteerRotation = Quaternion.Identity;
    public bool grounded = true;
    public float MotorRotation;
    public bool crash;
    public float steer;
    public bool brake;
    public float slip;
    public bool Backward;
    public float steer2;
    public float accel;
    public bool shifmotor;
    public float curTorque = 100f;
    public float powerShift = 100f;
    public float maxPowerShiftValue = 100f;
    public bool shift;
    public float flipRotate;
    public float speed;
    public float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public float efficiencyTableStep = 250f;
    public float shiftDelay;
    public float Pitch;
    public float PitchDelay;
    public float shiftTime;
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public float wantedRPM;
    public float w_rotate;
    public Rigidbody? myBody;
    public bool shifting;
    public float Wheelie;
    public Quaternion deltaRotation1 = Quaternion.Identity;
    public Quaternion deltaRotation2 = Quaternion.Identity;
    public float accelFwd;
    public float accelBack;
    public float steerAmount;
    public WheelComponent[] wheels = [];
    public int PLValue;

    /// <summary>Build index of the scene whose bikes start with their police lights on.</summary>
    public const int PoliceLightsSceneIndex = 5;

    // dust objects' parts, cached when the dust is created
    [NonSerialized] private readonly ParticleSystem?[] dustParticles = new ParticleSystem?[4];
    [NonSerialized] private readonly AudioSource?[] dustAudio = new AudioSource?[4];
    [NonSerialized] private readonly Collider?[] wheelMeshColliders = new Collider?[4];
    [NonSerialized] private readonly WheelSkidmarks?[] wheelMarks = new WheelSkidmarks?[4];
    [NonSerialized] private bool wheelPartsCached;

    public WheelComponent[] GetWheels() => wheels;

    protected override void Awake()
    {
        GameConstants.IsBikeLoaded = true;
        controlMode = GameOptions.Current.Touch ? ControlMode.touch : ControlMode.simple;
        if (!instance.Alive()) instance = this;
        if (bikeSetting.automaticGear) NeutralGear = false;
        myBody = GetComponent<Rigidbody>();
        if (bikeSetting.bikeSteer.Alive()) SteerRotation = bikeSetting.bikeSteer.localRotation;

        var c = bikeWheels.wheels;
        wheels =
        [
            SetWheelComponent(c.wheelFront!, c.AxleFront!, false, bikeSetting.maxSteerAngle, c.wheelFront!.position.Y),
            SetWheelComponent(c.wheelBack!, c.AxleBack!, true, 0f, c.wheelBack!.position.Y),
        ];
        foreach (var w in wheels)
        {
            var lp = w.collider.transform.localPosition;
            w.collider.transform.localPosition = new Vector3(0f, lp.Y, lp.Z);
        }
        foreach (var w in wheels)
        {
            var col = w.collider;
            col.suspensionDistance = bikeWheels.setting.Distance;
            var spring = col.suspensionSpring;
            spring.spring = bikeSetting.springs;
            spring.damper = bikeSetting.dampers;
            col.suspensionSpring = spring;
            col.radius = bikeWheels.setting.Radius;
            col.mass = bikeWheels.setting.Weight;
            col.forwardFriction = new WheelFrictionCurve
            {
                asymptoteValue = 1f, extremumSlip = 0.4f, extremumValue = 2f, asymptoteSlip = 0.5f, stiffness = bikeSetting.stiffness,
            };
            col.sidewaysFriction = new WheelFrictionCurve
            {
                extremumSlip = 2f, extremumValue = 6f, asymptoteSlip = 2f, asymptoteValue = 6f, stiffness = 1f,
            };
        }
        powerShift = maxPowerShiftValue;
        rigidBodyComponents = GetComponentsInChildren<Rigidbody>();
    }

    /// <summary>Builds one wheel: a collider object at the wheel, with the bike's orientation. pos_y is not used.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, Transform axle, bool drive, float maxSteer, float pos_y)
    {
        var go = new GameObject(wheel.name);
        go.transform.SetParent(transform, false);
        go.transform.SetPositionAndRotation(wheel.position, transform.rotation);
        float height = go.transform.localPosition.Y;
        var col = go.AddComponent<WheelCollider>();
        return new WheelComponent
        {
            drive = drive, wheel = wheel, axle = axle, collider = col, pos_y = height, maxSteer = maxSteer,
            startPos = axle.localPosition,
        };
    }

    protected override void Start()
    {
        if (Weapons.Length > 0)
        {
            int selected = GameConstants.SelectedWeapon;
            if (selected >= 0 && selected < Weapons.Length && Weapons[selected].Alive()) Weapons[selected]!.SetActive(true);
        }
        powerShift = maxPowerShiftValue;
        if (SceneManager.GetActiveScene().buildIndex == PoliceLightsSceneIndex && GetComponent<PoliceLights>() is { } lights)
        {
            PLValue++;
            if (PLValue == 1) lights.activeLight = true;
            if (PLValue >= 2)
            {
                PLValue = 0;
                lights.activeLight = false;
            }
        }
    }

    private void CacheWheelParts()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            wheelMeshColliders[i] = wheels[i].wheel.GetComponent<Collider>();
            wheelMarks[i] = wheels[i].collider.GetComponent<WheelSkidmarks>();
        }
        wheelPartsCached = true;
    }

    /// <summary>Called when the skid-mark renderer attaches emitters, so the step finds them.</summary>
    internal void RefreshWheelParts() => wheelPartsCached = false;

    public void ShiftUp()
    {
        float t = Time.timeSinceLevelLoad;
        if (t < shiftDelay || currentGear >= bikeSetting.gears.Length - 1) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else NeutralGear = true;
        shiftDelay = t + 1f;
        shiftTime = 1f;
    }

    public void ShiftDown()
    {
        float t = Time.timeSinceLevelLoad;
        if (t < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear >= 2) currentGear--;
        else if (currentGear == 1 && !NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }

    /// <summary>Upward impulse; no ground check (the bike can jump again in the air).</summary>
    public void Jump() => myBody?.AddForce(new Vector3(0f, bikeSetting.JumpForce, 0f), ForceMode.Impulse);

    public void JumpUpdate() { }

    public void StopBikeInstant()
    {
        foreach (var w in wheels) w.collider.motorTorque = 0f;
        if (bikeSounds.IdleEngine.Alive()) bikeSounds.IdleEngine.volume = 1f;
        if (bikeSounds.LowEngine.Alive()) bikeSounds.LowEngine.volume = 0f;
        if (bikeSounds.HighEngine.Alive()) bikeSounds.HighEngine.volume = 0f;
    }

    /// <summary>The health bar is empty: stop riding and offer a revive, or lose the level at once.</summary>
    public void Crash()
    {
        Log.Info("Crashed");
        crash = true;
        bool canRevive = !GameConstants.alreadyRevived && AdsManager.IsRewardedVideoAvailable(AdsManager.RewardedPlacement);
        var dialog = ReviveDialog.instance;
        if (canRevive && dialog.Alive()) dialog.SetActive(true);
        else if (dialog.Alive()) dialog._LaterClicked();
        else ReviveDialog.FailLevel();
    }

    /// <summary>Puts the bike back on its last safe ground position, at rest, riding again.</summary>
    public void Revive()
    {
        var prober = GetComponent<GroundRaycasters>();
        if (prober is null || myBody is null) return;
        myBody.velocity = Vector3.Zero;
        myBody.isKinematic = false;
        StopBikeInstant();
        transform.position = prober.lastSavedPositions;
        crash = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        bikeSounds.lowCrash?.Play();
        // the health bar is the player's: an AI bike hitting a hurdle costs it nothing
        if (activeControl && collision.gameObject.tag.Contains("Hurdle", StringComparison.Ordinal) && Singleton.instance is BikeHealth health && health.Alive())
            health.ConsumeHealth(1f);
    }
}
