/*
 * Checks where the bike's saved safe place comes from and what a revive does with it. A normal
 * ride first lets the ground prober save a place on the road; the bike is then frozen in a bad
 * pose long enough for the prober to look again, and the saved place must not change. Only then is
 * the bike let go, marked as crashed and revived, and it has to stand upright on the road two
 * seconds later.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>The last safe place is only ever a place where the bike stood on the road; a revive always gets back to riding.</summary>
public sealed class ReviveTests
{
    /// <summary>A walled pit beside the road, 8 m deep: a probe along a tilted bike's axis finds its walls or floor.</summary>
    private static readonly Vector3 PitFloor = new(300f, -8f, 20f);

    /// <summary>
    /// The floor's top is at y = -8 and the walls reach up to y = 0, with inner faces 6 m from the
    /// centre. The pieces carry the same "street" tag as the road, so the tag alone cannot tell a
    /// probe that it has left the road.
    /// </summary>
    private static void Pit()
    {
        void Box(string name, Vector3 centre, Vector3 size)
        {
            var go = new GameObject(name) { tag = "street" };
            go.transform.position = centre;
            go.AddComponent<BoxCollider>().size = size;
        }
        Box("PitFloor", PitFloor - new Vector3(0f, 0.5f, 0f), new Vector3(12f, 1f, 12f));
        Box("PitWallNear", PitFloor + new Vector3(0f, 4f, -6.5f), new Vector3(12f, 8f, 1f));
        Box("RampWall", PitFloor + new Vector3(0f, 4f, 6.5f), new Vector3(12f, 8f, 1f));
        Box("PitWallLeft", PitFloor + new Vector3(-6.5f, 4f, 0f), new Vector3(1f, 8f, 12f));
        Box("PitWallRight", PitFloor + new Vector3(6.5f, 4f, 0f), new Vector3(1f, 8f, 12f));
    }

    public static TheoryData<string> Stuck => new() { "nose down in the pit", "upright with both wheels in the air" };

    [Theory]
    [MemberData(nameof(Stuck))]
    public void A_bike_stuck_off_the_road_saves_nothing_and_is_revived_onto_the_road(string stuck)
    {
        using var f = new RidingFixture(world: Pit);
        var prober = f.Bike.GetComponent<GroundRaycasters>()!;
        f.Throttle(1f);
        f.Game.RunFor(3f);
        f.Throttle(0f);
        var safe = prober.lastSavedPositions;
        var safeRotation = prober.lastSavedRotation;
        Assert.True(safe.Y is > 0f and < 1.5f && MathF.Abs(safe.X) < 10f, $"the ride saved {safe}, not a place on the road");

        // held where it got stuck while the prober looks twice
        f.Body.isKinematic = true;
        // A positive pitch turns the nose down, here by 80°. The other case keeps the ride's own
        // rotation and only lifts the bike 0.9 m.
        if (stuck == "nose down in the pit") f.Bike.transform.SetPositionAndRotation(PitFloor + new Vector3(0f, 1.2f, 2f), Quaternion.Euler(80f, 20f, 0f));
        else f.Bike.transform.SetPositionAndRotation(f.Bike.transform.position + new Vector3(0f, 0.9f, 0f), f.Bike.transform.rotation);
        f.Game.RunFor(4.5f);
        Assert.Equal(safe, prober.lastSavedPositions);

        f.Body.isKinematic = false;
        // Spin and crash flag are set on purpose, so the checks after the revive prove that it
        // cleared them.
        f.Body.angularVelocity = new Vector3(4f, 1f, 3f);
        f.Bike.crash = true;
        f.Bike.Revive();
        Assert.False(f.Bike.crash);
        Assert.Equal(Vector3.Zero, f.Body.angularVelocity);
        Assert.Equal(Vector3.Zero, f.Body.velocity);
        // For unit quaternions a dot product of 1 means the same rotation; 0.999 allows about 5°
        // of difference.
        Assert.True(Quaternion.Dot(safeRotation, f.Bike.transform.rotation) > 0.999f, "the revive did not give the bike its saved rotation");

        f.Game.RunFor(2f);
        var p = f.Body.position;
        Assert.True(MathF.Abs(p.X) < 10f && p.Y > -0.2f && p.Y < 1.5f, $"after the revive the bike is at {p}, not on the road");
        Assert.True(Vector3.Dot(f.Bike.transform.up, Vector3.UnitY) > 0.95f, "the revived bike is not upright");
        Assert.All(f.Bike.wheels, w => Assert.True(w.collider.isGrounded));
    }
}
