/*
 * Checks the arrow that points to the current target. Arrow.Angle is tested alone, as a function
 * of the bike's transform, the target position and whether the bike is reversing; a second test
 * runs the component in a scene and watches it hide and return as the bike moves.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class ArrowTests
{
    /// <summary>
    /// Ahead is +Z and gives 0; a target to the right gives a negative angle, one to the left a
    /// positive one. Reversing turns the result by half a circle: -90 becomes 90. Straight behind
    /// must be 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0f)]
    [InlineData(10f, 0f, false, -90f)]
    [InlineData(-10f, 0f, false, 90f)]
    [InlineData(0f, -10f, false, 180f)]
    [InlineData(0f, 10f, true, 180f)]
    [InlineData(10f, 0f, true, 90f)]
    public void The_arrow_turns_towards_the_target(float x, float z, bool reversing, float expected)
    {
        using var game = TestGame.StartWith(_ => { });
        var bike = new GameObject("Bike").transform;
        Assert.Equal(expected, Arrow.Angle(bike, new Vector3(x, 0, z), reversing), 3);
        // the bike's own heading counts: turned right by 90°, a target on +X is straight ahead
        bike.rotation = Quaternion.Euler(0, 90, 0);
        Assert.Equal(0f, Arrow.Angle(bike, new Vector3(10, 0, 0), false), 3);
    }

    [Fact]
    public void The_arrow_hides_within_4_m_of_the_target()
    {
        Arrow arrow = null!;
        GameObject target = null!, bike = null!;
        using var game = TestGame.StartWith(_ =>
        {
            target = new GameObject("Target") { tag = Arrow.TargetTag };
            target.transform.position = new Vector3(0, 0, 20);
            bike = new GameObject("Bike");
            arrow = new GameObject("ArrowHolder").AddComponent<Arrow>();
            // The visible arrow is a separate object from the one that carries the component.
            // Hiding it therefore leaves the component running, and it can show the arrow again.
            arrow.arrow = new GameObject("Arrow");
            arrow.Bikes = bike;
        });
        game.Step(2);
        Assert.True(arrow.arrow!.activeSelf);
        // The target stands at 20, so 3.5 m are left and the arrow hides; moving back to 10 m
        // brings it out again.
        bike.transform.position = new Vector3(0, 0, 16.5f);
        game.Step();
        Assert.False(arrow.arrow.activeSelf);
        bike.transform.position = new Vector3(0, 0, 10f);
        game.Step();
        Assert.True(arrow.arrow.activeSelf);
    }
}
