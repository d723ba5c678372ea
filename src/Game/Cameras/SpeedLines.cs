using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Streaks rushing in from the edges of the screen while the bike boosts: a full-screen picture on the riding
/// screen, faded in with the boost and flickering between a few patterns so the streaks seem to move.
/// </summary>
public sealed class SpeedLines : Behaviour
{
    public BikeCamera? bikeCamera;
    public Image? image;
    /// <summary>Opacity at full boost.</summary>
    public float strength = 0.4f;

    private static Sprite[]? patterns;
    [NonSerialized] private int frame;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image is not null)
        {
            image.sprite = Patterns()[0];
            image.raycastTarget = false;
        }
    }

    protected override void Update()
    {
        if (image is null) return;
        float amount = bikeCamera.Alive() ? bikeCamera!.BoostAmount : 0f;
        // hidden when off: a full-screen picture costs a whole screen of blending
        image.enabled = amount > 0.01f;
        if (!image.enabled) return;
        image.color = new Color(1f, 1f, 1f, strength * amount);
        var set = Patterns();
        if ((++frame & 1) == 0) image.sprite = set[(frame >> 1) % set.Length];
    }

    /// <summary>White streaks on clear, thicker and brighter towards the edges, none in the middle of the view.</summary>
    public static Sprite[] Patterns()
    {
        if (patterns is not null) return patterns;
        const int w = 320, h = 180, streaks = 90;
        var made = new Sprite[3];
        for (int k = 0; k < made.Length; k++)
        {
            var px = new Color32[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v);
                    float turn = (MathF.Atan2(v, u) / (2f * MathF.PI) + 0.5f) * streaks;
                    int lane = (int)turn;
                    float seed = Hash(lane, k);
                    if (seed < 0.55f) continue;
                    // each streak starts at its own distance from the middle and thins towards its inner end
                    float start = 0.55f + 0.35f * Hash(lane, k + 17);
                    float across = MathF.Abs(turn - lane - 0.5f) * 2f;
                    float along = Math.Clamp((r - start) / 0.35f, 0f, 1f);
                    float a = along * Math.Clamp((along * 0.7f + 0.3f - across) * 3f, 0f, 1f);
                    px[y * w + x] = new Color32(255, 255, 255, (byte)(a * 255f));
                }
            made[k] = new Sprite("speed lines " + k, w, h, px);
        }
        return patterns = made;
    }

    private static float Hash(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
