/*
 * Copies the current state of raylib's keyboard, mouse, touch points and one gamepad into the
 * InputSnapshot that the caller hands to Poll. Two static tables pair the platform's key and
 * button codes with raylib's, and Poll walks them so that each listed key and button is written on
 * every pass. Keys are read twice, first as held state and then from raylib's queue of presses,
 * which goes through a reverse lookup built from the same key table. The object itself holds no
 * state between polls; the snapshot carries it all.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace MotoPursuit.Platform;

/// <summary>
/// Keyboard, mouse, touch and the first gamepad through raylib. Needs an open window: only the window host creates
/// it, never a headless run.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private const int Pad = 0;

    /// <summary>
    /// Must stay above KeyOf: static fields initialise in textual order, and KeyOf is built from
    /// this array.
    /// </summary>
    internal static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    /// <summary>
    /// Turns a queued raylib key back into a KeyCode. ToDictionary throws on a repeated raylib key,
    /// so each may appear only once in the map, or the type fails to initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> KeyOf = Keys.ToDictionary(m => m.Raylib, m => m.Key);

    /// <summary>
    /// raylib names buttons by position: Trigger1 is the shoulder button and Trigger2 the trigger
    /// below it. The lower triggers are thus reported both as buttons here and as analogue axes in
    /// Poll.
    /// </summary>
    internal static readonly (GamepadButton Button, RlButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1), (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.LeftTrigger, RlButton.LeftTrigger2), (GamepadButton.RightTrigger, RlButton.RightTrigger2),
        (GamepadButton.Back, RlButton.MiddleLeft), (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb), (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    public RaylibInput()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("RaylibInput needs an open raylib window");
    }

    // GLFW on the desktop delivers no touch points (touch screens act as the mouse); any that arrive are still read.
    public bool TouchSupported => false;

    public void Poll(InputSnapshot state)
    {
        // Writes up as well as down, so a release reaches the snapshot too.
        foreach (var (key, raylibKey) in Keys) state.SetKey(key, Raylib.IsKeyDown(raylibKey));
        // raylib queues every press since the last poll; a key already released by now is only seen here
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
            if (KeyOf.TryGetValue((KeyboardKey)raw, out var pressed)) state.AddKeyPress(pressed);

        state.MousePosition = Raylib.GetMousePosition();
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.Scroll = Raylib.GetMouseWheelMoveV();

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++) state.AddTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));

        // Without a pad nothing below is written: the flag, axes and buttons keep what the
        // snapshot held on entry. Input that does not depend on a pad belongs above this line.
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        state.GamepadConnected = true;
        state.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftX));
        state.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftY)); // raylib: down positive
        state.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightX));
        state.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightY));
        // raylib triggers rest at −1 and read 1 fully pressed.
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        // Adding 1 and halving maps −1 to 0, 0 to 0.5 and 1 to 1.
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f);
        foreach (var (button, raylibButton) in PadButtons) state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Pad, raylibButton));
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // The offset relies on both enums listing the letters consecutively: i = 25 gives Z on
        // both sides. The digits and function keys below work alike, ending at 9 and F12.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // These keys share no common order between the two enums, so they are paired one by one. A
        // key missing from the map is neither polled nor taken from the press queue.
        map.AddRange(
        [
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        ]);
        return map.ToArray();
    }
}
