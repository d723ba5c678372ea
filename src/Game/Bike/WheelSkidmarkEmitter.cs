using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Leaves a trail while the wheel slides sideways more than <see cref="startSlipValue"/>: one mark per step at
/// the contact, pushed ahead by two steps of the body's motion, intensity = slip × 0.5.
/// </summary>
public abstract class WheelSkidmarkEmitter : Behaviour
{
    public GameObject? skidCaller;
    public Skidmarks? skidmarks;
    public WheelCollider? wheel_col;
    public float startSlipValue = 0.4f;
    public int lastSkidmark = -1;

    [NonSerialized] private Rigidbody? body;

    protected abstract Behaviour? FindBike();

    protected override void Start()
    {
        var bike = FindBike();
        skidCaller = bike?.gameObject;
        body = GetComponentInParent<Rigidbody>();
        wheel_col = GetComponent<WheelCollider>();
        skidmarks = FindObjectOfType<Skidmarks>();
        if (!skidmarks.Alive()) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void OnDisable() => lastSkidmark = -1;

    protected override void FixedUpdate()
    {
        if (!skidmarks.Alive() || !wheel_col.Alive() || body is null) return;
        if (wheel_col.GetGroundHit(out var hit) && MathF.Abs(hit.sidewaysSlip) > startSlipValue)
        {
            var pos = hit.point + 2f * body.velocity * Time.fixedDeltaTime;
            lastSkidmark = skidmarks.AddSkidMark(pos, hit.normal, MathF.Abs(hit.sidewaysSlip) * 0.5f, lastSkidmark);
        }
        else lastSkidmark = -1;
    }
}
