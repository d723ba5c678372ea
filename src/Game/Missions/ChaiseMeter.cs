/*
 * Measures how far each participant has come along a chain of waypoints and shows it on sliders.
 * After InitialDelay, Init finds the participants by tag, flattens the waypoint tree, makes the
 * sliders and computes the route length. Update then works out each remaining distance and turns
 * it into a share of that length. Targets, TargetDistance and TargetSlider belong together by
 * index, so a change to the order of one must be made in all.
 */
using System.Collections;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The chase levels' progress display: one slider per participant (the player first, then each chased
/// opponent) from 0 at the route's start to 1 at its end. It only displays; the finish volume decides.
/// </summary>
public sealed class ChaiseMeter : Behaviour
{
    public static ChaiseMeter? Instance;

    public bool Enabled = true;
    public Transform? WayPointsContainer;
    public int InitialDelay = 1;
    public string PlayerTag = "Player";
    public string TargetTag = "Enemy";
    public Sprite? PlayerPointer;
    public Sprite? EnemyPointer;
    public Transform? SlidersContainer;
    public Slider? Slider;
    public Transform?[] Targets = [];
    /// <summary>
    /// Entry 0 is the container itself, not a point of the route; the route runs from entry 1 to
    /// the last.
    /// </summary>
    public Transform[] WayPoints = [];
    public float[] TargetDistance = [];
    public List<Slider> TargetSlider = [];
    public float TotalDistance;
    public Transform? playerTransform;
    public bool Initiated;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(InitialDelay);
        Init();
    }

    public void Init()
    {
        if (!Enabled || !WayPointsContainer.Alive())
        {
            string reason = !Enabled ? "Chaise Meter is not enabled" : " Waypoints container is null";
            Log.Info("<color=green>" + reason + ", Destroying it self.</color>");
            Destroy(gameObject);
            return;
        }
        var player = GameObject.FindGameObjectWithTag(PlayerTag);
        if (player.Alive()) playerTransform = player!.transform;
        // The search happens once per Init, so an opponent that appears later gets no slider.
        var enemies = GameObject.FindGameObjectsWithTag(TargetTag);
        var targets = new List<Transform?>();
        if (playerTransform.Alive()) targets.Add(playerTransform);
        foreach (var e in enemies) targets.Add(e.transform);
        Targets = [.. targets];

        var points = new List<Transform> { WayPointsContainer! };
        Collect(WayPointsContainer!, points);
        WayPoints = [.. points];
        TargetDistance = new float[Targets.Length];

        TargetSlider = [];
        if (Slider.Alive())
        {
            TargetSlider.Add(Slider!);
            if (playerTransform.Alive()) Paint(Slider!, PlayerPointer, Color.green);
        }
        // Leaves Initiated false, so Update stays idle when nobody was found.
        if (Targets.Length == 0) return;
        // Index 0 uses the original slider, so copies start at 1; the copy for k = 1 is named
        // Target-2-Slider.
        for (int k = 1; k < Targets.Length && Slider.Alive(); k++)
        {
            var copy = Instantiate(Slider!.gameObject, SlidersContainer, false);
            copy.name = "Target-" + (k + 1) + "-Slider";
            var s = copy.GetComponent<Slider>()!;
            TargetSlider.Add(s);
            Paint(s, EnemyPointer, Color.red);
            var rt = copy.GetComponent<RectTransform>();
            if (rt.Alive())
            {
                // Stretches the copy across the full width of its parent, hung from the top edge
                // and 20 units high. The offsets come last because they fix the final rectangle
                // against the anchors set before.
                rt!.anchorMin = new Vector2(0, 1);
                rt.anchorMax = new Vector2(1, 1);
                rt.pivot = new Vector2(0.5f, 1);
                rt.transform.localPosition = Vector3.Zero;
                rt.offsetMax = Vector2.Zero;
                rt.offsetMin = new Vector2(0, -20);
            }
        }
        CalculateTotalDistance();
        Initiated = true;
    }

    /// <summary>
    /// Goes depth first, a parent before its children, so the order in the hierarchy is the order
    /// of the route. An inactive child is left out together with everything below it.
    /// </summary>
    private static void Collect(Transform parent, List<Transform> into)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.gameObject.activeInHierarchy) continue;
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>
    /// A slider without a SliderMeter or handle keeps its look. The colour is used when no sprite
    /// is set.
    /// </summary>
    private static void Paint(Slider slider, Sprite? pointer, Color fallback)
    {
        var meter = slider.GetComponent<SliderMeter>();
        if (!meter.Alive() || !meter!.Handle.Alive()) return;
        if (pointer is not null) meter.Handle!.sprite = pointer;
        else meter.Handle!.color = fallback;
    }

    public void CalculateTotalDistance()
    {
        if (WayPoints.Length <= 1) return;
        TotalDistance = RemainingFrom(1);
    }

    /// <summary>Sum of the straight distances from waypoint <paramref name="from"/> to the last one.</summary>
    private float RemainingFrom(int from)
    {
        // From the last waypoint there is no segment left and the sum is 0.
        float sum = 0f;
        for (int i = from; i + 1 < WayPoints.Length; i++) sum += Vector3.Distance(WayPoints[i].position, WayPoints[i + 1].position);
        return sum;
    }

    /// <summary>
    /// The search starts at 1 to pass over the container. On a tie the earlier waypoint wins, and 0
    /// comes back when there is no waypoint to compare.
    /// </summary>
    public int GetClossestWayPointIndex(Transform target)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 1; i < WayPoints.Length; i++)
        {
            float d = Vector3.Distance(WayPoints[i].position, target.position);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    public void CalculateDistanceOfTargets()
    {
        int n = WayPoints.Length;
        if (n < 2 || Targets.Length == 0) return;
        for (int k = 0; k < Targets.Length; k++)
        {
            var t = Targets[k];
            if (!t.Alive()) continue;
            int p = GetClossestWayPointIndex(t!);
            // Measures to the waypoint after the nearest one, or to the last when that is nearest.
            // With points at 0, 100 and 200 m on a line, a bike at 60 m is nearest to the second,
            // so it has 140 m left to the third and its slider shows (200 - 140) / 200 = 0.3.
            int next = p == n - 1 ? n - 1 : p + 1;
            TargetDistance[k] = Vector3.Distance(t!.position, WayPoints[next].position) + RemainingFrom(next);
        }
    }

    protected override void Update()
    {
        if (!Initiated || WayPoints.Length < 2 || Targets.Length == 0) return;
        CalculateDistanceOfTargets();
        for (int i = 0; i < Targets.Length && i < TargetSlider.Count; i++)
        {
            // A destroyed participant gets no new distance, so its slider is hidden rather than
            // left at an old value.
            if (!Targets[i].Alive())
            {
                TargetSlider[i].gameObject.SetActive(false);
                continue;
            }
            // A route with a single waypoint has length 0; the test avoids dividing by it and
            // keeps the slider at the start.
            TargetSlider[i].value = TotalDistance > 0f ? (TotalDistance - TargetDistance[i]) / TotalDistance : 0f;
        }
    }
}
