using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

public sealed class RestartEarlyTests
{
    /// <summary>Restart pressed while the bike's scene is still on its way in, at each moment of its loading.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_restarted_before_its_bike_is_placed_still_gets_its_bike(int framesBeforeRestart)
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: false);
        game.Step(framesBeforeRestart);
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f), "the restarted level never placed its bike");
        Assert.Single(EngineObject.FindObjectsOfType<BikeControl>());
    }
}
