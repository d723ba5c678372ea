using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Input driven by code: tests, tools and the autopilot. State changes take effect at the next
/// <see cref="InputSystem.BeginFrame"/>, as a person's would. Axis overrides replace the computed value of an axis
/// exactly, so code can steer proportionally through the same <c>Input.GetAxis</c> a player uses.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly HashSet<KeyCode> taps = new();
    private readonly bool[] mouseButtons = new bool[InputSnapshot.MouseButtonCount];
    private readonly Dictionary<GamepadAxis, float> padAxes = new();
    private readonly HashSet<GamepadButton> padButtons = new();
    private readonly List<(int Id, Vector2 Position)> touches = new();
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    private Vector2 pendingScroll;

    public bool TouchSupported { get; set; } = true;
    public Vector2 MousePosition { get; private set; }
    /// <summary>Set by any gamepad call; clear it to unplug the pad.</summary>
    public bool GamepadConnected { get; set; }

    public void Press(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);
    public void SetKey(KeyCode key, bool held)
    {
        if (held) Press(key);
        else Release(key);
    }
    public bool IsHeld(KeyCode key) => keys.Contains(key);

    /// <summary>Presses and releases <paramref name="key"/> before the next frame, as a tap shorter than a frame.</summary>
    public void Tap(KeyCode key) => taps.Add(key);

    /// <summary>Releases every key and button and centres the sticks; pointer, touches and overrides stay.</summary>
    public void ReleaseAll()
    {
        keys.Clear();
        Array.Clear(mouseButtons);
        padButtons.Clear();
        padAxes.Clear();
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    /// <summary>Buttons other than 0 (left), 1 (right), 2 (middle) are ignored.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < (uint)mouseButtons.Length) mouseButtons[button] = held;
    }

    /// <summary>Wheel movement reported on the next frame only, as a wheel's notch would be.</summary>
    public void SetScroll(Vector2 delta) => pendingScroll = delta;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        GamepadConnected = true;
        padAxes[axis] = value;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        GamepadConnected = true;
        if (held) padButtons.Add(button);
        else padButtons.Remove(button);
    }

    /// <summary>Puts a finger down. It must be seen by at least one frame before it ends to count.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (IndexOf(fingerId) >= 0) throw new InvalidOperationException($"Finger {fingerId} is already touching");
        touches.Add((fingerId, position));
    }

    public bool IsTouching(int fingerId) => IndexOf(fingerId) >= 0;

    public void MoveTouch(int fingerId, Vector2 position) => touches[Existing(fingerId)] = (fingerId, position);

    public void EndTouch(int fingerId) => touches.RemoveAt(Existing(fingerId));

    /// <summary>From the next frame on, <paramref name="axisName"/> reads exactly <paramref name="value"/>.</summary>
    public void SetAxis(string axisName, float value) => axisOverrides[axisName] = value;
    public void ClearAxis(string axisName) => axisOverrides.Remove(axisName);

    void IInputBackend.Poll(InputSnapshot state)
    {
        foreach (var k in keys) state.SetKey(k, true);
        foreach (var k in taps) state.AddKeyPress(k);
        taps.Clear();
        for (int i = 0; i < mouseButtons.Length; i++) state.SetMouseButton(i, mouseButtons[i]);
        state.MousePosition = MousePosition;
        state.Scroll = pendingScroll;
        pendingScroll = Vector2.Zero;
        state.GamepadConnected = GamepadConnected;
        foreach (var (axis, value) in padAxes) state.SetGamepadAxis(axis, value);
        foreach (var b in padButtons) state.SetGamepadButton(b, true);
        foreach (var (id, position) in touches) state.AddTouch(id, position);
        foreach (var (name, value) in axisOverrides) state.SetAxisOverride(name, value);
    }

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].Id == fingerId) return i;
        return -1;
    }

    private int Existing(int fingerId)
    {
        int i = IndexOf(fingerId);
        return i >= 0 ? i : throw new InvalidOperationException($"Finger {fingerId} is not touching");
    }
}
