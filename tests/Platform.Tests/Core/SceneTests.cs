/*
 * Checks when SceneManager swaps scenes and what outlives the swap. Each test registers scene
 * builders with a TestScenes, starts one and advances frames with Step; the Probe components and
 * Mark add strings to w.Events in the order things happen, and the assertions read that list.
 * Loads are only requested by the calls under test and take effect in a later Step, so a test must
 * step before looking at the result. Clear separates the setup's events from those being examined.
 */
using System.Collections;

namespace MotoPursuit.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>Registers "Menu" (index 0) and "Race" (index 1), each with one probe named after the scene.</summary>
    private static TestScenes MenuAndRace()
    {
        var w = new TestScenes();
        w.Add("Menu", _ => new GameObject("Menu", typeof(Probe)));
        w.Add("Race", _ => new GameObject("Race", typeof(Probe)));
        w.Start("Menu");
        // One full frame before Clear removes the menu's wake-up and first update from the list,
        // so tests begin with a scene already running.
        w.Step();
        w.Clear();
        return w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadScene_replaces_the_scene_at_the_end_of_the_frame(bool byName)
    {
        using var w = MenuAndRace();
        var menu = GameObject.Find("Menu")!;
        // The request comes from inside Update, to show that the rest of the menu's frame still
        // runs before the swap.
        menu.GetComponent<Probe>()!.onUpdate = _ =>
        {
            if (byName) SceneManager.LoadScene("Race");
            else SceneManager.LoadScene(1);
            w.Mark("requested");
        };
        SceneManager.sceneLoaded += (scene, mode) => w.Mark($"loaded {scene.name} {mode}");

        w.Step();

        // The exact order matters: the menu still gets LateUpdate after the request, is torn down
        // before Race wakes, and sceneLoaded fires after Race's OnEnable. There is no Race.Update,
        // as the new scene's first update belongs to the next frame.
        Assert.Equal(
            ["Menu.Update", "--requested", "Menu.LateUpdate", "Menu.OnDisable", "Menu.OnDestroy",
             "Race.Awake", "Race.OnEnable", "--loaded Race Single"],
            w.Events);
        Assert.False(menu.Alive());
        Assert.Equal("Race", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The swap ended this very frame, so no time has passed in the new scene.
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        // a single load leaves exactly the new scene loaded
        Assert.Equal(["Race"], Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
    }

    [Fact]
    public void A_root_kept_by_DontDestroyOnLoad_survives_with_its_children_and_keeps_running()
    {
        using var w = MenuAndRace();
        var music = new GameObject("Music", typeof(Probe));
        var track = new GameObject("Track", typeof(Probe));
        track.transform.SetParent(music.transform, false);
        // Only the root is marked; the child must be kept through its parent.
        EngineObject.DontDestroyOnLoad(music);
        w.Step();
        w.Clear();

        SceneManager.LoadScene("Race");
        w.Step(2);

        Assert.True(music.Alive());
        Assert.True(track.Alive());
        Assert.DoesNotContain(w.Events, e => e is "Music.OnDestroy" or "Track.OnDestroy" or "Music.OnDisable");
        // One update in the frame that ends with the load and one in the frame after it, so the
        // object misses no frame.
        Assert.Equal(2, w.Events.Count(e => e == "Music.Update"));
        Assert.Same(music, GameObject.Find("Music"));
        Assert.Same(track.gameObject, GameObject.Find("Music/Track"));
    }

    [Fact]
    public void A_root_kept_while_its_scene_is_built_wakes_with_the_scene_and_survives_the_next_load()
    {
        using var w = new TestScenes();
        // The object is marked while the builder is still running, before it has woken. It must
        // neither miss its Awake nor be lost at the next load.
        w.Add("Menu", _ => EngineObject.DontDestroyOnLoad(new GameObject("Services", typeof(Probe))));
        w.Add("Race", _ => new GameObject("Race", typeof(Probe)));
        w.Start("Menu");
        w.Step();
        Assert.Contains("Services.Awake", w.Events);
        Assert.Contains("Services.OnEnable", w.Events);
        Assert.Contains("Services.Update", w.Events);

        w.Clear();
        SceneManager.LoadScene("Race");
        w.Step(2);
        // The list was cleared after the first frame, so a Services.Awake here would mean it was
        // woken a second time.
        Assert.DoesNotContain(w.Events, e => e is "Services.Awake" or "Services.OnDestroy" or "Services.OnDisable");
        Assert.Equal(2, w.Events.Count(e => e == "Services.Update"));
    }

    [Fact]
    public void A_load_requested_by_a_routine_ends_the_routine_with_its_scene()
    {
        using var w = MenuAndRace();
        var owner = GameObject.Find("Menu")!.AddComponent<Owner>();
        int resumed = 0;
        // The counter rises only if the routine is resumed after asking for the load. The request
        // does not stop it; the destruction of its owner at the end of that frame does.
        IEnumerator LeaveMenu()
        {
            yield return null;
            SceneManager.LoadScene("Race");
            yield return null;
            resumed++;
            yield return null;
            resumed++;
        }
        owner.StartCoroutine(LeaveMenu());

        // More frames than the routine has yields, so both increments would have happened had it
        // survived.
        w.Step(5);

        Assert.Equal("Race", SceneManager.GetActiveScene().name);
        Assert.False(owner.Alive());
        Assert.Equal(0, resumed);
    }

    [Fact]
    public void An_additive_async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var w = MenuAndRace();
        var menuScene = SceneManager.GetActiveScene();
        var menu = GameObject.Find("Menu")!;

        var op = SceneManager.LoadSceneAsync("Race", LoadSceneMode.Additive);
        // Set before the first Step, so the load cannot activate on its own.
        op.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            w.Step();
            progress.Add(op.progress);
        }

        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], "progress went down");
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        // The sixth of eight readings is already 0.9, and so is the last: the value has levelled
        // off, not merely passed through. The first reading below 0.9 shows that it climbs there
        // over frames.
        Assert.Equal(0.9f, progress[^3]);
        Assert.False(op.isDone);
        Assert.Null(SceneManager.GetSceneByName("Race"));
        Assert.DoesNotContain("Race.Awake", w.Events);

        op.allowSceneActivation = true;
        // With the loading already done, a single frame is enough to activate the scene.
        w.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneManager.GetSceneByName("Race"));
        // An additive load adds Race without making it the active scene or touching the menu.
        Assert.Same(menuScene, SceneManager.GetActiveScene());
        Assert.True(menuScene.isLoaded);
        Assert.True(menu.Alive());
        Assert.Contains("Race.Awake", w.Events);
        Assert.DoesNotContain("Menu.OnDestroy", w.Events);
    }

    [Fact]
    public void A_held_back_async_load_blocks_a_later_load_until_it_is_released()
    {
        using var w = MenuAndRace();
        w.Add("Shop", _ => new GameObject("Shop", typeof(Probe)));
        var op = SceneManager.LoadSceneAsync("Race", LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        w.Step(5);

        // A single load requested after the held one waits its turn, so three frames later the
        // menu is still active.
        SceneManager.LoadScene("Shop");
        w.Step(3);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        w.Step(2);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        // Race wakes before Shop, which shows that the queue runs in request order once released,
        // even though Shop's single load then replaces Race.
        Assert.Equal(["Race.Awake", "Shop.Awake"], w.Only("Awake").Where(e => e != "Menu.Awake"));
    }

    [Fact]
    public void A_single_load_abandons_the_held_back_loads_of_the_scenes_it_replaces_so_later_loads_still_run()
    {
        using var w = MenuAndRace();
        w.Add("Shop", _ => new GameObject("Shop", typeof(Probe)));
        // the menu asks to leave, and in the same frame one of its objects starts holding a load back
        SceneManager.LoadScene("Race");
        var held = SceneManager.LoadSceneAsync("Shop", LoadSceneMode.Additive);
        held.allowSceneActivation = false;
        w.Step();
        Assert.Equal("Race", SceneManager.GetActiveScene().name);
        // An abandoned operation also reports isDone, so code waiting on it can finish. isDone
        // alone therefore does not mean the scene was loaded; abandoned tells the two apart.
        Assert.True(held.isDone && held.abandoned);
        Assert.Null(SceneManager.GetSceneByName("Shop"));

        // the new scene's own additive load is not stuck behind it
        var next = SceneManager.LoadSceneAsync("Shop", LoadSceneMode.Additive);
        w.Step(5);
        Assert.True(next.isDone && !next.abandoned);
        Assert.NotNull(SceneManager.GetSceneByName("Shop"));
    }

    /// <summary>
    /// The label doubles as the failure message. The async row also checks that the returned
    /// operation is done at once, so a routine waiting on it would not hang.
    /// </summary>
    public static TheoryData<string, Action> UnknownScenes => new()
    {
        { "no scene named 'Nowhere'", () => SceneManager.LoadScene("Nowhere") },
        { "no scene at build index 42", () => SceneManager.LoadScene(42) },
        { "async 'Nowhere'", () => Assert.True(SceneManager.LoadSceneAsync("Nowhere").isDone) },
    };

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing(string what, Action load)
    {
        using var w = MenuAndRace();
        var menu = GameObject.Find("Menu")!;
        // Drops earlier entries, so an error found below was logged by this load.
        Log.ClearRecent();

        load();
        // Loads take effect in a Step, so a wrongly queued one gets its chance to run before the
        // menu is checked.
        w.Step(2);

        Assert.True(Log.Recent().Any(l => l.StartsWith("[error]", StringComparison.Ordinal)), what);
        Assert.True(menu.Alive());
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain("Menu.OnDestroy", w.Events);
    }
}
