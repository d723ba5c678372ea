using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The best ride of the level shown as a translucent bike with no body: one record per step the player's bike
/// rides, and how far ahead of it (or behind) the player is, in seconds, at the place the player is now.
/// </summary>
public sealed class GhostBike : Behaviour
{
    public List<PathRecorder.Mechanics> ride = new();
    public GhostRecorder? player;
    public int index;
    /// <summary>The ghost's step nearest the player's current place.</summary>
    public int matched;
    /// <summary>Player's time minus the ghost's at the same place: above 0 the player is behind.</summary>
    public float secondsBehind;
    /// <summary>How many ghost steps either side of the last match are searched for the player's place.</summary>
    public int searchWindow = 150;
    /// <summary>The HUD line showing <see cref="secondsBehind"/>.</summary>
    public Text? line;

    [NonSerialized] private int shownCentis = int.MinValue;
    /// <summary>The ride's positions side by side, for the search each step; made again when the ride is another.</summary>
    [NonSerialized] private Vector3[] positions = [];
    [NonSerialized] private List<PathRecorder.Mechanics>? positionsOf;

    public static readonly Color Tint = new(0.55f, 0.8f, 1f, 0.35f);

    /// <summary>Builds the ghost of <paramref name="bikeIndex"/>'s model following the ride.</summary>
    public static GhostBike Build(int bikeIndex, List<PathRecorder.Mechanics> ride, GhostRecorder player)
    {
        var root = BikeModelBuilder.Build(bikeIndex, null);
        root.name = "Ghost";
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = false;
        // the figure sits still: its animation follows a ridden bike, and the ghost is not one
        foreach (var rider in root.GetComponentsInChildren<BikeAnimation>(includeInactive: true)) rider.enabled = false;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mats = new Material?[r.sharedMaterials.Length];
            for (int i = 0; i < mats.Length; i++)
            {
                var m = r.sharedMaterials[i];
                var c = m?.color ?? Color.white;
                mats[i] = new Material(MaterialKind.Transparent, new Color(c.r * Tint.r, c.g * Tint.g, c.b * Tint.b, Tint.a), m?.mainTexture, "Ghost") { castShadows = false, receiveShadows = false };
            }
            r.sharedMaterials = mats;
            r.shadowCastingMode = ShadowCastingMode.Off;
        }
        if (ride.Count > 0) root.transform.SetPositionAndRotation(ride[0].position, ride[0].rotation);
        var ghost = root.AddComponent<GhostBike>();
        ghost.ride = ride;
        ghost.TakePositions();
        ghost.player = player;
        root.SetActive(true);
        return ghost;
    }

    protected override void FixedUpdate()
    {
        if (!player.Alive() || !player!.BikeRiding || ride.Count == 0) return;
        if (index < ride.Count)
        {
            var r = ride[index++];
            transform.SetPositionAndRotation(r.position, r.rotation);
        }
        Compare(player.bike!.myBody!.position, player.mechanics.Count);
    }

    /// <summary>
    /// What a level does for ghosts: records the player's ride (kept as the best when the level is completed
    /// faster) and, with the ghost setting on and a best ride stored, builds the ghost and its HUD line under
    /// <paramref name="hud"/>. Null when no ghost rides.
    /// </summary>
    public static GhostBike? Attach(BikeControl bike, string level, Transform? hud, out GhostRecorder recorder)
    {
        recorder = bike.gameObject.AddComponent<GhostRecorder>();
        recorder.level = level;
        if (!GhostSettings.Enabled || GhostStore.Load(level) is not { } best) return null;
        var ghost = Build(bike.GetComponent<BikeModel>()?.BikeIndex ?? 0, best, recorder);
        if (hud is not null)
        {
            ghost.line = Content.Ui.UiKit.Label(hud, Line(0f), 32, color: Tint with { a = 1f }, bold: true, name: "GhostLine");
            ghost.line.rectTransform.sizeDelta = new Vector2(600f, 44f);
            ghost.line.rectTransform.PinTo(new Vector2(0.5f, 1f), new Vector2(0f, -96f));
        }
        return ghost;
    }

    protected override void Update()
    {
        if (!line.Alive()) return;
        int centis = (int)MathF.Round(secondsBehind * 100f);
        if (centis == shownCentis) return;
        shownCentis = centis;
        line!.text = Line(centis / 100f);
    }

    /// <summary>The ghost's step nearest <paramref name="at"/>, searched near the last one, against the player's step count.</summary>
    private void Compare(Vector3 at, int playerSteps)
    {
        if (positionsOf != ride || positions.Length != ride.Count) TakePositions();
        int from = Math.Max(0, matched - searchWindow), to = Math.Min(ride.Count - 1, matched + searchWindow);
        // the search runs every physics step: over a span, keeping the match in a local
        var window = to >= from ? positions.AsSpan(from, to - from + 1) : default;
        int found = matched;
        float best = float.MaxValue;
        for (int i = 0; i < window.Length; i++)
        {
            float d = Vector3.DistanceSquared(window[i], at);
            if (d < best)
            {
                best = d;
                found = from + i;
            }
        }
        matched = found;
        secondsBehind = (playerSteps - matched) * Time.fixedDeltaTime;
    }

    private void TakePositions()
    {
        positionsOf = ride;
        positions = new Vector3[ride.Count];
        for (int i = 0; i < positions.Length; i++) positions[i] = ride[i].position;
    }

    /// <summary>"GHOST +1.20 s" behind, "GHOST -0.80 s" ahead.</summary>
    public static string Line(float secondsBehind) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"GHOST {(secondsBehind >= 0f ? "+" : "-")}{MathF.Abs(secondsBehind):0.00} s");
}
