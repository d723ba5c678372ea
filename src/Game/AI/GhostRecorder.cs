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
    public readonly List<PathRecorder.Mechanics> mechanics = new(50 * 60 * 4);
    public bool completed;
    public bool keptAsBest;

    protected override void Awake() => bike ??= GetComponent<BikeControl>();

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
        mechanics.Add(new PathRecorder.Mechanics(b.steer, b.accel, b.brake, b.shift, body.position, transform.eulerAngles, body.rotation)
        {
            bikePowerRecorded = s.bikePower, LimitForwardSpeedRecorded = s.LimitForwardSpeed, bikeStiffnessRecorded = s.stiffness,
        });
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
