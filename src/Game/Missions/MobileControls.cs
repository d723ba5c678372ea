using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Root of the on-screen riding controls; reports the level start of every region level.</summary>
public sealed class MobileControls : Behaviour
{
    public static MobileControls? instance;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void Start()
    {
        if (GameConstants.selectedRegion != GameConstants.RegionEnum.TRAINING)
            AnalyticsWrapper.LogDesignEvent(GameConstants.selectedRegion + ":GamePlay:LevelStarted_All");
    }

    /// <summary>The jump button.</summary>
    public void _Jump()
    {
        if (BikeControl.instance.Alive()) BikeControl.instance!.Jump();
    }
}
