using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Content.Track.TrackPath;

namespace MotoPursuit.Game.Content.Track;

/// <summary>
/// Builds the static world of the development test track in the current scene: a closed road loop with
/// curves of several radii, a long straight with two boost pads, a ramp jump over a gap, a dirt run with a
/// table-top, hurdles at the road side, scenery, and the trigger volumes the game fits with behaviours.
/// Only colliders: no bodies, lights or behaviours.
/// </summary>
public static class TestTrackBuilder
{
    public const string StreetTag = "street";
    public const string DirtTag = "dirt";
    public const string GrassTag = "grass";
    public const string HurdleTag = "Hurdle";

    private const float HalfWidth = RoadWidth * 0.5f;

    public static TestTrackLayout Build(Transform? parent = null)
    {
        var path = new TrackPath();
        var root = new GameObject("TestTrack");
        if (parent is not null) root.transform.SetParent(parent, false);
        var rt = root.transform;

        var surfaces = new List<GameObject>
        {
            Road(rt, path, "Road_1", 0f, path.TakeoffEnd, Surface.Asphalt),
            Road(rt, path, "Road_2", path.LandingStart, path.DirtStart, Surface.Asphalt),
            Road(rt, path, "DirtRun", path.DirtStart, path.DirtEnd, Surface.Dirt),
            Road(rt, path, "Road_3", path.DirtEnd, path.Length, Surface.Asphalt),
        };
        RampWalls(rt, path);
        var (gapTop, gapBottom) = Ground(rt, path);
        StartLine(rt, path);
        var hurdles = Hurdles(rt, path);
        Scenery(rt, path);

        var boosts = new List<TrackVolume>();
        foreach (var (name, s) in new[] { ("BoostPad_1", 60f), ("BoostPad_2", 175f) })
            boosts.Add(BoostPad(rt, path, name, s));

        var (stopAt, stopFwd) = path.At(path.Length - 4f);
        var stop = Volume(rt, "StopVolume", new TrackPose(stopAt + new Vector3(0, 2f, 0), Quaternion.LookRotation(stopFwd)), new Vector3(RoadWidth + 2f, 4f, 4f));

        var (lip, jumpFwd) = path.At(path.TakeoffEnd);
        var (land, _) = path.At(path.LandingStart);
        Vector3 gapMid = (lip + land) * 0.5f;
        var stunt = Volume(rt, "StuntVolume", new TrackPose(gapMid with { Y = TakeoffHeight + 2.5f }, Quaternion.LookRotation(jumpFwd)), new Vector3(RoadWidth + 4f, 6f, GapLength));
        // the camera stands outside the loop (left of the riding direction), level with the flight
        Vector3 camAt = gapMid - path.Right(jumpFwd) * 16f - jumpFwd * 4f + new Vector3(0, 4.5f, 0);
        var stuntCam = new TrackPose(camAt, Quaternion.LookRotation(gapMid + new Vector3(0, 2.5f, 0) - camAt));

        var fall = Volume(rt, "FallZone", new TrackPose(new Vector3(80f, -60f, 150f), Quaternion.Identity), new Vector3(3000f, 80f, 3000f));
        _ = gapTop;
        _ = gapBottom;

        var (startAt, startFwd) = path.At(10f);
        return new TestTrackLayout
        {
            Start = new TrackPose(startAt, Quaternion.LookRotation(startFwd)),
            Route = Route(path),
            LapLength = path.Length,
            BoostPads = boosts,
            Stop = stop,
            Stunt = stunt,
            StuntCamera = stuntCam,
            FallZone = fall,
            RoadSurfaces = surfaces,
            JumpTakeoff = lip,
            JumpLanding = land,
            Hurdles = hurdles,
            Root = root,
        };
    }

    // ---------------------------------------------------------------- route

    private const float CornerGrip = 5.5f, Braking = 4f;

    private static List<TrackWaypoint> Route(TrackPath path)
    {
        var points = new List<(float S, Vector3 P, float V)>();
        for (float s = 0.25f; s < path.Length - 1f; s += 6f)
        {
            if (s > path.TakeoffEnd - 0.5f && s < path.LandingStart + 0.5f) continue;
            var (p, _) = path.At(s);
            var sample = path.Samples[Math.Min(path.Samples.Count - 1, (int)(s / Step))];
            float v = sample.Radius > 0f ? MathF.Sqrt(CornerGrip * sample.Radius) * 3.6f
                : sample.Surface == Surface.Dirt ? 70f
                : 125f;
            if (s >= path.TableStart - 10f && s <= path.TableStart + 32f) v = 55f;
            if (s >= path.TakeoffStart - 60f && s <= path.LandingEnd) v = 80f;
            points.Add((s, p, v));
        }
        // brake ahead of slow parts: a speed may not exceed what braking can bring down to the next one
        var speeds = points.Select(p => p.V / 3.6f).ToArray();
        for (int pass = 0; pass < 2; pass++)
            for (int i = speeds.Length - 1; i >= 0; i--)
            {
                int next = (i + 1) % speeds.Length;
                float d = Mathf.Repeat(points[next].S - points[i].S, path.Length);
                speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[next] * speeds[next] + 2f * Braking * d));
            }
        return [.. points.Select((p, i) => new TrackWaypoint(p.P, MathF.Round(speeds[i] * 3.6f), p.S))];
    }

    // ---------------------------------------------------------------- road

    private static List<Vector3> Points(TrackPath path, float from, float to, float lift = 0f)
    {
        var pts = new List<Vector3>();
        for (float s = from; s < to - 0.01f; s += Step) pts.Add(path.At(s).Position + new Vector3(0, lift, 0));
        pts.Add(path.At(to - 1e-3f).Position + new Vector3(0, lift, 0));
        return pts;
    }

    private static GameObject Road(Transform parent, TrackPath path, string name, float from, float to, Surface surface)
    {
        var mb = new MeshBuilder();
        bool dirt = surface == Surface.Dirt;
        float shoulder = dirt ? 1.6f : 0.8f;
        Vector2[] section = dirt
            ? [new(-HalfWidth - shoulder, -0.3f), new(-HalfWidth - 0.3f, 0f), new(HalfWidth + 0.3f, 0f), new(HalfWidth + shoulder, -0.3f)]
            : [new(-HalfWidth - shoulder, -0.3f), new(-HalfWidth, 0f), new(HalfWidth, 0f), new(HalfWidth + shoulder, -0.3f)];
        mb.subMesh = 0;
        mb.Strip(Points(path, from, to), section, Color.white, 1, uvLength: dirt ? 8f : 12f);

        mb.subMesh = 1;
        foreach (var (a, b) in Runs(path, from, to, s => s.Radius > 0f))
        {
            var pts = Points(path, a, b);
            mb.Strip(pts, [new(-HalfWidth, 0.015f), new(-HalfWidth + 0.9f, 0.015f)], Color.white, 1, uvLength: 2f);
            mb.Strip(pts, [new(HalfWidth - 0.9f, 0.015f), new(HalfWidth, 0.015f)], Color.white, 1, uvLength: 2f);
        }
        var mesh = MarkingsAndBuild(mb, path, from, to, dirt, name);

        var go = new GameObject(name) { tag = dirt ? DirtTag : StreetTag };
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = [dirt ? TrackMaterials.Dirt : TrackMaterials.Asphalt, TrackMaterials.Kerb, TrackMaterials.Paint];
        // the markings are paint, not part of the surface the wheels feel
        var surfaceTriangles = mesh.GetTriangles(0).Concat(mesh.GetTriangles(1)).ToArray();
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, surfaceTriangles);
        return go;
    }

    private static Mesh MarkingsAndBuild(MeshBuilder mb, TrackPath path, float from, float to, bool dirt, string name)
    {
        mb.subMesh = 2;
        if (!dirt)
        {
            foreach (var (a, b) in Runs(path, from, to, s => s.Radius == 0f))
            {
                // dashed centre line and solid edge lines on the straights
                for (float s = a + 2f; s + 4f < b; s += 9f)
                    mb.Strip(Points(path, s, s + 4f), [new(-0.1f, 0.01f), new(0.1f, 0.01f)], Color.white, 1);
                if (b - a > 2f)
                {
                    var pts = Points(path, a, b);
                    mb.Strip(pts, [new(-HalfWidth + 0.3f, 0.01f), new(-HalfWidth + 0.45f, 0.01f)], Color.white, 1);
                    mb.Strip(pts, [new(HalfWidth - 0.45f, 0.01f), new(HalfWidth - 0.3f, 0.01f)], Color.white, 1);
                }
            }
        }
        return mb.ToMesh(name);
    }

    /// <summary>Stretches of [from, to) where <paramref name="where"/> holds, outside the jump gap.</summary>
    private static List<(float, float)> Runs(TrackPath path, float from, float to, Func<Sample, bool> where)
    {
        var runs = new List<(float, float)>();
        float? start = null;
        for (float s = from; s < to; s += Step)
        {
            var sm = path.Samples[Math.Min(path.Samples.Count - 1, (int)(s / Step))];
            bool ok = where(sm) && !path.InGap(s) && Math.Abs(path.Height(s) - 0.05f) < 1e-3f;
            if (ok && start is null) start = s;
            if (!ok && start is { } st) { if (s - st >= 2f) runs.Add((st, s)); start = null; }
        }
        if (start is { } open && to - open >= 2f) runs.Add((open, to));
        return runs;
    }

    private static void RampWalls(Transform parent, TrackPath path)
    {
        var mb = new MeshBuilder();
        Color concrete = Color.Hex(0x9A9690), stripe = Color.Hex(0xE0B020);
        float edge = HalfWidth + 0.8f;
        foreach (var (a, b) in new[] { (path.TakeoffStart, path.TakeoffEnd), (path.LandingStart, path.LandingEnd), (path.TableStart, path.TableStart + 30f) })
        {
            for (float s = a; s < b - 0.01f; s += Step)
            {
                float e = MathF.Min(b, s + Step);
                var (p0, f0) = path.At(s);
                var (p1, f1) = path.At(e - (e >= b ? 1e-3f : 0f));
                Vector3 r0 = path.Right(f0), r1 = path.Right(f1);
                float y0 = MathF.Max(0f, p0.Y - 0.3f), y1 = MathF.Max(0f, p1.Y - 0.3f);
                if (y0 <= 0.01f && y1 <= 0.01f) continue;
                // right wall faces right, left wall faces left
                Vector3 ra = p0 + r0 * edge, rb = p1 + r1 * edge, la = p0 - r0 * edge, lb = p1 - r1 * edge;
                mb.AddQuad(ra with { Y = 0 }, rb with { Y = 0 }, rb with { Y = y1 }, ra with { Y = y0 }, concrete);
                mb.AddQuad(lb with { Y = 0 }, la with { Y = 0 }, la with { Y = y0 }, lb with { Y = y1 }, concrete);
            }
        }
        // the lip of the take-off faces the gap, the landing's front face faces the riders coming in; both go down into the pit
        var (lip, lf) = path.At(path.TakeoffEnd - 1e-3f);
        var (land, _) = path.At(path.LandingStart);
        Vector3 r = path.Right(lf);
        float depth = -PitDepth;
        mb.AddQuad(lip - r * edge + new Vector3(0, -lip.Y + depth, 0), lip + r * edge + new Vector3(0, -lip.Y + depth, 0), lip + r * edge, lip - r * edge, concrete);
        mb.AddQuad(land + r * edge + new Vector3(0, -land.Y + depth, 0), land - r * edge + new Vector3(0, -land.Y + depth, 0), land - r * edge, land + r * edge, concrete);
        var mesh = mb.ToMesh("Ramp Walls");
        var go = new GameObject("RampWalls");
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);

        // warning stripes along both edges of the gap: paint only, a step on the riding surface would catch the bike
        var paint = new MeshBuilder();
        paint.Box(lip + new Vector3(0, 0.02f, 0) - lf * 0.3f, new Vector3(RoadWidth, 0.04f, 0.6f), stripe, Quaternion.LookRotation(lf));
        paint.Box(land + new Vector3(0, 0.02f, 0) + lf * 0.3f, new Vector3(RoadWidth, 0.04f, 0.6f), stripe, Quaternion.LookRotation(lf));
        var stripes = new GameObject("GapStripes");
        stripes.transform.SetParent(parent, false);
        stripes.AddComponent<MeshFilter>().sharedMesh = paint.ToMesh("Gap Stripes");
        stripes.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
    }

    // ---------------------------------------------------------------- ground with the pit under the gap

    private const float PitDepth = 20f;
    private static readonly Vector2 WorldMin = new(-420f, -350f), WorldMax = new(580f, 650f);

    private static (Vector2 Min, Vector2 Max) Ground(Transform parent, TrackPath path)
    {
        var (lip, _) = path.At(path.TakeoffEnd - 1e-3f);
        var (land, _) = path.At(path.LandingStart);
        // the jump runs along −Z: the pit spans the gap and reaches well past both road edges
        Vector2 hMin = new(lip.X - 30f, MathF.Min(lip.Z, land.Z)), hMax = new(lip.X + 30f, MathF.Max(lip.Z, land.Z));
        (Vector2, Vector2)[] rects =
        [
            (WorldMin, new(hMin.X, WorldMax.Y)),
            (new(hMax.X, WorldMin.Y), WorldMax),
            (new(hMin.X, WorldMin.Y), new(hMax.X, hMin.Y)),
            (new(hMin.X, hMax.Y), new(hMax.X, WorldMax.Y)),
        ];
        var mb = new MeshBuilder();
        var go = new GameObject("Ground") { tag = GrassTag };
        go.transform.SetParent(parent, false);
        foreach (var (a, b) in rects)
        {
            Vector2 size = b - a, mid = (a + b) * 0.5f;
            mb.Plane(new Vector3(mid.X, 0f, mid.Y), size, Color.white, null, Math.Max(1, (int)(size.X / 50f)), Math.Max(1, (int)(size.Y / 50f)));
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(mid.X, -1f, mid.Y);
            box.size = new Vector3(size.X, 2f, size.Y);
        }
        var mesh = mb.ToMesh("Ground");
        var pos = mesh.vertices;
        var uv = new Vector2[pos.Length];
        for (int i = 0; i < pos.Length; i++) uv[i] = new Vector2(pos[i].X, pos[i].Z) / 9f;
        mesh.uv = uv;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Grass;

        // rock walls round the pit
        var pit = new MeshBuilder();
        Vector2 c = (hMin + hMax) * 0.5f, e = hMax - hMin;
        Color rock = Color.white;
        pit.Box(new Vector3(hMin.X - 0.5f, -PitDepth * 0.5f, c.Y), new Vector3(1f, PitDepth, e.Y), rock);
        pit.Box(new Vector3(hMax.X + 0.5f, -PitDepth * 0.5f, c.Y), new Vector3(1f, PitDepth, e.Y), rock);
        pit.Box(new Vector3(c.X, -PitDepth * 0.5f, hMin.Y - 0.5f), new Vector3(e.X + 2f, PitDepth, 1f), rock);
        pit.Box(new Vector3(c.X, -PitDepth * 0.5f, hMax.Y + 0.5f), new Vector3(e.X + 2f, PitDepth, 1f), rock);
        var walls = new GameObject("PitWalls");
        walls.transform.SetParent(parent, false);
        walls.AddComponent<MeshFilter>().sharedMesh = pit.ToMesh("Pit Walls");
        walls.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Rock;
        return (hMin, hMax);
    }

    // ---------------------------------------------------------------- start line, gantry

    private static void StartLine(Transform parent, TrackPath path)
    {
        var line = new MeshBuilder();
        line.Strip(Points(path, 1.5f, 3f, 0.012f), [new(-HalfWidth, 0f), new(HalfWidth, 0f)], Color.white, 1, uvLength: 1.5f);
        var go = new GameObject("StartLine");
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = line.ToMesh("Start Line");
        go.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Checker;

        var (p, f) = path.At(2.2f);
        Vector3 r = path.Right(f);
        var g = new MeshBuilder();
        Color steel = Color.Hex(0x3C4450), banner = Color.Hex(0x1E63D6);
        foreach (int side in new[] { -1, 1 })
            g.Box(p + r * (side * (HalfWidth + 1.6f)) + new Vector3(0, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f), steel);
        var rot = Quaternion.LookRotation(f);
        g.Box(p + new Vector3(0, 6.6f, 0), new Vector3(RoadWidth + 3.8f, 1.2f, 0.5f), banner, rot);
        g.Box(p + new Vector3(0, 6.0f, 0), new Vector3(RoadWidth + 3.8f, 0.15f, 0.55f), Color.white, rot);
        for (int i = 0; i < 5; i++)
            g.Box(p + r * (-2.4f + i * 1.2f) + new Vector3(0, 5.5f, -0.3f * f.Z), new Vector3(0.5f, 0.5f, 0.2f), i == 4 ? Color.Hex(0x2ECC40) : Color.Hex(0xC62828), rot);
        var gantry = new GameObject("StartGantry");
        gantry.transform.SetParent(parent, false);
        gantry.AddComponent<MeshFilter>().sharedMesh = g.ToMesh("Start Gantry");
        gantry.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
        foreach (int side in new[] { -1, 1 })
        {
            var pillar = new GameObject("GantryPillar");
            pillar.transform.SetParent(gantry.transform, false);
            pillar.transform.position = p + r * (side * (HalfWidth + 1.6f)) + new Vector3(0, 3.5f, 0);
            pillar.AddComponent<BoxCollider>().size = new Vector3(0.6f, 7f, 0.6f);
        }
    }

    // ---------------------------------------------------------------- hurdles

    private enum HurdleKind { Barrier, Crates, HayBale, Cones }

    private static List<GameObject> Hurdles(Transform parent, TrackPath path)
    {
        (float S, int Side, HurdleKind Kind)[] placed =
        [
            (232f, -1, HurdleKind.Barrier),
            (path.Samples.First(s => s.Radius == 0f && s.Distance > 300f).Distance + 40f, 1, HurdleKind.Crates),
            (path.TakeoffStart - 85f, 1, HurdleKind.Barrier),
            (path.LandingEnd + 35f, -1, HurdleKind.Crates),
            (path.DirtStart + 12f, -1, HurdleKind.HayBale),
            (path.DirtEnd - 10f, 1, HurdleKind.HayBale),
        ];
        var list = new List<GameObject>();
        int n = 0;
        foreach (var (s, side, kind) in placed)
        {
            var (p, f) = path.At(s);
            Vector3 at = p + path.Right(f) * (side * (HalfWidth - 1.4f));
            var go = new GameObject($"Hurdle_{++n}") { tag = HurdleTag };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(at, Quaternion.LookRotation(f));
            var mb = new MeshBuilder();
            Vector3 size;
            switch (kind)
            {
                case HurdleKind.Barrier:
                    size = new Vector3(0.5f, 0.9f, 2.6f);
                    mb.Wedge(new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 2.6f), Color.Hex(0xBDBDBD), Quaternion.Euler(0, 90, 0));
                    for (int i = 0; i < 4; i++)
                        mb.Box(new Vector3(0, 0.62f, -0.975f + i * 0.65f), new Vector3(0.22f, 0.5f, 0.65f), i % 2 == 0 ? Color.Hex(0xD32F2F) : Color.white);
                    break;
                case HurdleKind.Crates:
                    size = new Vector3(1.1f, 1.9f, 2.1f);
                    mb.BevelledBox(new Vector3(0, 0.5f, -0.5f), Vector3.One, 0.06f, Color.Hex(0xA8743A));
                    mb.BevelledBox(new Vector3(0.05f, 0.5f, 0.55f), Vector3.One, 0.06f, Color.Hex(0x9A6A34), Quaternion.Euler(0, 10, 0));
                    mb.BevelledBox(new Vector3(0, 1.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), 0.05f, Color.Hex(0xB47E40), Quaternion.Euler(0, -20, 0));
                    break;
                case HurdleKind.HayBale:
                    size = new Vector3(1.3f, 1.2f, 1.6f);
                    mb.Cylinder(new Vector3(0, 0.6f, 0), 0.6f, 1.5f, 10, Color.Hex(0xD8B45A), Quaternion.Euler(90, 0, 0));
                    break;
                default:
                    size = Vector3.One;
                    mb.Cone(new Vector3(0, 0.4f, 0), 0.2f, 0.8f, 8, Color.Hex(0xFF7A1A));
                    break;
            }
            go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(go.name);
            go.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = new Vector3(0, size.Y * 0.5f, 0);
            list.Add(go);
        }
        return list;
    }

    // ---------------------------------------------------------------- volumes

    private static TrackVolume Volume(Transform parent, string name, TrackPose pose, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return new TrackVolume(go, pose, size);
    }

    private static TrackVolume BoostPad(Transform parent, TrackPath path, string name, float s)
    {
        var (p, f) = path.At(s);
        var size = new Vector3(5f, 2f, 6f);
        var volume = Volume(parent, name, new TrackPose(p, Quaternion.LookRotation(f)), size);
        volume.Object.GetComponent<BoxCollider>()!.center = new Vector3(0, size.Y * 0.5f, 0);
        var pad = new GameObject("Pad");
        pad.transform.SetParent(volume.Object.transform, false);
        var mb = new MeshBuilder();
        mb.Plane(new Vector3(0, 0.02f, 0), new Vector2(4f, 6f), Color.white);
        mb.Box(new Vector3(-2.1f, 0.02f, 0), new Vector3(0.2f, 0.04f, 6.2f), Color.Hex(0x27E8FF));
        mb.Box(new Vector3(2.1f, 0.02f, 0), new Vector3(0.2f, 0.04f, 6.2f), Color.Hex(0x27E8FF));
        pad.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Boost Pad");
        pad.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Boost;
        return volume;
    }

    // ---------------------------------------------------------------- scenery

    private static void Scenery(Transform parent, TrackPath path)
    {
        var holder = new GameObject("Scenery");
        holder.transform.SetParent(parent, false);
        var props = new MeshBuilder();
        var leaves = new MeshBuilder();
        var rocks = new MeshBuilder();
        var glass = new MeshBuilder();
        var rng = new Random(1234);
        var taken = new List<(Vector2 At, float Radius)>();

        void Solid(string name, Vector3 center, Vector3 size, float yaw = 0f)
        {
            var go = new GameObject(name);
            go.transform.SetParent(holder.transform, false);
            go.transform.SetPositionAndRotation(center, Quaternion.Euler(0, yaw, 0));
            go.AddComponent<BoxCollider>().size = size;
            taken.Add((new Vector2(center.X, center.Z), MathF.Max(size.X, size.Z) * 0.6f));
        }

        void Building(Vector3 foot, Vector3 size, float yaw, Color wall, Color roof, bool pitched)
        {
            var rot = Quaternion.Euler(0, yaw, 0);
            Vector3 c = foot + new Vector3(0, size.Y * 0.5f, 0);
            props.Box(c, size, wall, rot);
            if (pitched) props.Wedge(foot + rot * new Vector3(0, size.Y + 1.2f, 0), new Vector3(size.X + 0.6f, 2.4f, size.Z * 0.5f + 0.3f), roof, rot * Quaternion.Euler(0, 0, 0));
            else props.Box(foot + new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof, rot);
            int floors = Math.Max(1, (int)(size.Y / 3.2f));
            for (int fl = 0; fl < floors; fl++)
                for (int k = 0; k < (int)(size.Z / 4f); k++)
                    foreach (int side in new[] { -1, 1 })
                        glass.Box(foot + rot * new Vector3(side * (size.X * 0.5f + 0.02f), 1.8f + fl * 3.2f, -size.Z * 0.5f + 2f + k * 4f), new Vector3(0.06f, 1.3f, 1.8f), Color.white, rot);
            Solid("Building", c, size, yaw);
        }

        // paddock by the start straight: pit garage, control tower, grandstand
        Building(new Vector3(-26f, 0, 45f), new Vector3(12f, 5f, 34f), 0, Color.Hex(0xE6E2DA), Color.Hex(0x37474F), false);
        Building(new Vector3(-24f, 0, 12f), new Vector3(7f, 14f, 7f), 0, Color.Hex(0xCFD8DC), Color.Hex(0x263238), false);
        for (int step = 0; step < 6; step++)
            props.Box(new Vector3(-20f - step * 1.4f, 0.5f + step * 0.8f, 150f), new Vector3(1.4f, 1f + step * 1.6f, 60f), step % 2 == 0 ? Color.Hex(0x90A4AE) : Color.Hex(0x1E63D6));
        props.Box(new Vector3(-23.5f, 11.5f, 150f), new Vector3(9f, 0.4f, 62f), Color.Hex(0xECEFF1), Quaternion.Euler(0, 0, -8));
        Solid("Grandstand", new Vector3(-23.5f, 5f, 150f), new Vector3(9f, 10f, 60f));
        // a farm by the dirt run, a town block beyond the back straight
        Building(new Vector3(60f, 0, -78f), new Vector3(10f, 6f, 14f), 90, Color.Hex(0xB23A2E), Color.Hex(0x4E342E), true);
        Building(new Vector3(95f, 0, -82f), new Vector3(8f, 5f, 10f), 0, Color.Hex(0xF1E4C8), Color.Hex(0x6D4C41), true);
        for (int i = 0; i < 6; i++)
        {
            float h = 10f + (i * 7 % 5) * 4f;
            Building(new Vector3(215f + (i % 2) * 22f, 0, 120f + i * 32f), new Vector3(14f, h, 20f), 0, i % 3 == 0 ? Color.Hex(0xD7CCC8) : i % 3 == 1 ? Color.Hex(0xB0BEC5) : Color.Hex(0xE0D6B8), Color.Hex(0x455A64), false);
        }
        for (int i = 0; i < 4; i++)
            Building(new Vector3(30f + i * 28f, 0, 385f + (i % 2) * 8f), new Vector3(12f, 7f + i * 2f, 10f), 0, Color.Hex(0xE8E0D0), Color.Hex(0x8D3B2E), true);

        bool Free(Vector2 at, float r, float roadClearance)
        {
            if (path.DistanceToRoad(new Vector3(at.X, 0, at.Y)) < roadClearance) return false;
            foreach (var (p, rr) in taken) if (Vector2.Distance(p, at) < r + rr) return false;
            return true;
        }

        int trees = 0;
        for (int attempt = 0; attempt < 600 && trees < 110; attempt++)
        {
            var at = new Vector2(-140f + (float)rng.NextDouble() * 440f, -170f + (float)rng.NextDouble() * 620f);
            if (!Free(at, 2.5f, 14f)) continue;
            float h = 5f + (float)rng.NextDouble() * 5f;
            Vector3 foot = new(at.X, 0, at.Y);
            props.Cylinder(foot + new Vector3(0, h * 0.2f, 0), 0.25f + h * 0.02f, h * 0.4f, 6, Color.Hex(0x5D4037));
            Color green = Color.Lerp(Color.Hex(0x2E7D32), Color.Hex(0x7CB342), (float)rng.NextDouble());
            if (rng.Next(3) == 0)
                leaves.Sphere(foot + new Vector3(0, h * 0.62f, 0), h * 0.3f, green, null, 1, smooth: false);
            else
            {
                leaves.Cone(foot + new Vector3(0, h * 0.5f, 0), h * 0.28f, h * 0.55f, 7, green);
                leaves.Cone(foot + new Vector3(0, h * 0.78f, 0), h * 0.2f, h * 0.4f, 7, green * 1.08f);
            }
            var trunk = new GameObject("Tree");
            trunk.transform.SetParent(holder.transform, false);
            trunk.transform.position = foot + new Vector3(0, h * 0.3f, 0);
            trunk.AddComponent<BoxCollider>().size = new Vector3(0.6f, h * 0.6f, 0.6f);
            taken.Add((at, 2f));
            trees++;
        }
        int stones = 0;
        for (int attempt = 0; attempt < 300 && stones < 40; attempt++)
        {
            var at = stones < 20
                ? new Vector2(-10f + (float)rng.NextDouble() * 180f, -120f + (float)rng.NextDouble() * 70f)
                : new Vector2(-140f + (float)rng.NextDouble() * 440f, -170f + (float)rng.NextDouble() * 620f);
            if (!Free(at, 1.5f, 11f)) continue;
            float size = 0.6f + (float)rng.NextDouble() * 2.2f;
            var rot = Quaternion.Euler((float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 360f, 0);
            rocks.PushTransform(new Vector3(at.X, size * 0.25f, at.Y), rot, new Vector3(size * 1.3f, size * 0.7f, size));
            rocks.Sphere(Vector3.Zero, 1f, Color.white, null, 0, smooth: false);
            rocks.PopTransform();
            taken.Add((at, size));
            stones++;
        }

        void Put(string name, MeshBuilder mb, Material material)
        {
            var go = new GameObject(name);
            go.transform.SetParent(holder.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        Put("Buildings", props, TrackMaterials.Props);
        Put("Trees", leaves, TrackMaterials.Foliage);
        Put("Rocks", rocks, TrackMaterials.Rock);
        Put("Windows", glass, TrackMaterials.Glass);
    }
}
