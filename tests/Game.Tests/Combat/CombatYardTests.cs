/*
 * Plays the combat yard on autopilot until the director reports the end, then checks how many
 * enemies are gone and that the rider goes from the aiming pose with the gun shown to the dance
 * the director chose. Enemies are counted before and after the ride.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Combat;

public sealed class CombatYardTests
{
    [Fact]
    public void The_autopilot_rides_the_yard_kicking_and_shooting_to_the_closing_pose()
    {
        using var game = TestGame.Start(CombatYardScene.Name, new GameOptions { Autoplay = true });
        var director = GameObject.FindObjectOfType<CombatYardDirector>()!;
        int enemies = GameObject.FindObjectsOfType<EnemyHealth>().Length;
        Assert.True(game.RunUntil(() => director.ended, 90f), $"the ride stopped at z = {director.bike?.transform.position.Z}");
        var left = GameObject.FindObjectsOfType<EnemyHealth>().Length;
        // Strictly fewer than enemies - 3 means at least four beaten: of 10, at most 6 may be
        // left.
        Assert.True(left < enemies - 3, $"{enemies - left} of {enemies} enemies beaten");
        var rider = GameObject.FindObjectOfType<BikeAnimation>()!;
        game.RunFor(1f);
        Assert.True(rider.animator!.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        Assert.True(rider.Gun!.activeInHierarchy);
        game.RunFor(CombatYardDirector.AimSeconds);
        Assert.True(rider.animator.GetCurrentAnimatorStateInfo(0).IsName($"Dance{director.dance}"));
    }
}
