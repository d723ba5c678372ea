using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A development circuit for riding the bike: the track, its sun and sky, boost pads, a stunt volume over the
/// jump with its camera, the stop volume at the finish line and a fall-off zone. It loads "BikePlay"
/// additively and puts the chosen bike on the start line; with the autopilot option a code player rides.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    /// <summary>How long a boost pad's values last.</summary>
    public const float BoostSeconds = 2.5f;

    public static void Build(Scene scene)
    {
        GameConstants.Reset();
        var layout = TestTrackBuilder.Build();

        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.80f, 0.88f);
        RenderSettings.fogStartDistance = 120f;
        RenderSettings.fogEndDistance = 700f;
        RenderSettings.skyTopColor = new Color(0.25f, 0.48f, 0.85f);
        RenderSettings.skyHorizonColor = new Color(0.74f, 0.84f, 0.93f);
        RenderSettings.skyGroundColor = new Color(0.38f, 0.42f, 0.36f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.intensity = 1.05f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);

        foreach (var pad in layout.BoostPads) pad.Object.AddComponent<SpeedBooster>().time = BoostSeconds;

        var stop = layout.Stop.Object.AddComponent<BikeDynamicSettings>();
        stop.forceStopObject = true; // slow to a halt at the line rather than being flung
        stop.vel = Vector3.Zero;

        var stuntCamGo = new GameObject("StuntCamera");
        stuntCamGo.transform.SetPositionAndRotation(layout.StuntCamera.Position, layout.StuntCamera.Rotation);
        var stuntCam = stuntCamGo.AddComponent<Camera>();
        stuntCam.depth = 5f;
        stuntCam.fieldOfView = 50f;
        stuntCamGo.SetActive(false);
        var stunt = layout.Stunt.Object.AddComponent<StuntCam>();
        stunt.camObjs = [stuntCam];
        // relaunch along the jump at about its take-off speed
        stunt.vel = new Vector3(0f, 2f, 24f);
        stunt.hideCamAfterSeconds = 1.2f;

        layout.FallZone.Object.AddComponent<FallZoneRespawn>();

        var director = new GameObject("TestTrackDirector").AddComponent<TestTrackDirector>();
        director.start = layout.Start;
        director.route = layout.Route.Select(w => new RoutePoint(w.Position, w.SpeedKmh * BikeControl.SpeedUnits / 3.6f)).ToArray();
        director.autopilot = GameOptions.Current.Autoplay;
    }
}
