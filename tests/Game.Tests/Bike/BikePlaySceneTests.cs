using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class BikePlaySceneTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void Holds_every_bike_with_the_chosen_one_ridden_and_the_riding_screen(int chosen, bool touch)
    {
        using var game = TestGame.StartWith(_ => RidingFixture.Road(), new GameOptions { Touch = touch });
        game.Store.SetInt(ProgressKeys.Bicycle, chosen);
        SceneManager.LoadScene(SceneNames.BikePlay, LoadSceneMode.Additive);
        game.Step(3);
        game.RunFor(1f); // settle on the road

        var bikes = GameObject.Find(BikePlayScene.BikesName)!.transform;
        Assert.Equal(12, bikes.childCount);
        for (int i = 0; i < bikes.childCount; i++) Assert.Equal(i == chosen, bikes.GetChild(i).gameObject.activeSelf);
        Assert.Same(bikes.GetChild(chosen).GetComponent<BikeControl>(), BikeControl.instance);
        Assert.Equal(touch ? BikeControl.ControlMode.touch : BikeControl.ControlMode.simple, BikeControl.instance!.controlMode);

        var cam = BikeCamera.instance!;
        Assert.Same(BikeControl.instance.transform, cam.target);
        Assert.Equal(chosen, cam.ridingBikeIndex);
        Assert.NotNull(MobileControls.instance);
        Assert.NotNull(ReviveDialog.instance);
        Assert.IsType<BikeHealth>(Singleton.instance);
        Assert.Equal(touch, GameObject.Find("Accelerate") is not null);

        // the on-screen buttons work with the mouse: a click jumps, holding boost boosts until released
        var body = BikeControl.instance.myBody!;
        float highest = body.position.Y;
        game.Click("BikeUI/MobileControls/Buttons/Jump");
        for (int i = 0; i < 20; i++) { game.Step(); highest = MathF.Max(highest, body.position.Y); }
        Assert.True(highest > 0.5f, $"the jump button did not lift the bike (top {highest:F2})");

        var boost = game.Ui.ScreenCentre(GameObject.Find("BikeUI/MobileControls/Buttons/Boost")!);
        game.Input.SetMousePosition(boost);
        game.Step();
        game.Input.SetMouseButton(0, true);
        game.Step(3);
        Assert.True(BikeControl.instance.shift, "boost not held");
        game.Input.SetMouseButton(0, false);
        game.Step(2);
        Assert.False(BikeControl.instance.shift);
    }
}
