using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>The riding cameras keep out of walls and keep the bike framed at speed.</summary>
public sealed class CameraFramingTests
{
    private static GameObject Wall(Vector3 at, bool trigger = false)
    {
        var go = new GameObject(trigger ? "Trigger" : "Wall");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 10f, 0.4f);
        box.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_sweep_stops_the_camera_short_of_walls_but_not_of_triggers_or_its_own_bike()
    {
        Rigidbody own = null!;
        using var game = TestGame.StartWith(_ =>
        {
            Wall(new Vector3(0f, 1f, -3f));
            Wall(new Vector3(0f, 1f, 3f), trigger: true);
            var bike = new GameObject("Bike");
            bike.transform.position = new Vector3(0f, 1f, 0f);
            bike.AddComponent<SphereCollider>().radius = 0.8f;
            // a part of the bike on the way to the camera (a tail): the bike's own, so no wall
            var tail = new GameObject("Tail");
            tail.transform.SetParent(bike.transform, false);
            tail.transform.localPosition = new Vector3(2f, 0f, 0f);
            tail.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1f, 1f);
            own = bike.AddComponent<Rigidbody>();
            own.isKinematic = true;
        });
        game.Step(2);
        var pivot = new Vector3(0f, 1f, 0f);
        float r = CameraClearance.DefaultRadius;

        var blocked = CameraClearance.Clear(pivot, new Vector3(0f, 1f, -6f), r, own);
        Assert.InRange(blocked.Z, -3f + 0.2f, -3f + 0.2f + r + 0.05f);
        Assert.Equal(0f, blocked.X, 3);
        // a trigger is no wall, and the camera's own bike is swept out of
        Assert.Equal(new Vector3(0f, 1f, 6f), CameraClearance.Clear(pivot, new Vector3(0f, 1f, 6f), r, own));
        Assert.Equal(new Vector3(4f, 1f, 0f), CameraClearance.Clear(pivot, new Vector3(4f, 1f, 0f), r, own));
        // without leaving its own body out, the bike's tail would pull the camera in
        Assert.True(CameraClearance.Clear(pivot, new Vector3(4f, 1f, 0f), r, null).X < 2f);
    }

    [Fact]
    public void The_chase_camera_stays_in_front_of_a_wall_behind_the_bike_and_closes_in_at_speed()
    {
        BikeCamera cam = null!;
        using var f = new RidingFixture(bikeIndex: 3, world: () =>
        {
            Wall(new Vector3(0f, 2f, -3f));
            var go = new GameObject("BikeCamera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<BikeCamera>();
            cam.defaultDistance = new Vector3(0f, 2.7f, -5.9f);
            go.transform.position = new Vector3(0f, 2.7f, -5.9f);
        });
        cam.target = f.Bike.transform;
        f.Game.RunFor(0.5f);
        Assert.True(cam.transform.position.Z > -3f + 0.2f, $"the camera went through the wall: z {cam.transform.position.Z:F2}");

        // riding away from the wall at speed, the camera follows nearer than at rest as the view widens
        f.Throttle(1f);
        Assert.True(f.TimeUntil(() => f.Speed > 80f, 20f) < 20f, "the bike did not reach speed");
        var bikeAt = f.Bike.transform.position;
        float behind = Vector3.Dot(bikeAt - cam.transform.position, f.Bike.transform.forward);
        Assert.InRange(behind, 2.5f, 5.9f * BikeCamera.SpeedFraming(BikeCamera.FieldOfView(80f)) + 0.8f);
    }

    [Fact]
    public void A_hard_landing_shakes_the_view_and_the_shake_dies_away()
    {
        BikeCamera cam = null!;
        using var f = new RidingFixture(bikeIndex: 3, start: new Vector3(0f, 3f, 0f), world: () =>
        {
            var go = new GameObject("BikeCamera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<BikeCamera>();
        });
        cam.target = f.Bike.transform;
        float strongest = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.Game.Step();
            strongest = MathF.Max(strongest, cam.ShakeAmount);
        }
        Assert.True(strongest > 0.2f, $"landing from 3 m did not shake the view (at most {strongest:F2})");
        f.Game.RunFor(2f);
        Assert.Equal(0f, cam.ShakeAmount);
    }
}
