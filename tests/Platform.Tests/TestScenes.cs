using System.Numerics;

namespace MotoPursuit.Platform.Tests;

/// <summary>
/// A headless world for one test: scenes whose builders are lambdas, a host with 60 fps frames by default,
/// callback exceptions rethrown, and one event log that every <see cref="Probe"/> writes to.
/// </summary>
public sealed class TestScenes : IDisposable
{
    public SceneRegistry Registry { get; } = new();
    public HeadlessHost Host { get; }
    public List<string> Events { get; } = new();

    public TestScenes(float frameLength = 1f / 60f)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(Registry, frameLength);
        Host.Runtime.RethrowExceptions = true;
        Probe.Sink = Events;
    }

    public Runtime Runtime => Host.Runtime;

    public TestScenes Add(string name, Action<Scene> build)
    {
        Registry.Register(name, build);
        return this;
    }

    public Scene Start(string name) => Host.Start(name);

    /// <summary>Registers one scene "Main" and loads it.</summary>
    public Scene Start(Action<Scene> build) => Add("Main", build).Start("Main");

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Writes a marker into the event log (markers start with "--").</summary>
    public void Mark(string text) => Events.Add("--" + text);

    /// <summary>The log limited to markers and the given callbacks ("Update", "Start", ...).</summary>
    public string[] Only(params string[] callbacks)
        => Events.Where(e => e.StartsWith("--", StringComparison.Ordinal) || callbacks.Contains(e[(e.LastIndexOf('.') + 1)..])).ToArray();

    public void Clear() => Events.Clear();

    public void Dispose()
    {
        Host.Dispose();
        Probe.Sink = null;
    }
}

/// <summary>Records its callbacks as "id.Callback" (id = label, else the object's name); hooks let a test act inside them.</summary>
public class Probe : Behaviour
{
    public static List<string>? Sink;

    public string label = "";
    public Action<Probe>? onAwake, onEnable, onStart, onUpdate, onLateUpdate;

    public string Id => label.Length > 0 ? label : gameObject.name;

    protected void Record(string callback) => Sink?.Add($"{Id}.{callback}");

    protected override void Awake() { Record("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() { Record("OnEnable"); onEnable?.Invoke(this); }
    protected override void Start() { Record("Start"); onStart?.Invoke(this); }
    protected override void Update() { Record("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { Record("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
}

/// <summary>A probe that also records FixedUpdate (kept apart so frame logs stay readable).</summary>
public class FixedProbe : Probe
{
    public Action<FixedProbe>? onFixedUpdate;

    protected override void FixedUpdate() { Record("FixedUpdate"); onFixedUpdate?.Invoke(this); }
}

/// <summary>A behaviour without callbacks, to own routines and delayed calls.</summary>
public sealed class Owner : Behaviour;

public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (distance {Vector3.Distance(expected, actual)})");
    }

    /// <summary>Same rotation (either sign of the quaternion) within the given angle in degrees.</summary>
    public static void Same(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        // |a − b| = 2·sin(θ/4) stays precise for small angles, unlike acos of the dot product
        Quaternion a = Quaternion.Normalize(expected), b = Quaternion.Normalize(actual);
        float chord = MathF.Min((a - b).Length(), (a + b).Length());
        float angle = 4f * MathF.Asin(MathF.Min(1f, chord / 2f)) * 180f / MathF.PI;
        if (angle > degrees) Assert.Fail($"rotations differ by {angle}°: expected {expected}, got {actual}");
    }

    public static void Angle(float expected, float actual, float tolerance = 1e-3f)
    {
        float d = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        if (d > tolerance) Assert.Fail($"expected angle {expected}, got {actual}");
    }
}
