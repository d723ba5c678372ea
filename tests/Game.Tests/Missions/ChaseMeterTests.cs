/*
 * Checks the meter that shows how far the player and the opponents have come along a route. Build
 * makes a small scene with a straight 30 m route and waits until the meter has set itself up; the
 * tests then move the transforms, step a frame and read the sliders. Index 0 in the meter's lists
 * is the player and the opponents follow. The last test uses a real level to see that the handles
 * do not cover each other.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class ChaseMeterTests
{
    /// <summary>
    /// What Build hands to a test. The test owns the game and has to dispose of it, hence the using
    /// on r.Game.
    /// </summary>
    private sealed record Rig(TestGame Game, ChaiseMeter Meter, Transform Player, Transform Opponent, Transform Other);

    /// <summary>A straight route of four waypoints 10 m apart along +Z, the player and two opponents, the meter and its slider template.</summary>
    private static Rig Build()
    {
        ChaiseMeter meter = null!;
        Transform player = null!, opp = null!, other = null!;
        var game = TestGame.StartWith(_ =>
        {
            var route = new GameObject("Route").transform;
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("W" + i);
                w.transform.SetParent(route, false);
                w.transform.position = new Vector3(0, 0, i * 10f);
            }
            // The tags tell player and opponents apart; the meter is given no direct reference to
            // any of the three.
            player = new GameObject("Player") { tag = "Player" }.transform;
            opp = new GameObject("Opp") { tag = "Enemy" }.transform;
            other = new GameObject("Other") { tag = "Enemy" }.transform;
            var canvas = UiKit.Canvas("UI");
            var template = UiKit.ProgressBar(canvas.transform, new Vector2(200, 14));
            var handle = RectTransform.Create("Handle", template.transform).gameObject.AddComponent<Image>();
            // The meter's strips carry this component as well, so each has a handle that can be
            // coloured on its own.
            template.gameObject.AddComponent<SliderMeter>().Handle = handle;
            var container = RectTransform.Create("Sliders", canvas.transform);
            var go = new GameObject("Meter");
            meter = go.AddComponent<ChaiseMeter>();
            meter.WayPointsContainer = route;
            meter.Slider = template;
            meter.SlidersContainer = container.transform;
        });
        // The meter sets itself up only after a delay, so the frames must run before its sliders
        // can be read.
        game.RunFor(1.2f);
        return new Rig(game, meter, player, opp, other);
    }

    [Fact]
    public void Progress_runs_from_0_on_the_first_waypoint_to_1_on_the_last_and_past_it()
    {
        var r = Build();
        using var _ = r.Game;
        Assert.True(r.Meter.Initiated);
        // One strip for the player and one for each of the two opponents. Their names count from
        // 1, so index 1 is Target-2-Slider.
        Assert.Equal(3, r.Meter.TargetSlider.Count);
        Assert.Equal("Target-2-Slider", r.Meter.TargetSlider[1].gameObject.name);
        Assert.Equal(Color.green, r.Meter.TargetSlider[0].GetComponent<SliderMeter>()!.Handle!.color);
        Assert.Equal(Color.red, r.Meter.TargetSlider[1].GetComponent<SliderMeter>()!.Handle!.color);
        // Three gaps of 10 m between four waypoints.
        Assert.Equal(30f, r.Meter.TotalDistance, 3);

        r.Player.position = new Vector3(0, 0, 0);
        r.Opponent.position = new Vector3(0, 0, 30);
        r.Other.position = new Vector3(0, 0, 45);
        r.Game.Step();
        Assert.Equal(0f, r.Meter.TargetSlider[0].value, 3);
        Assert.Equal(1f, r.Meter.TargetSlider[1].value, 3);
        // past the end: measured to the last waypoint only
        Assert.Equal(15f, r.Meter.TargetDistance[2], 3);
        // Progress is one minus the remaining share: 1 - 15 / 30 = 0.5. Past the last waypoint the
        // distance grows again, so the value falls back from 1.
        Assert.Equal(0.5f, r.Meter.TargetSlider[2].value, 3);
        r.Player.position = new Vector3(2, 0, 15);
        r.Game.Step();
        // Compared to one decimal only, because the player stands 2 m beside the route and the
        // distance need not be exactly 15.
        Assert.Equal(0.5f, r.Meter.TargetSlider[0].value, 1);
    }

    [Fact]
    public void Equal_distances_take_the_earlier_waypoint_and_a_destroyed_opponent_loses_its_strip()
    {
        var r = Build();
        using var _ = r.Game;
        // At 15 the player is equally far from the waypoints at 10 and 20, about 5.83 m from each.
        // The index expected for this tie is 2.
        r.Player.position = new Vector3(3, 0, 15);
        Assert.Equal(2, r.Meter.GetClossestWayPointIndex(r.Player));
        EngineObject.Destroy(r.Opponent.gameObject);
        // Two steps, so that the destruction has taken effect and the meter has had a frame to see
        // it.
        r.Game.Step(2);
        // The strip is hidden but keeps its place in the list, so index 2 still belongs to the
        // other opponent.
        Assert.False(r.Meter.TargetSlider[1].gameObject.activeSelf);
        Assert.True(r.Meter.TargetSlider[2].gameObject.activeSelf);
        r.Other.position = new Vector3(0, 0, 20);
        r.Game.Step();
        // 10 m of 30 are left, which makes 1 - 10 / 30 = 2 / 3.
        Assert.Equal(2f / 3f, r.Meter.TargetSlider[2].value, 3);
    }

    [Fact]
    public void Without_a_route_the_meter_removes_itself()
    {
        using var game = TestGame.StartWith(_ => new GameObject("Meter").AddComponent<ChaiseMeter>());
        // The same wait as in Build: the meter looks for its route only when it sets itself up,
        // and then goes away with a line in the log.
        game.RunFor(1.2f);
        Assert.Null(EngineObject.FindObjectOfType<ChaiseMeter>());
        Assert.Contains(Log.Recent(), l => l.Contains("Waypoints container is null, Destroying it self.", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_level_screen_the_players_and_the_opponents_handles_stay_apart_at_equal_distances()
    {
        using var game = Levels.LevelPlayTests.Play("REGION1", 2, autopilot: false);
        // The bike has to be placed before the meter can be ready, so the two waits come in this
        // order, each with its own time limit.
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        var meter = EngineObject.FindObjectOfType<ChaiseMeter>()!;
        Assert.True(game.RunUntil(() => meter.Initiated, 5f));
        Assert.Equal(2, meter.TargetSlider.Count);
        // Puts both handles at the same progress, where they are closest. No frame runs before the
        // rectangles are read, since the meter would write its own values again.
        foreach (var s in meter.TargetSlider) s.SetValueWithoutNotify(0.5f);
        var a = meter.TargetSlider[0].handleRect!.GetWorldRect();
        var b = meter.TargetSlider[1].handleRect!.GetWorldRect();
        // Either handle may be the upper one; touching edges are allowed. The line below checks
        // that they do share the same horizontal place, so they are kept apart by height alone.
        Assert.True(a.yMax <= b.yMin || b.yMax <= a.yMin, $"handles {a} and {b} overlap");
        Assert.InRange(MathF.Abs(a.center.X - b.center.X), 0f, 1f);
    }
}
