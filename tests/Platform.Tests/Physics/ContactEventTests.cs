/*
 * Checks which trigger and collision callbacks a physics step sends, to which objects and how
 * often. Each test builds its scene inside a PhysicsFixture, attaches ContactLog recorders to the
 * objects of interest, then moves or removes bodies between steps. The recorders append one string
 * per callback, and Runs folds that list into a short text which the tests compare whole, so a
 * missing, extra or misplaced event fails. Tests with several phases clear the lists between them,
 * because the recorders never reset themselves.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Platform.Tests.Physics.PhysicsFixture;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision callback it receives as "Phase other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public Collision? lastCollision;
    public ContactPoint lastContact;
    public Vector3 lastRelativeVelocity;

    /// <summary>
    /// The name written is that of the object holding the other collider, not of its body. A
    /// trigger touched by a Mover therefore logs "MoverPart", the child that carries the box.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter " + other.gameObject.name);
    protected override void OnTriggerStay(Collider other) => events.Add("TriggerStay " + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => events.Add("TriggerExit " + other.gameObject.name);
    protected override void OnCollisionEnter(Collision c) { Keep(c); events.Add("CollisionEnter " + c.gameObject.name); }
    protected override void OnCollisionStay(Collision c) { Keep(c); events.Add("CollisionStay " + c.gameObject.name); }
    protected override void OnCollisionExit(Collision c) => events.Add("CollisionExit " + c.gameObject.name);

    /// <summary>
    /// Overwrites the last details on Enter and Stay. Exit does not come here, so after a
    /// separation the fields still describe the last step in which the two touched. A collision
    /// without contact points leaves the earlier contact in place.
    /// </summary>
    private void Keep(Collision c)
    {
        lastCollision = c;
        lastRelativeVelocity = c.relativeVelocity;
        if (c.contactCount > 0) lastContact = c.GetContact(0);
    }

    public int Count(string e) => events.Count(x => x == e);

    /// <summary>The events compressed into runs: "TriggerEnter X, TriggerStay X ×12, TriggerExit X".</summary>
    public string Runs()
    {
        // The inner loop starts at i itself, so each pass consumes at least one event and the
        // outer loop ends. The list A, B, B gives "A, B x2", a single event carries no count, and
        // an empty list gives an empty string.
        var parts = new List<string>();
        for (int i = 0; i < events.Count;)
        {
            int j = i;
            while (j < events.Count && events[j] == events[i]) j++;
            parts.Add(j - i > 1 ? $"{events[i]} x{j - i}" : events[i]);
            i = j;
        }
        return string.Join(", ", parts);
    }
}

public sealed class ContactEventTests
{
    private const float Speed = 3f; // m/s along +X, 0.06 m a step

    /// <summary>A 2 m trigger cube at the origin, its body as asked; a recorder on it.</summary>
    private static (Collider trigger, ContactLog log) Trigger(string kind)
    {
        var go = new GameObject("Trigger");
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(2f, 2f, 2f);
        c.isTrigger = true;
        // The kind "static" gets no Rigidbody. Of the other two, "dynamic" leaves isKinematic
        // false, and with gravity off the cube stays at the origin unless something pushes it.
        if (kind != "static")
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = kind == "kinematic";
        }
        return (c, go.AddComponent<ContactLog>());
    }

    /// <summary>A body whose collider is on a child, so callbacks must reach both objects.</summary>
    private static (Rigidbody body, ContactLog onBody, ContactLog onCollider) Mover(Vector3 at, bool kinematic)
    {
        var go = new GameObject("Mover");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        var part = new GameObject("MoverPart");
        // Passing false keeps the child's local pose at zero, so the part's centre is the mover's
        // position and its faces lie 0.25 m to each side.
        part.transform.SetParent(go.transform, false);
        part.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        return (rb, go.AddComponent<ContactLog>(), part.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Advances the mover by one step's distance, 3 × 0.02 = 0.06 m. "dynamic" matches neither
    /// branch on purpose of the test's design: that body is carried by the velocity given to it
    /// before the loop.
    /// </summary>
    private static void Move(Rigidbody mover, string how)
    {
        var step = new Vector3(Speed * Dt, 0, 0);
        if (how == "MovePosition") mover.MovePosition(mover.position + step);
        else if (how == "transform") mover.transform.position += step;
    }

    [Theory]
    [InlineData("static", "dynamic")]
    [InlineData("static", "MovePosition")]
    [InlineData("static", "transform")]
    [InlineData("kinematic", "dynamic")]
    [InlineData("kinematic", "MovePosition")]
    [InlineData("kinematic", "transform")]
    [InlineData("dynamic", "dynamic")]
    [InlineData("dynamic", "MovePosition")]
    [InlineData("dynamic", "transform")]
    public void A_body_passing_through_a_trigger_enters_once_stays_every_step_and_exits_once(string triggerKind, string how)
    {
        ContactLog onTrigger = null!, onBody = null!, onPart = null!;
        Rigidbody mover = null!;
        using var f = new PhysicsFixture(() =>
        {
            (_, onTrigger) = Trigger(triggerKind);
            (mover, onBody, onPart) = Mover(new Vector3(-3f, 0, 0), kinematic: how != "dynamic");
        });
        if (how == "dynamic") mover.velocity = new Vector3(Speed, 0, 0);
        int enterStep = -1, exitStep = -1;
        // 120 steps carry the mover 7.2 m, from x = -3 to about 4.2, well past the point at 1.25
        // where it leaves the trigger. Contact begins at -1.25, which is 1.75 m or about 29 steps
        // from the start.
        for (int i = 0; i < 120; i++)
        {
            Move(mover, how);
            f.Steps(1);
            // Each index is stored once, at the first step after which the count is exactly 1. A
            // later duplicate would not move it, but would show up in the Runs comparison.
            if (enterStep < 0 && onTrigger.Count("TriggerEnter MoverPart") == 1) enterStep = i;
            if (exitStep < 0 && onTrigger.Count("TriggerExit MoverPart") == 1) exitStep = i;
        }
        // overlapping while the part's centre is within 1.25 m of the trigger's: 2.5 m at 0.06 m a step
        Assert.InRange(enterStep, 27, 30);
        Assert.InRange(exitStep - enterStep, 41, 43);
        // The Enter step and the Exit step send no Stay, so both are left out: entering at step 29
        // and leaving at step 71 gives 41 stays.
        int stays = exitStep - enterStep - 1;
        Assert.Equal($"TriggerEnter MoverPart, TriggerStay MoverPart x{stays}, TriggerExit MoverPart", onTrigger.Runs());
        // the collider's object and its body's object hear the same, with the trigger as the other side
        var expected = $"TriggerEnter Trigger, TriggerStay Trigger x{stays}, TriggerExit Trigger";
        Assert.Equal(expected, onPart.Runs());
        Assert.Equal(expected, onBody.Runs());
        // the trigger neither stopped nor deflected it
        Assert.InRange(mover.position.X, -3f + 119 * Speed * Dt, -3f + 121 * Speed * Dt);
        AssertFinite(mover);
    }

    [Theory]
    [InlineData("destroy mover")]
    [InlineData("deactivate mover")]
    [InlineData("disable collider")]
    [InlineData("destroy trigger")]
    [InlineData("deactivate trigger")]
    public void Ending_an_overlap_by_removing_either_side_sends_one_exit_and_nothing_after(string action)
    {
        Collider trigger = null!;
        ContactLog onTrigger = null!, onBody = null!;
        Rigidbody mover = null!;
        using var f = new PhysicsFixture(() =>
        {
            (trigger, onTrigger) = Trigger("static");
            (mover, onBody, _) = Mover(Vector3.Zero, kinematic: false);
        });
        // The mover starts at the trigger's centre, so the first of the five steps sends Enter and
        // the other four send Stay.
        f.Steps(5);
        Assert.Equal("TriggerEnter MoverPart, TriggerStay MoverPart x4", onTrigger.Runs());
        onTrigger.events.Clear();
        onBody.events.Clear();
        switch (action)
        {
            case "destroy mover": EngineObject.Destroy(mover.gameObject); break;
            case "deactivate mover": mover.gameObject.SetActive(false); break;
            case "disable collider": mover.GetComponentInChildren<BoxCollider>()!.enabled = false; break;
            case "destroy trigger": EngineObject.Destroy(trigger.gameObject); break;
            case "deactivate trigger": trigger.gameObject.SetActive(false); break;
        }
        // Only the first of these steps may still report something. The other nine show that
        // nothing follows the Exit.
        f.Steps(10);
        // a destroyed object lives to the end of the frame, so that frame's step still sees the overlap
        string last = action.StartsWith("destroy") ? "TriggerStay {0}, " : "";
        // "disable collider" ends in neither word, so both objects count as still there and both
        // must hear an Exit.
        bool triggerGone = action.EndsWith("trigger");
        bool moverGone = action.EndsWith("mover");
        // the side still there hears one Exit; a gone side hears nothing more
        Assert.Equal((string.Format(last, "MoverPart") + (triggerGone ? "" : "TriggerExit MoverPart")).TrimEnd(',', ' '), onTrigger.Runs());
        // TrimEnd drops the separator when no Exit follows. For "destroy mover" the body expects
        // "TriggerStay Trigger" alone, while the trigger expects "TriggerStay MoverPart,
        // TriggerExit MoverPart". For the actions that don't destroy, the format is empty and only
        // the Exit, if there is one, remains.
        Assert.Equal((string.Format(last, "Trigger") + (moverGone ? "" : "TriggerExit Trigger")).TrimEnd(',', ' '), onBody.Runs());
        // The engine's own record of the overlap must be gone too, not just its callbacks, so the
        // dump may list no trigger pair.
        Assert.Empty(PhysicsDebug.Dump().Split('\n').Where(l => l.Contains("trigger pair")));

        // brought back, the overlap starts again with an Enter
        if (action.StartsWith("deactivate") || action == "disable collider")
        {
            onTrigger.events.Clear();
            if (action == "deactivate mover") mover.gameObject.SetActive(true);
            else if (action == "deactivate trigger") trigger.gameObject.SetActive(true);
            else mover.GetComponentInChildren<BoxCollider>()!.enabled = true;
            f.Steps(3);
            Assert.Equal("TriggerEnter MoverPart, TriggerStay MoverPart x2", onTrigger.Runs());
        }
    }

    [Fact]
    public void A_body_landing_and_lifting_off_reports_enter_stay_exit_with_contact_details()
    {
        ContactLog onBox = null!, onGround = null!;
        Rigidbody box = null!;
        using var f = new PhysicsFixture(() =>
        {
            // The ground has no Rigidbody, so its recorder sits on the collider's own object. The
            // box's underside starts at y = 1, which gives it a 1 m fall.
            onGround = BoxGround().AddComponent<ContactLog>();
            box = DynamicBox(new Vector3(0.3f, 1.25f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), 2f);
            onBox = box.gameObject.AddComponent<ContactLog>();
        });
        Vector3 fallSpeed = Vector3.Zero;
        // Stops after the first step that logs anything, with fallSpeed holding the velocity from
        // just before that step. Reading it afterwards would give the speed the impact had already
        // changed. The limit of 100 steps ends the loop if the box never lands.
        for (int i = 0; i < 100 && onBox.events.Count == 0; i++)
        {
            fallSpeed = box.velocity;
            f.Steps(1);
        }
        Assert.Equal("CollisionEnter Ground", onBox.Runs());
        Assert.Equal("CollisionEnter Box", onGround.Runs());
        // the ground pushes up on the box; the ground came at it at the speed it fell
        Assert.InRange(onBox.lastContact.normal.Y, 0.99f, 1.01f);
        Assert.InRange(onBox.lastContact.point.Y, -0.05f, 0.05f);
        // The contact must lie under the box: its half width of 0.25 m around x = 0.3, plus 0.01 m
        // of slack.
        Assert.InRange(onBox.lastContact.point.X, 0.3f - 0.26f, 0.3f + 0.26f);
        Assert.Same(box.GetComponent<BoxCollider>(), onBox.lastContact.thisCollider);
        // The relative velocity is the other side's minus one's own, so a box falling at about 4.4
        // m/s sees the ground come up at +4.4. The 0.3 margin covers the 0.196 m/s that gravity
        // adds in the impact step.
        Assert.InRange(onBox.lastRelativeVelocity.Y, -fallSpeed.Y - 0.3f, -fallSpeed.Y + 0.3f);
        Assert.True(onBox.lastRelativeVelocity.Y > 3f);
        // The ground is a bare collider, so the collision has no other body to name.
        Assert.Null(onBox.lastCollision!.rigidbody);
        Assert.InRange(onGround.lastContact.normal.Y, -1.01f, -0.99f);

        f.Steps(60); // resting: a Stay every step, even once asleep
        Assert.Equal("CollisionEnter Ground, CollisionStay Ground x60", onBox.Runs());
        box.transform.position += new Vector3(0, 3f, 0);
        f.Steps(1);
        Assert.Equal("CollisionEnter Ground, CollisionStay Ground x60, CollisionExit Ground", onBox.Runs());
        Assert.Equal("CollisionEnter Box, CollisionStay Box x60, CollisionExit Box", onGround.Runs());
        f.Steps(5);
        // One Enter, 60 Stays and one Exit make 62. Five steps are too short for the box to fall
        // back 3 m, so no second Enter can have come.
        Assert.Equal(62, onBox.events.Count);
    }

    [Fact]
    public void Callbacks_come_in_the_same_order_run_to_run()
    {
        // Builds, runs and disposes a whole world and returns its event log as text, so the two
        // runs compared below share no scene objects.
        string Run()
        {
            var all = new List<string>();
            using var f = new PhysicsFixture(() =>
            {
                BoxGround();
                for (int i = 0; i < 3; i++)
                {
                    var t = new GameObject("Zone" + i);
                    t.transform.position = new Vector3(i * 1.5f, 1f, 0);
                    var c = t.AddComponent<BoxCollider>();
                    c.isTrigger = true;
                    c.size = new Vector3(1.2f, 2f, 3f);
                }
                // Starting heights rise by 0.4 m from box to box, so they land at different steps.
                // They stand 0.6 m apart over zones that are 1.2 m wide with 0.3 m gaps.
                for (int i = 0; i < 6; i++) DynamicBox(new Vector3(i * 0.6f, 3f + i * 0.4f, 0), new Vector3(0.4f, 0.4f, 0.4f), 1f, "Box" + i);
            });
            // Only objects with a Rigidbody get a recorder, so the zones and the ground appear as
            // the other side. The order of this list shapes the text, so it must be the same in
            // both runs too.
            var logs = EngineObject.FindObjectsOfType<Rigidbody>().Select(r => r.gameObject.AddComponent<ContactLog>()).ToList();
            for (int s = 0; s < 120; s++)
            {
                f.Steps(1);
                // Emptying the recorders after each step orders the text by step, then by body,
                // then by arrival.
                foreach (var l in logs) { all.AddRange(l.events.Select(e => l.gameObject.name + ": " + e)); l.events.Clear(); }
            }
            return string.Join("\n", all);
        }
        var a = Run();
        // Makes sure both kinds of event took place, since two empty logs would also be equal.
        Assert.Contains("TriggerEnter Zone", a);
        Assert.Contains("CollisionEnter Ground", a);
        Assert.Equal(a, Run());
    }
}
