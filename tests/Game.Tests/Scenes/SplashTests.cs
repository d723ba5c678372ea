using MotoPursuit.Game.Content.Bikes;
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

    [Theory]
    [InlineData(4, 4)]
    [InlineData(-3, 0)]
    [InlineData(99, 11)]
    public void The_title_card_shows_the_bike_the_ride_gives_even_for_a_stored_index_outside_the_catalogue(int stored, int ridden)
    {
        using var game = TestGame.Start("Empty", extra: r => r.Register("Empty", _ => { }));
        game.Store.SetInt(ProgressKeys.Bicycle, stored);
        SceneManager.LoadScene(SceneNames.Splash);
        game.Step(2);
        var shown = GameObject.Find("Turntable")!.GetComponentInChildren<BikeModel>()!;
        Assert.Equal(ridden, shown.BikeIndex);
        game.Click("SplashUI/Ride");
        Assert.True(game.RunUntil(() => BikeControl.instance.Alive(), 5f));
        Assert.Equal(ridden, BikeControl.instance!.GetComponent<BikeModel>()!.BikeIndex);
        Assert.Equal(ridden, BikeCamera.instance!.ridingBikeIndex);
    }
}
