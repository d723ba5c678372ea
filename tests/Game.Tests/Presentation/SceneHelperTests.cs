/*
 * Tests small scene helpers: delayed switching of objects, enable and disable events, spinners and
 * a singleton. The tests build a bare scene through StartWith, keep the objects in captured
 * locals, and then change activation or step time by hand. Delays are bracketed by one check
 * shortly before and one shortly after they are due. Order matters in the builders, since an
 * active object may start working as soon as the scene runs.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Presentation;

public sealed class SceneHelperTests
{
    /// <summary>
    /// Gives the helper's scene load a target under the main menu's name without building the real
    /// menu.
    /// </summary>
    private static void AddMainMenuStub(SceneRegistry r) => r.Register(1, SceneNames.MainMenu, scene => new GameObject("MenuMarker").SetActive(true));

    [Fact]
    public void Delayed_activation_switches_after_the_delay_and_deactivation_cancels_it()
    {
        GameObject relay = null!, on = null!, off = null!, offOnDisable = null!, onOnDisable = null!;
        using var game = TestGame.StartWith(_ =>
        {
            on = new GameObject("On"); on.SetActive(false);
            off = new GameObject("Off");
            offOnDisable = new GameObject("OffOnDisable");
            onOnDisable = new GameObject("OnOnDisable"); onOnDisable.SetActive(false);
            relay = new GameObject("Relay");
            // The relay is off while it is set up, so its one-second delay starts at the SetActive
            // below and not with the scene.
            relay.SetActive(false);
            var c = relay.AddComponent<EnableDisableOnEnableDisable>();
            c.EnableWithDelay = true;
            c.delay = 1f;
            c.objectsToEnable = [on];
            c.objectsToDisable = [off];
            // The null entry must be skipped; a list may have gaps.
            c.objectsToDisableOnDisable = [offOnDisable, null];
            c.objectsToDisableOnEnable = [onOnDisable];
        });

        relay.SetActive(true);
        game.RunFor(0.9f);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
        game.RunFor(0.2f);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        // Puts both objects back by hand, so that the cancelled run further down would show if it
        // still switched them.
        on.SetActive(false);
        off.SetActive(true);
        relay.SetActive(true); // already active: nothing
        relay.SetActive(false);
        Assert.False(offOnDisable.activeSelf);
        // Deactivation works both ways: one list is switched off and the other, which began
        // inactive, is switched on.
        Assert.True(onOnDisable.activeSelf);

        relay.SetActive(true);
        game.RunFor(0.5f);
        relay.SetActive(false); // within the second: the routine dies with the activation
        // By now 1.5 s have passed since the activation, well beyond the delay, so a surviving
        // routine would have fired.
        game.RunFor(1f);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
    }

    [Fact]
    public void Level_load_flag_opens_the_main_menu_after_every_activation()
    {
        GameObject relay = null!;
        using var game = TestGame.StartWith(_ =>
        {
            relay = new GameObject("Relay");
            var c = relay.AddComponent<EnableDisableOnEnableDisable>();
            c.levellaod = true;
            c.delay = 0.5f;
        }, extra: AddMainMenuStub);
        game.RunFor(0.4f);
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        // The delay is 0.5 s: at 0.4 s the test scene is still active, at 0.6 s the menu must be.
        game.RunFor(0.2f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Enable_disable_handler_runs_its_lists()
    {
        GameObject go = null!;
        int enabled = 0, disabled = 0;
        using var game = TestGame.StartWith(_ =>
        {
            go = new GameObject("H");
            var h = go.AddComponent<EnableDisableHandler>();
            h.onEnable.AddListener(() => enabled++);
            h.onDisable.AddListener(() => disabled++);
        });
        go.SetActive(false);
        go.SetActive(true);
        // Two activations are expected though the test makes only one: the other is the object's
        // first, which therefore has to reach listeners added after AddComponent.
        Assert.Equal((2, 1), (enabled, disabled));
    }

    [Theory]
    [InlineData(typeof(Rotation), 0f, 0f, 1f, 360f)]
    [InlineData(typeof(Rotation2), 0f, 1f, 0f, 360f)]
    [InlineData(typeof(Rotation3), 0f, 1f, 0f, -72f)]
    public void Spinners_turn_about_their_axis_at_their_rate(Type spinner, float ax, float ay, float az, float degreesPerSecond)
    {
        GameObject go = null!;
        using var game = TestGame.StartWith(_ =>
        {
            go = new GameObject("Spin");
            go.AddComponent(spinner);
        });
        var start = go.transform.localRotation;
        game.Step(15); // a quarter second at 60 fps, started on the first frame
        // The turn since the start, whatever the first rotation was. Fifteen frames are 0.25 s, so
        // 360 degrees a second gives 90 and -72 gives -18.
        var turned = Quaternion.Inverse(start) * go.transform.localRotation;
        var expected = Quaternion.AngleAxis(degreesPerSecond * 15f / 60f, new Vector3(ax, ay, az));
        Assert.True(Quaternion.Angle(turned, expected) < 0.01f, $"turned {turned}, expected {expected}");
    }

    [Fact]
    public void Singleton_keeps_the_first_live_instance()
    {
        Singleton first = null!, second = null!;
        using var game = TestGame.StartWith(_ =>
        {
            first = new GameObject("A").AddComponent<Singleton>();
            second = new GameObject("B").AddComponent<Singleton>();
        });
        Assert.Same(first, Singleton.instance);
        EngineObject.Destroy(first.gameObject);
        // The step lets the destruction take effect before the next instance appears.
        game.Step();
        var third = new GameObject("C").AddComponent<Singleton>();
        Assert.Same(third, Singleton.instance);
        // The second one is neither destroyed nor promoted: the place left by the first goes to
        // the newcomer, while the second lives on beside it.
        Assert.True(second.Alive());
    }
}
