/*
 * Checks the built test track by probing its physics scene and measuring its waypoints, without
 * rendering a frame to look at. The fixture starts one headless game, builds the track in it and
 * keeps the resulting layout, which the tests then only read. Casts down onto the road tell which
 * surface lies at a point, and distances are mostly taken in the horizontal plane so that ramps
 * don't distort them. The jump is tested by integrating a point's flight rather than by riding a
 * bike.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Content;

/// <summary>One headless scene holding the test track, shared by the track tests.</summary>
public sealed class TrackFixture : IDisposable
{
    public TestGame Game { get; }
    public TestTrackLayout Layout { get; }

    public TrackFixture()
    {
        // The track is built inside the start callback, so the layout is carried out through this
        // captured local. It must be set by the time Layout is assigned below.
        TestTrackLayout? layout = null;
        Game = TestGame.StartWith(_ => layout = TestTrackBuilder.Build());
        Game.Step(2);
        Layout = layout!;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// xUnit creates the fixture once for the class and disposes it after the last test, so a test that
/// moved or destroyed an object would change the scene for the others.
/// </summary>
public sealed class TrackTests(TrackFixture track) : IClassFixture<TrackFixture>
{
    private TestTrackLayout Layout => track.Layout;

    // a thin sphere, as the wheels probe: a bare ray can slip through a shared triangle edge
    private static string? SurfaceBelow(Vector3 p)
        => Physics.SphereCast(p + new Vector3(0, 2f, 0), 0.05f, -Vector3.UnitY, out var hit, 4f) ? hit.collider.gameObject.tag : null;

    /// <summary>
    /// Drops the height, leaving the ground-plane position.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void The_route_is_a_closed_lap_of_evenly_spaced_points_on_the_road()
    {
        var route = Layout.Route;
        Assert.True(route.Count > 100);
        float total = 0f;
        for (int i = 0; i < route.Count; i++)
        {
            var a = route[i].Position;
            var b = route[(i + 1) % route.Count].Position;
            float d = Vector3.Distance(Flat(a), Flat(b));
            total += d;
            // The one long segment is known by its ends: the first within 8 m of the takeoff, the
            // second within 8 m of the landing. It may span up to 26 m, while ordinary neighbours
            // must be 4 to 10.5 m apart.
            bool acrossGap = Vector3.Distance(a, Layout.JumpTakeoff) < 8f && Vector3.Distance(b, Layout.JumpLanding) < 8f;
            Assert.True(acrossGap ? d < 26f : d is > 4f and < 10.5f, $"waypoints {i} and {i + 1} are {d:F1} m apart");
            Assert.True(SurfaceBelow(a) is TestTrackBuilder.StreetTag or TestTrackBuilder.DirtTag, $"waypoint {i} at {a} has no road under it");
            Assert.InRange(route[i].SpeedKmh, 20f, 160f);
        }
        // The sum is of straight chords, which cut inside curves, so it may differ from LapLength
        // by 2 %, or 20 m on a 1000 m lap.
        Assert.Equal(Layout.LapLength, total, Layout.LapLength * 0.02f);
        Assert.Equal(TestTrackBuilder.StreetTag, SurfaceBelow(Layout.Start.Position));
        // A dot product above 0.95 allows about 18 degrees between the start's heading and the
        // line to the fourth waypoint.
        Assert.True(Vector3.Dot(Layout.Start.Forward, Vector3.Normalize(route[3].Position - Layout.Start.Position)) > 0.95f, "the start does not face along the route");
        Assert.Contains(route, w => SurfaceBelow(w.Position) == TestTrackBuilder.DirtTag);
    }

    [Fact]
    public void The_lap_has_a_long_straight_and_curves_of_several_radii_with_speeds_to_match()
    {
        var route = Layout.Route;
        int n = route.Count;
        var radii = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Points two steps either side are used, with indices wrapping round the lap; adding n
            // keeps the first index from going negative.
            Vector3 a = Flat(route[(i + n - 2) % n].Position), b = Flat(route[i].Position), c = Flat(route[(i + 2) % n].Position);
            float cross = MathF.Abs(Vector3.Cross(b - a, c - b).Y);
            // Radius of the circle through the three points: the product of the sides over twice
            // the cross product. For (0,0), (10,0), (10,10) that is 10 * 10 * 14.14 / (2 * 100) =
            // 7.07. Points in line have a cross product near zero and count as an infinite radius.
            radii[i] = cross < 1e-3f ? float.PositiveInfinity : (b - a).Length() * (c - b).Length() * (c - a).Length() / (2f * cross);
        }
        // Rounding to 5 m merges measurements of the same curve: 29 and 31 both become 30.
        var curves = radii.Where(r => r < 200f).Select(r => MathF.Round(r / 5f) * 5f).Distinct().ToArray();
        Assert.True(curves.Length >= 3, $"curve radii: {string.Join(", ", curves)}");
        Assert.InRange(radii.Min(), 26f, 34f);

        // longest run of waypoints in a straight line
        float best = 0f, run = 0f;
        for (int i = 1; i < n; i++)
        {
            bool straight = float.IsPositiveInfinity(radii[i]) || radii[i] > 2000f;
            // A bend resets the run to zero. The loop doesn't wrap, so a straight passing through
            // waypoint 0 is measured as two pieces and best can only come out shorter.
            run = straight ? run + Vector3.Distance(Flat(route[i - 1].Position), Flat(route[i].Position)) : 0f;
            best = MathF.Max(best, run);
        }
        Assert.True(best >= 250f, $"longest straight {best:F0} m");

        int tight = Array.IndexOf(radii, radii.Min());
        float fastest = route.Max(w => w.SpeedKmh);
        Assert.True(route[tight].SpeedKmh < fastest * 0.5f, $"{route[tight].SpeedKmh} km/h in the tightest curve, {fastest} on the straight");
        // slowing down for the hairpin starts before it
        Assert.True(route[(tight + n - 4) % n].SpeedKmh < fastest);
    }

    [Theory]
    [InlineData(62f)]
    [InlineData(75f)]
    [InlineData(90f)]
    public void The_jump_gap_has_no_road_under_it_and_is_cleared_at_riding_speed(float kmh)
    {
        Vector3 lip = Layout.JumpTakeoff, land = Layout.JumpLanding;
        float gap = Vector3.Distance(Flat(lip), Flat(land));
        Assert.InRange(gap, 10f, 14f);
        Vector3 dir = Vector3.Normalize(Flat(land - lip));
        Assert.Null(SurfaceBelow((lip + land) * 0.5f));
        // SurfaceBelow reaches only about 2 m under the midpoint; this ray starts 2 m above it and
        // goes on to 13 m below.
        Assert.False(Physics.Raycast((lip + land) * 0.5f + Vector3.UnitY * 2f, -Vector3.UnitY, 15f), "something under the gap would catch a short jump");

        // fly a point off the lip along the ramp's slope; it must come down on the landing road, past the gap
        Assert.True(Physics.Raycast(lip - dir * 1.5f + Vector3.UnitY * 3f, -Vector3.UnitY, out var before, 6f));
        // The ramp's slope is taken from the road 1.5 m before the lip up to the lip itself, so
        // the flight follows the geometry as built.
        Vector3 slope = Vector3.Normalize(lip - before.point);
        // Starting 0.3 m above the lip keeps the first segments from hitting the ramp. Dividing by
        // 3.6 turns km/h into m/s, so 90 becomes 25.
        Vector3 p = lip + Vector3.UnitY * 0.3f, v = slope * (kmh / 3.6f);
        RaycastHit hit = default;
        bool landed = false;
        // At most 300 steps of 0.02 s, six seconds of flight, so a point that misses everything
        // ends the loop and fails below.
        for (int step = 0; step < 300 && !landed; step++)
        {
            Vector3 next = p + v * 0.02f;
            v += Physics.gravity * 0.02f;
            // Casting along the whole step stops the point from passing through a thin road: at 25
            // m/s it moves half a metre at a time.
            landed = Physics.Linecast(p, next, out hit);
            p = next;
        }
        Assert.True(landed, "the flight never came down");
        Assert.Equal(TestTrackBuilder.StreetTag, hit.collider.gameObject.tag);
        // A positive dot product puts the touchdown beyond the landing edge in the direction of
        // travel.
        Assert.True(Vector3.Dot(hit.point - land, dir) > 0f, $"at {kmh} km/h the bike comes down before the landing ramp");
        // The waypoint speeds around the lip must stay between 60 and 90 km/h, close to the range
        // flown by the three cases.
        var jumpSpeeds = Layout.Route.Where(w => Vector3.Distance(w.Position, lip) < 30f).Select(w => w.SpeedKmh).ToArray();
        Assert.NotEmpty(jumpSpeeds);
        Assert.All(jumpSpeeds, s => Assert.InRange(s, 60f, 90f));
    }

    [Fact]
    public void Volumes_are_named_triggers_and_hurdles_stand_beside_the_route()
    {
        // The order here must match the list of names below, which is compared element by element.
        TrackVolume[] volumes = [.. Layout.BoostPads, Layout.Stop, Layout.Stunt, Layout.FallZone];
        Assert.Equal(["BoostPad_1", "BoostPad_2", "StopVolume_1", "StuntVolume_1", "FallZone"], volumes.Select(v => v.Object.name));
        foreach (var v in volumes)
        {
            // Find must return this very object, so another object of the same name being found
            // instead would fail.
            Assert.Same(v.Object, GameObject.Find(v.Object.name));
            var box = v.Object.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box.isTrigger, $"{v.Object.name} is not a trigger");
            Assert.Equal(v.Size, box.size);
        }
        foreach (var pad in Layout.BoostPads)
        {
            Assert.Equal(TestTrackBuilder.StreetTag, SurfaceBelow(pad.Pose.Position));
            Assert.Contains(pad.Object.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterial!.kind == MaterialKind.Emissive);
        }
        // Centre plus half the height is the top face of the box, which must itself lie below -5.
        Assert.True(Layout.FallZone.Pose.Position.Y + Layout.FallZone.Size.Y * 0.5f < -5f, "the fall zone must be below the world");
        Assert.True(Vector3.Dot(Layout.StuntCamera.Forward, Vector3.Normalize(Layout.Stunt.Pose.Position - Layout.StuntCamera.Position)) > 0.9f);

        Assert.True(Layout.Hurdles.Count >= 3);
        Assert.All(Layout.Hurdles, h =>
        {
            Assert.Equal(TestTrackBuilder.HurdleTag, h.tag);
            Assert.False(h.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(SurfaceBelow(h.transform.position));
        });
        // the roadside props a rider can reach are hurdles too: each is solid and off the road
        var placed = Layout.Hurdles.ToHashSet();
        foreach (var h in GameObject.FindGameObjectsWithTag(TestTrackBuilder.HurdleTag).Where(h => !placed.Contains(h)))
        {
            Assert.False(h.GetComponent<BoxCollider>()!.isTrigger);
            // The hurdle's name is passed when it stands on road and null otherwise, so a failure
            // shows which one is at fault. Setting Y to 0.5 starts the probe at 2.5 m, whatever
            // the height of the prop's origin.
            Assert.Null(SurfaceBelow(h.transform.position with { Y = 0.5f }) is TestTrackBuilder.StreetTag or TestTrackBuilder.DirtTag ? h.name : null);
        }
        // nothing solid stands on the riding line
        var route = Layout.Route;
        for (int i = 0; i < route.Count; i++)
        {
            Vector3 a = route[i].Position + Vector3.UnitY * 0.6f, b = route[(i + 1) % route.Count].Position + Vector3.UnitY * 0.6f;
            // Ordinary neighbours are less than 10.5 m apart, so 11 m singles out the jump.
            if (Vector3.Distance(Flat(a), Flat(b)) > 11f) continue; // the flight over the gap
            if (Physics.Linecast(a, b, out var hit))
                Assert.Fail($"{hit.collider.gameObject.name} blocks the route between waypoints {i} and {i + 1}");
        }
    }
}
