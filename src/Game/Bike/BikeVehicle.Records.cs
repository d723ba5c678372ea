using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

public abstract partial class BikeVehicle
{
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
        /// <summary>Metres.</summary>
        public float Radius = 0.3f;
        /// <summary>Wheel mass, kilograms.</summary>
        public float Weight = 1000f;
        /// <summary>Suspension travel, metres.</summary>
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
        /// <summary>Largest wheelie, degrees.</summary>
        public float maxWheelie = 40f;
        /// <summary>Wheelie rise, degrees per second at a speed of 50.</summary>
        public float speedWheelie = 30f;
        /// <summary>Slip factor the rear is driven towards with hand brake and throttle.</summary>
        public float slipBrake = 3f;
        /// <summary>Suspension spring, newtons per metre.</summary>
        public float springs = 35000f;
        /// <summary>Suspension damper, newton-seconds per metre.</summary>
        public float dampers = 4000f;
        /// <summary>Upward impulse of a jump, newton-seconds.</summary>
        public int JumpForce = 9000;
        /// <summary>Engine torque base, newton-metres before gear and efficiency.</summary>
        public float bikePower = 120f;
        /// <summary>Torque base while boosting, as <see cref="bikePower"/>.</summary>
        public float shiftPower = 150f;
        /// <summary>Brake torque, newton-metres.</summary>
        public float brakePower = 8000f;
        /// <summary>Centre of mass on the ground, body space, metres.</summary>
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        /// <summary>Blend per step towards <see cref="shiftCentre"/>, 0 … 1.</summary>
        public float shiftCenterSpeed;
        /// <summary>Centre of mass in the air, body space, metres.</summary>
        public Vector3 shiftCentreInAir = new(0f, -0.6f, 0f);
        /// <summary>Blend per step towards <see cref="shiftCentreInAir"/>, 0 … 1.</summary>
        public float shiftCenterInAirSpeed;
        /// <summary>Steering lock, degrees.</summary>
        public float maxSteerAngle = 30f;
        /// <summary>Lean of the visual body per degree of handlebar at a speed of 100.</summary>
        public float maxTurn = 1.5f;
        /// <summary>Automatic downshift below this engine speed, rpm.</summary>
        public float shiftDownRPM = 1500f;
        /// <summary>Automatic upshift above this engine speed, rpm.</summary>
        public float shiftUpRPM = 4000f;
        /// <summary>Idle engine speed, rpm.</summary>
        public float idleRPM = 700f;
        /// <summary>Tyre friction stiffness factor.</summary>
        public float stiffness = 1f;
        public bool automaticGear = true;
        /// <summary>Gear ratios, engine turns per wheel turn; index 0 is reverse.</summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        /// <summary>Top speed in reverse, game units.</summary>
        public float LimitBackwardSpeed = 60f;
        /// <summary>Top speed forwards, game units.</summary>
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
