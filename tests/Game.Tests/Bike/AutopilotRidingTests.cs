/*
 * Rides a bike under the autopilot around a flat circular route and measures how well it holds the
 * line. The pilot first completes two laps to settle; the worst radius error, lowest speed and
 * largest lean are then sampled until the lap count rises again and checked against limits. Both
 * cases of the bike model get the same limits.
 */
using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class AutopilotRidingTests(ITestOutputHelper output)
{
    /// <summary>
    /// 72 points put one every 5°, about 2.6 m apart at 30 m; point 0 lies at (30, 0, 0), where the
    /// bike starts.
    /// </summary>
    private static RoutePoint[] Circle(float radius, float speed, int points = 72)
    {
        var route = new RoutePoint[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            route[i] = new RoutePoint(new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)), speed);
        }
        return route;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rides_a_30_m_curve_at_60_upright_and_on_its_line(bool builtModel)
    {
        using var f = new RidingFixture(0, start: new Vector3(30f, 0.05f, 0f), builtModel: builtModel);
        var pilot = f.Bike.gameObject.AddComponent<Autopilot>();
        pilot.bike = f.Bike;
        pilot.route = Circle(30f, 60f);
        Assert.True(f.Game.RunUntil(() => pilot.laps >= 2, 60f), "no first laps");

        float worstRadius = 0f, slowest = float.MaxValue, worstRoll = 0f;
        int lap = pilot.laps;
        Assert.True(f.Game.RunUntil(() =>
        {
            var p = f.Body.position;
            worstRadius = MathF.Max(worstRadius, MathF.Abs(MathF.Sqrt(p.X * p.X + p.Z * p.Z) - 30f));
            slowest = MathF.Min(slowest, f.Speed);
            var up = f.Bike.transform.up;
            // The dot product is the sine of the angle between the right axis and the horizontal,
            // so the 0.05 limit is about 2.9°.
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Vector3.Dot(f.Bike.transform.right, Vector3.UnitY)));
            return pilot.laps > lap;
        }, 30f), "second lap not finished");
        output.WriteLine($"radius error ≤ {worstRadius:F2} m, speed ≥ {slowest:F1}, |right·up| ≤ {worstRoll:F4}");
        Assert.True(worstRadius < 2f, $"left its line by {worstRadius:F2} m");
        Assert.True(slowest > 54f, $"slowed to {slowest:F1}");
        Assert.True(worstRoll < 0.05f, "the body rolled");
        f.AssertFinite();
    }
}
