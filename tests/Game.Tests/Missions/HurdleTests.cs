/*
 * Sends a bike into a box tagged "Hurdle" and measures the change in the player's health bar.
 * FillAfterHitting runs one such collision in its own game, with either the player's bike or an AI
 * bike, and the test compares the two results.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class HurdleTests
{
    /// <summary>
    /// Counts the contacts reported to the barrier, so a result of no damage cannot come from a
    /// bike that missed it.
    /// </summary>
    private sealed class Touches : Behaviour
    {
        public int count;
        protected override void OnCollisionEnter(Collision collision) => count++;
    }

    /// <summary>The bike scene on its pad, with a hurdle box in front of a bike that is sent into it at speed.</summary>
    private static float FillAfterHitting(bool player)
    {
        using var game = TestGame.Start(SceneNames.BikePlay);
        game.RunFor(1f);
        var health = (BikeHealth)Singleton.instance!;
        float before = health.HealthBar!.fillAmount;
        // The player's bike is already in the scene. The AI bike is built here and starts 20 units
        // to the side, with the barrier placed in front of whichever bike is used.
        BikeControl bike = player ? BikeControl.instance! : BikeAssembly.Build(1, null, player: false, GameContent.Bikes.specs.bikeSpecs[1], GameOptions.Current);
        var start = new Vector3(player ? 0f : 20f, 0.6f, 0f);
        bike.transform.SetPositionAndRotation(start, Quaternion.Identity);
        var wall = new GameObject("Barrier") { tag = "Hurdle" };
        // The box is 1 deep and centred 3.5 ahead, so its near face is at z = 3. It reaches from
        // 0.1 to 2.1 in height.
        wall.transform.position = start + new Vector3(0, 0.5f, 3.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 1f);
        var touches = wall.AddComponent<Touches>();
        game.Step(2);
        // At 15 units a second the bike would cover 22.5 units in the 1.5 seconds if nothing
        // stopped it, far past the barrier.
        bike.myBody!.velocity = new Vector3(0, 0, 15f);
        game.RunFor(1.5f);
        Assert.True(bike.transform.position.Z < 3.5f, $"the bike went through the barrier: {bike.transform.position}");
        Assert.True(touches.count > 0, $"no contact; bike at {bike.transform.position}");
        // Negative means health was lost. The bar read is the player's in both cases.
        return health.HealthBar.fillAmount - before;
    }

    [Fact]
    public void A_hurdle_costs_the_players_health_and_an_ai_bike_hitting_one_costs_it_nothing()
    {
        float player = FillAfterHitting(player: true);
        Assert.True(player < 0f, $"the player lost {player}");
        Assert.Equal(0f, FillAfterHitting(player: false));
    }
}
