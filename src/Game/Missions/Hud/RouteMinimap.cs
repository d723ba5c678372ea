using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A corner map of the level: the route as a dotted line, the finish flag, the player's dot and the chased
/// opponent's dot, all scaled to fit the panel (north up).
/// </summary>
public sealed class RouteMinimap : Behaviour
{
    public RectTransform? area;
    public RectTransform? playerDot;
    public RectTransform? opponentDot;
    public RectTransform? flag;
    public Sprite? dotSprite;
    public int routeDots = 70;
    public bool built;

    [NonSerialized] private Vector2 min, max;
    [NonSerialized] private float scale;

    protected override void Update()
    {
        var level = Level.Instance;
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

    public Vector2 ToMap(Vector3 world) => (new Vector2(world.X, world.Z) - (min + max) * 0.5f) * scale;

    private void Build(Level level)
    {
        built = true;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in level.route)
        {
            min = Vector2.Min(min, new Vector2(p.position.X, p.position.Z));
            max = Vector2.Max(max, new Vector2(p.position.X, p.position.Z));
        }
        Vector2 size = area!.rect.size - new Vector2(24f);
        Vector2 span = Vector2.Max(max - min, new Vector2(1f));
        scale = MathF.Min(size.X / span.X, size.Y / span.Y);
        int n = Math.Min(routeDots, level.route.Length);
        for (int k = 0; k < n; k++)
        {
            var p = level.route[(int)((long)k * (level.route.Length - 1) / Math.Max(1, n - 1))].position;
            var dot = Dot("RouteDot", 4f, new Color(1f, 1f, 1f, 0.7f));
            dot.anchoredPosition = ToMap(p);
            dot.transform.SetSiblingIndex(0);
        }
        if (flag.Alive() && level.finish.Alive()) flag!.anchoredPosition = ToMap(level.finish!.position);
    }

    private RectTransform Dot(string name, float size, Color colour)
    {
        var rt = RectTransform.Create(name, area!.transform);
        rt.sizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = dotSprite;
        img.color = colour;
        img.raycastTarget = false;
        return rt;
    }
}
