/*
 * Holds the bike's tunable data as plain records: scene references that may be null and so are
 * checked before use, and numbers the physics step and frame update read afresh on each run, so an
 * edited value acts at once.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

public sealed partial class BikeControl
{
    /// <summary>
    /// No member is 0, and input reading tests only for touch, so an unset value behaves as
    /// keyboard control.
    /// </summary>
    public enum ControlMode { simple = 1, touch = 2 }

    [DataRecord]
    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    [DataRecord]
    public sealed class ConnectWheel
    {
        public Transform? wheelFront;
        public Transform? wheelBack;
        public Transform? AxleFront;
        public Transform? AxleBack;
    }

    [DataRecord]
    public sealed class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000f;
        public float Distance = 0.2f;
    }

    [DataRecord]
    public sealed class BikeLights
    {
        public Light?[] brakeLights = [];
    }

    [DataRecord]
    public sealed class BikeSounds
    {
        public AudioSource? IdleEngine, LowEngine, HighEngine, lowCrash, nitro, switchGear;
    }

    [DataRecord]
    public sealed class BikeParticles
    {
        public ParticleSystem? brakeParticleTemplate;
        public ParticleSystem? shiftParticle1;
        public ParticleSystem? shiftParticle2;
    }

    [DataRecord]
    public sealed class HitGround
    {
        public string tag = "street";
        public bool grounded;
        public AudioClip? brakeSound;
        public AudioClip? groundSound;
        public Color brakeColor;
    }

    [DataRecord]
    public sealed class BikeSetting
    {
        public bool showNormalGuides;
        public HitGround[] hitGround = [];
        public Transform? bikerMan;
        public List<Transform> cameraSwitchView = new();
        public Transform? MainBody;
        public Transform? bikeSteer;
        public float maxWheelie = 40f;
        /// <summary>
        /// Degrees per second at speed 50, scaled by 50 / speed: at 100 the boost raises the
        /// wheelie by 15 a second. Without boost it falls at 2.6 times this value, 78 a second,
        /// whatever the speed.
        /// </summary>
        public float speedWheelie = 30f;
        public float slipBrake = 3f;
        public float springs = 35000f;
        public float dampers = 4000f;
        public int JumpForce = 9000;
        public float bikePower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        /// <summary>
        /// Fraction of the remaining way to shiftCentre covered per balance call; at 0 the centre
        /// of mass stays put.
        /// </summary>
        public float shiftCenterSpeed;
        public Vector3 shiftCentreInAir = new(0f, -0.6f, 0f);
        public float shiftCenterInAirSpeed;
        public float maxSteerAngle = 30f;
        /// <summary>
        /// Lean per degree of steering, in full from speed 100: 30 degrees of steer leans the body
        /// towards 45.
        /// </summary>
        public float maxTurn = 1.5f;
        public float shiftDownRPM = 1500f;
        /// <summary>
        /// Must differ from idleRPM, as engine pitch divides by their difference: 1.2 at 700 rpm,
        /// 2.2 at 4000.
        /// </summary>
        public float shiftUpRPM = 4000f;
        public float idleRPM = 700f;
        public float stiffness = 1f;
        public bool automaticGear = true;
        /// <summary>
        /// Indexed by currentGear. Engine speed takes the product's absolute value, so the negative
        /// ratio at index 0 still gives positive rpm: 400 wheel rpm at index 1 pulls towards 3600.
        /// </summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }

    /// <summary>Run-time record of one wheel: index 0 front, 1 rear.</summary>
    [DataRecord]
    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public Transform axle = null!;
        public WheelCollider collider = null!;
        public Vector3 startPos;
        public float rotation;
        public float maxSteer;
        public bool drive;
        public float pos_y;
    }
}
