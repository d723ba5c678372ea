using System.Numerics;
using MotoPursuit.Platform;
using Xunit.Abstractions;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>Riding on a flat road with the shipped catalogue; speeds in game units (|v| × 2.7).</summary>
public sealed class RidingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 8f, 3.5f)]
    [InlineData(11, 5f, 2.5f)]
    public void Reaches_100_and_brakes_to_a_stop_in_time(int bikeIndex, float maxTo100, float maxStop)
    {
        using var f = new RidingFixture(bikeIndex);
        f.Game.RunFor(1f);
        f.Throttle(1f);
        float to100 = f.TimeUntil(() => f.Speed >= 100f, 20f);
        f.Throttle(-1f);
        float stop = f.TimeUntil(() => f.Speed < 1f, 20f);
        output.WriteLine($"bike {bikeIndex}: 0-100 in {to100:F2} s, 100-0 in {stop:F2} s");
        Assert.True(to100 <= maxTo100, $"0-100 took {to100:F2} s");
        Assert.True(stop <= maxStop, $"100-0 took {stop:F2} s");
        f.AssertFinite();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void Holds_its_forward_limit(int bikeIndex)
    {
        using var f = new RidingFixture(bikeIndex);
        float limit = f.Catalogue.bikeSpecs[bikeIndex].forwardSpeedLimit;
        f.Throttle(1f);
        f.Game.RunFor(20f);
        float top = 0f, low = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            f.Game.Step();
            top = MathF.Max(top, f.Speed);
            low = MathF.Min(low, f.Speed);
        }
        output.WriteLine($"bike {bikeIndex}: limit {limit}, held between {low:F1} and {top:F1}");
        Assert.InRange(top, limit * 0.97f, limit * 1.03f);
        Assert.True(low >= limit * 0.95f, $"fell to {low:F1} below the limit {limit}");
        f.AssertFinite();
    }
}
