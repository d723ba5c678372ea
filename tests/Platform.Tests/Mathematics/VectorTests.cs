using System.Numerics;

namespace MotoPursuit.Platform.Tests.Mathematics;

public class VectorTests
{
    /// <summary>The navigation arrow's rule: the angle from the bike's forward to the target, negative to the right.</summary>
    private static float ArrowAngle(Vector3 toTarget, Vector3 forward, Vector3 up)
    {
        float a = Vector3.Angle(toTarget, forward);
        return Vector3.Dot(Vector3.Cross(toTarget, forward), up) >= 0f ? a : -a;
    }

    [Theory]
    // bike yaw, target direction in the bike's own frame (x right, z ahead), arrow angle
    [InlineData(0f, 1f, 0f, -90f)]  // right
    [InlineData(0f, -1f, 0f, 90f)]  // left
    [InlineData(0f, 0f, -1f, 180f)] // behind
    [InlineData(0f, 0f, 1f, 0f)]    // ahead
    [InlineData(0f, 1f, 1f, -45f)]  // ahead right
    [InlineData(90f, 1f, 0f, -90f)] // bike facing +X, target on its right (world -Z)
    [InlineData(-135f, -1f, -1f, 135f)]
    public void The_arrow_angle_is_negative_for_a_target_to_the_right(float yaw, float rx, float rz, float expected)
    {
        var bike = Quaternion.Euler(0, yaw, 0);
        var forward = bike * Vector3.forward;
        var toTarget = bike * new Vector3(rx, 0, rz);

        Assert.Equal(expected, ArrowAngle(toTarget, forward, Vector3.up), 1e-3f);
        Assert.Equal(expected, Vector3.SignedAngle(toTarget, forward, Vector3.up), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]   // yawing forward towards +X is positive about up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, -1f, -135f)]
    public void SignedAngle_is_positive_when_the_cross_product_points_along_the_axis(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Vector3 from = new(fx, fy, fz), to = new(tx, ty, tz);

        float angle = Vector3.SignedAngle(from, to, Vector3.up);

        Assert.Equal(expected, angle, 1e-3f);
        Assert.Equal(Vector3.Angle(from, to), MathF.Abs(angle), 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 5f, 0f, 90f)]
    [InlineData(1f, 1f, 0f, -2f, -2f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // no direction: no angle
    public void Angle_between_directions_ignores_length(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Vector3.Angle(new(ax, ay, az), new(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void MoveTowards_steps_by_at_most_the_distance_and_lands_exactly()
    {
        var target = new Vector3(3, 4, 0);
        var p = Vector3.Zero;
        var steps = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var next = Vector3.MoveTowards(p, target, 2f);
            steps.Add(Vector3.Distance(p, next));
            p = next;
        }

        Assert.Equal([2f, 2f, 1f, 0f], steps.Select(s => MathF.Round(s, 4)));
        Assert.Equal(target, p);
    }
}
