using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Pictures of the levels for level selection. Until levels are read from files, each picture is drawn from a
/// route made up from the level's number: the road from above, its jumps, the finish and the chase route.
/// </summary>
public static class LevelThumbnails
{
    public const int Size = 128;
    private static readonly Dictionary<(int, int), Sprite> Made = new();
    private static readonly Lock Gate = new();

    public static Sprite Get(GameConstants.RegionEnum region, int level, Color tint)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(((int)region, level), out var s)) return s;
            return Made[((int)region, level)] = Draw(region, level, tint);
        }
    }

    private static Sprite Draw(GameConstants.RegionEnum region, int level, Color tint)
    {
        var rng = new Random((int)region * 1000 + level * 7919);
        // a road across the picture, bottom to top, that wanders more in later levels
        int points = 6;
        var route = new Vector2[points];
        float wander = 0.25f + 0.04f * Math.Min(level, 12);
        for (int i = 0; i < points; i++)
        {
            float t = i / (float)(points - 1);
            route[i] = new Vector2(Math.Clamp((float)(rng.NextDouble() * 2 - 1) * wander, -0.7f, 0.7f), -0.78f + 1.56f * t);
        }
        var chase = route.Select(p => p + new Vector2(0.12f, -0.05f)).ToArray();
        var jumps = Enumerable.Range(0, 1 + level % 3).Select(k => Vector2.Lerp(route[1 + k], route[2 + k], 0.5f)).ToArray();
        Vector2 finish = route[^1];

        float Road(Vector2 p, Vector2[] line, float r)
        {
            float d = float.MaxValue;
            for (int i = 0; i + 1 < line.Length; i++) d = MathF.Min(d, Sdf.Segment(p, line[i], line[i + 1], r));
            return d;
        }

        var ground = new Color(tint.r * 0.35f + 0.08f, tint.g * 0.35f + 0.1f, tint.b * 0.35f + 0.12f, 1f);
        return Painter.Layers("level_" + region + "_" + level, Size,
            (p => Sdf.Box(p, Vector2.Zero, new Vector2(0.98f, 0.98f), 0.16f), ground),
            (p => Road(p, route, 0.1f), new Color(0.16f, 0.17f, 0.2f, 1f)),
            (p => Road(p, route, 0.018f), new Color(0.95f, 0.85f, 0.4f, 0.9f)),
            (p => Road(p, chase, 0.02f), new Color(0.35f, 0.65f, 1f, 0.95f)),
            (p => jumps.Min(j => Sdf.Box(p, j, new Vector2(0.09f, 0.045f), 0.02f)), new Color(1f, 0.55f, 0.15f, 1f)),
            (p => Sdf.Box(p, finish, new Vector2(0.12f, 0.06f), 0.02f), Color.white),
            (p => Sdf.Box(p, finish, new Vector2(0.04f, 0.06f), 0f), new Color(0.1f, 0.1f, 0.1f, 1f)));
    }
}
