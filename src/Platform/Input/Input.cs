using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// What the player is pressing, as the game reads it: named axes and buttons, keys, pointer and touches of
/// <see cref="InputSystem.Current"/>. Values hold still for the whole frame.
/// <para>Screen positions (<see cref="mousePosition"/>, touch positions) are pixels from the window's top-left
/// corner, y down. The axes "Vertical", "Mouse Y" and the scroll wheel read positive upwards.</para>
/// <para>Axes: "Horizontal", "Vertical", "Jump", "Fire1", "Mouse X", "Mouse Y", "Mouse ScrollWheel"; any axis
/// is also a button. An unknown name logs one warning and reads 0 / false.</para>
/// </summary>
public static class Input
{
    private static InputSystem S => InputSystem.Current;

    /// <summary>Smoothed value, −1 … 1 for keys and sticks.</summary>
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    /// <summary>−1, 0 or 1 for keys (no smoothing), the stick's value for pads.</summary>
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);

    public static bool GetButton(string buttonName) => S.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => S.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => S.GetButtonUp(buttonName);

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    /// <summary>Pointer position in pixels from the top-left corner (y down); z is always 0.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    /// <summary>Wheel movement this frame; y positive away from the user.</summary>
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;

    public static bool touchSupported => S.TouchSupported;
    public static int touchCount => S.TouchCount;
    /// <summary>The touch at <paramref name="index"/> (0 … touchCount − 1) of this frame.</summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
}
