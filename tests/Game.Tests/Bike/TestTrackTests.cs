/*
 * Lets the autopilot ride the test track and checks that it reaches the finish within 240 s
 * without a crash. The director supplies the pilot and bike once the scene has set them up, and
 * the polled condition gathers speed, height and crashes until director.finished.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class TestTrackTests(ITestOutputHelper output)
{
    [Fact]
    public void The_autopilot_rides_a_lap_to_the_finish_line()
    {
        using var game = TestGame.Start(TestTrackScene.Name, new GameOptions { Autoplay = true });
        game.RunUntil(() => EngineObject.FindObjectOfType<TestTrackDirector>() is { pilot: not null }, 5f);
        var director = EngineObject.FindObjectOfType<TestTrackDirector>()!;
        var pilot = director.pilot!;
        var bike = director.bike!;
        float start = Time.time, top = 0f, lowest = float.MaxValue;
        int revives = 0;
        bool wasCrashed = false;
        bool done = game.RunUntil(() =>
        {
            top = MathF.Max(top, bike.speed);
            lowest = MathF.Min(lowest, bike.transform.position.Y);
            // Only the change from riding to crashed counts, so a crash lasting many frames adds
            // one.
            if (bike.crash && !wasCrashed) revives++;
            wasCrashed = bike.crash;
            return director.finished;
        }, 240f);
        output.WriteLine($"lap in {Time.time - start:F1} s, top speed {top:F0}, lowest {lowest:F1}, waypoint {pilot.nextIndex}/{pilot.route.Length}, at {bike.transform.position}");
        Assert.True(done, $"no finish within 240 s; the bike was at waypoint {pilot.nextIndex} of {pilot.route.Length}");
        // Finishing is not enough: with 50 waypoints, nextIndex must be past 45 unless a lap has
        // been counted.
        Assert.True(pilot.nextIndex > pilot.route.Length * 0.9f || pilot.laps >= 1, "stopped before riding the lap");
        Assert.Equal(0, revives);
        Assert.True(float.IsFinite(bike.transform.position.X + bike.transform.position.Y + bike.transform.position.Z));
    }
}
