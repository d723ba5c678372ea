/*
 * Checks how the static RenderSettings behaves across scene loads: a single load returns fog and
 * ambient light to their defaults, an additive load leaves them alone, and a new TestScenes does
 * not see what the previous one set.
 */
namespace MotoPursuit.Platform.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void A_single_load_starts_from_the_defaults_and_an_additive_one_keeps_the_look()
    {
        using var world = new TestScenes();
        var defaultAmbient = RenderSettings.ambientLight;
        world.Add("Foggy", _ =>
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.red;
            RenderSettings.ambientLight = Color.black;
        });
        world.Add("Overlay", _ => new GameObject("Hud"));
        world.Add("Plain", _ => new GameObject("Menu"));

        world.Start("Foggy");
        Assert.True(RenderSettings.fog);

        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        // A step follows each LoadScene before anything is checked, so the test does not rely on
        // the load finishing inside the call.
        world.Step();
        Assert.True(RenderSettings.fog);
        Assert.Equal(Color.red, RenderSettings.fogColor);

        SceneManager.LoadScene("Plain");
        world.Step();
        Assert.False(RenderSettings.fog);
        Assert.Equal(defaultAmbient, RenderSettings.ambientLight);

        // The reset has to come before the scene's own setup; done afterwards, it would wipe the
        // fog that Foggy has just switched on.
        SceneManager.LoadScene("Foggy");
        world.Step();
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void A_new_runtime_does_not_inherit_the_last_ones_look()
    {
        using (var first = new TestScenes())
        {
            first.Start(_ => RenderSettings.fog = true);
            Assert.True(RenderSettings.fog);
        }
        // Created only once the first world is disposed, when the static fog flag would still be
        // true unless ending or starting a runtime resets it.
        using var second = new TestScenes();
        second.Start(_ => new GameObject("Empty"));
        Assert.False(RenderSettings.fog);
    }
}
