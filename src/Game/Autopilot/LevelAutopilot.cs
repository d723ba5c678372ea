using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Rides a region scene's level as a player made of code: once the loader has placed the bike it closes
/// the first-time help as a player would, then follows the level's route to its end. It waits while the run
/// has no code player.
/// </summary>
public sealed class LevelAutopilot : Behaviour
{
    public Autopilot? pilot;
    public Level? level;

    protected override void Update()
    {
        // the code player may be asked for at any time of the run (--autoplay, or a test handing over)
        if (pilot.Alive() || !GameOptions.Current.Autoplay) return;
        // the first-time help stops the game until it is closed
        var pause = FindObjectOfType<PauseDialouge>();
        if (pause.Alive() && pause!.GuidanceDialog.Alive() && pause.GuidanceDialog!.activeSelf) pause.HelpButtonAction(pause.GuidanceDialog);
        var loader = LevelEnable.instance;
        if (!loader.Alive() || !loader!.IsBikePlaced || !loader.Bike.Alive()) return;
        var bike = loader.Bike!.GetComponent<BikeControl>();
        level = Level.Instance;
        if (!bike.Alive() || !level.Alive()) return;
        pilot = bike!.gameObject.AddComponent<Autopilot>();
        pilot.bike = bike;
        pilot.route = level!.route;
        pilot.closedLoop = false;
    }
}
