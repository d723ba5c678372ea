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
    /// <summary>Last centre of mass given to the body, body space, metres.</summary>
    public Vector3 COM_Current;
    /// <summary>Its negative pushes along world Y while both wheels are in the air, newtons.</summary>
    public float pushDownForce = -10000f;
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public GameObject?[] Particle = new GameObject?[4];
    public BikeSetting bikeSetting = new();
    public Quaternion SteerRotation = Quaternion.Identity;
    public bool grounded = true;
    /// <summary>Lean of the visual body, degrees.</summary>
    public float MotorRotation;
    public bool crash;
    /// <summary>Steering input, −1 … 1.</summary>
    public float steer;
    public bool brake;
    /// <summary>Tyre slip factor (1 = full grip): friction stiffness is stiffness / slip.</summary>
    public float slip;
    public bool Backward;
    /// <summary>Smoothed handlebar angle, degrees.</summary>
    public float steer2;
    /// <summary>Throttle input, −1 … 1 (below 0: brake or reverse).</summary>
    public float accel;
    public bool shifmotor;
    /// <summary>Engine torque base of this step (bikePower or shiftPower).</summary>
    public float curTorque = 100f;
    /// <summary>Boost reserve, 0 … maxPowerShiftValue.</summary>
    public float powerShift = 100f;
    public float maxPowerShiftValue = 100f;
    public bool shift;
    /// <summary>Roll the body is kept at, degrees (0 upright).</summary>
    public float flipRotate;
    /// <summary>Speed in game units: metres per second × <see cref="SpeedUnits"/>.</summary>
    public float speed;
    /// <summary>Engine efficiency (0 … 1) by engine speed, one entry per <see cref="efficiencyTableStep"/>.</summary>
    public float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    /// <summary>Engine speed covered by one efficiency entry, rpm.</summary>
    public float efficiencyTableStep = 250f;
    /// <summary>Level time before which no gear change is taken, seconds.</summary>
    public float shiftDelay;
    /// <summary>Engine sound pitch (1 = recorded pitch).</summary>
    public float Pitch;
    public float PitchDelay;
    /// <summary>Hold of the gear-change sound, counts down to 0.</summary>
    public float shiftTime;
    /// <summary>Index into bikeSetting.gears; 0 is reverse.</summary>
    public int currentGear;
    public bool NeutralGear = true;
    /// <summary>Engine speed, rpm.</summary>
    public float motorRPM;
    /// <summary>Engine speed the throttle asks for, rpm.</summary>
    public float wantedRPM;
    /// <summary>Wheel spin angle held while braking, degrees.</summary>
    public float w_rotate;
    public Rigidbody? myBody;
    public bool shifting;
    /// <summary>Wheelie angle of the visual body, degrees.</summary>
    public float Wheelie;
    public Quaternion deltaRotation1 = Quaternion.Identity;
    public Quaternion deltaRotation2 = Quaternion.Identity;
    /// <summary>On-screen pedals and steering (touch mode), −1 … 1.</summary>
    public float accelFwd;
    public float accelBack;
    public float steerAmount;
    public WheelComponent[] wheels = [];
    public int PLValue;

    /// <summary>Build index of the scene whose bikes start with their police lights on (scene data; −1 for none).</summary>
    public int policeLightsSceneIndex = -1;
    /// <summary>Development keys (manual gear keys) act.</summary>
    public bool devControls;
    /// <summary>The catalogue record applied to this bike; the boost button restores its forward limit.</summary>
    public BikeSpecificationAsset.Specs? specs;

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
        if (SceneManager.GetActiveScene().buildIndex == policeLightsSceneIndex && GetComponent<PoliceLights>() is { } lights)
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
        var dialog = ReviveDialog.instance;
        if (ReviveDialog.RevivePossible) dialog!.SetActive(true);
        else if (dialog.Alive()) dialog._LaterClicked();
        else ReviveDialog.FailLevel();
    }

    /// <summary>Puts the bike back on its last safe place, upright as it stood there, at rest and not spinning, riding again.</summary>
    public void Revive()
    {
        var prober = GetComponent<GroundRaycasters>();
        if (prober is null || myBody is null) return;
        myBody.velocity = Vector3.Zero;
        myBody.angularVelocity = Vector3.Zero;
        myBody.isKinematic = false;
        StopBikeInstant();
        transform.SetPositionAndRotation(prober.lastSavedPositions, prober.lastSavedRotation);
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
