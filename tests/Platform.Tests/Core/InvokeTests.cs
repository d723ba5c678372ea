/*
 * Checks delayed and repeating calls made with Invoke and InvokeRepeating: when they fire, how
 * they are cancelled, and what ends or merely outlasts them. World builds one Siren, whose two
 * methods count their own calls, so a test can act on one and see that the other is left alone.
 * Time passes through RunFor.
 */
namespace MotoPursuit.Platform.Tests.Core;

public class InvokeTests
{
    public sealed class Siren : Behaviour
    {
        public int wails, flashes;
        public void Wail() => wails++;
        public void Flash() => flashes++;
    }

    private static (TestScenes w, Siren siren) World()
    {
        var w = new TestScenes();
        Siren siren = null!;
        w.Start(_ => siren = new GameObject("Police").AddComponent<Siren>());
        return (w, siren);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        var (w, siren) = World();
        using var _ = w;
        siren.Invoke(siren.Wail, 0.5f);
        Assert.True(siren.IsInvoking(siren.Wail));
        Assert.False(siren.IsInvoking(siren.Flash));

        // Stops at 0.45 s, short of the delay; the next 0.1 s passes it. The further two seconds
        // show that the call does not repeat.
        w.RunFor(0.45f);
        Assert.Equal(0, siren.wails);
        w.RunFor(0.1f);
        Assert.Equal(1, siren.wails);
        Assert.False(siren.IsInvoking(siren.Wail));
        w.RunFor(2f);
        Assert.Equal(1, siren.wails);
    }

    [Fact]
    public void CancelInvoke_of_one_method_leaves_the_others()
    {
        var (w, siren) = World();
        using var _ = w;
        siren.Invoke(siren.Wail, 0.2f);
        siren.InvokeRepeating(siren.Flash, 0.1f, 0.1f);
        siren.Invoke(siren.Flash, 0.3f);

        // Flash is pending twice, once repeating and once as a single call, and this one cancel
        // must remove both while Wail stays.
        siren.CancelInvoke(siren.Flash);
        w.RunFor(1f);

        Assert.Equal(1, siren.wails);
        Assert.Equal(0, siren.flashes);
        Assert.False(siren.IsInvoking());
    }

    [Theory]
    [InlineData(0.5f, 0.25f, 1.9f, 6)] // 0.5, 0.75, 1.0, 1.25, 1.5, 1.75
    [InlineData(0f, 0.5f, 2.1f, 5)]    // 0, 0.5, 1.0, 1.5, 2.0
    [InlineData(1f, 1f, 0.9f, 0)]
    public void InvokeRepeating_calls_at_the_first_time_then_every_period(float first, float period, float run, int calls)
    {
        var (w, siren) = World();
        using var _ = w;
        siren.InvokeRepeating(siren.Flash, first, period);

        w.RunFor(run);

        Assert.Equal(calls, siren.flashes);
        // A repeating call stays pending between its runs, and also before the first one, as in
        // the row that ends at 0.9 s with no calls.
        Assert.True(siren.IsInvoking(siren.Flash));
    }

    [Theory]
    [InlineData("destroy component", false)]
    [InlineData("destroy object", false)]
    [InlineData("deactivate object", true)]
    [InlineData("disable component", true)]
    [InlineData("pause time", false)]
    public void Delayed_calls_end_with_the_behaviour_and_survive_deactivation(string how, bool fires)
    {
        var (w, siren) = World();
        using var _ = w;
        siren.Invoke(siren.Wail, 0.3f);
        siren.InvokeRepeating(siren.Flash, 0.3f, 0.1f);

        switch (how)
        {
            case "destroy component": EngineObject.Destroy(siren); break;
            case "destroy object": EngineObject.Destroy(siren.gameObject); break;
            case "deactivate object": siren.gameObject.SetActive(false); break;
            case "disable component": siren.enabled = false; break;
            default: Time.timeScale = 0f; break;
        }
        w.RunFor(1f);

        Assert.Equal(fires, siren.wails == 1);
        // From 0.3 to 0.9 s there are seven calls. An eighth falls on the edge of the one-second
        // run, so it is allowed but not required.
        Assert.Equal(fires, siren.flashes >= 7);
        // With time paused nothing fires, yet the calls are still pending. Destroying the
        // component or its object is what removes them.
        Assert.Equal(how != "destroy component" && how != "destroy object", siren.IsInvoking());
    }
}
