/*
 * Checks how AI bikes record, replay and react, mostly beside the player's bike on the flat test
 * road. The AI bike is built inside the world callback, so it belongs to the scene the fixture
 * sets up; the test then feeds inputs and steps the game. Replay tests take their rides from
 * AiRiding.Record, and the FollowProbe that AiRiding.Bike attaches compares the body with each
 * record taken. Reverse and level completion are static flags, so tests that raise them also put
 * them back.
 */
using System.Numerics;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.AI;

public sealed class BikeControlAITests
{
    /// <summary>
    /// Full throttle for frames 0 to 149, then 0.4, while the steering swings between -0.6 and 0.6
    /// about every 126 frames (2π / 0.05). Frame 31, for example, gives sin(1.55) * 0.6, close to
    /// 0.6.
    /// </summary>
    private static (float, float) Weave(int i) => (i < 150 ? 1f : 0.4f, MathF.Sin(i * 0.05f) * 0.6f);

    [Fact]
    public void Recording_takes_one_record_per_step_in_order_with_the_tuning_of_that_step()
    {
        BikeControlAI bike = null!;
        using var f = new RidingFixture(world: () => bike = AiRiding.Bike(new Vector3(10f, 0.05f, 0f), record: true));
        var probe = bike.GetComponent<FollowProbe>()!;
        float power = bike.bikeSetting.bikePower;
        f.Throttle(1f);
        var powerAt = new List<(int records, float power)>();
        for (int press = 0; press < 2; press++)
        {
            // Twenty steps before each press and twenty after the last leave a run of records at
            // each of the three power levels. The key is down for one step only, so a press raises
            // the power once, by 20.
            f.Game.Step(20);
            f.Game.Input.SetKey(KeyCode.O, true);
            f.Game.Step(1);
            f.Game.Input.SetKey(KeyCode.O, false);
            powerAt.Add((bike.Recorder!.mechanics.Count, bike.bikeSetting.bikePower));
        }
        f.Game.Step(20);

        var records = bike.Recorder!.mechanics;
        // The probe counts its own physics steps, so equal totals mean no step went unrecorded or
        // was recorded twice.
        Assert.Equal(probe.steps, records.Count);
        Assert.Equal(power + 40f, bike.bikeSetting.bikePower);
        // in step order: riding forwards, each record at or ahead of the one before (settling may rock it by a hair)
        for (int i = 1; i < records.Count; i++) Assert.True(records[i].position.Z >= records[i - 1].position.Z - 1e-3f, $"record {i} is behind the one before");
        Assert.True(records[^1].position.Z > records[0].position.Z + 1f);
        // each press shows in the record of the step it was read in, and in every later one
        int first = records.FindIndex(r => r.bikePowerRecorded == power + 20f);
        int second = records.FindIndex(r => r.bikePowerRecorded == power + 40f);
        // FindIndex gives -1 when nothing matches, so this also fails if a power level never
        // reached the records.
        Assert.True(first > 0 && second > first);
        Assert.All(records.Take(first), r => Assert.Equal(power, r.bikePowerRecorded));
        Assert.All(records.Skip(first).Take(second - first), r => Assert.Equal(power + 20f, r.bikePowerRecorded));
        Assert.All(records.Skip(second), r => Assert.Equal(power + 40f, r.bikePowerRecorded));
        // The counts were taken just after each press. An index equal to the count is the next
        // record, so a press may show one record later at most.
        Assert.True(first <= powerAt[0].records && second <= powerAt[1].records);
        Assert.All(records, r => Assert.Equal(bike.bikeSetting.stiffness, r.bikeStiffnessRecorded));
        Assert.All(records, r => Assert.Equal(bike.bikeSetting.LimitForwardSpeed, r.LimitForwardSpeedRecorded));
    }

    [Fact]
    public void Accel_forward_on_the_recorder_sets_and_clears_reverse_like_the_players_handler()
    {
        BikeControlAI bike = null!;
        using var f = new RidingFixture(world: () => bike = AiRiding.Bike(new Vector3(10f, 0.05f, 0f)));
        var rec = bike.Recorder!;
        rec.BikeAccelForward(-1f);
        Assert.True(GameConstants.isReverse);
        Assert.Equal(-1f, bike.accelFwd);
        // Zero also puts the static reverse flag back for whatever runs next.
        rec.BikeAccelForward(0f);
        Assert.False(GameConstants.isReverse);
        rec.BikeHandBrake(true);
        rec.BikeShift(true);
        Assert.True(bike.brake && bike.shift);
    }

    [Fact]
    public void Replayed_bikes_follow_their_own_rides_exactly_and_keep_the_last_inputs_after()
    {
        // Record disposes its own game before returning, so recording and replay never overlap.
        // The rides differ in length and inputs, so a bike following the other's records would be
        // caught.
        var fast = AiRiding.Record(200, Weave);
        var slow = AiRiding.Record(160, i => (0.5f, -0.3f));
        BikeControlAI a = null!, b = null!;
        using var f = new RidingFixture(world: () =>
        {
            a = AiRiding.Bike(fast[0].position, fast);
            b = AiRiding.Bike(slow[0].position, slow);
        });
        f.Game.RunUntil(() => a.Recorder!.index >= fast.Count && b.Recorder!.index >= slow.Count, 10f);
        foreach (var (bike, ride) in new[] { (a, fast), (b, slow) })
        {
            var probe = bike.GetComponent<FollowProbe>()!;
            // The probe checks a step only when the index has changed, so a full count means each
            // record was compared after the step that took it.
            Assert.Equal(ride.Count, probe.checkedSteps);
            Assert.True(probe.worstError < 1e-4f, $"off the ride by {probe.worstError}");
        }
        // Steps well past both ends show that the index stops at the count and the last inputs
        // stay, rather than falling to zero.
        f.Game.Step(30);
        Assert.Equal(slow[^1].accel, b.accel);
        Assert.Equal(slow[^1].steer, b.steer);
        Assert.Equal(fast[^1].accel, a.accel);
        Assert.Equal(slow.Count, b.Recorder!.index);
    }

    [Fact]
    public void An_empty_ride_leaves_the_bike_at_rest_on_zero_inputs()
    {
        BikeControlAI bike = null!;
        using var f = new RidingFixture(world: () => bike = AiRiding.Bike(new Vector3(10f, 0.05f, 0f), []));
        f.Throttle(1f); // the player's keys are not the AI bike's
        f.Game.RunFor(2f);
        Assert.Equal(0f, bike.accel);
        Assert.Equal(0f, bike.steer);
        Assert.True(bike.speed < 1f, $"speed {bike.speed}");
        // The player's bike did respond to the throttle, so the AI bike's rest is not for want of
        // input.
        Assert.True(f.Speed > 10f);
    }

    [Fact]
    public void Without_the_players_bike_an_AI_bike_neither_steps_nor_follows_its_ride()
    {
        var ride = AiRiding.Record(120, Weave);
        BikeControlAI bike = null!;
        // StartWith is given only a road and the AI bike, which leaves the scene without a
        // player's bike.
        using var game = TestGame.StartWith(_ =>
        {
            RidingFixture.Road();
            bike = AiRiding.Bike(new Vector3(10f, 0.05f, 0f), ride);
        });
        game.RunFor(1.5f);
        Assert.Equal(0, bike.Recorder!.index);
        Assert.Equal(0f, bike.speed);
        Assert.Equal(0f, bike.steer2);
        var p = bike.myBody!.position;
        // Height is left out of the check; only sideways and forward drift matter here.
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void The_AI_bike_boosts_only_above_speed_50_while_the_players_boosts_from_5()
    {
        BikeControlAI ai = null!;
        using var f = new RidingFixture(world: () => ai = AiRiding.Bike(new Vector3(10f, 0.05f, 0f), record: true));
        f.Game.Input.SetKey(KeyCode.LeftShift, true);
        f.Bike.shift = true;
        f.Throttle(1f);
        bool aiBoostedSlow = false, aiBoosted = false, playerBoostedSlow = false;
        // The condition doubles as a sampler: its flags latch, so a boost that starts and ends
        // during the run is still noticed.
        f.Game.RunUntil(() =>
        {
            if (ai.shifting && ai.speed <= 50f) aiBoostedSlow = true;
            if (ai.shifting) aiBoosted = true;
            // A boost below 20 is enough to set the player's threshold apart from the AI bike's
            // 50.
            if (f.Bike.shifting && f.Bike.speed < 20f) playerBoostedSlow = true;
            return aiBoosted && playerBoostedSlow;
        }, 20f);
        Assert.False(aiBoostedSlow);
        Assert.True(aiBoosted, $"the AI bike never boosted (speed {ai.speed}, gear {ai.currentGear})");
        Assert.True(playerBoostedSlow);
    }

    [Fact]
    public void After_a_win_AI_engines_fall_silent_while_the_bike_rides_on()
    {
        // The ride must outlast the 2.5 s run below, or the index would stop climbing for a reason
        // unrelated to the win.
        var ride = AiRiding.Record(300, Weave);
        BikeControlAI bike = null!;
        using var f = new RidingFixture(world: () => bike = AiRiding.Bike(ride[0].position, ride));
        f.Game.RunFor(2f);
        // Some engine sound must be audible first, or the silence after the win would prove
        // nothing.
        Assert.True(bike.bikeSounds.IdleEngine!.volume > 0f || bike.bikeSounds.LowEngine!.volume > 0f || bike.bikeSounds.HighEngine!.volume > 0f);
        try
        {
            GameConstants.levelCompleted = true;
            int index = bike.Recorder!.index;
            f.Game.RunFor(0.5f);
            Assert.True(bike.Recorder.index > index);
            var s = bike.bikeSounds;
            Assert.All(new[] { s.IdleEngine!, s.LowEngine!, s.HighEngine!, s.nitro! }, a => Assert.Equal(0f, a.volume));
        }
        finally { GameConstants.levelCompleted = false; }
    }

    [Fact]
    public void An_AI_bike_hitting_a_hurdle_costs_the_player_no_health()
    {
        BikeControlAI bike = null!;
        using var f = new RidingFixture(world: () =>
        {
            var wall = new GameObject("Barrier") { tag = "Hurdle" };
            // With the collider size below, the barrier spans X 8 to 12 and Z 24.5 to 25.5,
            // squarely across the AI bike's line at X 10.
            wall.transform.position = new Vector3(10f, 1f, 25f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 1f);
            bike = AiRiding.Bike(new Vector3(10f, 0.05f, 0f), record: true);
        });
        var health = new GameObject("Health").AddComponent<BikeHealth>();
        float before = health.totalHealth;
        f.Steer(0f);
        f.Throttle(1f);
        f.Bike.activeControl = false;
        f.Game.RunUntil(() => bike.transform.position.Z > 22f, 10f);
        // Z 22 is short of the barrier's face at 24.5, so the extra second gives the bike time to
        // hit it.
        f.Game.RunFor(1f);
        Assert.True(bike.transform.position.Z < 25f, "the AI bike went through the barrier");
        Assert.Equal(before, health.totalHealth);
    }
}
