using System.Reflection;
using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests;

/// <summary>
/// A headless game for tests: the game's scenes (plus any extra test scenes), an in-memory store, fresh
/// process-wide game state, exceptions in callbacks rethrown.
/// </summary>
public sealed class TestGame : IDisposable
{
    private static Dictionary<FieldInfo, object?>? initialStatics;

    public HeadlessHost Host { get; }
    public KeyValueStore Store { get; }
    public Runtime Runtime => Host.Runtime;
    public ScriptedInput Input => Host.Input;

    private TestGame(SceneRegistry registry, GameOptions? options)
    {
        ResetGameStatics();
        GameConstants.Reset(); // also clears the bike-stop switch a finished ride leaves set
        GameOptions.Current = options ?? new GameOptions();
        Store = KeyValueStore.InMemory();
        KeyValueStore.Current = Store;
        SaveFile.Current = SaveFile.InMemory();
        AdService.Current = null;
        Log.ToConsole = false;
        Host = new HeadlessHost(registry, 1f / 60f);
        Host.Runtime.RethrowExceptions = true;
    }

    /// <summary>Starts a game scene; <paramref name="extra"/> may add test scenes to the registry first.</summary>
    public static TestGame Start(string scene, GameOptions? options = null, Action<SceneRegistry>? extra = null)
    {
        var registry = GameScenes.CreateRegistry();
        extra?.Invoke(registry);
        var game = new TestGame(registry, options);
        game.Host.Start(scene);
        return game;
    }

    /// <summary>Starts a one-off scene built by <paramref name="build"/> (registered as "Test" after the game's scenes).</summary>
    public static TestGame StartWith(Action<Scene> build, GameOptions? options = null, Action<SceneRegistry>? extra = null)
        => Start("Test", options, r => { extra?.Invoke(r); r.Register("Test", build); });

    /// <summary>Pointer input on the game's screens, as a player's mouse or finger gives it.</summary>
    public UiTestDriver Ui => ui ??= new UiTestDriver(Host);
    private UiTestDriver? ui;

    /// <summary>Clicks the object at the path with the mouse (three frames: move, press, release).</summary>
    public void Click(string objectPath) => Ui.Click(objectPath);

    public void RunFor(float seconds) => Host.RunFor(seconds);
    public void Step(int frames = 1) => Host.Step(frames);
    public bool RunUntil(Func<bool> condition, float timeoutSeconds) => Host.RunUntil(condition, timeoutSeconds);

    /// <summary>Holds a key for the given time, then releases it.</summary>
    public void Hold(KeyCode key, float seconds)
    {
        Input.Press(key);
        RunFor(seconds);
        Input.Release(key);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        KeyValueStore.Current = KeyValueStore.InMemory();
    }

    /// <summary>Game statics keep their values for the whole process; each test starts from the initial ones.</summary>
    /// <summary>
    /// The state as the process starts, taken when the test assembly loads: tests that drive components or a
    /// window without a TestGame run first in some orders and would otherwise hand their leftovers on as "initial".
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void SnapshotGameStatics()
        => initialStatics ??= typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly).ToDictionary(f => f, f => Copy(f.GetValue(null)));

    private static void ResetGameStatics()
    {
        SnapshotGameStatics();
        foreach (var (f, v) in initialStatics!) f.SetValue(null, Copy(v));
        foreach (var t in typeof(GameConstants).Assembly.GetTypes())
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                if ((f.Name is "instance" or "Instance") && !f.IsInitOnly && !f.FieldType.IsValueType) f.SetValue(null, null);
    }

    private static object? Copy(object? v) => v is Array a ? a.Clone() : v;
}
