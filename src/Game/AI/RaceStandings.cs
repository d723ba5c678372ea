using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The player's place in a race, "POS 2/4" on the HUD: bikes over the line are ahead in the order they crossed,
/// the rest by how far along the level's riding line they are.
/// </summary>
public sealed class RaceStandings : Behaviour
{
    public Level? level;
    public RaceFinish? finish;
    public int place;
    public Text? line;

    [NonSerialized] private BikeControlAI?[] rivals = [];
    // nearest riding-line point of the player (slot 0) and each rival, searched forward from the last
    [NonSerialized] private int[] along = [];
    [NonSerialized] private int shown = -1;

    public const string LineName = "RacePosition";

    protected override void Start()
    {
        rivals = level.Alive() ? [.. level!.aiBikes.Select(b => b.Alive() ? b!.GetComponent<BikeControlAI>() : null)] : [];
        along = new int[rivals.Length + 1];
    }

    protected override void FixedUpdate()
    {
        var player = BikeControl.instance;
        if (!player.Alive() || !level.Alive() || level!.route.Length == 0 || rivals.Length == 0) return;
        along[0] = Nearest(level.route, along[0], player!.transform.position);
        for (int i = 0; i < rivals.Length; i++)
            if (rivals[i].Alive()) along[i + 1] = Nearest(level.route, along[i + 1], rivals[i]!.transform.position);
        place = Standing(player);
    }

    private int Standing(BikeControl player)
    {
        if (finish.Alive() && finish!.PlaceOf(player) is > 0 and var crossed) return crossed;
        int ahead = 0;
        for (int i = 0; i < rivals.Length; i++)
        {
            var r = rivals[i];
            if (!r.Alive()) continue;
            if ((finish.Alive() && finish!.Crossed(r!)) || along[i + 1] > along[0]) ahead++;
        }
        return ahead + 1;
    }

    /// <summary>The riding-line point nearest <paramref name="at"/>, searched a few points back and ahead of <paramref name="from"/>.</summary>
    public static int Nearest(RoutePoint[] route, int from, Vector3 at)
    {
        int lo = Math.Max(0, from - 4), hi = Math.Min(route.Length - 1, from + 12), best = from;
        float bestD = float.MaxValue;
        for (int i = lo; i <= hi; i++)
        {
            float d = Vector3.DistanceSquared(route[i].position, at);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (place <= 0 || place == shown) return;
        if (!line.Alive())
        {
            var hud = GameObject.Find(LevelHud.CanvasName);
            if (!hud.Alive()) return;
            line = Content.Ui.UiKit.Label(hud!.transform, "", 40, bold: true, name: LineName);
            line.rectTransform.sizeDelta = new Vector2(200f, 56f);
            line.rectTransform.PinTo(new Vector2(1f, 1f), new Vector2(-120f, -130f));
        }
        shown = place;
        line!.text = PositionText(place, rivals.Length + 1);
    }

    public static string PositionText(int place, int bikes) => $"POS {place}/{bikes}";
}
