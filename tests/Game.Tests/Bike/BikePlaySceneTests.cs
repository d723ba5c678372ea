/*
 * Loads the riding scene with a stored bike choice, with and without touch controls, and checks
 * that it is ready to ride. The store is filled before the load, since the scene takes the chosen
 * bike from it; three steps later the active bike, the camera's target and the control mode must
 * match.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class BikePlaySceneTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void Holds_every_bike_with_the_chosen_one_ridden_and_the_riding_screen(int chosen, bool touch)
    {
        using var game = TestGame.StartWith(_ => { }, new GameOptions { Touch = touch });
        game.Store.SetInt(ProgressKeys.Bicycle, chosen);
        SceneManager.LoadScene(SceneNames.BikePlay);
        game.Step(3);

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

        // the on-screen jump button reaches the bike
        float vy = BikeControl.instance.myBody!.velocity.Y;
        // Invoking the click handler stands in for a tap; two steps later the upward speed must
        // have grown by more than 3.
        GameObject.Find("Jump")!.GetComponent<Button>()!.onClick.Invoke();
        game.Step(2);
        Assert.True(BikeControl.instance.myBody.velocity.Y > vy + 3f);
    }
}
