using System.Numerics;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>
/// Turns a level description into an inactive level object under the region's level parent: the
/// <see cref="Level"/> component, start and end poses, volumes, the target, the chase route and opponent,
/// enemies, the riding route the autopilot follows, and <see cref="LevelGeometry"/>, which builds the road,
/// props and scenery when the object is first switched on.
/// </summary>
public static class LevelBuilder
{
    public const float BoostSeconds = 2.5f;
    public const string FinishName = "LevelComplete";
    public const string FailureName = "GameOver";
    public const string FallZoneName = "FallZone";
    public const string HurdleTag = LevelProps.HurdleTag;
    public const string TargetTag = "Target";
    public const string EnemyTag = "Enemy";
    public const string DetectorName = "Detector";
    /// <summary>Height of a standing rider's origin above the road in the end scene.</summary>
    public const float RiderHipHeight = 0.9f;

    // riding speeds of the route (m/s): what the bike holds in curves, on straights and where it must slow
    /// <summary>Metres before a jump's ramp ridden at its take-off speed.</summary>
    private const float RunUp = 70f;
    /// <summary>In a chase the riding line keeps left of the centre and the opponent right of it, so it can be passed.</summary>
    public const float ChaseLane = 2.5f;
    private const float OpponentWheelRadius = 0.36f, OpponentTravel = 0.3f, OpponentSag = 0.1f;
    private const float CornerGrip = 4.8f, Braking = 4f, StraightSpeed = 34.7f, DirtSpeed = 19.4f, TableSpeed = 15.3f;

    public static GameObject Build(LevelData data, Transform? parent, int number, Text? hintLabel)
    {
        var root = new GameObject($"{number} {data.Name}");
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        var rt = root.transform;
        var route = data.Route;
        var look = LevelThemes.Of(data.Theme);

        var level = root.AddComponent<Level>();
        level.health = data.Health;
        level.levelName = data.Name;
        level.placeholder = data.Placeholder;
        var (sp, sf) = route.At(data.Start);
        level.LevelPosition = Node(rt, "Start", new TrackPose(sp + new Vector3(0, 0.05f, 0), Quaternion.LookRotation(sf)));
        level.route = RidingRoute(data);

        root.AddComponent<LevelGeometry>().data = data;

        var (fp, ff) = route.At(data.Finish);
        if (!data.Lap)
        {
            float fw = route.SampleAt(data.Finish).Width;
            var finish = Volume(rt, FinishName, new TrackPose(fp + new Vector3(0, 3f, 0), Quaternion.LookRotation(ff)), new Vector3(fw + 6f, 6f, 4f));
            finish.tag = FinishName;
            var finishHint = finish.AddComponent<Hint>();
            level.finish = finish.transform;
            FinishEffects(finish.transform);
            finishHint.thisRenderer = Flag(finish.transform, look);
        }

        // the whole level is over a fall-off volume (a lap track's puts the bike back); designers add their own failure volumes
        var (min, max) = Bounds(route);
        Vector3 centre = new((min.X + max.X) * 0.5f, -13f, (min.Y + max.Y) * 0.5f);
        var fall = Volume(rt, data.Lap ? FallZoneName : FailureName, new TrackPose(centre, Quaternion.Identity), new Vector3(max.X - min.X + LevelGeometry.Margin * 2f, 14f, max.Y - min.Y + LevelGeometry.Margin * 2f));
        if (!data.Lap) fall.AddComponent<Hint>();
        foreach (var f in data.Failures)
            Volume(rt, FailureName, f.Place.Resolve(route), f.Size).AddComponent<Hint>();

        for (int i = 0; i < data.Hints.Count; i++)
        {
            var h = data.Hints[i];
            var pose = h.Place.Resolve(route);
            float w = route.SampleAt(h.Place.At).Width;
            var go = Volume(rt, $"Hint_{i + 1}", new TrackPose(pose.Position + new Vector3(0, 3f, 0), pose.Rotation), new Vector3(w + 6f, 6f, 3f));
            var hint = go.AddComponent<Hint>();
            hint._text = hintLabel;
            hint._textString = h.Text;
        }

        for (int i = 0; i < data.BoostPads.Count; i++) BoostPad(rt, data.BoostPads[i].Resolve(route), i);
        for (int i = 0; i < data.StopVolumes.Count; i++) StopVolume(rt, route, data.StopVolumes[i], i);
        for (int i = 0; i < route.Jumps.Count; i++)
            if (route.Jumps[i].StuntCamera && route.Jumps[i].Gap > 0f) StuntVolume(rt, route, route.Jumps[i], i);

        // the destination the navigation arrow points at
        var targetPose = data.Target?.Resolve(route) ?? new TrackPose(fp, Quaternion.LookRotation(ff));
        var target = new GameObject("Target") { tag = TargetTag };
        target.transform.SetParent(rt, false);
        target.transform.SetPositionAndRotation(targetPose.Position, targetPose.Rotation);

        for (int i = 0; i < data.Enemies.Count; i++) Enemy(rt, data.Enemies[i].Place.Resolve(route), data.Enemies[i].Health, i);

        if (data.Chase is { } chase)
        {
            var wp = new GameObject("ChaseRoute").transform;
            wp.SetParent(rt, false);
            var points = new List<Transform>();
            for (float s = data.Start; s <= data.Finish + 20f && s <= route.Length; s += 8f)
            {
                var (p, f) = route.At(s);
                points.Add(Node(wp, $"Waypoint_{points.Count + 1}", new TrackPose(p + LevelRoute.Right(f) * ChaseLane, Quaternion.LookRotation(f))));
            }
            level.ChaiseMeterWayPoints = wp;
            Opponent(rt, data, chase, [.. points], level);
        }

        level.aiBikes = AiBikes(rt, data, hintLabel);
        if (!data.Lap) End(rt, data, level, fp, ff);
        return root;
    }

    /// <summary>
    /// The level's AI bikes, each on its grid place with its own ride, left switched off: the level switches
    /// them on and the loader lets them go once the player's bike stands on the start. A race's finish gets
    /// the rule that an AI bike across the line first loses the race.
    /// </summary>
    private static GameObject?[] AiBikes(Transform rt, LevelData data, Text? hintLabel)
    {
        if (data.AiBikes.Count == 0) return [];
        var bikes = new GameObject?[data.AiBikes.Count];
        for (int i = 0; i < bikes.Length; i++)
        {
            var a = data.AiBikes[i];
            var pose = a.Place.Resolve(data.Route);
            var ai = AiBikeFactory.SpawnFromFile(rt, a.Bike, a.Ride, pose.Position + new Vector3(0, 0.05f, 0), pose.Rotation, active: false);
            ai.activeControl = false;
            bikes[i] = ai.gameObject;
        }
        var finish = rt.Find(FinishName);
        if (finish is not null)
        {
            var rule = finish.gameObject.AddComponent<RaceRule>();
            rule.line = hintLabel;
            rule.finish = finish.gameObject.AddComponent<RaceFinish>();
            var standings = rt.gameObject.AddComponent<RaceStandings>();
            standings.level = rt.GetComponent<Level>();
            standings.finish = rule.finish;
        }
        return bikes;
    }

    /// <summary>A level that could not be read: the bike can stand on a pad, and the screen says why and offers the way back.</summary>
    public static GameObject BuildBroken(string file, string error, Transform parent, int number, LevelTheme theme, Text? hintLabel)
    {
        var data = LevelData.MakePlaceholder(file, number, theme) with { Name = $"Level {number} (cannot be loaded)", Hints = [] };
        var root = Build(data, parent, number, hintLabel);
        var notice = root.AddComponent<BrokenLevelNotice>();
        notice.error = error;
        return root;
    }

    private static Transform Node(Transform parent, string name, TrackPose pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return go.transform;
    }

    private static GameObject Volume(Transform parent, string name, TrackPose pose, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(LevelRoute route)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var sm in route.Samples)
        {
            min = Vector2.Min(min, new Vector2(sm.Position.X, sm.Position.Z));
            max = Vector2.Max(max, new Vector2(sm.Position.X, sm.Position.Z));
        }
        return (min, max);
    }

    // ---------------------------------------------------------------- the riding route

    /// <summary>Take-off speed (m/s) that carries a bike off the lip across the gap with room to spare.</summary>
    public static float TakeoffSpeed(JumpSpec j)
    {
        float v = SpeedToClear(j, 9.81f, 60f);
        return v > 0f ? Math.Clamp(v * 1.3f, 19f, 25f) : 40f;
    }

    /// <summary>
    /// The speed (m/s) to ride onto a jump's lip with no stunt volume to carry the bike: in the air the bike is
    /// pushed down as well as falling (its push-down force, up to 13 000 N on a 1000 kg bike), so it needs about
    /// twice the speed plain gravity would to clear the gap and come down well onto the landing.
    /// </summary>
    public static float ApproachSpeed(JumpSpec j)
    {
        const float AirGravity = 9.81f + 13000f / BikeAssembly.BodyMass;
        float v = SpeedToClear(j, AirGravity, StraightSpeed);
        return v > 0f ? MathF.Min(v * 1.1f, StraightSpeed) : StraightSpeed;
    }

    /// <summary>
    /// The least speed (m/s, in steps of 0.5 from 10, below <paramref name="below"/>) whose flight off the lip under
    /// <paramref name="gravity"/> carries 6 m past the gap before coming down to the landing's height; 0 if none does.
    /// </summary>
    private static float SpeedToClear(JumpSpec j, float gravity, float below)
    {
        float slope = MathF.Atan(j.RampHeight * 1.5f / j.RampLength);
        float dy = j.RampHeight - j.LandingHeight;
        for (float v = 10f; v < below; v += 0.5f)
        {
            float vx = v * MathF.Cos(slope), vy = v * MathF.Sin(slope);
            float t = (vy + MathF.Sqrt(vy * vy + 2f * gravity * dy)) / gravity;
            if (vx * t >= j.Gap + 6f) return v;
        }
        return 0f;
    }

    /// <summary>Points every 5 m from the route's start to past the finish, the speed to ride each (game units), steering round hurdles on the road.</summary>
    public static RoutePoint[] RidingRoute(LevelData data)
    {
        var route = data.Route;
        var points = new List<(float S, Vector3 P, float V)>();
        // a lap's last point stays short of the first, so the closing leg is as long as the others
        float end = data.Lap ? route.Length - 4.5f : MathF.Min(route.Length, data.Finish + 25f);
        for (float s = 0f; s <= end; s += 5f)
        {
            if (route.InGap(s)) continue;
            var sm = route.SampleAt(s);
            float v = sm.Radius > 0f ? MathF.Min(StraightSpeed, MathF.Sqrt(CornerGrip * sm.Radius)) : sm.Surface == RoadSurface.Dirt ? DirtSpeed : StraightSpeed;
            if (sm.Surface == RoadSurface.Dirt) v = MathF.Min(v, DirtSpeed);
            foreach (var t in route.TableTops)
                if (s >= t.At - 10f && s <= t.At + t.Length + 2f) v = MathF.Min(v, TableSpeed);
            foreach (var j in route.Jumps)
                if (s >= j.TakeoffStart - RunUp && s <= j.LandingEnd) v = j.Gap <= 0f ? MathF.Min(v, 22f) : j.StuntCamera ? TakeoffSpeed(j) : ApproachSpeed(j);
            points.Add((s, Avoid(data, s, data.Chase is null ? 0f : -ChaseLane), v));
        }
        var speeds = points.Select(p => p.V).ToArray();
        for (int i = speeds.Length - 2; i >= 0; i--)
        {
            float d = points[i + 1].S - points[i].S;
            bool inJump = route.Jumps.Any(j => j.Gap > 0f && points[i].S >= j.TakeoffStart - RunUp && points[i].S <= j.At);
            if (!inJump) speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[i + 1] * speeds[i + 1] + 2f * Braking * d));
        }
        return [.. points.Select((p, i) => new RoutePoint(p.P, speeds[i] * BikeControl.SpeedUnits))];
    }

    /// <summary>The riding line at distance <paramref name="s"/>: the centre, moved aside past hurdles that stand on the road.</summary>
    private static Vector3 Avoid(LevelData data, float s, float lane)
    {
        var route = data.Route;
        float half = route.SampleAt(s).Width * 0.5f;
        float shift = lane, weight = 0f;
        foreach (var h in data.Hurdles)
        {
            if (h.Place.Free is not null || Vaulted(data, h.Place.At)) continue;
            var extent = LevelProps.Get(h.Prop).Size;
            float yaw = h.Place.Yaw * MathF.PI / 180f;
            float size = (MathF.Abs(MathF.Cos(yaw)) * extent.X + MathF.Abs(MathF.Sin(yaw)) * extent.Z) * 0.5f;
            // only what reaches within 1.5 m of the centre line moves the line
            if (MathF.Abs(h.Place.Offset) - size > 1.5f) continue;
            float d = MathF.Abs(s - h.Place.At);
            if (d > 25f) continue;
            float w = 0.5f + 0.5f * MathF.Cos(d / 25f * MathF.PI);
            float clear = h.Place.Offset >= 0f ? h.Place.Offset - size - 2.2f : h.Place.Offset + size + 2.2f;
            if (MathF.Abs(clear) > half - 1.2f) clear = h.Place.Offset >= 0f ? -(half - 1.6f) : half - 1.6f;
            if (w > weight)
            {
                weight = w;
                shift = clear;
            }
        }
        return route.Place(s, Mathf.Lerp(lane, shift, weight));
    }

    /// <summary>Metres past a relaunching stop volume whose hurdles the line need not steer round: the volume carries the bike over them.</summary>
    private const float VaultReach = 30f;

    private static bool Vaulted(LevelData data, float s)
    {
        foreach (var v in data.StopVolumes)
            if (v.Place.Free is null && !v.EnableCameraOnly && !v.ForceStopObject && v.Vel.Y > 0f && s >= v.Place.At && s <= v.Place.At + VaultReach) return true;
        return false;
    }

    // ---------------------------------------------------------------- volumes and their looks

    private static MeshRenderer Flag(Transform finish, ThemeLook look)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 4.5f, 0), new Vector3(4f, 1.2f, 0.2f), Color.white);
        var go = new GameObject("FinishBanner");
        go.transform.SetParent(finish, false);
        go.transform.localPosition = new Vector3(0, -3f, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Finish Banner");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = TrackMaterials.Checker;
        return r;
    }

    private static void FinishEffects(Transform finish)
    {
        var stage = new GameObject("FinishStage");
        stage.transform.SetParent(finish, false);
        var particles = new GameObject("Particles").transform;
        particles.SetParent(stage.transform, false);
        var sounds = new GameObject("Sounds").transform;
        sounds.SetParent(stage.transform, false);
        foreach (float side in new[] { -1f, 1f })
        {
            var p = new GameObject("Confetti");
            p.transform.SetParent(particles, false);
            p.transform.localPosition = new Vector3(side * 5f, 3f, 0);
            var ps = p.AddComponent<ParticleSystem>();
            ps.startColor = side < 0 ? Color.Hex(0xFFC53A) : Color.Hex(0x27E8FF);
            ps.startSpeed = 9f;
            ps.startSize = 0.25f;
            ps.startLifetime = 2f;
            ps.gravityModifier = 0.6f;
            ps.loop = false;
            ps.duration = 1.5f;
        }
        var cheer = new GameObject("Cheer");
        cheer.transform.SetParent(sounds, false);
        var a = cheer.AddComponent<AudioSource>();
        a.clip = GameSounds.Get(GameSounds.Fanfare);
        a.playOnAwake = false;
        var fs = stage.AddComponent<FinishStage>();
        fs._particles = particles;
        fs._audioSources = sounds;
    }

    private static void BoostPad(Transform parent, TrackPose pose, int index)
    {
        var size = new Vector3(5f, 2f, 6f);
        var go = Volume(parent, $"BoostPad_{index + 1}", pose, size);
        go.GetComponent<BoxCollider>()!.center = new Vector3(0, size.Y * 0.5f, 0);
        go.AddComponent<SpeedBooster>().time = BoostSeconds;
        var pad = new GameObject("Pad");
        pad.transform.SetParent(go.transform, false);
        pad.AddComponent<MeshFilter>().sharedMesh = PadMesh;
        pad.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Boost;
    }

    private static Mesh PadMesh => padMesh ??= MakePad();
    private static Mesh? padMesh;

    private static Mesh MakePad()
    {
        var mb = new MeshBuilder();
        mb.Plane(new Vector3(0, 0.03f, 0), new Vector2(4f, 6f), Color.white);
        mb.Box(new Vector3(-2.1f, 0.03f, 0), new Vector3(0.2f, 0.04f, 6.2f), Color.Hex(0x27E8FF));
        mb.Box(new Vector3(2.1f, 0.03f, 0), new Vector3(0.2f, 0.04f, 6.2f), Color.Hex(0x27E8FF));
        return mb.ToMesh("Boost Pad");
    }

    /// <summary>Depth of the volume and stunt cameras: above the chase camera, below the end camera.</summary>
    public const float CutInCameraDepth = 5f;

    private static void StopVolume(Transform parent, LevelRoute route, LevelStopVolume v, int index)
    {
        var pose = v.Place.Resolve(route);
        var size = v.Size ?? new Vector3((v.Place.Free is null ? route.SampleAt(v.Place.At).Width : 10f) + 2f, 4f, 4f);
        var centre = pose.Position + new Vector3(0, size.Y * 0.5f, 0);
        var go = Volume(parent, $"StopVolume_{index + 1}", new TrackPose(centre, pose.Rotation), size);
        var stop = go.AddComponent<BikeDynamicSettings>();
        stop.vel = v.Vel;
        stop.enableCameraOnly = v.EnableCameraOnly;
        stop.forceStopObject = v.ForceStopObject;
        stop.forceStopSpeed = v.ForceStopSpeed;
        if (v.Camera is { } c)
        {
            var at = c.Place.Resolve(route).Position;
            var lookAt = c.LookAt?.Resolve(route).Position ?? centre;
            var camGo = new GameObject($"StopCamera_{index + 1}");
            camGo.transform.SetParent(parent, false);
            camGo.transform.SetPositionAndRotation(at, Quaternion.LookRotation(lookAt - at));
            var cam = camGo.AddComponent<Camera>();
            cam.depth = CutInCameraDepth;
            cam.fieldOfView = c.Fov;
            if (c.Follow is { } offset)
            {
                // rides along with the bike; the volume points it at the bike it stopped
                var follow = camGo.AddComponent<CameraFollow>();
                follow.defaultDistance = offset;
                follow.distanceDamp = 0.25f;
            }
            // kept out of walls and props between it and the bike; without a fixed point it turns to keep the bike in the middle
            var clear = camGo.AddComponent<CameraClearance>();
            clear.followsMover = c.Follow is not null;
            clear.watchTarget = c.Follow is null && c.LookAt is null;
            camGo.SetActive(false);
            stop.referenceCam = cam;
        }
        if (v.HandBack is { } seconds)
        {
            var back = go.AddComponent<BikeHandBack>();
            back.volume = stop;
            back.seconds = seconds;
            stop.onTriggerEvent.AddListener(back.Begin);
        }
    }

    /// <summary>The stunt camera: metres off the road's edge, above the higher of lip and landing, and its field of view.</summary>
    public const float StuntCameraSideways = 7f, StuntCameraHeight = 3.2f, StuntCameraFov = 45f;

    private static void StuntVolume(Transform parent, LevelRoute route, JumpSpec j, int index)
    {
        var (lip, f) = route.At(j.At);
        var (land, _) = route.At(j.LandingStart);
        Vector3 mid = (lip + land) * 0.5f;
        float w = route.SampleAt(j.At).Width;
        var go = Volume(parent, $"StuntVolume_{index + 1}", new TrackPose(mid with { Y = MathF.Max(lip.Y, land.Y) + 2.5f }, Quaternion.LookRotation(f)), new Vector3(w + 4f, 6f, j.Gap));
        // the camera stands just off the road's left a little past the middle of the gap, a few metres above the
        // flight, and turns with the bike: close enough that the bike fills the frame from lip to landing
        float top = MathF.Max(lip.Y, land.Y);
        Vector3 camAt = (mid with { Y = top }) - LevelRoute.Right(f) * (w * 0.5f + StuntCameraSideways) + f * 2f + new Vector3(0, StuntCameraHeight, 0);
        var camGo = new GameObject($"StuntCamera_{index + 1}");
        camGo.transform.SetParent(parent, false);
        camGo.transform.SetPositionAndRotation(camAt, Quaternion.LookRotation(mid + new Vector3(0, 2.5f, 0) - camAt));
        var cam = camGo.AddComponent<Camera>();
        cam.depth = CutInCameraDepth;
        cam.fieldOfView = StuntCameraFov;
        camGo.AddComponent<CameraClearance>().watchTarget = true;
        camGo.SetActive(false);
        var stunt = go.AddComponent<StuntCam>();
        stunt.camObjs = [cam];
        stunt.vel = new Vector3(0f, 2f, TakeoffSpeed(j));
        stunt.hideCamAfterSeconds = 1.2f;
    }

    // ---------------------------------------------------------------- enemies and the chased opponent

    private static void Enemy(Transform parent, TrackPose pose, float health, int index)
    {
        var enemy = EnemyFactory.OnFoot(pose.Position, pose.Rotation, parent, (int)MathF.Ceiling(health));
        enemy.gameObject.name = $"Enemy_{index + 1}";
    }

    private static void Opponent(Transform parent, LevelData data, LevelChase chase, Transform[] waypoints, Level level)
    {
        var route = data.Route;
        var (p, f) = route.At(data.Start + chase.HeadStart);
        p += LevelRoute.Right(f) * ChaseLane;
        var go = new GameObject("Opponent") { tag = EnemyTag };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(p + new Vector3(0, 0.4f, 0), Quaternion.LookRotation(f));
        bool car = chase.Vehicle == "car";
        var mb = new MeshBuilder();
        var wheels = new List<Transform>();
        if (car) LevelProps.Car(mb, Color.Hex(0x212121));
        else
        {
            mb.BevelledBox(new Vector3(0, 0.75f, 0), new Vector3(0.45f, 0.5f, 1.5f), 0.08f, Color.Hex(0x8E24AA));
        }
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(car ? "Getaway Car" : "Gang Bike");
        go.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
        if (!car)
            foreach (float z in new[] { -0.7f, 0.7f })
            {
                var w = new GameObject("Wheel");
                w.transform.SetParent(go.transform, false);
                w.transform.localPosition = new Vector3(0, 0.36f, z);
                var wm = new MeshBuilder();
                wm.Cylinder(Vector3.Zero, 0.36f, 0.16f, 12, Color.Hex(0x1B1B1B), Quaternion.Euler(0, 0, 90));
                w.AddComponent<MeshFilter>().sharedMesh = wm.ToMesh("Wheel");
                w.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.Props;
                wheels.Add(w.transform);
            }
        var body = go.AddComponent<Rigidbody>();
        body.mass = car ? 1200f : 300f;
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // the body rides the road on ray wheels along its middle, its box clear of the road: a box sliding
        // on the road's many triangles costs every step a contact with each of those under it
        var box = go.AddComponent<BoxCollider>();
        box.size = car ? new Vector3(1.9f, 0.95f, 4.4f) : new Vector3(0.6f, 1.25f, 1.9f);
        box.center = new Vector3(0, car ? 0.875f : 1.025f, 0);
        var tyres = new List<WheelCollider>();
        foreach (float z in car ? new[] { -1.35f, 1.35f } : new[] { -0.7f, 0.7f })
        {
            var probe = new GameObject("WheelProbe");
            probe.transform.SetParent(go.transform, false);
            probe.transform.localPosition = new Vector3(0, OpponentWheelRadius + OpponentTravel - OpponentSag, z);
            var wc = probe.AddComponent<WheelCollider>();
            wc.radius = OpponentWheelRadius;
            wc.suspensionDistance = OpponentTravel;
            // half the weight on each; sagged by OpponentSag at rest, a little under critical damping
            float k = body.mass * 0.5f * 9.81f / OpponentSag;
            wc.suspensionSpring = new JointSpring(k, 1.6f * MathF.Sqrt(k * body.mass * 0.5f), 0f);
            // braked to a stop (the driver switched off) it skids at about a g, as the box did on the road
            wc.forwardFriction = new WheelFrictionCurve(0.4f, 1.2f, 0.8f, 1f, 1f);
            tyres.Add(wc);
        }

        // the obstacle sensor ahead of the vehicle; volumes ignore it
        var detector = new GameObject(DetectorName);
        detector.transform.SetParent(go.transform, false);
        detector.transform.localPosition = new Vector3(0, 0.8f, car ? 4f : 2.5f);
        var sensor = detector.AddComponent<BoxCollider>();
        sensor.size = new Vector3(car ? 2f : 1f, 1f, 3f);
        sensor.isTrigger = true;

        var driver = go.AddComponent<WaypointDriver>();
        driver.body = body;
        driver.waypoints = waypoints;
        driver.cruiseSpeed = chase.Speed / BikeControl.SpeedUnits;
        driver.curveGrip = chase.CurveGrip;
        driver.wheels = [.. wheels];
        driver.tyres = [.. tyres];
        var opp = go.AddComponent<ChaseOpponent>();
        opp.driver = driver;
        opp.catchUpGap = chase.CatchUpGap;
        opp.catchUpSpeed = chase.CatchUpSpeed;
        var health = go.AddComponent<OpponentHealth>();
        health.health = health.maxHealth = chase.Health;

        // the opponent's rider, in the saddle or behind the wheel; the end scene stands it beside the vehicle
        var rider = RiderFigure.Build("OpponentRider", go.transform, EnemyFactory.GangSuit, RiderControllers.Riding);
        rider.Root.transform.localPosition = new Vector3(car ? -0.4f : 0f, car ? 0.35f : 0.75f, car ? -0.2f : -0.15f);
        rider.Gun.SetActive(false);
        opp.rider = rider.Root.transform;
    }

    // ---------------------------------------------------------------- end of level

    private static void End(Transform parent, LevelData data, Level level, Vector3 finishAt, Vector3 finishFwd)
    {
        var route = data.Route;
        var e = data.End;
        float endS = MathF.Min(route.Length, data.Finish + 12f);
        TrackPose Default(float offset, float along, float height, float yaw) => new LevelPlace(MathF.Min(route.Length, endS + along), offset, height, yaw).Resolve(route);
        // the riders' figures hang from their hips: standing, those are about a metre up
        level.BikeEndPos = Node(parent, "BikeEndPos", e.Bike?.Resolve(route) ?? Default(-1.5f, 0f, 0.05f, 30f));
        level.PlayerEndPos = Node(parent, "PlayerEndPos", e.Player?.Resolve(route) ?? Default(1f, 1.5f, RiderHipHeight, 180f));
        if (data.Chase is not null)
        {
            level.EnemyBikeEndPos = Node(parent, "EnemyBikeEndPos", e.EnemyBike?.Resolve(route) ?? Default(3f, 8f, 0.05f, -20f));
            level.EnemyEndPos = Node(parent, "EnemyEndPos", e.Enemy?.Resolve(route) ?? Default(1.5f, 5f, RiderHipHeight, 180f));
        }
        TrackPose camPose;
        if (e.Camera is { } c) camPose = c.Resolve(route);
        else
        {
            Vector3 look = level.BikeEndPos.position + new Vector3(0, 1f, 0);
            Vector3 at = look + finishFwd * 9f + LevelRoute.Right(finishFwd) * 4f + new Vector3(0, 2.5f, 0);
            camPose = new TrackPose(at, Quaternion.LookRotation(look - at));
        }
        var camGo = new GameObject("EndCamera");
        camGo.transform.SetParent(parent, false);
        camGo.transform.SetPositionAndRotation(camPose.Position, camPose.Rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 10f;
        cam.fieldOfView = 45f;
        camGo.SetActive(false);
        level.endCamera = cam;
    }
}
