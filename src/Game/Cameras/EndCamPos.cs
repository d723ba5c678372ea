using MotoPursuit.Platform;

namespace MotoPursuit.Game;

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
        transform.Translate(0.01f, 0f, 0f, Space.Self);
        // drifting round the target must not take the view into a wall
        var t = LookAtTarget!;
        transform.position = CameraClearance.Clear(t.position + t.up, transform.position, CameraClearance.DefaultRadius, t.GetComponentInParent<Rigidbody>());
    }
}
