/*
 * Checks the bikes made by BikeModelBuilder against the layout other code depends on: which part
 * hangs under which, where wheels, grips, muzzles and anchors lie, and how heavy the meshes are.
 * BuildIn makes a bike in a running game, and References lists its part fields by reflection for
 * the layout and clone tests. The other tests check that rebuilt and cloned bikes share meshes or
 * paint while each keeps its own transforms, and that a parent's position and rotation carry over.
 */
using System.Numerics;
using System.Reflection;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Content;

public sealed class BikeModelTests
{
    public static TheoryData<int> Bikes() => [.. Enumerable.Range(0, BikeModelBuilder.Count)];

    private static BikeModel BuildIn(TestGame game, int index, Transform? parent = null)
    {
        _ = game;
        return BikeModelBuilder.Build(index, parent).GetComponent<BikeModel>()!;
    }

    private static IEnumerable<(string Name, object? Value)> References(BikeModel m)
    {
        // Reads the fields by reflection, so a new public field of one of these four types is
        // checked without touching the tests. Array fields such as Guns are not covered and need
        // assertions of their own.
        foreach (var f in typeof(BikeModel).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(Transform) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Material) || f.FieldType == typeof(MeshRenderer))
                yield return (f.Name, f.GetValue(m));
        foreach (var f in typeof(RiderBones).GetFields(BindingFlags.Public | BindingFlags.Instance))
            yield return ("Rider." + f.Name, f.GetValue(m.Rider));
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Every_bike_has_the_layout_the_controller_relies_on(int index)
    {
        using var game = TestGame.StartWith(_ => { });
        var m = BuildIn(game, index);
        var root = m.transform;

        foreach (var (name, value) in References(m))
        {
            // PoliceLights is the one reference that may be null, and on an ordinary bike it must
            // be.
            if (!m.IsPolice && name is nameof(BikeModel.PoliceLights)) { Assert.Null(value); continue; }
            Assert.True(value is not null, $"{name} is not set");
            // Materials are not components, so for them only the null check applies.
            if (value is Component comp) Assert.True(comp.transform.IsChildOf(root), $"{name} is outside the bike");
        }
        Assert.Same(root, m.Root);

        // wheels: under their axles, identity rest pose, at the wheel radius above the ground, one wheelbase apart
        foreach (var (wheel, axle) in new[] { (m.WheelFront, m.AxleFront), (m.WheelBack, m.AxleBack) })
        {
            Assert.Same(axle, wheel.parent);
            Assert.Equal(Vector3.Zero, wheel.localPosition);
            Assert.Equal(Quaternion.Identity, wheel.localRotation);
            // A centre one radius above zero means the tyre just touches the ground.
            Assert.Equal(BikeModel.WheelRadius, wheel.position.Y, 3);
            Assert.InRange(wheel.position.X, -1e-4f, 1e-4f);
            Assert.NotNull(wheel.GetComponent<Collider>());
            Assert.NotNull(wheel.GetComponent<MeshFilter>()?.sharedMesh);
            Assert.False(wheel.IsChildOf(m.MainBody));
        }
        Assert.Equal(m.Wheelbase, m.WheelFront.position.Z - m.WheelBack.position.Z, 3);
        // Difference and sum together fix both axles: for a wheelbase of 1.4 they must be at +0.7
        // and -0.7, with the root midway.
        Assert.Equal(0f, m.WheelFront.position.Z + m.WheelBack.position.Z, 3);

        // the front axle hangs under the raked steering, along the steering axis's downward direction
        Assert.Same(m.Steering, m.AxleFront.parent);
        Vector3 axis = m.Steering.up;
        // The axis points up and backwards, so the fork runs down and forwards to the front axle.
        Assert.True(axis.Y > 0.7f && axis.Z < -0.2f, $"steering axis {axis} is not raked back");
        Assert.True(m.AxleFront.localPosition.Y < -0.3f, "the fork has no length along the steering axis");
        Assert.InRange(m.AxleFront.localPosition.X, -1e-4f, 1e-4f);
        // Steering and swingarm stay outside the main body, so that leaning the body does not
        // carry the wheels along.
        Assert.False(m.Steering.IsChildOf(m.MainBody));
        Assert.False(m.Swingarm.IsChildOf(m.MainBody));
        // A dot product above 0.999 allows about 2.5° between the swingarm and the line to the
        // rear axle.
        Assert.True(Vector3.Dot(m.Swingarm.forward, Vector3.Normalize(m.AxleBack.position - m.Swingarm.position)) > 0.999f);

        // everything that tilts is under the main body
        foreach (var t in new[] { m.BikerMan, m.BrakeLights[0], m.BrakeLights[1], m.BoostExhausts[0], m.BoostExhausts[1], m.Seat, m.LeftFoot, m.RightFoot, m.Sounds.transform })
            Assert.True(t.IsChildOf(m.MainBody), $"{t.name} does not tilt with the body");
        // The grips belong to the steering and not to the body, so the hands follow the handlebar.
        Assert.True(m.LeftHand.IsChildOf(m.Steering) && m.RightHand.IsChildOf(m.Steering));
        Assert.True(m.LeftHand.position.X < 0 && m.RightHand.position.X > 0);
        Assert.All(m.BoostExhausts, b => Assert.True(b.forward.Z < -0.99f, "boost anchors must point out backwards"));
        Assert.Equal(["BrakeLight_L", "BrakeLight_R"], m.BrakeLights.Select(b => b.name));
        Assert.Equal(["Boost_1", "Boost_2"], m.BoostExhausts.Select(b => b.name));
        Assert.Equal(["CameraView_1", "CameraView_2", "CameraView_3"], m.CameraViews.Select(v => v.name));
        Assert.InRange(m.DustFront.position.Y, 0f, 0.05f);
        Assert.InRange(m.DustRear.position.Y, 0f, 0.05f);

        // weapons: holder 0 empty, 1 … 4 two guns each with their own muzzle pointing ahead; all holders off
        Assert.Equal(BikeModelBuilder.WeaponSlots, m.Weapons.Length);
        Assert.All(m.Weapons, w => Assert.False(w.activeSelf));
        Assert.Empty(m.Guns[0]);
        // The true includes inactive objects; the holders are off, and without it this would pass
        // whatever they held.
        Assert.Empty(m.Weapons[0].GetComponentsInChildren<MeshRenderer>(true));
        for (int slot = 1; slot < m.Weapons.Length; slot++)
        {
            Assert.Equal(2, m.Guns[slot].Length);
            Assert.Equal(2, m.ShootPoints[slot].Length);
            for (int g = 0; g < 2; g++)
            {
                Assert.Same(m.Weapons[slot].transform, m.Guns[slot][g].parent);
                Assert.True(m.ShootPoints[slot][g].IsChildOf(m.Guns[slot][g]));
                Assert.True(m.ShootPoints[slot][g].forward.Z > 0.99f);
                Assert.True(m.ShootPoints[slot][g].position.Z > m.Guns[slot][g].position.Z, "the muzzle is not at the front of its gun");
            }
            // Index 0 is the left gun and index 1 the right, in each slot.
            Assert.True(m.Guns[slot][0].position.X < 0 && m.Guns[slot][1].position.X > 0);
        }
        var gunMeshes = Enumerable.Range(1, 4).Select(s => m.Guns[s][0].GetComponent<MeshFilter>()!.sharedMesh).ToArray();
        Assert.Equal(4, gunMeshes.Distinct().Count());

        Assert.Equal(m.IsPolice, m.PoliceLights is not null);
        if (m.IsPolice)
        {
            Assert.NotEmpty(m.PoliceRed);
            // Lights and lenses are kept in separate arrays, which must be of equal length to be
            // paired by index.
            Assert.Equal(m.PoliceRed.Length, m.PoliceRedLenses.Length);
            Assert.Equal(m.PoliceBlue.Length, m.PoliceBlueLenses.Length);
        }

        // a seated rider whose hands are at the grips and feet at the pegs
        Assert.True(m.Rider.All.All(b => b.IsChildOf(m.BikerMan)));
        Assert.True(Vector3.Distance(m.Rider.HandR.position, m.RightHand.position) < 0.08f, "right hand is off its grip");
        Assert.True(Vector3.Distance(m.Rider.HandL.position, m.LeftHand.position) < 0.08f, "left hand is off its grip");
        Assert.True(Vector3.Distance(m.Rider.FootR.position, m.RightFoot.position) < 0.08f, "right foot is off its peg");
        Assert.True(m.Rider.Head.position.Y > m.Seat.position.Y + 0.4f);

        // sensible size
        static int Triangles(GameObject go) => go.GetComponentsInChildren<MeshFilter>(true).Sum(f => f.sharedMesh!.triangles.Length / 3);
        // Counts the bike with only its heaviest weapon: with 6000 triangles in all and holders of
        // 0, 500, 600, 700 and 800, that is 6000 - 2600 + 800 = 4200.
        int shown = Triangles(root.gameObject) - m.Weapons.Sum(Triangles) + m.Weapons.Max(Triangles);
        Assert.InRange(shown, 1500, 6000);
        Assert.NotNull(m.Paint.mainTexture);
    }

    [Fact]
    public void Bikes_have_their_own_paint_and_rebuilds_share_meshes_and_materials()
    {
        using var game = TestGame.StartWith(_ => { });
        var first = Enumerable.Range(0, BikeModelBuilder.Count).Select(i => BuildIn(game, i)).ToArray();
        Assert.Equal(BikeModelBuilder.Count, first.Select(m => m.Paint).Distinct().Count());
        Assert.Equal(BikeModelBuilder.Count, first.Select(m => m.Paint.mainTexture).Distinct().Count());
        // Single also fails if a second bike is marked as police.
        Assert.Equal(BikeModelBuilder.PoliceBike, Assert.Single(first, m => m.IsPolice).BikeIndex);

        var bodies = first.Select(m => m.MainBody.Find("Body")!.GetComponent<MeshFilter>()!.sharedMesh).ToArray();
        Assert.Equal(BikeModelBuilder.Count, bodies.Distinct().Count());

        var again = BuildIn(game, 3);
        var meshesA = first[3].GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh);
        var meshesB = again.GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh);
        // Compares mesh by mesh in hierarchy order, so a rebuild must also create its parts in the
        // same order.
        Assert.Equal(meshesA, meshesB);
        // The paint is one shared object, so changing it on one bike changes it on others of the
        // same index.
        Assert.Same(first[3].Paint, again.Paint);
    }

    [Fact]
    public void A_clone_points_at_its_own_parts()
    {
        using var game = TestGame.StartWith(_ => { });
        var original = BuildIn(game, BikeModelBuilder.PoliceBike);
        var clone = EngineObject.Instantiate(original.gameObject, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<BikeModel>()!;
        var cloneRoot = clone.transform;
        foreach (var (name, value) in References(clone))
        {
            if (value is Component c) Assert.True(c.transform.IsChildOf(cloneRoot), $"clone's {name} points outside the clone");
            if (value is GameObject g) Assert.True(g.transform.IsChildOf(cloneRoot), $"clone's {name} points outside the clone");
        }
        // References does not look into the nested arrays, so a few of their entries are checked
        // here.
        Assert.True(clone.ShootPoints[4][1].IsChildOf(clone.Guns[4][1]));
        Assert.True(clone.Guns[2][0].IsChildOf(cloneRoot));
        Assert.All(clone.Weapons, w => Assert.True(w.transform.IsChildOf(cloneRoot)));
        // The root was placed at x = 10 and the wheels lie on the bike's centre line, so the wheel
        // must be there too.
        Assert.Equal(10f, clone.WheelFront.position.X, 3);
        Assert.Same(original.Paint, clone.Paint);
    }

    [Fact]
    public void Building_under_a_parent_places_the_bike_at_the_parent()
    {
        using var game = TestGame.StartWith(_ => { });
        var parent = new GameObject("Garage").transform;
        parent.SetPositionAndRotation(new Vector3(5, 1, -3), Quaternion.Euler(0, 90, 0));
        var m = BuildIn(game, 8, parent);
        Assert.Same(parent, m.transform.parent);
        // A yaw of 90° turns the bike's +Z to world +X, so the front wheel lies half a wheelbase
        // along X from the parent while Z stays at -3.
        Assert.Equal(5f + m.Wheelbase * 0.5f, m.WheelFront.position.X, 3);
        Assert.Equal(-3f, m.WheelFront.position.Z, 3);
        Assert.Equal(1 + BikeModel.WheelRadius, m.WheelBack.position.Y, 3);
    }
}
