using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One level object's description: start point, starting health, chase route, AI bikes, end-of-level poses and camera.</summary>
public sealed class Level : Behaviour
{
    public static Level? Instance;

    public Transform? ChaiseMeterWayPoints;
    public Transform? LevelPosition;
    public float health = 10f;
    public GameObject?[] aiBikes = [];
    public Transform? BikeEndPos;
    public Transform? PlayerEndPos;
    public Transform? EnemyBikeEndPos;
    public Transform? EnemyEndPos;
    public Camera? endCamera;

    /// <summary>The road's centre line in riding order (the autopilot and the minimap read it).</summary>
    public RoutePoint[] route = [];
    /// <summary>The finish volume's position, for the minimap's flag.</summary>
    public Transform? finish;
    public string levelName = "";
    /// <summary>Not authored yet: a stand-in that says so.</summary>
    public bool placeholder;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (ChaiseMeterWayPoints.Alive())
        {
            if (ChaiseMeter.Instance.Alive()) ChaiseMeter.Instance!.WayPointsContainer = ChaiseMeterWayPoints;
            else Log.Warning("level: a chase route but no chase meter in the scene");
        }
        foreach (var bike in aiBikes)
            if (bike.Alive()) bike!.SetActive(true);
    }
}
