using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// Points at every part of a built bike, so later code (controller, lights, particles, Sounds, Guns, rider IK,
/// camera) need not search by name. It sits on the bike's root object, so a clone made with
/// <c>Instantiate</c> carries its own copy pointing at the clone's parts: <c>clone.GetComponent&lt;BikeModel&gt;()</c>.
/// <para>Layout: the root is at ground level midway between the axles, +Z forward. Wheels spin about their
/// local X axis (identity rest rotation, radius <see cref="WheelRadius"/>), each under its axle; the front axle
/// hangs under <see cref="Steering"/>, whose local Y is the steering axis (raked back), so moving the axle along
/// its local Y compresses the fork. <see cref="MainBody"/> holds everything that tilts (body, Rider, Guns, lights,
/// exhaust); the wheels, axles, fork and swingarm are not under it.</para>
/// </summary>
public sealed class BikeModel : Behaviour
{
    /// <summary>Radius of both wheels, matching the wheel physics.</summary>
    public const float WheelRadius = 0.3f;

    public int BikeIndex;
    public string DisplayName = "";
    public bool IsPolice;
    public float Wheelbase;

    public Transform Root = null!;
    public Transform WheelFront = null!;
    public Transform WheelBack = null!;
    public Transform AxleFront = null!;
    public Transform AxleBack = null!;
    /// <summary>Fork, handlebar and (on unfaired bikes) the headlight; turns about its local Y.</summary>
    public Transform Steering = null!;
    /// <summary>The visual body tilted for wheelies and lean; pivot at the rear axle.</summary>
    public Transform MainBody = null!;
    /// <summary>Rear swingarm at its pivot, its +Z pointing at the rear axle (aim it at <see cref="AxleBack"/> as the axle moves).</summary>
    public Transform Swingarm = null!;

    /// <summary>Seated rider figure root (under <see cref="MainBody"/>).</summary>
    public Transform BikerMan = null!;
    public RiderBones Rider = new();

    /// <summary>Gun holders: index 0 is empty (no weapon), 1 … 4 one per weapon slot; all inactive.</summary>
    public GameObject[] Weapons = [];
    /// <summary>Per holder, its two guns (left, right); entry 0 is empty.</summary>
    public Transform[][] Guns = [];
    /// <summary>Per holder, the muzzles of its two guns (forward = +Z of the bike at rest); entry 0 is empty.</summary>
    public Transform[][] ShootPoints = [];

    /// <summary>"BrakeLight_L", "BrakeLight_R": where the brake point lights go.</summary>
    public Transform[] BrakeLights = [];
    /// <summary>Renderer of the tail lamp lens, to brighten with the brake.</summary>
    public MeshRenderer? TailLampLens;
    /// <summary>Wheel dust anchors at the tyre contact points (not tilted).</summary>
    public Transform DustFront = null!;
    public Transform DustRear = null!;
    /// <summary>"Boost_1", "Boost_2" at the exhaust ends; their +Z points backwards, out of the exhaust.</summary>
    public Transform[] BoostExhausts = [];

    /// <summary>"Sounds" holder and its sources' anchors.</summary>
    public GameObject Sounds = null!;
    public Transform IdleEngine = null!;
    public Transform LowEngine = null!;
    public Transform HighEngine = null!;
    public Transform Crash = null!;
    public Transform Nitro = null!;
    public Transform Gear = null!;

    /// <summary>"PoliceLights" light bar; null unless <see cref="IsPolice"/>.</summary>
    public GameObject? PoliceLights;
    public Transform[] PoliceRed = [];
    public Transform[] PoliceBlue = [];
    /// <summary>Lens renderers of the red and blue lamps (to switch with the lights).</summary>
    public MeshRenderer[] PoliceRedLenses = [];
    public MeshRenderer[] PoliceBlueLenses = [];

    /// <summary>"CameraView_1" … "CameraView_3": fixed camera viewpoints (chase, helmet, side).</summary>
    public Transform[] CameraViews = [];

    /// <summary>Rider IK targets: the wrist at each grip (under <see cref="Steering"/>), the ankle at each peg and the seat (under <see cref="MainBody"/>).</summary>
    public Transform LeftHand = null!;
    public Transform RightHand = null!;
    public Transform LeftFoot = null!;
    public Transform RightFoot = null!;
    public Transform Seat = null!;

    /// <summary>This bike's paint material (shared by every build of the bike).</summary>
    public Material Paint = null!;
}

/// <summary>The rider figure's bones, each a transform with its own mesh part.</summary>
[DataRecord]
public sealed class RiderBones
{
    public Transform Hips = null!;
    public Transform Spine = null!;
    public Transform Chest = null!;
    public Transform Neck = null!;
    public Transform Head = null!;
    public Transform UpperArmL = null!, LowerArmL = null!, HandL = null!;
    public Transform UpperArmR = null!, LowerArmR = null!, HandR = null!;
    public Transform UpperLegL = null!, LowerLegL = null!, FootL = null!;
    public Transform UpperLegR = null!, LowerLegR = null!, FootR = null!;

    public IEnumerable<Transform> All =>
    [
        Hips, Spine, Chest, Neck, Head, UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    ];
}
