/*
 * Runs the splash scene in a TestGame that advances frames and game time on demand, and checks how
 * the scene ends and what it hands on. Results are read through engine lookups and static
 * instances, so each test steps some frames after a scene load or an input before it asserts. The
 * bicycle index kept in the store is followed from the splash's turntable into the ride, where
 * bike and camera must agree on it.
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

public sealed class SplashTests
{
    [Theory]
    [InlineData("wait")]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void The_first_scene_gives_way_to_the_main_menu(string how)
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);
        Assert.NotNull(GameObject.Find("Turntable"));
        game.RunFor(0.5f);
        switch (how)
        {
            case "key": game.Hold(KeyCode.Space, 0.1f); break;
            case "click": game.Click("SplashUI/Title"); break;
            case "pad": game.Input.SetGamepadButton(GamepadButton.South, true); game.Step(2); game.Input.SetGamepadButton(GamepadButton.South, false); break;
            default:
                // With no input about 5.5 s have passed after this run and the splash must still
                // be up; one more second crosses the six-second mark.
                game.RunFor(5f);
                Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().name);
                game.RunFor(1f);
                break;
        }
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_loading_bar_fills_with_the_six_seconds()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.RunFor(3f);
        var loader = EngineObject.FindObjectOfType<FirstSceneLoader>()!;
        // Three of six seconds give a fill of 0.5, and the margin allows for the length of a
        // frame.
        Assert.InRange(loader.loadingBar!.fillAmount, 0.45f, 0.55f);
        Assert.StartsWith("Loading ", loader.loadingText!.text);
    }

    [Fact]
    public void The_first_scene_opens_the_wallet_once()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);
        var wallet = VirtualCurrency.instance!;
        Assert.Equal(1000, wallet.GetCurrency());
        game.RunFor(0.5f);
        // The key cuts the wait short, so the same wallet object has to outlive the scene change
        // without a second one appearing.
        game.Hold(KeyCode.Return, 0.1f);
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        Assert.Same(wallet, VirtualCurrency.instance);
        Assert.Single(EngineObject.FindObjectsOfType<VirtualCurrency>());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(-3, 0)]
    [InlineData(99, 11)]
    public void The_title_shows_the_bike_the_ride_gives_even_for_a_stored_index_outside_the_catalogue(int stored, int ridden)
    {
        // Starting in an empty scene lets the index reach the store before the splash loads and
        // reads it. 4 stays 4, -3 is raised to 0 and 99 is lowered to 11.
        using var game = TestGame.Start("Empty", extra: r => r.Register("Empty", _ => { }));
        game.Store.SetInt(ProgressKeys.Bicycle, stored);
        SceneManager.LoadScene(SceneNames.Splash);
        game.Step(2);
        var shown = GameObject.Find("Turntable")!.GetComponentInChildren<BikeModel>()!;
        Assert.Equal(ridden, shown.BikeIndex);
        SceneManager.LoadScene(SceneNames.BikePlay);
        Assert.True(game.RunUntil(() => BikeControl.instance.Alive(), 5f));
        Assert.Equal(ridden, BikeControl.instance!.GetComponent<BikeModel>()!.BikeIndex);
        Assert.Equal(ridden, BikeCamera.instance!.ridingBikeIndex);
    }
}
