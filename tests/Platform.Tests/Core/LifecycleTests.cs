/*
 * Checks the order of the life-cycle callbacks from waking through updates to destruction. Scenes
 * are built inside Start, whose builder has to return before anything wakes; afterwards
 * activation, AddComponent and disabling call back at once, while Start waits for the next frame
 * and Destroy for the end of one. Probes log their callbacks as label and method name, and the
 * tests compare that log after stepping. Clear is called between phases where the earlier entries
 * would get in the way.
 */
namespace MotoPursuit.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Without a probe label the object gets no probe. The active flag is set last, when parent and
    /// label are in place.
    /// </summary>
    private static GameObject Child(string name, GameObject parent, bool active = true, string? probe = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        if (probe is not null) go.AddComponent<Probe>().label = probe;
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Scene_building_creates_everything_first_then_wakes_in_hierarchy_order()
    {
        using var w = new TestScenes();
        w.Start(_ =>
        {
            // created before its parent: hierarchy order, not creation order, decides
            var wheel = new GameObject("Wheel", typeof(Probe));
            var bike = new GameObject("Bike", typeof(Probe));
            wheel.transform.SetParent(bike.transform, false);
            var second = bike.AddComponent<Probe>();
            new GameObject("Road", typeof(Probe));
            // labels are wired after creation: any early callback would log the object's name instead
            second.label = "Bike2";
            w.Mark("built");
        });

        // The mark comes first, so no callback ran during the build. Each component gets Awake and
        // OnEnable as a pair before the next one wakes, and both of Bike's probes come before its
        // child Wheel.
        Assert.Equal(
            ["--built", "Bike.Awake", "Bike.OnEnable", "Bike2.Awake", "Bike2.OnEnable",
             "Wheel.Awake", "Wheel.OnEnable", "Road.Awake", "Road.OnEnable"],
            w.Events);
    }

    [Fact]
    public void Instantiate_inside_a_builder_waits_for_the_builder_to_return()
    {
        using var w = new TestScenes();
        w.Start(_ =>
        {
            var template = new GameObject("Cone").AddComponent<Probe>();
            template.label = "Template";
            var copy = EngineObject.Instantiate(template);
            // The label is set after Instantiate returns. If the copy had woken inside the call,
            // its Awake would not be logged under this name.
            copy.label = "Copy";
            w.Mark("built");
        });

        Assert.Equal(["--built", "Template.Awake", "Template.OnEnable", "Copy.Awake", "Copy.OnEnable"], w.Events);
    }

    [Fact]
    public void Inactive_object_sleeps_until_activated_then_wakes_its_active_children_in_order()
    {
        using var w = new TestScenes();
        GameObject garage = null!;
        w.Start(_ =>
        {
            garage = new GameObject("Garage", typeof(Probe));
            Child("A", garage, probe: "A");
            Child("B", garage, active: false, probe: "B");
            Child("C", garage, probe: "C");
            // Switched off before the builder returns, so nothing under Garage has woken yet and
            // the following three frames must stay silent.
            garage.SetActive(false);
        });
        w.Step(3);
        Assert.Empty(w.Events);

        garage.SetActive(true);
        // B is missing because its own flag is off, even though its parent is now active. The log
        // is read without a step in between, so waking happens inside SetActive.
        Assert.Equal(["Garage.Awake", "Garage.OnEnable", "A.Awake", "A.OnEnable", "C.Awake", "C.OnEnable"], w.Events);

        w.Clear();
        w.Step();
        // The Starts of the whole group come before the first Update, so a behaviour can rely in
        // Update on its neighbours having started.
        Assert.Equal(["Garage.Start", "A.Start", "C.Start", "Garage.Update", "A.Update", "C.Update"],
            w.Only("Start", "Update"));
    }

    [Fact]
    public void A_callback_deactivating_its_object_stops_the_activation_walk()
    {
        using var w = new TestScenes();
        GameObject panel = null!;
        w.Start(_ =>
        {
            panel = new GameObject("Panel");
            var first = panel.AddComponent<Probe>();
            first.label = "First";
            // The first component switches off its own object while the activation is still going
            // through the panel.
            first.onEnable = p => p.gameObject.SetActive(false);
            panel.AddComponent<Probe>().label = "Second";
            Child("Inner", panel, probe: "Inner");
            panel.SetActive(false);
        });

        panel.SetActive(true);

        Assert.False(panel.activeSelf);
        // Neither the second component on the same object nor the child may get any callback, not
        // even Awake, because the panel was already off when their turn came.
        Assert.DoesNotContain(w.Events, e => e.StartsWith("Second.", StringComparison.Ordinal) || e.StartsWith("Inner.", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_runs_once_before_the_first_FixedUpdate_and_Update()
    {
        // 50 ms frames: the first frame already holds two fixed steps
        using var w = new TestScenes(0.05f);
        w.Start(_ => new GameObject("Bike", typeof(FixedProbe)));
        w.Step(3);

        var log = w.Only("Start", "FixedUpdate", "Update");
        // Just the first frame is compared in order: Start once, then both fixed steps, then
        // Update. For the later frames it is enough to count entries.
        Assert.Equal(["Bike.Start", "Bike.FixedUpdate", "Bike.FixedUpdate", "Bike.Update"], log[..4]);
        Assert.Single(log, "Bike.Start");
        Assert.Equal(3, log.Count(e => e == "Bike.Update"));
    }

    [Fact]
    public void Disable_and_enable_call_OnDisable_and_OnEnable_without_a_second_Start()
    {
        using var w = new TestScenes();
        Probe probe = null!;
        w.Start(_ => probe = new GameObject("Bike").AddComponent<Probe>());
        w.Step();
        w.Clear();

        probe.enabled = false;
        w.Step(2);
        probe.enabled = true;
        w.Step();
        probe.gameObject.SetActive(false);
        w.Step();
        probe.gameObject.SetActive(true);
        w.Step();

        // The four switches give one entry each and the frames spent enabled one Update each; the
        // three frames spent off add nothing. Awake and Start are in the filter to show that
        // neither runs again.
        Assert.Equal(
            ["Bike.OnDisable", "Bike.OnEnable", "Bike.Update", "Bike.OnDisable", "Bike.OnEnable", "Bike.Update"],
            w.Only("Awake", "Start", "OnEnable", "OnDisable", "Update"));
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Toggling_a_behaviour_that_already_updated_does_not_update_it_twice_in_the_frame()
    {
        using var w = new TestScenes();
        w.Start(_ =>
        {
            // Created before the toggler, so the lamp has had its Update by the time the toggler
            // switches it off and on.
            var lamp = new GameObject("Lamp").AddComponent<Probe>();
            var toggler = new GameObject("Toggler").AddComponent<Probe>();
            bool done = false;
            toggler.onUpdate = _ =>
            {
                // Lets the switching happen in a single frame.
                if (done) return;
                done = true;
                lamp.enabled = false;
                lamp.enabled = true;
                lamp.gameObject.SetActive(false);
                lamp.gameObject.SetActive(true);
            };
        });
        w.Step();

        Assert.Equal(["Lamp.Update", "Toggler.Update"], w.Only("Update"));
    }

    [Fact]
    public void A_component_added_during_Update_wakes_at_once_and_starts_and_updates_next_frame()
    {
        using var w = new TestScenes();
        w.Start(_ =>
        {
            var spawner = new GameObject("Spawner").AddComponent<Probe>();
            var target = new GameObject("Added");
            spawner.onUpdate = _ =>
            {
                // Frame 1 is used up by the step before Clear, so the component is added in the
                // first frame that is compared.
                if (Time.frameCount != 2) return;
                w.Mark("adding");
                target.AddComponent<Probe>();
                w.Mark("added");
            };
        });
        w.Step();
        w.Clear();
        w.Step(2);

        // Awake and OnEnable fall between the two marks, so they run inside AddComponent. The new
        // probe gets no LateUpdate in that frame; in the next one its Start comes ahead of the
        // spawner's Update.
        Assert.Equal(
            ["Spawner.Update", "--adding", "Added.Awake", "Added.OnEnable", "--added", "Spawner.LateUpdate",
             "Added.Start", "Spawner.Update", "Added.Update", "Spawner.LateUpdate", "Added.LateUpdate"],
            w.Events);
    }

    [Fact]
    public void An_object_destroyed_during_Update_still_updates_that_frame_then_goes_at_the_end_of_it()
    {
        using var w = new TestScenes();
        GameObject victim = null!;
        w.Start(_ =>
        {
            var shooter = new GameObject("Shooter").AddComponent<Probe>();
            victim = new GameObject("Victim", typeof(Probe));
            shooter.onUpdate = _ =>
            {
                if (Time.frameCount != 2) return;
                EngineObject.Destroy(victim);
                // Destroy just marks the object here; it must still count as alive for the rest of
                // the frame.
                Assert.True(victim.Alive());
            };
        });
        w.Step();
        w.Clear();
        w.Step(3);

        // The victim is updated after the shooter and still gets Update and LateUpdate in the
        // frame of its destruction. OnDisable and OnDestroy follow after the last LateUpdate, and
        // the next two frames belong to the shooter alone.
        Assert.Equal(
            ["Shooter.Update", "Victim.Update", "Shooter.LateUpdate", "Victim.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy",
             "Shooter.Update", "Shooter.LateUpdate", "Shooter.Update", "Shooter.LateUpdate"],
            w.Events);
        Assert.False(victim.Alive());
        Assert.False(victim.GetComponent<Probe>().Alive());
        Assert.Null(GameObject.Find("Victim"));
    }

    [Fact]
    public void Destroy_with_a_delay_keeps_the_object_running_until_that_much_game_time_passed()
    {
        using var w = new TestScenes();
        GameObject smoke = null!;
        w.Start(_ => smoke = new GameObject("Smoke", typeof(Probe)));
        EngineObject.Destroy(smoke, 0.5f);

        w.RunFor(0.45f);
        Assert.True(smoke.Alive());
        int updates = w.Events.Count(e => e == "Smoke.Update");
        // At 1/60 s a frame, 0.45 s is 27 frames; rounding may cost one. The object must have been
        // updated in all of them.
        Assert.InRange(updates, 26, 27);

        // Brings the total to about 0.55 s, past the delay of 0.5 s.
        w.RunFor(0.1f);
        Assert.False(smoke.Alive());
        Assert.Equal(["Smoke.OnDisable", "Smoke.OnDestroy"], w.Events.TakeLast(2));
    }

    /// <summary>
    /// The expected callbacks mirror what the child went through: one that was never enabled gets
    /// no OnDisable, and one on an object that was never active gets no callback whatsoever.
    /// </summary>
    public static TheoryData<string, string[]> ChildStates => new()
    {
        { "running", ["Child.OnDisable", "Child.OnDestroy"] },
        { "disabled", ["Child.OnDestroy"] },
        { "never active", [] },
    };

    [Theory]
    [MemberData(nameof(ChildStates))]
    public void Destroying_a_parent_destroys_its_children_with_callbacks_only_for_what_ran(string state, string[] childEvents)
    {
        using var w = new TestScenes();
        GameObject bike = null!, child = null!;
        w.Start(_ =>
        {
            bike = new GameObject("Bike", typeof(Probe));
            child = Child("Child", bike, active: state != "never active", probe: "Child");
            child.GetComponent<Probe>()!.enabled = state != "disabled";
        });
        w.Step();
        w.Clear();

        EngineObject.Destroy(bike);
        // The children wait for the end of the frame like the parent, so the child is still alive
        // right after the call.
        Assert.True(child.Alive());
        w.Step();

        Assert.False(bike.Alive());
        Assert.False(child.Alive());
        // Destruction must reach the child's transform and its components, not just the object
        // itself.
        Assert.False(child.transform.Alive());
        Assert.False(child.GetComponent<Probe>().Alive());
        var destruction = w.Only("OnDisable", "OnDestroy");
        Assert.Equal(childEvents, destruction.Where(e => e.StartsWith("Child.", StringComparison.Ordinal)));
        // parents before children, OnDisable before OnDestroy
        Assert.True(Array.IndexOf(destruction, "Bike.OnDisable") < Array.IndexOf(destruction, "Bike.OnDestroy"));
        Assert.Equal("Bike.OnDisable", destruction[0]);
        // "Child.OnDestroy" is split at the dot and must come after "Bike.OnDestroy", and likewise
        // for OnDisable. For the child that was never active the list is empty and nothing is
        // compared.
        foreach (var e in childEvents)
            Assert.True(Array.IndexOf(destruction, e) > Array.IndexOf(destruction, "Bike." + e.Split('.')[1]));
    }
}
