using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class BikeLogicTests
{
    [Fact]
    public void Standing_still_brakes_and_lights_then_throttle_leaves_reverse_for_first_gear()
    {
        using var f = new RidingFixture();
        f.Game.RunFor(1f);
        Assert.Equal(0, f.Bike.currentGear);
        Assert.False(f.Bike.NeutralGear);
        Assert.All(f.Bike.wheels, w => Assert.Equal(3000f, w.collider.brakeTorque));
        Assert.True(f.Bike.bikeLights.brakeLights[0]!.intensity > 7f, "brake light not lit at rest");

        f.Throttle(1f);
        f.Game.Step(3);
        Assert.Equal(1, f.Bike.currentGear);
        Assert.True(f.Game.RunUntil(() => f.Bike.currentGear >= 3, 8f), "no upshifts");
    }

    [Fact]
    public void Over_the_forward_limit_the_drive_wheel_is_braked_not_driven()
    {
        using var f = new RidingFixture();
        f.Bike.bikeSetting.LimitForwardSpeed = 30f;
        f.Throttle(1f);
        f.Game.RunFor(6f);
        Assert.InRange(f.Speed, 27f, 31f);
        Assert.True(f.Game.RunUntil(() => f.Bike.wheels[1].collider.brakeTorque == 2000f && f.Bike.wheels[1].collider.motorTorque == 0f, 3f));
    }

    [Fact]
    public void Boost_drains_at_twenty_a_second_disarms_when_empty_and_rearms_past_twenty()
    {
        using var f = new RidingFixture();
        f.Throttle(1f);
        f.Game.RunFor(4f);
        f.Bike.shift = true;
        f.Game.RunFor(1f);
        Assert.InRange(f.Bike.powerShift, 78f, 82f);
        Assert.True(f.Game.RunUntil(() => !f.Bike.shifmotor, 6f), "the reserve never ran out");
        Assert.Equal(0f, f.Bike.powerShift, 3);
        f.Game.RunFor(1f);
        Assert.False(f.Bike.shifting);
        Assert.True(f.Game.RunUntil(() => f.Bike.shifmotor, 4f));
        Assert.InRange(f.Bike.powerShift, 19f, 21f); // still held: it drains again at once
    }

    [Fact]
    public void Manual_gearbox_goes_through_neutral_to_reverse_and_back()
    {
        using var f = new RidingFixture();
        var b = f.Bike;
        b.bikeSetting.automaticGear = false;
        b.currentGear = 1;
        b.NeutralGear = false;
        var steps = new List<(int, bool)>();
        foreach (var shift in new Action[] { b.ShiftDown, b.ShiftDown, b.ShiftUp, b.ShiftUp })
        {
            f.Game.RunFor(1.1f);
            shift();
            steps.Add((b.currentGear, b.NeutralGear));
        }
        Assert.Equal([(0, true), (0, false), (0, true), (1, false)], steps);
    }

    [Fact]
    public void Hurdle_hits_count_once_a_second_and_the_third_crashes_into_the_results_when_already_revived()
    {
        GameObject hud = null!;
        using var f = new RidingFixture(world: () =>
        {
            hud = new GameObject("Health");
            var bar = hud.AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.fillAmount = 1f;
            hud.AddComponent<BikeHealth>().HealthBar = bar;
        }, extraScenes: r => r.Register(SceneNames.GameOver, _ => new GameObject("Results")));
        var health = hud.GetComponent<BikeHealth>()!;
        GameConstants.alreadyRevived = true;
        f.Game.RunFor(1.5f);

        health.ConsumeHealth(1f);
        f.Game.RunFor(0.5f);
        health.ConsumeHealth(1f);
        Assert.Equal(2f / 3f, health.HealthBar!.fillAmount, 3);
        f.Game.RunFor(1.2f);
        health.ConsumeHealth(1f);
        Assert.Equal(1f / 3f, health.HealthBar.fillAmount, 3);
        Assert.False(f.Bike.crash);
        f.Game.RunFor(1.2f);
        health.ConsumeHealth(1f);
        Assert.True(f.Bike.crash);
        f.Game.Step(2);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
        Assert.Equal("fail", f.Game.Store.GetString(ProgressKeys.LevelState));
    }

    [Fact]
    public void Revive_puts_the_bike_at_rest_on_its_last_safe_place()
    {
        using var f = new RidingFixture();
        f.Throttle(1f);
        f.Game.RunFor(5f);
        var safe = f.Bike.GetComponent<GroundRaycasters>()!.lastSavedPositions;
        f.Bike.crash = true;
        f.Bike.Revive();
        f.Game.Step();
        Assert.False(f.Bike.crash);
        Assert.True(Vector3.Distance(safe, f.Body.position) < 0.5f);
        Assert.True(f.Body.velocity.Length() < 0.5f);
    }

    [Fact]
    public void Boost_pad_rides_with_its_values_for_its_time_then_gives_the_bike_its_own_back()
    {
        SpeedBooster pad = null!;
        using var f = new RidingFixture(world: () =>
        {
            var go = new GameObject("BoostPad");
            go.transform.position = new Vector3(0f, 0.5f, 30f);
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.GetComponent<BoxCollider>()!.size = new Vector3(6f, 1f, 4f);
            pad = go.AddComponent<SpeedBooster>();
            pad.time = 1f;
        });
        var s = f.Bike.bikeSetting;
        (float power, float limit, float grip) before = (s.bikePower, s.LimitForwardSpeed, s.stiffness);
        f.Throttle(1f);
        Assert.True(f.Game.RunUntil(() => GameConstants.isBoosting, 10f), "never reached the pad");
        Assert.Equal((1000f, 500f, 2.5f), (s.bikePower, s.LimitForwardSpeed, s.stiffness));
        f.Game.RunFor(1.2f);
        Assert.Equal(before, (s.bikePower, s.LimitForwardSpeed, s.stiffness));
        f.AssertFinite();
    }
}
