/*
 * Checks rotations by what they do to vectors and by the angle between them rather than by their
 * components, since q and -q are the same rotation. The round-trip and turning tests fix the
 * meaning of Euler angles: degrees, rolled about z, then pitched about x, then yawed about y.
 * Several later tests build their inputs with Euler, so when many fail together, read those two
 * first.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Mathematics;

public class QuaternionTests
{
    [Theory]
    // input angles, then the expected eulerAngles (NaN: compare the rotation only)
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(-30f, 400f, -10f, 330f, 40f, 350f)]
    [InlineData(45f, 725f, 180f, 45f, 5f, 180f)]
    [InlineData(-720f, -1f, 359f, 0f, 359f, 359f)]
    [InlineData(89.5f, 30f, 20f, 89.5f, 30f, 20f)]
    [InlineData(-89.5f, 200f, -40f, 270.5f, 200f, 320f)]
    [InlineData(89.9f, 30f, 20f, float.NaN, 0f, 0f)]
    [InlineData(-89.95f, 10f, 170f, float.NaN, 0f, 0f)]
    [InlineData(90f, 30f, 20f, float.NaN, 0f, 0f)]
    [InlineData(-90f, 0f, 45f, float.NaN, 0f, 0f)]
    [InlineData(120f, 10f, 0f, float.NaN, 0f, 0f)]
    [InlineData(200f, -30f, 75f, float.NaN, 0f, 0f)]
    public void Euler_angles_round_trip_within_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quaternion.Euler(x, y, z);

        var angles = q.eulerAngles;

        foreach (float a in new[] { angles.X, angles.Y, angles.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The rotation is compared for all rows, before the early return, so the NaN rows are
        // still tested.
        Near.Same(q, Quaternion.Euler(angles), 0.01f);
        // Near a pitch of ±90 yaw and roll turn about the same axis, so many triples describe one
        // rotation. A pitch such as 120 also has an equal triple with a pitch inside ±90. No
        // single set of angles can be demanded in these rows.
        if (float.IsNaN(ex)) return;
        Near.Angle(ex, angles.X, 2e-3f);
        Near.Angle(ey, angles.Y, 2e-3f);
        Near.Angle(ez, angles.Z, 2e-3f);
    }

    /// <summary>
    /// In the last row the roll of 90 takes up to left, then the yaw of 90 takes left to forward;
    /// the opposite order would end at left. In the row before it, pitch takes forward to down,
    /// which the yaw about the vertical cannot move.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // euler, vector, rotated vector
        { new(0, 90, 0), Vector3.forward, Vector3.right },
        { new(0, -90, 0), Vector3.forward, Vector3.left },
        { new(90, 0, 0), Vector3.forward, Vector3.down },
        { new(-90, 0, 0), Vector3.forward, Vector3.up },
        { new(0, 0, 90), Vector3.right, Vector3.up },
        { new(0, 180, 0), Vector3.right, Vector3.left },
        // roll first, then pitch, then yaw: the roll leaves forward alone
        { new(90, 90, 45), Vector3.forward, Vector3.down },
        { new(0, 90, 90), Vector3.up, Vector3.forward },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_turns_vectors_the_left_handed_way(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Near.Equal(expected, Quaternion.Euler(euler) * v);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Pairs => new()
    {
        { new(0, 90, 0), new(30, 0, 0), new(1, 2, 3) },
        { new(10, 20, 30), new(-40, 170, 5), new(0, 0, 1) },
        { new(0, 0, 90), new(90, 0, 0), new(-3, 0.5f, 2) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Products_apply_the_right_rotation_first(Vector3 ea, Vector3 eb, Vector3 v)
    {
        Quaternion a = Quaternion.Euler(ea), b = Quaternion.Euler(eb);

        Near.Equal(a * (b * v), (a * b) * v, 1e-4f);
        // The innermost factor acts first, so this spells out roll, pitch, yaw and ties Euler's
        // order to the product's.
        var split = Quaternion.Euler(0, ea.Y, 0) * (Quaternion.Euler(ea.X, 0, 0) * (Quaternion.Euler(0, 0, ea.Z) * v));
        Near.Equal(split, a * v, 1e-4f);
    }

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new(0, 0, 1), new(0, 1, 0) },
        { new(1, 0, 0), new(0, 1, 0) },
        { new(0, 0, -3), new(0, 1, 0) },
        { new(1, -1, 2), new(0, 1, 0.3f) },
        { new(0, 1, 0.001f), new(0, 1, 0) },
        { new(0, -5, 0), new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_faces_forward_with_up_in_the_plane_of_forward_and_up(Vector3 forward, Vector3 up)
    {
        var q = Quaternion.LookRotation(forward, up);

        var f = Vector3.Normalize(forward);
        Near.Equal(f, q * Vector3.forward, 1e-4f);
        var u = q * Vector3.up;
        Assert.Equal(0f, Vector3.Dot(u, f), 1e-4f);
        Assert.Equal(1f, u.Length(), 1e-4f);
        // When forward is almost parallel to up, their cross product is too short to define a
        // plane: for (0, 1, 0.001) its squared length is about 1e-6. Those rows only require the
        // rotated up to be a unit vector at right angles to forward.
        if (Vector3.Cross(f, up).LengthSquared() > 1e-4f)
        {
            Assert.Equal(0f, Vector3.Dot(u, Vector3.Normalize(Vector3.Cross(f, up))), 1e-4f);
            // Lying in the plane still allows an upside-down result, which this rules out.
            Assert.True(Vector3.Dot(u, up) > 0f);
        }
    }

    [Theory]
    [InlineData(10f, 90f, 10f)]
    [InlineData(45f, 30f, 30f)]
    [InlineData(200f, 120f, 120f)]
    [InlineData(5f, 270f, 5f)] // the short way round is 90°
    public void RotateTowards_turns_at_most_the_given_angle_towards_the_target(float max, float yaw, float turned)
    {
        var from = Quaternion.Euler(0, 20, 0);
        var to = from * Quaternion.Euler(0, yaw, 0);
        float total = Quaternion.Angle(from, to);

        var step = Quaternion.RotateTowards(from, to, max);

        Assert.Equal(turned, Quaternion.Angle(from, step), 0.05f);
        // The two parts must add up to the whole turn. A step of the right size about a wrong axis
        // would pass the check above but leave more than total - turned to go.
        Assert.Equal(total - turned, Quaternion.Angle(step, to), 0.05f);
    }

    /// <summary>
    /// The last three rows are opposite directions, whose cross product is zero and gives no axis.
    /// Any half turn that carries one onto the other is accepted.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { new(0, 0, 1), new(1, 0, 0) },
        { new(0, 1, 0), new(0, 0.2f, 3) },
        { new(1, 2, 3), new(1, 2, 3) },
        { new(0, 0, 1), new(0, 0, -1) },
        { new(1, 0, 0), new(-2, 0, 0) },
        { new(0, 1, 0), new(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotation_takes_one_direction_onto_the_other_by_the_angle_between(Vector3 from, Vector3 to)
    {
        var q = Quaternion.FromToRotation(from, to);

        Near.Equal(Vector3.Normalize(to), Vector3.Normalize(q * from), 1e-4f);
        // Extra twist about the target direction would still map from onto to, but would make the
        // whole rotation larger than the angle between them.
        Assert.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(0f, 350f, 0f, 0f, 10f, 0f, 20f)]
    [InlineData(30f, 0f, 0f, 30f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 360f, 0f, 0f)] // the same rotation with the other sign
    public void Angle_between_rotations_is_the_shortest_turn(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Quaternion.Angle(Quaternion.Euler(ax, ay, az), Quaternion.Euler(bx, by, bz)), 0.01f);
    }
}
