using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Pictures of the levels for level selection, drawn from each level's file: the road from above, its jumps,
/// the start, the finish and the chase route. A picture is kept as a PNG in the data directory with the hash
/// of the file it was drawn from beside it, and drawn again once the file no longer matches that hash. A
/// level without a readable file shows a picture made up from its number.
/// </summary>
public static class LevelThumbnails
{
    public const int Size = 128;
    public const string Folder = "thumbnails";
    /// <summary>Part of every stored hash: a change to the drawing below changes it and every picture is redrawn.</summary>
    private const string Look = "route-1";

    /// <summary>Pictures drawn from level files in this run (the cache is what keeps this low).</summary>
    public static int Drawn { get; private set; }

    private sealed record Made(long Length, DateTime Written, string Stamp, Sprite Sprite);
    private static readonly Dictionary<string, Made> InMemory = new();
    private static readonly Dictionary<(int, int), Sprite> Placeholders = new();
    private static readonly HashSet<string> Reported = new();
    private static readonly Lock Gate = new();

    /// <summary>The picture of a level card: from its level file, cached in the data directory when there is one.</summary>
    public static Sprite Get(GameConstants.RegionEnum region, int level, Color tint)
    {
        string? cache = string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, Folder);
        return FromFile(LevelLoader.PathOf(region, level), cache, $"{region}_{level:00}", tint) ?? Placeholder(region, level, tint);
    }

    /// <summary>Forgets the pictures held in memory (the ones on disk stay).</summary>
    public static void Forget()
    {
        lock (Gate) InMemory.Clear();
    }

    /// <summary>
    /// The picture of <paramref name="levelFile"/>, kept as <paramref name="key"/>.png in <paramref name="cacheDir"/>
    /// (none: not kept); null when the file is missing or is not a level.
    /// </summary>
    public static Sprite? FromFile(string levelFile, string? cacheDir, string key, Color tint)
    {
        lock (Gate)
        {
            var info = new FileInfo(levelFile);
            if (!info.Exists) return null;
            string memoryKey = levelFile + "|" + cacheDir + "|" + key;
            // an unchanged file (same size, same time) is not read again
            if (InMemory.TryGetValue(memoryKey, out var m) && m.Length == info.Length && m.Written == info.LastWriteTimeUtc) return m.Sprite;

            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(levelFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportOnce(levelFile, $"LevelThumbnails: {Log.Quote(levelFile)} cannot be read ({Log.Escape(e.Message)}); the card keeps its made-up picture");
                return null;
            }
            string stamp = Stamp(bytes, tint);
            var sprite = (m is not null && m.Stamp == stamp ? m.Sprite : null) ?? ReadCached(cacheDir, key, stamp);
            if (sprite is null)
            {
                LevelData data;
                try
                {
                    data = LevelLoader.Parse(bytes, levelFile, LevelTheme.City);
                }
                catch (LevelFileException e)
                {
                    ReportOnce(levelFile + stamp, $"LevelThumbnails: {Log.Quote(levelFile)} is not a level ({Log.Escape(string.Join("; ", e.Problems))}); the card keeps its made-up picture");
                    return null;
                }
                sprite = new Sprite("level_" + key, Size, Size, Draw(data, tint)) { pixelsPerUnit = 2f };
                Drawn++;
                WriteCached(cacheDir, key, stamp, sprite.pixels);
            }
            InMemory[memoryKey] = new Made(info.Length, info.LastWriteTimeUtc, stamp, sprite);
            return sprite;
        }
    }

    private static string Stamp(byte[] levelBytes, Color tint)
    {
        var c = (Color32)tint;
        return string.Create(CultureInfo.InvariantCulture, $"{Look} {c.r:x2}{c.g:x2}{c.b:x2} {Convert.ToHexStringLower(SHA256.HashData(levelBytes))}");
    }

    private static Sprite? ReadCached(string? dir, string key, string stamp)
    {
        if (dir is null) return null;
        try
        {
            string png = Path.Combine(dir, key + ".png"), hash = Path.Combine(dir, key + ".hash");
            if (!File.Exists(png) || !File.Exists(hash) || File.ReadAllText(hash).Trim() != stamp) return null;
            // a damaged picture is drawn again
            if (PngImage.Decode(File.ReadAllBytes(png)) is not ({ } w, { } h, { } px) || w != Size || h != Size) return null;
            return new Sprite("level_" + key, Size, Size, px) { pixelsPerUnit = 2f };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The picture, then its hash, each through a temporary file renamed into place: a picture is never trusted before it is whole.</summary>
    private static void WriteCached(string? dir, string key, string stamp, Color32[] pixels)
    {
        if (dir is null) return;
        string png = Path.Combine(dir, key + ".png"), hash = Path.Combine(dir, key + ".hash");
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(hash)) File.Delete(hash);
            Replace(png, PngImage.Encode(Size, Size, pixels));
            Replace(hash, System.Text.Encoding.UTF8.GetBytes(stamp));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(dir, $"LevelThumbnails: level pictures cannot be kept in {Log.Quote(dir)} ({Log.Escape(e.Message)}); they are drawn each run");
        }
    }

    private static void Replace(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void ReportOnce(string what, string message)
    {
        if (Reported.Add(what)) Log.Warning(message);
    }

    private static readonly Color RoadColor = new(0.16f, 0.17f, 0.2f, 1f);
    private static readonly Color LaneColor = new(0.95f, 0.85f, 0.4f, 0.9f);
    private static readonly Color ChaseColor = new(0.35f, 0.65f, 1f, 0.95f);
    private static readonly Color JumpColor = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color StartColor = new(0.35f, 0.9f, 0.45f, 1f);

    private static Color Ground(Color tint) => new(tint.r * 0.35f + 0.08f, tint.g * 0.35f + 0.1f, tint.b * 0.35f + 0.12f, 1f);

    /// <summary>The route from above, fitted into the picture with north up.</summary>
    private static Color32[] Draw(LevelData data, Color tint)
    {
        var route = data.Route;
        float length = Math.Max(route.Length, 1f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in route.Samples)
        {
            var q = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, q - new Vector2(s.Width / 2));
            max = Vector2.Max(max, q + new Vector2(s.Width / 2));
        }
        if (route.Samples.Count == 0) (min, max) = (Vector2.Zero, Vector2.One);
        float scale = 1.5f / Math.Max(Math.Max(max.X - min.X, max.Y - min.Y), 1f);
        var centre = (min + max) / 2;
        Vector2 At(float s)
        {
            var p = route.SampleAt(Math.Clamp(s, 0, length)).Position;
            return (new Vector2(p.X, p.Z) - centre) * scale;
        }
        // a part of the route as a line through the picture, with the road's half width there
        (Vector2 a, Vector2 b, float r)[] Part(float from, float to, float extra = 0f)
        {
            from = Math.Clamp(from, 0, length);
            to = Math.Clamp(to, from, length);
            int n = Math.Clamp((int)MathF.Ceiling((to - from) / length * 96f), 1, 96);
            var segs = new (Vector2, Vector2, float)[n];
            for (int i = 0; i < n; i++)
            {
                float s0 = from + (to - from) * i / n, s1 = from + (to - from) * (i + 1) / n;
                segs[i] = (At(s0), At(s1), Math.Max(route.SampleAt(s0).Width / 2 * scale, 0.055f) + extra);
            }
            return segs;
        }
        static float Line((Vector2 a, Vector2 b, float r)[] segs, Vector2 p, float? radius)
        {
            float d = float.MaxValue;
            foreach (var (a, b, r) in segs) d = MathF.Min(d, Sdf.Segment(p, a, b, radius ?? r));
            return d;
        }

        var road = Part(0, length);
        var ridden = Part(data.Start, data.Finish);
        var chase = data.Chase is { } c ? Part(data.Start + c.HeadStart, data.Finish) : [];
        var jumps = route.Jumps.Select(j => Part(j.TakeoffStart, j.LandingEnd, 0.012f))
            .Concat(route.TableTops.Select(t => Part(t.At, t.At + t.Length, 0.012f))).ToArray();
        Vector2 start = At(data.Start), finish = At(data.Finish);

        var layers = new List<(Func<Vector2, float>, Color)>
        {
            (p => Sdf.Box(p, Vector2.Zero, new Vector2(0.98f, 0.98f), 0.16f), Ground(tint)),
            (p => Line(road, p, null) - 0.018f, new Color(0.05f, 0.05f, 0.07f, 0.55f)),
            (p => Line(road, p, null), RoadColor),
            (p => Line(ridden, p, 0.012f), LaneColor),
        };
        if (chase.Length > 0) layers.Add((p => Line(chase, p, 0.016f), ChaseColor));
        if (jumps.Length > 0) layers.Add((p => jumps.Min(j => Line(j, p, null)), JumpColor));
        layers.Add((p => Sdf.Circle(p, start, 0.05f), StartColor));
        layers.Add((p => Sdf.Circle(p, finish, 0.085f), Color.white));
        // the chequered flag: black squares inside the white disc
        layers.Add((p =>
        {
            var q = (p - finish) / 0.034f;
            bool dark = ((int)MathF.Floor(q.X) + (int)MathF.Floor(q.Y)) % 2 != 0;
            return dark ? Sdf.Circle(p, finish, 0.065f) : 1f;
        }, new Color(0.1f, 0.1f, 0.1f, 1f)));
        return Painter.Layers("level", Size, [.. layers]).pixels;
    }

    private static Sprite Placeholder(GameConstants.RegionEnum region, int level, Color tint)
    {
        lock (Gate)
        {
            if (Placeholders.TryGetValue(((int)region, level), out var s)) return s;
            return Placeholders[((int)region, level)] = DrawPlaceholder(region, level, tint);
        }
    }

    /// <summary>A road made up from the level's number, in the same marks as a real picture.</summary>
    private static Sprite DrawPlaceholder(GameConstants.RegionEnum region, int level, Color tint)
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

        return Painter.Layers("level_" + region + "_" + level, Size,
            (p => Sdf.Box(p, Vector2.Zero, new Vector2(0.98f, 0.98f), 0.16f), Ground(tint)),
            (p => Road(p, route, 0.1f), RoadColor),
            (p => Road(p, route, 0.018f), LaneColor),
            (p => Road(p, chase, 0.02f), ChaseColor),
            (p => jumps.Min(j => Sdf.Box(p, j, new Vector2(0.09f, 0.045f), 0.02f)), JumpColor),
            (p => Sdf.Box(p, finish, new Vector2(0.12f, 0.06f), 0.02f), Color.white),
            (p => Sdf.Box(p, finish, new Vector2(0.04f, 0.06f), 0f), new Color(0.1f, 0.1f, 0.1f, 1f)));
    }
}
