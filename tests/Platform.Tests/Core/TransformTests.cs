/*
 * Checks Transform's arithmetic: parent chains, conversion between local and world space,
 * reparenting, LookAt and Rotate. The expected values fix the conventions: angles in degrees, X
 * right, Y up, Z forward, and a positive yaw turning +Z towards +X. Each test starts an empty
 * scene to hold its objects, builds a pose, often under a parent from Chain, and compares through
 * the Near helpers, with wider tolerances where several float operations add up.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>Parent chains built by <see cref="Chain"/>: one or two levels of position, rotation and scale.</summary>
    public static TheoryData<string> Chains => new() { "yawed and scaled", "pitched and rolled", "non-uniform, unrotated", "nested" };

    /// <summary>
    /// Levels are listed from the outermost in, and the innermost transform is returned, so
    /// whatever is attached to it passes through the whole chain. The default arm builds the
    /// two-level "nested" case.
    /// </summary>
    private static Transform Chain(string chain)
    {
        (Vector3 p, Vector3 e, Vector3 s)[] levels = chain switch
        {
            "yawed and scaled" => [(new(1, 2, 3), new(0, 90, 0), new(2, 2, 2))],
            "pitched and rolled" => [(new(-5, 0, 2), new(30, 0, 45), Vector3.One)],
            "non-uniform, unrotated" => [(new(0, 1, 0), Vector3.Zero, new(1, 3, 0.5f))],
            _ => [(new(4, 0, 0), new(0, -60, 0), new(0.5f, 0.5f, 0.5f)), (new(0, 2, 1), new(20, 10, 5), new(3, 3, 3))],
        };
        Transform? parent = null;
        foreach (var (p, e, s) in levels)
        {
            var t = new GameObject("Level").transform;
            // The first level gets a null parent and becomes a root. The local values are set
            // after parenting, so they are relative to the level above.
            t.SetParent(parent, false);
            t.localPosition = p;
            t.localEulerAngles = e;
            t.localScale = s;
            parent = t;
        }
        return parent!;
    }

    [Fact]
    public void A_child_of_a_moved_yawed_scaled_parent_is_placed_by_scale_then_rotation_then_translation()
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var parent = Chain("yawed and scaled");
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);

        // (1,0,0) scaled to (2,0,0), yawed 90° to (0,0,-2), moved by (1,2,3)
        Near.Equal(new Vector3(1, 2, 1), child.position);
        Near.Equal(new Vector3(1, 2, 1), parent.TransformPoint(new Vector3(1, 0, 0)));
        // Scale does not affect a direction: forward is +Z yawed 90° to +X and keeps length 1.
        Near.Equal(Vector3.UnitX, child.forward);
        // A vector is scaled and rotated but not moved: (1,0,0) becomes (2,0,0), then (0,0,-2),
        // without the parent's (1,2,3).
        Near.Equal(new Vector3(0, 0, -2), parent.TransformVector(Vector3.UnitX));
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void TransformPoint_and_InverseTransformPoint_round_trip_and_world_setters_land_where_asked(string chain)
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var parent = Chain(chain);
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        var point = new Vector3(0.3f, -2f, 5f);

        // Both orders are tried, so each method has to undo the other.
        Near.Equal(point, parent.InverseTransformPoint(parent.TransformPoint(point)), 1e-3f);
        Near.Equal(point, parent.TransformPoint(parent.InverseTransformPoint(point)), 1e-3f);
        Near.Equal(point, parent.InverseTransformDirection(parent.TransformDirection(point)), 1e-4f);

        var target = new Vector3(7, -1, 2);
        var facing = Quaternion.Euler(15, 250, -5);
        // World values are assigned to a child under a transformed parent, so the setters must
        // convert them to local ones. Position is read again after the rotation is set, which must
        // not move it.
        child.position = target;
        child.rotation = facing;
        Near.Equal(target, child.position, 1e-3f);
        Near.Same(facing, child.rotation, 0.05f);
        // The origin pushed through the matrix yields its translation, so this ties
        // localToWorldMatrix to the position property.
        Near.Equal(child.position, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix), 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose_as_asked(bool worldPositionStays)
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var newParent = Chain("yawed and scaled");
        var rider = new GameObject("Rider").transform;
        rider.SetPositionAndRotation(new Vector3(3, 1, -2), Quaternion.Euler(0, 45, 10));
        var helmet = new GameObject("Helmet").transform;
        helmet.SetParent(rider, false);
        helmet.localPosition = new Vector3(0, 1.5f, 0);
        // The helmet's place in the rider's own space. It must come out the same in both cases, as
        // a child follows its parent whichever pose is kept.
        var offset = rider.InverseTransformPoint(helmet.position);
        // Read before the change; the rider is still a root here, so its local and world poses
        // agree.
        Vector3 position = rider.position, local = rider.localPosition;
        Quaternion rotation = rider.rotation, localRotation = rider.localRotation;

        rider.SetParent(newParent, worldPositionStays);

        Assert.Same(newParent, rider.parent);
        // A Transform enumerates its children, so this checks the link from the parent's side.
        Assert.Contains(rider, newParent);
        if (worldPositionStays)
        {
            Near.Equal(position, rider.position, 1e-3f);
            Near.Same(rotation, rider.rotation, 0.05f);
            // The new parent is scaled by 2, so keeping the world size means the rider's local
            // scale has to drop to 0.5.
            Near.Equal(Vector3.One, rider.lossyScale, 1e-4f);
        }
        else
        {
            Near.Equal(local, rider.localPosition);
            Near.Same(localRotation, rider.localRotation);
            // The same local numbers now mean another place: (3,1,-2) scales to (6,2,-4), yaws to
            // (-4,2,-6) and moves to (-3,4,-3).
            Near.Equal(newParent.TransformPoint(local), rider.position, 1e-3f);
        }
        Near.Equal(offset, rider.InverseTransformPoint(helmet.position), 1e-3f);
    }

    /// <summary>
    /// The camera sits at the origin, so the expected forward is the target normalised. The last
    /// row looks about 84° down, near the pole where a sideways axis is hardest to derive.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookTargets => new()
    {
        { new(0, 0, 5), new(0, 0, 1) },
        { new(3, 0, 0), new(1, 0, 0) },
        { new(-2, 2, -2), Vector3.Normalize(new(-2, 2, -2)) },
        { new(1, -10, 0.5f), Vector3.Normalize(new(1, -10, 0.5f)) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_points_forward_at_the_target_with_no_roll(Vector3 target, Vector3 expectedForward)
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var camera = new GameObject("Camera").transform;
        camera.position = new Vector3(0, 0, 0);

        camera.LookAt(target);

        Near.Equal(expectedForward, camera.forward);
        // A level right axis rules out roll, except for a half turn, which also leaves it level;
        // the check on up excludes that.
        Assert.Equal(0f, camera.right.Y, 1e-4f);
        Assert.True(camera.up.Y > 0f, "camera is upside down");
    }

    [Fact]
    public void Rotate_turns_about_the_own_axes_in_Self_and_about_the_world_axes_in_World()
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var self = new GameObject("Self").transform;
        var world = new GameObject("World").transform;
        self.rotation = world.rotation = Quaternion.Euler(0, 90, 0);

        self.Rotate(30, 0, 0, Space.Self);
        world.Rotate(30, 0, 0, Space.World);

        // pitching about the own right axis (world -Z) tips the nose (+X) down; about world X it spins in place
        Near.Equal(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), self.forward);
        // Matches Euler(30, 90, 0), so those angles amount to a yaw followed by a pitch about the
        // already turned right axis.
        Near.Same(Quaternion.Euler(30, 90, 0), self.rotation);
        // The nose lies along world X, the axis of this turn, so forward stays put and only up
        // swings, by sin 30° = 0.5 towards +Z.
        Near.Equal(Vector3.UnitX, world.forward);
        Near.Equal(new Vector3(0, MathF.Cos(MathF.PI / 6), 0.5f), world.up);
    }

    /// <summary>
    /// Quarter and half turns land exactly on axes, so a wrong sign shows at once: positive pitch
    /// points the nose down, and positive roll lifts the right side.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        // euler, forward, right, up
        { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },
        { new(0, 180, 0), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Forward_right_and_up_follow_the_rotation(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        using var w = new TestScenes();
        w.Start(_ => { });
        var t = new GameObject("Bike").transform;

        t.eulerAngles = euler;

        Near.Equal(forward, t.forward);
        Near.Equal(right, t.right);
        Near.Equal(up, t.up);
    }
}
