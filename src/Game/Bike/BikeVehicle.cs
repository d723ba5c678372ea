using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The motorbike as a vehicle, whoever rides it: one body on two wheel colliders (front steers, rear drives),
/// an engine with a gearbox and an efficiency curve, a boost reserve, a tilting visual body, brake lights,
/// sounds and dust. The player's <see cref="BikeControl"/> and the replaying <see cref="BikeControlAI"/> differ
/// only in where the inputs come from and in the few rules they override. Per-step constants assume 50
/// physics steps a second.
/// </summary>
public abstract partial class BikeVehicle : Behaviour
{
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
    /// <summary>Development keys (manual gear keys) act.</summary>
    public bool devControls;
    /// <summary>The catalogue record applied to this bike; the boost button restores its forward limit.</summary>
    public BikeSpecificationAsset.Specs? specs;

    // dust objects' parts, cached when the dust is created
    [NonSerialized] private readonly ParticleSystem?[] dustParticles = new ParticleSystem?[4];
    [NonSerialized] private readonly AudioSource?[] dustAudio = new AudioSource?[4];
    [NonSerialized] private readonly Collider?[] wheelMeshColliders = new Collider?[4];
    [NonSerialized] private readonly WheelSkidmarkEmitter?[] wheelMarks = new WheelSkidmarkEmitter?[4];
    [NonSerialized] private protected bool wheelPartsCached;

    public WheelComponent[] GetWheels() => wheels;

    /// <summary>The wheel-mark emitter the step switches with ground contact.</summary>
    private protected abstract WheelSkidmarkEmitter? FindWheelMarks(WheelCollider collider);

    /// <summary>Wheels, suspension and grip from the bike's settings; every bike does this when it wakes.</summary>
    private protected void SetUpVehicle()
    {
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

    private protected void CacheWheelParts()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            wheelMeshColliders[i] = wheels[i].wheel.GetComponent<Collider>();
            wheelMarks[i] = FindWheelMarks(wheels[i].collider);
        }
        wheelPartsCached = true;
    }

    /// <summary>Called when the skid-mark renderer attaches emitters, so the step finds them.</summary>
    internal void RefreshWheelParts() => wheelPartsCached = false;

    /// <summary>Upward impulse; no ground check (the bike can jump again in the air).</summary>
    public virtual void Jump() => myBody?.AddForce(new Vector3(0f, bikeSetting.JumpForce, 0f), ForceMode.Impulse);

    public void JumpUpdate() { }

    /// <summary>Cuts the drive at once.</summary>
    public virtual void StopBikeInstant()
    {
        foreach (var w in wheels) w.collider.motorTorque = 0f;
    }
}
