using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

public sealed class SplashTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("enter")]
    [InlineData("autoplay")]
    public void The_title_card_leads_to_the_ride(string how)
    {
        using var game = TestGame.Start(SceneNames.Splash, new GameOptions { Autoplay = how == "autoplay" });
        game.Step(2);
        Assert.NotNull(GameObject.Find("Turntable"));
        switch (how)
        {
            case "button": game.Click("SplashUI/Ride"); break;
            case "enter": game.Hold(KeyCode.Return, 0.1f); break;
            default: game.RunFor(2f); break;
        }
        game.Step(3);
        Assert.Equal(TestTrackScene.Name, SceneManager.GetActiveScene().name);
        game.Hold(KeyCode.Escape, 0.1f);
        game.Step(2);
        Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_first_scene_opens_the_wallet_once()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);
        var wallet = VirtualCurrency.instance!;
        Assert.Equal(1000, wallet.GetCurrency());
        game.Click("SplashUI/Ride");
        game.Step(3);
        game.Hold(KeyCode.Escape, 0.1f);
        game.Step(3);
        Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().name);
        Assert.Same(wallet, VirtualCurrency.instance);
        Assert.Single(EngineObject.FindObjectsOfType<VirtualCurrency>());
    }

    [Fact]
    public void Waiting_on_the_title_card_without_the_code_rider_stays_there()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.RunFor(3f);
        Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().name);
    }
}
