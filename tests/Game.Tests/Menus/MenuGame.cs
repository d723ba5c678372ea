using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>The main menu headless: the run's consent flow done or not, an ad service that records, the clock held.</summary>
public static class MenuGame
{
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The clock the reward timers read, moved by the tests.</summary>
    public static DateTime Clock = Noon;

    public static TestGame Start(bool consentDoneThisRun = true, Action<KeyValueStore>? store = null, FakeAdService? ads = null, string scene = "MainMenu", bool dev = false)
    {
        UserConsentManager.IS_USER_CONSENT_SHOWN = consentDoneThisRun;
        MenuServices.RequestedReward = 0;
        Clock = Noon;
        DeviceClock.Override = () => Clock;
        // the store is filled before the scene is built: an empty scene first, then the menu
        var game = TestGame.Start("Blank", new GameOptions { Dev = dev }, r => r.Register("Blank", _ => { }));
        AdService.Current = ads;
        store?.Invoke(game.Store);
        // the run's service components, as the first scene makes them
        ServiceObjects.Build();
        SceneManager.LoadScene(scene);
        game.Step(3);
        return game;
    }

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static GameObject Object(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("no active " + path);

    public static bool Showing(string path) => GameObject.Find(path) is { } go && go.activeInHierarchy;

    /// <summary>Keys the player presses one after another (a frame down, a frame up).</summary>
    public static void Keys(this TestGame game, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            game.Input.Press(k);
            game.Step();
            game.Input.Release(k);
            game.Step();
        }
    }

    public static void Pad(this TestGame game, params GamepadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            game.Input.SetGamepadButton(b, true);
            game.Step();
            game.Input.SetGamepadButton(b, false);
            game.Step();
        }
    }
}
