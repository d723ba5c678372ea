using System.Numerics;
using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Track;

/// <summary>
/// The development test track: the level file content/levels/TestTrack.json (a closed loop with curves of
/// several radii, a long straight with two boost pads, a ramp jump over a gap with its stunt camera, a dirt
/// run with a table-top, hurdles at the road side and the stop volume before the line), built at once by the
/// level builder, and what riding code needs of it gathered into a <see cref="TestTrackLayout"/>.
/// </summary>
public static class TestTrackBuilder
{
    public const string File = "levels/TestTrack.json";
    public const string StreetTag = LevelGeometry.StreetTag;
    public const string DirtTag = LevelGeometry.DirtTag;
    public const string GrassTag = LevelGeometry.GroundTag;
    public const string HurdleTag = LevelBuilder.HurdleTag;

    public static TestTrackLayout Build(Transform? parent = null)
    {
        var data = LevelLoader.Load(ContentPaths.Resolve(File), LevelTheme.City);
        var root = LevelBuilder.Build(data, parent, 0, null);
        root.name = "TestTrack";
        root.SetActive(true);
        root.GetComponent<LevelGeometry>()!.BuildNow(); // now, not when the scene's objects wake
        var rt = root.transform;
        var level = root.GetComponent<Level>()!;
        var route = data.Route;

        var waypoints = new List<TrackWaypoint>();
        float along = 0f;
        for (int i = 0; i < level.route.Length; i++)
        {
            if (i > 0) along += Vector3.Distance(level.route[i - 1].position, level.route[i].position);
            waypoints.Add(new TrackWaypoint(level.route[i].position, MathF.Round(level.route[i].speed / BikeControl.SpeedUnits * 3.6f), along));
        }
        var jump = route.Jumps[0];
        var stuntCam = rt.Find("StuntCamera_1")!;
        return new TestTrackLayout
        {
            Start = new TrackPose(level.LevelPosition!.position, level.LevelPosition.rotation),
            Route = waypoints,
            LapLength = route.Length,
            BoostPads = [.. Children(rt, "BoostPad_")],
            Stop = Children(rt, "StopVolume_").Single(),
            Stunt = Children(rt, "StuntVolume_").Single(),
            StuntCamera = new TrackPose(stuntCam.position, stuntCam.rotation),
            FallZone = Children(rt, LevelBuilder.FallZoneName).Single(),
            RoadSurfaces = [.. Geometry(rt).Where(g => g.name.StartsWith("Road_", StringComparison.Ordinal))],
            JumpTakeoff = route.At(jump.At).Position,
            JumpLanding = route.At(jump.LandingStart).Position,
            Hurdles = [.. Geometry(rt).Where(g => g.name.StartsWith("Hurdle_", StringComparison.Ordinal))],
            Root = root,
        };
    }

    private static IEnumerable<GameObject> Geometry(Transform root)
    {
        var g = root.Find("Geometry")!;
        for (int i = 0; i < g.childCount; i++) yield return g.GetChild(i).gameObject;
    }

    private static IEnumerable<TrackVolume> Children(Transform root, string prefix)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (!c.name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var box = c.GetComponent<BoxCollider>()!;
            yield return new TrackVolume(c.gameObject, new TrackPose(c.position, c.rotation), box.size);
        }
    }
}
