using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Loads the bike scene, places the bike on the start line and, when asked, hands it to the autopilot.</summary>
public sealed class TestTrackDirector : Behaviour
{
    public TrackPose start;
    public RoutePoint[] route = [];
    public bool autopilot;
    /// <summary>After stopping at the finish line, ride again this many seconds later.</summary>
    public float restartDelay = 3f;
    public BikeControl? bike;
    public Autopilot? pilot;
    public bool finished;

    protected override void Start() => StartCoroutine(Run());

    // Esc goes back to the title card until the pause dialog exists
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Splash);
    }

    private IEnumerator<object?> Run()
    {
        yield return DevBikeStart.Load("test track", start.Position + Vector3.UnitY * 0.05f, start.Rotation, b => bike = b);
        if (!bike.Alive()) yield break;
        if (autopilot)
        {
            pilot = bike.gameObject.AddComponent<Autopilot>();
            pilot.bike = bike;
            pilot.route = route;
        }
        yield return new WaitUntil(() => BikeDynamicSettings.isStopBikeUpdate);
        finished = true;
        Log.Info("test track: stopped at the finish line");
        yield return new WaitForSeconds(restartDelay);
        SceneManager.LoadScene(TestTrackScene.Name);
    }
}
