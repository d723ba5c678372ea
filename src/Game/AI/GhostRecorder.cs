using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Records the player's ride as an AI ride is recorded, one record per physics step the bike rides (it sits
/// after the bike on its object, so it sees the step's inputs), and keeps it as the level's ghost when the
/// level is completed faster than before.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    public BikeControl? bike;
    /// <summary>The level the ghost belongs to (scene data).</summary>
    public string level = "";
    /// <summary>Records made ready before the ride (four minutes), so recording allocates nothing while riding.</summary>
    public const int Prepared = 50 * 60 * 4;
    public readonly List<PathRecorder.Mechanics> mechanics = new(Prepared);
    public bool completed;
    public bool keptAsBest;

    [NonSerialized] private PathRecorder.Mechanics[] prepared = [];

    protected override void Awake()
    {
        bike ??= GetComponent<BikeControl>();
        prepared = new PathRecorder.Mechanics[Prepared];
        for (int i = 0; i < prepared.Length; i++) prepared[i] = new PathRecorder.Mechanics(0f, 0f, false, false, default, default, System.Numerics.Quaternion.Identity);
    }

    /// <summary>The bike stepped this physics step (its own guard).</summary>
    public bool BikeRiding => bike.Alive() && bike!.myBody is not null && !BikeDynamicSettings.isStopBikeUpdate && !GameConstants.levelCompleted && !bike.crash;

    protected override void FixedUpdate()
    {
        if (completed) return;
        if (GameConstants.levelCompleted && !GameConstants.isLevelFailed)
        {
            Complete();
            return;
        }
        if (!BikeRiding) return;
        var b = bike!;
        var body = b.myBody!;
        var s = b.bikeSetting;
        int n = mechanics.Count;
        var r = n < prepared.Length ? prepared[n] : new PathRecorder.Mechanics(0f, 0f, false, false, default, default, System.Numerics.Quaternion.Identity);
        r.steer = b.steer;
        r.accel = b.accel;
        r.brake = b.brake;
        r.shift = b.shift;
        r.position = body.position;
        r.eulerAngle = transform.eulerAngles;
        r.rotation = body.rotation;
        r.bikePowerRecorded = s.bikePower;
        r.LimitForwardSpeedRecorded = s.LimitForwardSpeed;
        r.bikeStiffnessRecorded = s.stiffness;
        mechanics.Add(r);
    }

    /// <summary>The ride reached the finish: keep it if it is the best.</summary>
    public void Complete()
    {
        if (completed) return;
        completed = true;
        keptAsBest = GhostStore.SaveIfBest(level, mechanics);
        if (keptAsBest) Log.Info($"ghost: best ride of {level} kept ({mechanics.Count / 50f:0.00} s)");
    }
}
