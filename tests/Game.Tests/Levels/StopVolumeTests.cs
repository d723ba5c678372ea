/*
 * Drives the bike into stop volumes and follows each cut-in from the hit, through the camera shot,
 * to the moment the bike is handed back. Level and Enter set up the ridden tests: one starts a
 * shipped level at one physics step a frame, the other puts a body just inside the volume. The
 * static isStopBikeUpdate is the shared state to watch, since it is set during a cut-in and must
 * be cleared by the hand-back or by the next level start. The last two tests build small scenes of
 * their own to check the wiring of a volume and the clearance of its camera.
 */
using System.Numerics;
using LevelsContent = MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>The stop volumes of the shipped levels: the dockers' barricade leap (REGION3/03) and the black-ice cut-in (REGION4/03).</summary>
public sealed class StopVolumeTests
{
    /// <summary>The level with the bike placed, one physics step a frame so each step can be seen.</summary>
    private static TestGame Level(string region, int number, out BikeDynamicSettings stop)
    {
        var game = LevelPlayTests.Play(region, number, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        // The frame is shortened only after the wait, so loading still runs at the coarser and
        // quicker frame length.
        game.Host.FrameLength = Time.fixedDeltaTime;
        stop = GameObject.Find("StopVolume_1")!.GetComponent<BikeDynamicSettings>()!;
        return game;
    }

    /// <summary>Puts a body at the volume's near edge on the road, moving along the volume's forward at <paramref name="speed"/> m/s.</summary>
    private static void Enter(Transform what, BikeDynamicSettings stop, float speed)
    {
        var v = stop.transform;
        var size = stop.GetComponent<BoxCollider>()!.size;
        // For a volume 5 m high and 6 m deep this is 2.4 m below the centre, 0.1 m above its
        // floor, and 2.4 m back from the centre, 0.6 m inside its near edge.
        var at = v.position - v.up * (size.Y * 0.5f - 0.1f) - v.forward * (size.Z * 0.5f - 0.6f);
        what.SetPositionAndRotation(at, v.rotation);
        if (what.GetComponent<Rigidbody>() is { } body)
        {
            // The pose is set on the body as well as on the transform, so that physics and scene
            // agree on it before the next step.
            body.position = at;
            body.rotation = v.rotation;
            // Spin left over from earlier riding would tip the bike and turn the direction of the
            // launch.
            body.angularVelocity = Vector3.Zero;
            body.velocity = v.forward * speed;
        }
    }

    [Fact]
    public void The_barricade_stops_the_bike_shows_its_camera_relaunches_it_with_its_velocity_and_hands_it_back()
    {
        using var game = Level("REGION3", 3, out var stop);
        var cam = stop.referenceCam!;
        var back = stop.GetComponent<BikeHandBack>()!;
        Assert.False(cam.gameObject.activeSelf);
        Assert.Equal(new Vector3(0f, 8.5f, 19f), stop.vel);
        // With neither flag set, the volume does a full stop followed by a relaunch.
        Assert.False(stop.enableCameraOnly || stop.forceStopObject);
        Assert.Equal(2.2f, back.seconds);
        Assert.NotNull(cam.GetComponent<CameraClearance>());
        // A camera of greater depth is drawn later, so the cut-in covers the riding camera's
        // picture.
        Assert.True(cam.depth > EngineObject.FindObjectOfType<BikeCamera>()!.GetComponent<Camera>()!.depth);

        var bike = BikeControl.instance!;
        var body = bike.myBody!;
        Enter(bike.transform, stop, 25f);
        Assert.True(game.RunUntil(() => stop.hitCount > 0, 0.2f));
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);
        Assert.True(cam.gameObject.activeSelf);
        Assert.All(bike.wheels, w => Assert.Equal(0f, w.collider.motorTorque));
        // The wait can end on the first contact step, with the body frozen, or after it. Only in
        // the first case is the frozen state there to check and one more step needed for the
        // release.
        if (stop.hitCount == 1)
        {
            Assert.True(body.isKinematic);
            Assert.Equal(Vector3.Zero, body.velocity);
            game.Step();
        }
        Assert.True(stop.isHit);
        Assert.False(body.isKinematic);
        // the velocity change is taken up by the next step
        var launch = body.rotation * stop.vel;
        game.Step();
        // The volume's velocity is given in the bike's own axes and was turned into the world's
        // before the step. The 0.5 m/s allowed covers one step of gravity, about 0.16 m/s at 60
        // steps a second.
        Assert.True(Vector3.Distance(launch, body.velocity) < 0.5f, $"launched at {body.velocity}, asked {launch}");
        // over the barricade, still nobody's to ride
        float y0 = body.position.Y;
        game.RunFor(0.5f);
        // Rising at 8.5 m/s for half a second under gravity gives 4.25 - 1.23, about 3 m, so 2 m
        // leaves a margin.
        Assert.True(body.position.Y > y0 + 2f, $"rose from {y0} to {body.position.Y}");
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);

        // Half a second of the 2.2 s has already gone by, so the hand-back falls well within this
        // wait.
        Assert.True(game.RunUntil(() => back.handedBack, 2.5f));
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.False(cam.gameObject.activeSelf);
        Assert.Null(stop.bike);
        // riding again: the revive's safe place follows the bike past the barricade once more
        var prober = bike.GetComponent<GroundRaycasters>()!;
        // The position is a value, so this copy stays put while the prober moves its own on.
        var saved = prober.lastSavedPositions;
        game.Input.SetAxis("Vertical", 0.5f);
        game.RunFor(4.5f);
        Assert.True(Vector3.Distance(saved, prober.lastSavedPositions) > 5f, $"safe place stayed at {saved}");
        game.Input.SetAxis("Vertical", 0f);
        // spent: riding through it again changes nothing
        Enter(bike.transform, stop, 10f);
        game.Step(3);
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.False(cam.gameObject.activeSelf);
    }

    [Fact]
    public void A_camera_only_cut_in_keeps_the_bike_rolling_with_the_motor_cut_until_it_is_handed_back()
    {
        using var game = Level("REGION4", 3, out var stop);
        Assert.True(stop.enableCameraOnly);
        var bike = BikeControl.instance!;
        var body = bike.myBody!;
        // ridden into, throttle open, from 30 m back
        Enter(bike.transform, stop, 20f);
        // Enter leaves the bike inside the volume, but no step runs before it is moved back, so
        // nothing is set off early. At 20 m/s the 30 m take about 1.5 s, half the time allowed
        // below.
        bike.transform.position -= stop.transform.forward * 30f;
        body.position = bike.transform.position;
        game.Input.SetAxis("Vertical", 1f);
        Assert.True(game.RunUntil(() => stop.hitCount > 0, 3f));
        Assert.True(stop.referenceCam!.gameObject.activeSelf);
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);
        // A camera-only volume leaves the body to the physics, unlike the full stop, which makes
        // it kinematic for a step.
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Length() > 18f, $"slowed to {body.velocity}");
        var at = body.position;
        game.RunFor(0.5f);
        Assert.True(stop.isHit);
        // Half a second at 18 m/s covers 9 m, so more than 8 m shows that the bike was not held
        // up.
        Assert.True(Vector3.Distance(at, body.position) > 8f, "the bike kept rolling");
        Assert.All(bike.wheels, w => Assert.Equal(0f, w.collider.motorTorque));
        Assert.True(game.RunUntil(() => !BikeDynamicSettings.isStopBikeUpdate, 1.5f));
        Assert.False(stop.referenceCam.gameObject.activeSelf);
    }

    [Fact]
    public void The_opponents_detector_never_sets_off_a_stop_volume()
    {
        using var game = Level("REGION3", 3, out var stop);
        var probe = new GameObject("Carrier");
        var body = probe.AddComponent<Rigidbody>();
        // A kinematic body stays where Enter puts it and does not fall out of the volume during
        // the steps.
        body.isKinematic = true;
        var detector = new GameObject(BikeDynamicSettings.DetectorName);
        // Passing false keeps the local pose, so the detector sits at the carrier's origin and
        // moves into the volume with it.
        detector.transform.SetParent(probe.transform, false);
        detector.AddComponent<BoxCollider>().size = Vector3.One;
        Enter(probe.transform, stop, 0f);
        game.Step(5);
        Assert.Equal(0, stop.hitCount);
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.False(stop.referenceCam!.gameObject.activeSelf);
    }

    [Fact]
    public void A_level_start_clears_the_stop_left_set_by_the_last_ride()
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        // The flag is static and outlives the scene, so setting it by hand stands for a ride that
        // was left in the middle of a cut-in.
        BikeDynamicSettings.isStopBikeUpdate = true;
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.Step(3);
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f));
        var at = BikeControl.instance!.transform.position;
        game.Input.SetAxis("Vertical", 1f);
        game.RunFor(1.5f);
        // The cleared flag alone does not show that the bike responds, so it must also cover
        // ground under throttle.
        Assert.True(Vector3.Distance(at, BikeControl.instance.transform.position) > 3f, "the bike rides again");
    }

    [Fact]
    public void A_stop_volume_is_built_with_its_camera_off_and_kept_clear_and_its_hand_back_wired()
    {
        // The two volumes differ on purpose: the first has a hand-back and a following camera, the
        // second a forced stop and a fixed shot with no hand-back.
        const string json = """
            {
              "version": 1, "name": "Cut-ins", "kind": "time",
              "route": [ { "x": 0, "z": 0 }, { "x": 0, "z": 300 } ],
              "stopVolumes": [
                { "at": 100, "size": [14, 5, 6], "vel": [0, 5, 20], "handBack": 1.5,
                  "camera": { "at": 120, "offset": 10, "height": 3, "fov": 40, "follow": [5, 2, -4] } },
                { "at": 200, "forceStopObject": true, "forceStopSpeed": 0.3, "vel": [0, 0, 0],
                  "camera": { "at": 220, "offset": -8, "lookAt": { "at": 205 } } }
              ]
            }
            """;
        var data = LevelsContent.LevelLoader.Parse(System.Text.Encoding.UTF8.GetBytes(json), "cut-ins.json", LevelsContent.LevelTheme.City);
        // The level is built in the start callback, when the game is there to hold its objects;
        // root is filled by the time StartWith returns.
        GameObject root = null!;
        using var game = TestGame.StartWith(_ => root = LevelsContent.LevelBuilder.Build(data, null, 1, null));
        var stops = root.GetComponentsInChildren<BikeDynamicSettings>(true);
        Assert.Equal(2, stops.Length);
        var (leap, brake) = (stops[0], stops[1]);
        Assert.Equal(new Vector3(14, 5, 6), leap.GetComponent<BoxCollider>()!.size);
        Assert.True(leap.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(new Vector3(0, 5, 20), leap.vel);
        var follow = leap.referenceCam!.GetComponent<CameraFollow>()!;
        Assert.Equal(new Vector3(5, 2, -4), follow.defaultDistance);
        Assert.True(leap.referenceCam.GetComponent<CameraClearance>()!.followsMover);
        Assert.Equal(40f, leap.referenceCam.fieldOfView);
        Assert.False(leap.referenceCam.gameObject.activeSelf);
        // The hand-back hangs on the volume's trigger event, so there is one listener here and
        // none on the volume without handBack.
        Assert.Equal(1, leap.onTriggerEvent.Count);
        Assert.Equal(1.5f, leap.GetComponent<BikeHandBack>()!.seconds);

        Assert.True(brake.forceStopObject);
        Assert.Equal(0.3f, brake.forceStopSpeed);
        Assert.Null(brake.GetComponent<BikeHandBack>());
        Assert.Equal(0, brake.onTriggerEvent.Count);
        var shot = brake.referenceCam!;
        Assert.Null(shot.GetComponent<CameraFollow>());
        Assert.False(shot.GetComponent<CameraClearance>()!.watchTarget);
        // the fixed shot looks at its point on the road
        var point = data.Route.Place(205f, 0f, 0f);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows about 2.6° off the point.
        Assert.True(Vector3.Dot(shot.transform.forward, Vector3.Normalize(point - shot.transform.position)) > 0.999f);
    }

    [Fact]
    public void A_following_cut_in_camera_is_kept_in_front_of_a_wall_between_it_and_the_bike()
    {
        Camera cam = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var bike = new GameObject("Bike");
            bike.AddComponent<Rigidbody>().isKinematic = true;
            bike.AddComponent<SphereCollider>().radius = 0.5f;
            var wall = new GameObject("Wall");
            // With its thickness of 0.4 m the wall reaches from -3.2 to -2.8 in Z, between the
            // bike at the origin and the 6 m the follower wants behind it.
            wall.transform.position = new Vector3(0f, 1f, -3f);
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.4f);
            var go = new GameObject("StopCamera");
            // placed ahead of the bike; the follower takes it round behind, where the wall is
            go.transform.position = new Vector3(0f, 2f, 6f);
            cam = go.AddComponent<Camera>();
            var follow = go.AddComponent<CameraFollow>();
            follow.defaultDistance = new Vector3(0f, 1.2f, -6f);
            var clear = go.AddComponent<CameraClearance>();
            clear.target = bike.transform;
            clear.followsMover = true;
            follow.target = bike.transform;
        });
        // Sixty frames give the follower time to come round from 6 m ahead of the bike.
        game.Step(60);
        Assert.True(cam.transform.position.Z > -3f, $"camera at {cam.transform.position}, behind the wall");
        // Together the two limits place the camera behind the bike yet short of the wall; the
        // first alone would pass for a camera that never left its starting place.
        Assert.True(cam.transform.position.Z < -0.5f);
    }
}
