/*
 * Draws the level's route once and then moves the player's and opponent's dots over it each frame.
 * Update waits until a live Level has at least two route points, then calls Build, which fixes the
 * bounds and scale that ToMap uses and lays down the strokes and flag. Later changes to the route
 * or panel size are not picked up.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A corner map of the level: the route as a line, the finish flag, the player's dot and the chased
/// opponent's dot, all scaled to fit the panel (north up).
/// </summary>
public sealed class RouteMinimap : Behaviour
{
    public RectTransform? area;
    public RectTransform? playerDot;
    public RectTransform? opponentDot;
    public RectTransform? flag;
    /// <summary>
    /// Upper limit on the sampled points, read only when the map is built; a shorter route uses its
    /// own length.
    /// </summary>
    public int routeDots = 70;
    /// <summary>
    /// Setting this back to false makes the next Update draw another pair of strokes without
    /// removing the old ones.
    /// </summary>
    public bool built;

    [NonSerialized] private Vector2 min, max;
    [NonSerialized] private float scale;

    protected override void Update()
    {
        var level = Level.Instance;
        // Two points are the minimum: with fewer, the Clamp in Build would get a maximum below its
        // minimum and throw.
        if (!level.Alive() || !area.Alive() || level!.route.Length < 2) return;
        if (!built) Build(level);
        var bike = BikeControl.instance;
        if (playerDot.Alive())
        {
            playerDot!.gameObject.SetActive(bike.Alive());
            if (bike.Alive()) playerDot.anchoredPosition = ToMap(bike!.transform.position);
        }
        if (opponentDot.Alive())
        {
            var opp = ChaseOpponent.instance;
            bool shown = opp.Alive() && opp!.gameObject.activeInHierarchy;
            opponentDot!.gameObject.SetActive(shown);
            if (shown) opponentDot.anchoredPosition = ToMap(opp!.transform.position);
        }
    }

    /// <summary>
    /// World X runs right and Z up, while height is dropped. The middle of the route's bounds maps
    /// to zero: with X from 0 to 400 and scale 0.5, X = 400 gives (400 - 200) * 0.5 = 100. Nothing
    /// is clamped, so a rider beyond the bounds may leave the panel.
    /// </summary>
    public Vector2 ToMap(Vector3 world) => (new Vector2(world.X, world.Z) - (min + max) * 0.5f) * scale;

    private void Build(Level level)
    {
        built = true;
        // Starting from the opposite extremes lets the first point replace both bounds.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in level.route)
        {
            min = Vector2.Min(min, new Vector2(p.position.X, p.position.Z));
            max = Vector2.Max(max, new Vector2(p.position.X, p.position.Z));
        }
        Vector2 size = area!.rect.size - new Vector2(24f);
        // A route running straight along one axis has no span on the other; the floor of 1 avoids
        // dividing by zero.
        Vector2 span = Vector2.Max(max - min, new Vector2(1f));
        // Taking the smaller ratio for both axes keeps the route's shape: 184 px over spans of 460
        // and 920 gives min(0.4, 0.2) = 0.2.
        scale = MathF.Min(size.X / span.X, size.Y / span.Y);
        // the road as a stroke: a dark casing under a light line, one rotated bar per sampled segment
        int n = Math.Clamp(routeDots, 2, level.route.Length);
        var points = new Vector2[n];
        // Samples are spread evenly by index and include both ends: with 211 points and n = 70, k
        // = 1 reads index 210 / 69 = 3 and k = 69 reads 210. The long product cannot overflow on
        // big routes.
        for (int k = 0; k < n; k++)
            points[k] = ToMap(level.route[(int)((long)k * (level.route.Length - 1) / (n - 1))].position);
        Stroke(points, "RouteCasing", 9f, new Color(0.04f, 0.06f, 0.12f, 0.85f));
        Stroke(points, "RouteLine", 5f, new Color(0.92f, 0.94f, 1f, 0.9f));
        if (flag.Alive() && level.finish.Alive()) flag!.anchoredPosition = ToMap(level.finish!.position);
    }

    private void Stroke(Vector2[] points, string name, float width, Color colour)
    {
        var line = RectTransform.Create(name, area!.transform);
        // The casing goes to the bottom and the line directly above it, both below the flag and
        // dots; this relies on the casing being drawn first.
        line.transform.SetSiblingIndex(name == "RouteLine" ? 1 : 0);
        for (int k = 0; k + 1 < points.Length; k++)
        {
            Vector2 a = points[k], b = points[k + 1], d = b - a;
            float length = d.Length();
            // Samples that fall on the same spot have no direction and would leave only a stray
            // square.
            if (length < 0.01f) continue;
            var bar = RectTransform.Create("Segment", line.transform);
            // overlap by the width so joints at bends stay closed
            bar.sizeDelta = new Vector2(length + width, width);
            bar.anchoredPosition = (a + b) * 0.5f;
            bar.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            var img = bar.gameObject.AddComponent<Image>();
            img.color = colour;
            img.raycastTarget = false;
        }
    }
}
