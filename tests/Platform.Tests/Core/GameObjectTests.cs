/*
 * Checks how objects and components are found and how calls reach them: global finds by name, path
 * and tag, component queries up and down the hierarchy, SendMessage and SceneEvent. The finds and
 * queries are tested on small trees in which inactive or equally named objects stand ahead of the
 * expected match, so a search that ignored activity or order would return the wrong one. The
 * nested behaviours just add up what they receive, or hold an event.
 */
namespace MotoPursuit.Platform.Tests.Core;

public class GameObjectTests
{
    /// <summary>
    /// Implemented by both Health and Armour, so one query or message by interface has to reach two
    /// unrelated component types.
    /// </summary>
    public interface IDamageable
    {
        void TakeDamage(float amount);
    }

    public sealed class Health : Behaviour, IDamageable
    {
        public float taken;
        public void TakeDamage(float amount) => taken += amount;
    }

    public sealed class Armour : Behaviour, IDamageable
    {
        public float absorbed;
        public void TakeDamage(float amount) => absorbed += amount;
    }

    public sealed class Button : Behaviour
    {
        public SceneEvent onClick = new();
    }

    /// <summary>
    /// The object is switched off last, once its name, tag and parent are set. Passing false to
    /// SetParent keeps the local pose.
    /// </summary>
    private static GameObject Make(string name, GameObject? parent = null, bool active = true, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Finds_by_name_path_and_tag_see_active_objects_only_in_hierarchy_order()
    {
        using var w = new TestScenes();
        GameObject parkedCop = null!, cop1 = null!, cop2 = null!, gate = null!;
        w.Start(_ =>
        {
            // First in hierarchy order but inactive, so the finds have to pass over it until it is
            // switched on further down.
            parkedCop = Make("Cop", active: false, tag: "Police");
            var track = Make("Track");
            gate = Make("Gate", track);
            cop1 = Make("Cop", track, tag: "Police");
            var traffic = Make("Traffic");
            cop2 = Make("Cop", traffic, tag: "Police");
        });

        Assert.Same(cop1, GameObject.Find("Cop"));
        Assert.Same(gate, GameObject.Find("Track/Gate"));
        Assert.Same(cop2, GameObject.Find("Traffic/Cop"));
        Assert.Null(GameObject.Find("Traffic/Gate"));
        Assert.Same(cop1, GameObject.FindWithTag("Police"));
        Assert.Equal([cop1, cop2], GameObject.FindGameObjectsWithTag("Police"));

        gate.SetActive(false);
        // This switches off Track, the parent of cop1. The cop keeps its own active flag and must
        // still vanish from the finds, which shows that activity is judged through the parents.
        cop1.transform.parent!.gameObject.SetActive(false);
        Assert.Null(GameObject.Find("Track/Gate"));
        Assert.Same(cop2, GameObject.Find("Cop"));
        Assert.Equal([cop2], GameObject.FindGameObjectsWithTag("Police"));

        // The parked cop is now active and stands before the other two, so it becomes the first
        // match.
        parkedCop.SetActive(true);
        Assert.Same(parkedCop, GameObject.FindWithTag("Police"));
    }

    [Fact]
    public void A_path_find_passes_over_an_inactive_namesake()
    {
        using var w = new TestScenes();
        GameObject gate = null!;
        w.Start(_ =>
        {
            var track = Make("Track");
            // The inactive gate comes first among two siblings of the same name. A path search
            // that settled on it would end with nothing instead of trying the next one.
            Make("Gate", track, active: false);
            gate = Make("Gate", track);
        });

        Assert.Same(gate, GameObject.Find("Gate"));
        Assert.Same(gate, GameObject.Find("Track/Gate"));
    }

    [Fact]
    public void Component_queries_walk_children_and_parents_and_skip_inactive_objects_unless_asked()
    {
        using var w = new TestScenes();
        GameObject bike = null!, frame = null!, hidden = null!, wheel = null!;
        w.Start(_ =>
        {
            bike = Make("Bike");
            frame = Make("Frame", bike);
            hidden = Make("Hidden", frame, active: false);
            wheel = Make("Wheel", hidden);
            var tail = Make("Tail", bike);
            hidden.AddComponent<Health>();
            wheel.AddComponent<Armour>();
            tail.AddComponent<Health>();
            // Frame gets its Armour after Wheel did, yet is expected first below: results follow
            // the hierarchy, not the order of adding.
            frame.AddComponent<Armour>();
        });
        var tailHealth = bike.transform.Find("Tail")!.GetComponent<Health>()!;

        // Hidden comes before Tail in the walk and also has a Health, but it is inactive, so the
        // default search skips it and finds the one on Tail.
        Assert.Same(tailHealth, bike.GetComponentInChildren<Health>());
        Assert.Same(hidden.GetComponent<Health>(), bike.GetComponentInChildren<Health>(includeInactive: true));
        Assert.Equal([frame.GetComponent<Armour>()!], bike.GetComponentsInChildren<Armour>());
        Assert.Equal([frame.GetComponent<Armour>()!, wheel.GetComponent<Armour>()!], bike.GetComponentsInChildren<Armour>(true));
        Assert.Equal(4, bike.GetComponentsInChildren<IDamageable>(true).Length);
        // Of the four damageable components, those on Hidden and Wheel drop out: Hidden is
        // inactive and Wheel sits below it. Frame's Armour and Tail's Health remain.
        Assert.Equal(2, bike.GetComponentsInChildren<IDamageable>().Length);

        // The search upwards starts at the object itself, so Frame finds its own Armour.
        Assert.Same(frame.GetComponent<Armour>(), frame.GetComponentInParent<Armour>());
        Assert.Null(wheel.GetComponentInParent<Health>());
        Assert.Same(hidden.GetComponent<Health>(), wheel.GetComponentInParent<Health>(includeInactive: true));
        // Hidden has no Armour of its own. The search must go up to Frame and not down to Wheel,
        // which has one.
        Assert.Same(frame.GetComponent<Armour>(), hidden.GetComponentInParent<Armour>(includeInactive: true));
    }

    [Fact]
    public void SendMessage_reaches_every_implementing_component_and_is_fine_with_none()
    {
        using var w = new TestScenes();
        GameObject rider = null!, tree = null!;
        w.Start(_ =>
        {
            rider = new GameObject("Rider", typeof(Health), typeof(Owner), typeof(Armour), typeof(Health));
            tree = new GameObject("Tree", typeof(Owner));
        });

        rider.SendMessage<IDamageable>(d => d.TakeDamage(10f));
        tree.SendMessage<IDamageable>(d => d.TakeDamage(10f));

        // Two Health components sit on the rider, and each must show exactly 10: none is skipped
        // and none is called twice.
        Assert.All(rider.GetComponents<Health>(), h => Assert.Equal(10f, h.taken));
        Assert.Equal(10f, rider.GetComponent<Armour>()!.absorbed);
    }

    [Fact]
    public void A_SceneEvent_shared_by_assignment_runs_each_listener_once_per_invoke()
    {
        using var w = new TestScenes();
        Button play = null!, tutorial = null!;
        w.Start(_ =>
        {
            play = new GameObject("Play").AddComponent<Button>();
            tutorial = new GameObject("Tutorial").AddComponent<Button>();
        });
        int clicks = 0;
        // Both buttons now hold the same event object, so a listener added through one is called
        // through the other. Two invokes give two clicks from a single listener.
        tutorial.onClick = play.onClick;
        play.onClick.AddListener(() => clicks++);

        tutorial.onClick.Invoke();
        play.onClick.Invoke();

        Assert.Equal(2, clicks);
        Assert.Equal(1, tutorial.onClick.Count);
    }
}
