using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The one place riding code asks whether an action's control is pressed: each action is a named button fed
/// by the player's bindings, so a rebound key or pad button works wherever the action is read. A scene reached
/// without the splash (a test, a tool) gets the stored bindings on the first question.
/// </summary>
public static class PlayerControls
{
    // the button names are made once: these are asked every frame and must not allocate
    private static readonly Dictionary<string, string> Buttons = InputBindings.Actions.ToDictionary(a => a, InputBindings.ButtonName, StringComparer.Ordinal);

    public static bool Held(string action) => Ready() && Input.GetButton(Buttons[action]);
    public static bool Down(string action) => Ready() && Input.GetButtonDown(Buttons[action]);
    public static bool Up(string action) => Ready() && Input.GetButtonUp(Buttons[action]);

    private static bool Ready()
    {
        if (!ReferenceEquals(InputBindings.AppliedTo, InputSystem.Current)) InputBindings.Apply(SettingsStore.Load().bindings, InputSystem.Current);
        return true;
    }
}
