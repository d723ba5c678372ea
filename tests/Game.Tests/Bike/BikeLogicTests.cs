/*
 * Exercises the ridden bike's rules in a running simulation: gears, brakes, speed limit, boost,
 * damage, crash and revive, air steering, dust, skid trails and engine sound. Many tests build a
 * RidingFixture, set inputs or bike fields, advance the game by steps or seconds and read the
 * resulting state. The video revive and skid trail tests start a plain game on the same road
 * instead. Some depend on static state such as GameConstants and AdService.Current, so the order
 * of their set-up lines matters.
 */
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
        // Gear 0 without the neutral flag is reverse, so the bike waits at rest in reverse until
        // the throttle opens.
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
        // Speed hovers around the limit, so the test waits for one step at which the rear wheel
        // has both the limiter's 2000 brake torque and no motor torque.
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
        // A full reserve of 100 loses 20 in one second, leaving about 80; the remaining 80 needs
        // some 4 s, inside the 6 s wait below.
        Assert.InRange(f.Bike.powerShift, 78f, 82f);
        Assert.True(f.Game.RunUntil(() => !f.Bike.shifmotor, 6f), "the reserve never ran out");
        Assert.Equal(0f, f.Bike.powerShift, 3);
        f.Game.RunFor(1f);
        Assert.False(f.Bike.shifting);
        // Boost stays disarmed while the reserve refills, although the button is still held, and
        // arms again near 20.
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
        // Neutral and reverse share gear 0, so each step records the flag as well: first gear →
        // neutral (0, true) → reverse (0, false) → neutral → first.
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
        // With the revive already used, a crash goes to the results scene instead of offering a
        // video.
        GameConstants.alreadyRevived = true;
        f.Game.RunFor(1.5f);

        health.ConsumeHealth(1f);
        f.Game.RunFor(0.5f);
        // Only 0.5 s after the first hit, so it costs nothing and the bar stays at 2/3.
        health.ConsumeHealth(1f);
        Assert.Equal(2f / 3f, health.HealthBar!.fillAmount, 3);
        f.Game.RunFor(1.2f);
        health.ConsumeHealth(1f);
        Assert.Equal(1f / 3f, health.HealthBar.fillAmount, 3);
        Assert.False(f.Bike.crash);
        // a third of the bar left: it has faded to the warning colour
        f.Game.RunFor(1.2f);
        Assert.Equal(health.barColors[1], health.HealthBar.color);
        // Third counted hit: the bar went 1, 2/3, 1/3, and this one takes the last third and
        // crashes the bike.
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
        // Read before the crash, because this is the place the revive has to return to.
        var safe = f.Bike.GetComponent<GroundRaycasters>()!.lastSavedPositions;
        f.Bike.crash = true;
        f.Bike.Revive();
        f.Game.Step();
        Assert.False(f.Bike.crash);
        Assert.True(Vector3.Distance(safe, f.Body.position) < 0.5f);
        Assert.True(f.Body.velocity.Length() < 0.5f);
    }

    [Fact]
    public void A_bike_hand_braked_from_its_first_step_keeps_a_finite_grip_and_state()
    {
        using var f = new RidingFixture();
        f.Bike.slip = 0f; // as a bike starts
        // A zero slip with the hand brake held must not put NaN or infinity into the body or the
        // wheel friction, where it would spread through later physics steps.
        f.Game.Input.SetKey(KeyCode.Space, true);
        f.Game.RunFor(1f);
        f.Throttle(1f);
        f.Game.RunFor(1f);
        f.AssertFinite();
        foreach (var w in f.Bike.GetComponentsInChildren<WheelCollider>())
            Assert.True(float.IsFinite(w.forwardFriction.stiffness) && float.IsFinite(w.sidewaysFriction.stiffness), $"{w.gameObject.name}: {w.forwardFriction.stiffness}");
    }

    [Fact]
    public void Boost_pad_rides_with_its_values_for_its_time_then_gives_the_bike_its_own_back()
    {
        SpeedBooster pad = null!;
        using var f = new RidingFixture(world: () =>
        {
            var go = new GameObject("BoostPad");
            // The trigger is 4 m long and centred at z = 30, so it spans 28 to 32 on the bike's
            // way forward.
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
        // Past the pad's 1 s, so its three values must have been undone exactly, not only
        // approximately.
        f.Game.RunFor(1.2f);
        Assert.Equal(before, (s.bikePower, s.LimitForwardSpeed, s.stiffness));
        f.AssertFinite();
    }
}

/// <summary>
/// Covers the lifted front wheel, steering with both wheels off the ground and the revive earned by
/// a rewarded video.
/// </summary>
public sealed class BikeLogicMoreTests
{
    [Fact]
    public void In_a_wheelie_the_front_axle_hangs_and_raises_no_dust()
    {
        // Wheel dust is checked on dirt, so the road gets that tag while the world is being built.
        using var f = new RidingFixture(world: () => GameObject.Find("Road")!.tag = "dirt");
        f.Throttle(1f);
        f.Game.RunFor(4f);
        f.Bike.shift = true;
        Assert.True(f.Game.RunUntil(() => f.Bike.Wheelie > 5f, 3f), "no wheelie while boosting");
        f.Game.Step(2);
        var front = f.Bike.wheels[0];
        // Full droop: the axle sits the whole suspension distance below its start height, as with
        // no ground under it.
        Assert.True(MathF.Abs(front.startPos.Y - f.Bike.bikeWheels.setting.Distance - front.axle.localPosition.Y) < 1e-3f,
            $"front axle at {front.axle.localPosition.Y:F3}, start {front.startPos.Y:F3}, wheelie {f.Bike.Wheelie:F1}");
        var dust = f.Bike.Particle[0]?.GetComponent<ParticleSystem>();
        Assert.True(dust is null || !dust.enableEmission, "the lifted front wheel raises dust");
        Assert.True(f.Bike.Particle[1]!.GetComponent<ParticleSystem>()!.enableEmission, "the rear wheel on dirt raises none");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_in_the_air_turns_the_bike_that_way(float steer)
    {
        using var f = new RidingFixture();
        f.Game.RunFor(0.5f);
        // Placed 30 m up with no motion, so 0.3 s of falling cannot reach the road and the yaw
        // comes from steering.
        f.Body.position = new Vector3(0f, 30f, 0f);
        f.Body.velocity = Vector3.Zero;
        f.Body.angularVelocity = Vector3.Zero;
        f.Game.Step();
        f.Steer(steer);
        f.Game.RunFor(0.3f);
        Assert.False(f.Bike.wheels[0].collider.isGrounded || f.Bike.wheels[1].collider.isGrounded);
        // Multiplying by the steer sign lets one check serve both cases: −1 needs a yaw rate below
        // −0.5.
        Assert.True(f.Body.angularVelocity.Y * steer > 0.5f, $"yaw rate {f.Body.angularVelocity.Y:F2} for steer {steer}");
    }

    [Fact]
    public void A_crash_with_a_video_ready_offers_the_revive_and_the_watched_video_rides_on()
    {
        var ads = new FakeAdService();
        using var game = TestGame.StartWith(_ => RidingFixture.Road());
        // Takes the place of the ad service before the riding scene loads, so the test decides
        // when the video ends by calling Complete.
        AdService.Current = ads;
        SceneManager.LoadScene(SceneNames.BikePlay, LoadSceneMode.Additive);
        game.Step(3);
        var bike = BikeControl.instance!;
        game.RunFor(2.5f); // the ground probe has saved a safe place
        var dialog = ReviveDialog.instance!;

        bike.Crash();
        Assert.True(bike.crash);
        Assert.True(dialog.UIPanel!.activeSelf, "no revive offer");
        GameObject.Find("REVIVE")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal([AdsManager.RewardedPlacement], ads.RewardedShown);
        ads.Complete(AdsManager.RewardedPlacement);
        game.Step();
        Assert.False(bike.crash);
        Assert.True(GameConstants.alreadyRevived);
        Assert.False(dialog.UIPanel.activeSelf);
    }
}

/// <summary>
/// Uses one wheel on a plain body, which lets the slide be set by velocity alone, without an AI
/// bike's own driving.
/// </summary>
public sealed class AiWheelMarksTests
{
    [Fact]
    public void An_ai_wheel_lays_a_trail_while_sliding_and_ends_it_when_it_grips()
    {
        Skidmarks marks = null!;
        WheelSkidmarksAI emitter = null!;
        Rigidbody body = null!;
        using var game = TestGame.StartWith(_ =>
        {
            RidingFixture.Road();
            var m = new GameObject("Skidmarks");
            m.AddComponent<MeshFilter>();
            m.AddComponent<MeshRenderer>();
            marks = m.AddComponent<Skidmarks>();
            // a stand-in for the AI bike: a body on one wheel collider with a skid emitter
            var go = new GameObject("AiBike");
            go.transform.position = new Vector3(0f, 0.6f, 0f);
            body = go.AddComponent<Rigidbody>();
            body.mass = 200f;
            go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.4f);
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(go.transform, false);
            var col = wheel.AddComponent<WheelCollider>();
            col.radius = 0.3f;
            col.suspensionDistance = 0.2f;
            emitter = wheel.AddComponent<WheelSkidmarksAI>();
        });
        game.RunFor(1f);
        body.velocity = new Vector3(8f, 0f, 0f); // sideways to the wheel: a slide
        game.Step(3);
        Assert.True(marks.numMarks > 0, "no marks while sliding");
        // −1 means no trail is open; any other value is the mark the next one joins on to.
        Assert.NotEqual(-1, emitter.lastSkidmark);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        game.RunFor(1f);
        Assert.Equal(-1, emitter.lastSkidmark);
    }
}

/// <summary>
/// Checks the engine loops against the revs: pitch against a formula, volume against thresholds.
/// </summary>
public sealed class BikeSoundTests
{
    [Fact]
    public void The_engine_pitch_follows_the_revs_and_the_high_loop_takes_over_on_the_throttle()
    {
        using var f = new RidingFixture();
        var sounds = f.Bike.bikeSounds;
        f.Game.RunFor(1f);
        Assert.True(sounds.IdleEngine!.isPlaying && sounds.LowEngine!.isPlaying && sounds.HighEngine!.isPlaying, "engine loops not running");
        Assert.True(sounds.HighEngine.volume < 0.1f, "high loop audible at rest");

        f.Throttle(1f);
        f.Game.RunFor(1.5f);
        var s = f.Bike.bikeSetting;
        // Pitch is 1.2 at idle revs and 2.2 at the shift-up point; the 1.5 threshold below means
        // revs more than 30% of the way between them.
        float expected = Mathf.Clamp((f.Bike.motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) + 1.2f, 1f, 10f);
        Assert.Equal(expected, sounds.HighEngine.pitch, 1);
        Assert.True(sounds.HighEngine.pitch > 1.5f, $"pitch {sounds.HighEngine.pitch:F2} at {f.Bike.motorRPM:F0} rpm");
        Assert.True(sounds.HighEngine.volume > 0.5f, "the high loop did not take over under throttle");
    }
}
