/*
 * Tests three small bike components in a bare game without a ridden bike. The first gets its
 * ownership from the store when its object is activated, the second keeps the first of two
 * instances as the shared one, and the third copies wheel rotation onto a bike's wheels during a
 * step. Each test builds its objects by hand, then reads the resulting public state.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class BikeCatalogueComponentTests
{
    [Theory]
    [InlineData(1, true, "")]
    [InlineData(0, false, "Win level 1 to get this bike")]
    [InlineData(2, false, "Win level 1 to get this bike")]
    public void Selection_model_shows_as_owned_only_when_its_key_holds_1(int stored, bool owned, string text)
    {
        BicycleProperties props = null!;
        using var game = TestGame.StartWith(_ => { }, extra: null);
        game.Store.SetInt("Bike2", stored);
        var go = new GameObject("Bike2Model");
        // Held inactive until the id and text are set, so the component can look up its key when
        // it is switched on.
        go.SetActive(false);
        props = go.AddComponent<BicycleProperties>();
        props.id = "Bike2";
        props.discriptionForUnlock = "Win level 1 to get this bike";
        go.SetActive(true);
        Assert.Equal(owned, props.bought);
        Assert.Equal(text, props.discriptionForUnlock);
        Assert.Same(props, BicycleProperties.instance);
    }

    [Fact]
    public void Bike_data_keeps_the_first_instance()
    {
        BikeData a = null!, b = null!;
        using var game = TestGame.StartWith(_ =>
        {
            a = new GameObject("A").AddComponent<BikeData>();
            b = new GameObject("B").AddComponent<BikeData>();
        });
        Assert.Same(a, BikeData.instance);
    }

    [Fact]
    public void Wheels_follow_the_target_wheel_and_keep_the_front_steering()
    {
        Transform target = null!, front = null!, back = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var bike = new GameObject("Bike");
            target = new GameObject("Target").transform;
            front = new GameObject("Front").transform;
            back = new GameObject("Back").transform;
            front.SetParent(bike.transform, false);
            back.SetParent(bike.transform, false);
            var v = bike.AddComponent<BikeValuesAssignment>();
            v.TargetWheel = target;
            v.BikeFrontWheel = front;
            v.BikeBackWheel = back;
        });
        target.eulerAngles = new Vector3(30, 0, 0);
        front.localEulerAngles = new Vector3(0, 20, 0);
        // One step merges the target's 30° about X with the front wheel's own 20° about Y. The
        // back wheel, which began unrotated, gets the same (30, 20, 0), steering included.
        game.Step();
        Assert.True(Quaternion.Angle(front.localRotation, Quaternion.Euler(30, 20, 0)) < 0.05f);
        Assert.True(Quaternion.Angle(back.localRotation, Quaternion.Euler(30, 20, 0)) < 0.05f);
    }
}
