/*
 * Moves and selects cameras through four independent behaviours. The two followers ease toward a
 * wanted point in LateUpdate and carry their damping velocity between frames; one turns its offset
 * with the target, the other keeps it in world axes. The switch holds an index into its array and
 * turns on at most one entry at a time. The end camera finds its own Camera in Awake, because its
 * Start compares against it while turning the others off.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Follows a target from a point fixed in the target's axes, looking at it.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Transform? myT;
    public Vector3 defaultDistance = new(0f, 2f, -6f);
    public float distanceDamp = 0.15f;
    public Vector3 velocity = Vector3.One;

    protected override void Start() => myT = transform;

    protected override void OnEnable()
    {
        if (BikeControl.instance.Alive()) target = BikeControl.instance!.transform;
    }

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var t = target!;
        var wanted = t.position + t.rotation * defaultDistance;
        transform.position = Vector3.SmoothDamp(transform.position, wanted, ref velocity, distanceDamp);
        transform.LookAt(t, t.up);
    }
}

/// <summary>Follows a target from a fixed world offset, looking at it.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public Vector3 defaultDistance = new(0f, 4f, -8f);
    public float distanceDamp = 0.2f;
    public Transform? myT;
    public Vector3 velocity = Vector3.One;

    protected override void Awake() => myT = transform;

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var t = target!;
        // The offset is added unrotated, so the camera keeps to the same world side however the
        // target turns; only the aim below follows it.
        transform.position = Vector3.SmoothDamp(transform.position, t.position + defaultDistance, ref velocity, distanceDamp);
        transform.LookAt(t, t.up);
    }
}

/// <summary>Cycles through a set of camera objects, one active at a time.</summary>
public sealed class CameraSwitch : Behaviour
{
    public int i;
    public GameObject?[] cam = [];

    protected override void Start()
    {
        foreach (var c in cam) c?.SetActive(false);
        if (cam.Length > 0) cam[0]?.SetActive(true);
    }

    public void _Switch()
    {
        if (cam.Length == 0) return;
        foreach (var c in cam) c?.SetActive(false);
        // Wraps at the end: with three cameras the index runs 0, 1, 2, 0. Landing on a null entry
        // leaves them all off.
        i = i + 1 < cam.Length ? i + 1 : 0;
        cam[i]?.SetActive(true);
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The end-of-level camera: takes over from every other camera and drifts sideways watching the target.</summary>
public sealed class EndCamPos : Behaviour
{
    public static EndCamPos? Instance;
    public Transform? LookAtTarget;
    public Camera? endCamera;

    protected override void Awake()
    {
        Instance = this;
        endCamera = GetComponent<Camera>();
    }

    protected override void Start()
    {
        foreach (var c in Camera.allCameras)
            if (c != endCamera) c.gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!LookAtTarget.Alive()) return;
        transform.LookAt(LookAtTarget!);
        // Stepping along its own X after aiming bends the drift into a curve round the target,
        // 0.01 units per call.
        transform.Translate(0.01f, 0f, 0f, Space.Self);
    }
}
