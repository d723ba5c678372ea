using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>
/// A newcomer on the keyboard: W held the whole lap, A or D held while the road ahead is off to that side,
/// nothing in between. Every curve of the test track must be ridable that way.
/// </summary>
public sealed class NewcomerRideTests(ITestOutputHelper output)
{
    [Fact]
    public void Holding_W_and_steering_with_A_and_D_rides_every_curve_of_the_test_track()
    {
        using var game = TestGame.Start(TestTrackScene.Name, new GameOptions { Autoplay = false });
        Assert.True(game.RunUntil(() => EngineObject.FindObjectOfType<TestTrackDirector>() is { bike: not null }, 5f));
        var director = EngineObject.FindObjectOfType<TestTrackDirector>()!;
        var bike = director.bike!;
        var route = director.route;
        int next = 0, fell = 0, crashes = 0, worstIndex = 0;
        float worstOff = 0f, top = 0f;
        bool wasCrashed = false, started = false;
        int logged = Log.Recent().Count(l => l.Contains("fell off the track", StringComparison.Ordinal));
        game.Input.SetAxis("Vertical", 1f);
        bool done = game.RunUntil(() =>
        {
            var p = bike.transform.position;
            // the next route point ahead; the rider aims a little further on, as one looks up the road
            if (!started)
            {
                // start from the route point nearest the start line
                for (int i = 0; i < route.Length; i++)
                    if (Vector3.Distance(Flat(route[i].position), Flat(p)) < Vector3.Distance(Flat(route[next].position), Flat(p))) next = i;
                started = true;
            }
            while (Passed(route, next, Flat(p))) next = (next + 1) % route.Length;
            float off = DistanceToRoute(route, Flat(p));
            if (off > worstOff) { worstOff = off; worstIndex = next; }
            int aim = (next + 1) % route.Length;
            var local = bike.transform.InverseTransformPoint(route[aim].position);
            float angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0.1f)) * Mathf.Rad2Deg;
            game.Input.SetAxis("Horizontal", angle > 3f ? 1f : angle < -3f ? -1f : 0f);
            top = MathF.Max(top, bike.speed);
            if (bike.crash && !wasCrashed) crashes++;
            wasCrashed = bike.crash;
            return director.finished;
        }, 240f);
        fell = Log.Recent().Count(l => l.Contains("fell off the track", StringComparison.Ordinal)) - logged;
        output.WriteLine($"finished {done} at waypoint {next}/{route.Length}, top speed {top:F0}, furthest off the line {worstOff:F1} m near waypoint {worstIndex}, fell off {fell}, crashes {crashes}");
        Assert.True(done, $"did not reach the finish; stuck at waypoint {next} of {route.Length}");
        Assert.Equal(0, fell);
        Assert.Equal(0, crashes);
        // on the road all the way: the old tyres let it finish by cutting 80 m across the grass
        float roadWidth = MotoPursuit.Game.Content.Levels.LevelLoader.Load(ContentPaths.Resolve(TestTrackBuilder.File), MotoPursuit.Game.Content.Levels.LevelTheme.City).Route.SampleAt(0f).Width;
        Assert.True(worstOff < roadWidth * 0.5f, $"left the road by {worstOff:F1} m near waypoint {worstIndex}");
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Within 8 m of the route point, or past it along the road.</summary>
    private static bool Passed(RoutePoint[] route, int i, Vector3 p)
    {
        var a = Flat(route[i].position);
        var b = Flat(route[(i + 1) % route.Length].position);
        return Vector3.Distance(a, p) < 8f || Vector3.Dot(p - a, b - a) > 0f && Vector3.Distance(b, p) < Vector3.Distance(b, a);
    }

    private static float DistanceToRoute(RoutePoint[] route, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            Vector3 a = Flat(route[i].position), b = Flat(route[i + 1].position), ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
