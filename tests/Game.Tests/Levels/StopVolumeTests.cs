using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>The stop volumes of the shipped levels: the dockers' barricade leap (REGION3/03) and the black-ice cut-in (REGION4/03).</summary>
public sealed class StopVolumeTests
{
    /// <summary>The level with the bike placed, one physics step a frame so each step can be seen.</summary>
    private static TestGame Level(string region, int number, out BikeDynamicSettings stop)
    {
        var game = LevelPlayTests.Play(region, number, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.Bike.Alive(), 10f));
        game.Host.FrameLength = Time.fixedDeltaTime;
        stop = GameObject.Find("StopVolume_1")!.GetComponent<BikeDynamicSettings>()!;
        return game;
    }

    /// <summary>Puts a body at the volume's near edge on the road, moving along the volume's forward at <paramref name="speed"/> m/s.</summary>
    private static void Enter(Transform what, BikeDynamicSettings stop, float speed)
    {
        var v = stop.transform;
        var size = stop.GetComponent<BoxCollider>()!.size;
        var at = v.position - v.up * (size.Y * 0.5f - 0.1f) - v.forward * (size.Z * 0.5f - 0.6f);
        what.SetPositionAndRotation(at, v.rotation);
        if (what.GetComponent<Rigidbody>() is { } body)
        {
            body.position = at;
            body.rotation = v.rotation;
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
        Assert.False(stop.enableCameraOnly || stop.forceStopObject);
        Assert.Equal(2.2f, back.seconds);
        Assert.NotNull(cam.GetComponent<CameraClearance>());
        Assert.True(cam.depth > EngineObject.FindObjectOfType<BikeCamera>()!.GetComponent<Camera>()!.depth);

        var bike = BikeControl.instance!;
        var body = bike.myBody!;
        Enter(bike.transform, stop, 25f);
        Assert.True(game.RunUntil(() => stop.hitCount > 0, 0.2f));
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);
        Assert.True(cam.gameObject.activeSelf);
        Assert.All(bike.wheels, w => Assert.Equal(0f, w.collider.motorTorque));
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
        Assert.True(Vector3.Distance(launch, body.velocity) < 0.5f, $"launched at {body.velocity}, asked {launch}");
        // over the barricade, still nobody's to ride
        float y0 = body.position.Y;
        game.RunFor(0.5f);
        Assert.True(body.position.Y > y0 + 2f, $"rose from {y0} to {body.position.Y}");
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);

        Assert.True(game.RunUntil(() => back.handedBack, 2.5f));
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.False(cam.gameObject.activeSelf);
        Assert.Null(stop.bike);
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
        bike.transform.position -= stop.transform.forward * 30f;
        body.position = bike.transform.position;
        game.Input.SetAxis("Vertical", 1f);
        Assert.True(game.RunUntil(() => stop.hitCount > 0, 3f));
        Assert.True(stop.referenceCam!.gameObject.activeSelf);
        Assert.True(BikeDynamicSettings.isStopBikeUpdate);
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Length() > 18f, $"slowed to {body.velocity}");
        var at = body.position;
        game.RunFor(0.5f);
        Assert.True(stop.isHit);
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
        body.isKinematic = true;
        var detector = new GameObject(BikeDynamicSettings.DetectorName);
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
        Assert.True(game.RunUntil(() => LevelEnable.instance!.Bike.Alive(), 10f));
        BikeDynamicSettings.isStopBikeUpdate = true;
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.Step(3);
        Assert.False(BikeDynamicSettings.isStopBikeUpdate);
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.Bike.Alive(), 10f));
        var at = BikeControl.instance!.transform.position;
        game.Input.SetAxis("Vertical", 1f);
        game.RunFor(1.5f);
        Assert.True(Vector3.Distance(at, BikeControl.instance.transform.position) > 3f, "the bike rides again");
    }
}
