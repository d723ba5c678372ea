using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Runs a race: loads the bike scene, lines the AI bikes up beside the player, keeps the standings by
/// distance ridden (bikes over the line first, in their order), and when the player crosses the line says
/// whether the race is won, keeps the ride as the ghost if it is the best, and starts again.
/// </summary>
public sealed class AiRaceDirector : Behaviour
{
    public TrackPose start;
    public RoutePoint[] route = [];
    public bool autopilot;
    /// <summary>The autopilot's pace when a ghost rides: a little slower, so the ghost shows.</summary>
    public float paceWithGhost = 0.92f;
    public RaceFinish? finish;
    public ShippedRide[] rides = [];
    public string level = "";
    public float restartDelay = 3f;

    public BikeControl? bike;
    public readonly List<BikeControlAI> rivals = new();
    public GhostRecorder? ghostRecorder;
    public GhostBike? ghost;
    public Text? raceLine;
    public int place;
    public bool won, lost;

    // distance ridden by the player (slot 0) and each rival, metres
    [NonSerialized] private float[] ridden = [];
    [NonSerialized] private Vector3[] lastAt = [];
    [NonSerialized] private int shownPlace = -1;

    protected override void Start() => StartCoroutine(Run());

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Splash);
        if (!bike.Alive()) return;
        if (!won && !lost && place != shownPlace && raceLine.Alive())
        {
            shownPlace = place;
            raceLine!.text = $"POSITION {place}/{rivals.Count + 1}";
        }
    }

    protected override void FixedUpdate()
    {
        if (!bike.Alive() || ridden.Length == 0) return;
        Odometer(0, bike!.transform.position);
        for (int i = 0; i < rivals.Count; i++)
            if (rivals[i].Alive()) Odometer(i + 1, rivals[i].transform.position);
        if (!won && !lost) place = Standing();
    }

    private void Odometer(int slot, Vector3 at)
    {
        ridden[slot] += Vector3.Distance(lastAt[slot], at);
        lastAt[slot] = at;
    }

    /// <summary>The player's place now: rivals over the line, and those further along, are ahead.</summary>
    private int Standing()
    {
        int ahead = 0;
        for (int i = 0; i < rivals.Count; i++)
            if (finish!.Crossed(rivals[i]) || ridden[i + 1] > ridden[0]) ahead++;
        return ahead + 1;
    }

    private IEnumerator<object?> Run()
    {
        yield return DevBikeStart.Load("race", start.Position + Vector3.UnitY * 0.05f, start.Rotation, b => bike = b);
        if (!bike.Alive()) yield break;

        foreach (var ride in rides)
            rivals.Add(AiBikeFactory.Spawn(null, ride.BikeIndex, ride.Name, start.Position + Vector3.UnitY * 0.05f + start.Rotation * ride.Grid, start.Rotation));
        ridden = new float[rivals.Count + 1];
        lastAt = new Vector3[rivals.Count + 1];
        lastAt[0] = bike.transform.position;
        for (int i = 0; i < rivals.Count; i++) lastAt[i + 1] = rivals[i].transform.position;

        var hud = UiKit.Canvas("RaceUI", sortingOrder: 11).transform;
        raceLine = UiKit.Label(hud, "POSITION", 44, bold: true, name: "RaceLine");
        raceLine.rectTransform.sizeDelta = new Vector2(900f, 60f);
        raceLine.rectTransform.PinTo(new Vector2(0.5f, 1f), new Vector2(0f, -40f));
        ghost = GhostBike.Attach(bike, level, hud, out var recorder);
        ghostRecorder = recorder;

        if (autopilot)
        {
            var pilot = bike.gameObject.AddComponent<Autopilot>();
            pilot.bike = bike;
            float pace = ghost.Alive() ? paceWithGhost : 1f;
            pilot.route = route.Select(p => new RoutePoint(p.position, p.speed * pace)).ToArray();
        }

        yield return new WaitUntil(() => finish.Alive() && finish!.Crossed(bike));
        place = finish!.PlaceOf(bike);
        won = place == 1;
        lost = !won;
        if (won) GameConstants.levelCompleted = true;
        ghostRecorder.Complete();
        if (raceLine.Alive()) raceLine!.text = won ? "YOU WON" : $"YOU LOST - {Ordinal(place)} OF {rivals.Count + 1}";
        Log.Info($"race: the player finished {place}.");
        yield return new WaitForSeconds(restartDelay);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    private static string Ordinal(int n) => n switch { 1 => "1ST", 2 => "2ND", 3 => "3RD", _ => n + "TH" };
}
