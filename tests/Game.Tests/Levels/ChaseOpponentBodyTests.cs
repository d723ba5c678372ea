using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>The chased vehicle rides the road on its ray wheels, its box clear of the road, and skids to a stop when stopped.</summary>
public sealed class ChaseOpponentBodyTests
{
    [Theory]
    [InlineData("REGION1", 2)] // getaway car
    [InlineData("REGION2", 2)] // gang bike
    public void The_opponent_rides_the_road_on_its_wheels_and_stops_when_its_health_runs_out(string region, int number)
    {
        using var game = LevelPlayTests.Play(region, number, autopilot: false);
        game.RunFor(6f);
        var opp = ChaseOpponent.instance;
        Assert.True(opp.Alive());
        var driver = opp!.driver!;
        var body = opp.GetComponent<Rigidbody>()!;
        Assert.True(driver.speed > 5f, $"the opponent drives ({driver.speed:F1} m/s)");
        Assert.NotEmpty(driver.tyres);
        Assert.All(driver.tyres, t => Assert.True(t.isGrounded, "every wheel on the road"));

        // its origin (the vehicle's underside) sits on the road below it, within the springs' play
        var p = body.position;
        Assert.True(Physics.Raycast(p + new Vector3(0, 2f, 0), -Vector3.UnitY, out var hit, 5f, Physics.DefaultRaycastLayers, body));
        Assert.InRange(p.Y - hit.point.Y, -0.1f, 0.1f);
        // the box stands clear of the road: nothing but the wheels carries it
        var box = opp.GetComponent<BoxCollider>()!;
        Assert.True(box.center.Y - box.size.Y * 0.5f > 0.3f);

        float speed = new Vector3(body.velocity.X, 0, body.velocity.Z).Length();
        opp.GetComponent<OpponentHealth>()!.TakeDamage(1e6f);
        Assert.False(driver.enabled);
        game.RunFor(0.5f);
        float slowed = new Vector3(body.velocity.X, 0, body.velocity.Z).Length();
        Assert.True(slowed < speed - 3f, $"braked from {speed:F1} to {slowed:F1} m/s in half a second");
        // skidding at about a g, stopped or nearly so before it is removed
        game.RunFor(1.3f);
        Assert.True(body.Alive());
        float later = new Vector3(body.velocity.X, 0, body.velocity.Z).Length();
        Assert.True(later < MathF.Max(0.5f, speed - 12f), $"{later:F1} m/s 1.8 s after braking from {speed:F1}");
    }
}
