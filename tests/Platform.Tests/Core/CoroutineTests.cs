/*
 * Checks when coroutines resume, what they can wait for and what ends them. Each test builds a
 * small scene through World, starts local iterator methods on the Owner component and advances
 * frames with Step or RunFor. Most routines report through Mark, which writes into the same log as
 * the probe callbacks, so the order of the two can be compared. Frame numbers in the expected
 * marks count from 0, the state before the first Step.
 */
using System.Collections;

namespace MotoPursuit.Platform.Tests.Core;

public class CoroutineTests
{
    /// <summary>A scene with one probe "Bike" (FixedUpdate logged) carrying an <see cref="Owner"/> for routines.</summary>
    private static (TestScenes w, FixedProbe probe, Owner owner) World(float frame = 1f / 60f)
    {
        // The probe is assigned inside the builder, so Start has to run it before the Owner can be
        // added to the same object. The caller disposes the returned scene.
        var w = new TestScenes(frame);
        FixedProbe probe = null!;
        w.Start(_ => probe = new GameObject("Bike").AddComponent<FixedProbe>());
        return (w, probe, probe.gameObject.AddComponent<Owner>());
    }

    /// <summary>
    /// The leading dashes set marks apart from callback names, and the number after @ is the frame
    /// in which the line ran. Without a sink the mark is dropped.
    /// </summary>
    private static void Mark(string what) => Probe.Sink?.Add($"--{what}@{Time.frameCount}");

    [Fact]
    public void StartCoroutine_runs_to_the_first_yield_at_once_and_null_resumes_next_frame()
    {
        var (w, probe, owner) = World();
        using var _ = w;
        IEnumerator Blink() { Mark("a"); yield return null; Mark("b"); yield return null; Mark("c"); }
        // The routine starts inside Update of frame 2, so "a" must be logged before StartCoroutine
        // returns and "started" is written. The two null yields then cost one frame each.
        probe.onUpdate = _ => { if (Time.frameCount == 2) { owner.StartCoroutine(Blink()); Mark("started"); } };

        w.Step(5);

        Assert.Equal(["--a@2", "--started@2", "--b@3", "--c@4"], w.Events.Where(e => e.StartsWith("--", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_WaitForSeconds_instance_can_be_yielded_again_and_restarts_its_clock()
    {
        var (w, _, owner) = World();
        using var __ = w;
        var resumedAt = new List<float>();
        // One instance serves three waits. If it kept its first deadline, the second and third
        // waits would end far too early.
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Pulse()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                resumedAt.Add(Time.time);
            }
        }
        owner.StartCoroutine(Pulse());

        // Three waits of 0.5 s, each up to one frame late, take at most about 1.55 s, so two
        // seconds are enough for them.
        w.RunFor(2f);

        Assert.Equal(3, resumedAt.Count);
        float previous = 0f;
        foreach (float t in resumedAt)
        {
            // Each gap is measured from the previous resume. It may not be shorter than the wait,
            // nor longer by more than one 1/60 s frame; 1e-4 absorbs float rounding.
            Assert.InRange(t - previous, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
            previous = t;
        }
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_inside_the_next_step_after_FixedUpdate()
    {
        var (w, _, owner) = World();
        using var __ = w;
        IEnumerator Physics() { yield return new WaitForFixedUpdate(); Mark($"fixed {Time.inFixedTimeStep}"); }
        owner.StartCoroutine(Physics());

        w.Step(2); // the first 1/60 s frame holds no step, the second one does

        // The mark stands between FixedUpdate and Update of frame 2, and the True in it shows that
        // the routine resumed inside the fixed step, not merely after it in the same frame.
        Assert.Equal(["Bike.Start", "Bike.Update", "Bike.LateUpdate", "Bike.FixedUpdate", "--fixed True@2", "Bike.Update", "Bike.LateUpdate"],
            w.Only("Start", "FixedUpdate", "Update", "LateUpdate"));
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_LateUpdate_of_the_same_frame()
    {
        var (w, probe, owner) = World();
        using var _ = w;
        IEnumerator Shot() { yield return new WaitForEndOfFrame(); Mark("end"); }
        // Starting from Update leaves LateUpdate of frame 1 still to come, so the mark has to
        // follow it and still carry number 1.
        probe.onUpdate = _ => { if (Time.frameCount == 1) owner.StartCoroutine(Shot()); };

        w.Step(2);

        Assert.Equal(["Bike.Update", "Bike.LateUpdate", "--end@1", "Bike.Update", "Bike.LateUpdate"], w.Only("Update", "LateUpdate"));
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_on_the_first_frame_their_condition_allows()
    {
        var (w, _, owner) = World();
        using var __ = w;
        bool green = false;
        IEnumerator Until() { yield return new WaitUntil(() => green); Mark("until"); }
        IEnumerator While() { yield return new WaitWhile(() => !green); Mark("while"); }
        owner.StartCoroutine(Until());
        owner.StartCoroutine(While());
        w.Step(3);
        // Called without names, Only leaves out the probe callbacks, so an empty result means that
        // neither routine got past its yield in three frames.
        Assert.Empty(w.Only());

        // The flag changes between frames 3 and 4, so both conditions are first met when frame 4
        // checks them.
        green = true;
        w.Step();
        Assert.Equal(["--until@4", "--while@4"], w.Only());
    }

    [Fact]
    public void A_nested_routine_runs_inside_and_its_parent_resumes_as_soon_as_it_ends()
    {
        var (w, _, owner) = World();
        using var __ = w;
        IEnumerator Countdown() { Mark("3"); yield return null; Mark("2"); yield return null; Mark("1"); }
        IEnumerator Race() { Mark("ready"); yield return Countdown(); Mark("go"); yield return null; Mark("racing"); }
        owner.StartCoroutine(Race());

        w.Step(4);

        // "ready" and "3" run inside StartCoroutine, before any frame. "1" and "go" share frame 2:
        // the end of the inner routine costs the parent no extra frame.
        Assert.Equal(["--ready@0", "--3@0", "--2@1", "--1@2", "--go@2", "--racing@3"], w.Only());
    }

    [Fact]
    public void Yielding_a_Coroutine_waits_until_it_finished()
    {
        var (w, _, owner) = World();
        using var __ = w;
        IEnumerator Intro() { yield return null; yield return null; Mark("intro done"); }
        var intro = owner.StartCoroutine(Intro());
        IEnumerator Menu() { yield return intro; Mark($"menu {intro.isDone}"); }
        owner.StartCoroutine(Menu());

        w.Step(4);

        var log = w.Only();
        Assert.Equal(2, log.Length);
        Assert.Equal("--intro done@2", log[0]);
        Assert.StartsWith("--menu True@", log[1], StringComparison.Ordinal);
        // Intro ends in frame 2. Its waiter may resume in that frame or the next one; the test
        // leaves this open and insists just on the order and on isDone.
        Assert.InRange(int.Parse(log[1].Split('@')[1]), 2, 3);
    }

    [Fact]
    public void Yielding_an_AsyncOperation_waits_until_the_scene_is_loaded()
    {
        var (w, _, owner) = World();
        using var __ = w;
        w.Add("Hud", _ => new GameObject("Hud", typeof(Probe)));
        IEnumerator LoadHud()
        {
            var op = SceneManager.LoadSceneAsync("Hud", LoadSceneMode.Additive);
            yield return op;
            Mark($"hud {op.isDone} {GameObject.Find("Hud").Alive()}");
        }
        owner.StartCoroutine(LoadHud());

        w.Step(8);

        var resumed = Assert.Single(w.Only());
        Assert.StartsWith("--hud True True@", resumed, StringComparison.Ordinal);
        // The resume must come after Awake of the loaded object, so a routine waiting for a scene
        // can use its contents straight away.
        Assert.True(w.Events.IndexOf("Hud.Awake") < w.Events.IndexOf(resumed));
    }

    public static TheoryData<string, bool> Stops => new()
    {
        // how the routine is stopped, whether the other routine of the same owner keeps running
        { "StopCoroutine(Coroutine)", true },
        { "StopCoroutine(IEnumerator)", true },
        { "StopAllCoroutines", false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopped_routines_never_resume(string how, bool otherRuns)
    {
        var (w, _, owner) = World();
        using var __ = w;
        int ticks = 0, others = 0;
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        IEnumerator Other() { while (true) { others++; yield return null; } }
        // The iterator is kept because calling Ticker() again would give a different object, and
        // StopCoroutine(IEnumerator) is to be tested with the one that was started.
        var routine = Ticker();
        var handle = owner.StartCoroutine(routine);
        owner.StartCoroutine(Other());
        w.Step(2);

        switch (how)
        {
            case "StopCoroutine(Coroutine)": owner.StopCoroutine(handle); break;
            case "StopCoroutine(IEnumerator)": owner.StopCoroutine(routine); break;
            default: owner.StopAllCoroutines(); break;
        }
        // Taken after the stop and before more frames run: the stopped counter must stay at this
        // value, while the other one may grow unless everything was stopped.
        int ticksAtStop = ticks, othersAtStop = others;
        w.Step(3);

        Assert.Equal(ticksAtStop, ticks);
        Assert.Equal(otherRuns, others > othersAtStop);
        Assert.True(handle.isDone);
    }

    [Theory]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("disable component", true)]
    [InlineData("destroy object", false)]
    public void Deactivating_or_destroying_the_object_stops_its_routines_disabling_the_component_does_not(string how, bool keepsRunning)
    {
        var (w, probe, owner) = World();
        using var _ = w;
        var holder = new GameObject("Holder");
        probe.transform.SetParent(holder.transform, false);
        int ticks = 0;
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Ticker());
        w.Step(2);

        switch (how)
        {
            case "deactivate object": owner.gameObject.SetActive(false); break;
            case "deactivate parent": holder.SetActive(false); break;
            case "disable component": owner.enabled = false; break;
            default: EngineObject.Destroy(owner.gameObject); break;
        }
        // One frame passes before the count is read, so a pending Destroy has been carried out and
        // the baseline holds no late tick.
        w.Step();
        int before = ticks;
        // Switching the object back on must not revive the routine. The destroyed case is kept out
        // of this, as its object is gone.
        if (how.StartsWith("deactivate", StringComparison.Ordinal)) { owner.gameObject.SetActive(true); holder.SetActive(true); }
        w.Step(3);

        Assert.Equal(keepsRunning, ticks > before);
    }
}
