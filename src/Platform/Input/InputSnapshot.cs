using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// What the devices report for one frame: held keys and buttons, pointer, wheel, touch points, gamepad and
/// axis overrides. Backends fill it in <see cref="IInputBackend.Poll"/>; the input system keeps two and swaps
/// them each frame, so filling it does not allocate once warmed up.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Mouse buttons tracked: 0 left, 1 right, 2 middle.</summary>
    public const int MouseButtonCount = 3;

    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;
    internal static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] pressedKeys = new bool[KeyCount];
    private readonly bool[] mouseButtons = new bool[MouseButtonCount];
    private readonly float[] padAxes = new float[PadAxisCount];
    private readonly bool[] padButtons = new bool[PadButtonCount];
    private readonly List<(int Id, Vector2 Position)> touches = new();
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);

    /// <summary>Pointer position in pixels, origin at the top-left corner of the window, y down.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement during this frame: y positive away from the user, x positive right.</summary>
    public Vector2 Scroll { get; set; }

    public bool GamepadConnected { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        if (key != KeyCode.None && (uint)key < (uint)KeyCount) keys[(int)key] = held;
    }

    /// <summary>
    /// Reports that <paramref name="key"/> went down since the last poll, whether or not it is still held: a tap
    /// shorter than a frame (common at low frame rates) still counts as a press.
    /// </summary>
    public void AddKeyPress(KeyCode key)
    {
        if (key != KeyCode.None && (uint)key < (uint)KeyCount) pressedKeys[(int)key] = true;
    }

    /// <summary>Buttons other than 0 … 2 are ignored.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount) mouseButtons[button] = held;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)PadAxisCount) padAxes[(int)axis] = float.IsFinite(value) ? value : 0f;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button < (uint)PadButtonCount) padButtons[(int)button] = held;
    }

    /// <summary>Reports a finger on the screen. A second point with the same id in one frame is ignored.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        foreach (var t in touches)
            if (t.Id == fingerId) return;
        touches.Add((fingerId, position));
    }

    /// <summary>Dictates the value of a named axis for this frame (an autopilot steering through the axes).</summary>
    public void SetAxisOverride(string axisName, float value) => axisOverrides[axisName] = value;

    internal bool Key(KeyCode key) => key != KeyCode.None && (uint)key < (uint)KeyCount && keys[(int)key];
    internal bool KeyPressed(KeyCode key) => key != KeyCode.None && (uint)key < (uint)KeyCount && pressedKeys[(int)key];
    internal bool MouseButton(int button) => (uint)button < MouseButtonCount && mouseButtons[button];
    internal float PadAxis(GamepadAxis axis) => GamepadConnected && (uint)axis < (uint)PadAxisCount ? padAxes[(int)axis] : 0f;
    internal bool PadButton(GamepadButton button) => GamepadConnected && (uint)button < (uint)PadButtonCount && padButtons[(int)button];
    internal IReadOnlyList<(int Id, Vector2 Position)> Touches => touches;
    internal bool TryGetAxisOverride(string axisName, out float value) => axisOverrides.TryGetValue(axisName, out value);

    internal bool AnyHeld()
    {
        foreach (bool k in keys) if (k) return true;
        foreach (bool b in mouseButtons) if (b) return true;
        if (GamepadConnected) foreach (bool b in padButtons) if (b) return true;
        return false;
    }

    /// <summary>True when something is held here that was not held in <paramref name="previous"/>.</summary>
    internal bool AnyPressedSince(InputSnapshot previous)
    {
        for (int i = 0; i < keys.Length; i++) if ((keys[i] && !previous.keys[i]) || pressedKeys[i]) return true;
        for (int i = 0; i < mouseButtons.Length; i++) if (mouseButtons[i] && !previous.mouseButtons[i]) return true;
        for (int i = 0; i < padButtons.Length; i++)
            if (PadButton((GamepadButton)i) && !previous.PadButton((GamepadButton)i)) return true;
        return false;
    }

    internal void Clear()
    {
        Array.Clear(keys);
        Array.Clear(pressedKeys);
        Array.Clear(mouseButtons);
        Array.Clear(padAxes);
        Array.Clear(padButtons);
        touches.Clear();
        axisOverrides.Clear();
        MousePosition = Vector2.Zero;
        Scroll = Vector2.Zero;
        GamepadConnected = false;
    }
}
