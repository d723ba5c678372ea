namespace MotoPursuit.Platform;

/// <summary>Pointer motion an axis can follow.</summary>
public enum MouseAxis { None, X, Y, ScrollWheel }

/// <summary>
/// One named virtual axis: digital sources (keys, mouse buttons, pad buttons) smoothed towards −1/0/1, an analog
/// stick used as it is, and optionally the pointer's motion. The axis reads the source of largest magnitude.
/// Every axis is also a button: held while any of its digital sources is held.
/// </summary>
public sealed record InputAxis(string Name)
{
    /// <summary>Engine defaults for keyboard axes; the game's steering feel is tuned for them.</summary>
    public const float DefaultSensitivity = 3f, DefaultGravity = 3f, DefaultDeadZone = 0.001f;

    /// <summary>Sticks rest a little off centre on most pads; below this they read 0.</summary>
    public const float DefaultPadDeadZone = 0.19f;

    /// <summary>Pointer axes scale pixel motion by this, the engine default.</summary>
    public const float DefaultMouseSensitivity = 0.1f;

    public KeyCode[] PositiveKeys { get; init; } = [];
    public KeyCode[] NegativeKeys { get; init; } = [];
    /// <summary>Mouse buttons (0 left, 1 right, 2 middle) that push the axis positive.</summary>
    public int[] MouseButtons { get; init; } = [];
    public GamepadButton[] PositivePadButtons { get; init; } = [];
    public GamepadButton[] NegativePadButtons { get; init; } = [];

    /// <summary>Stick or trigger read directly (after <see cref="PadDeadZone"/>), or none.</summary>
    public GamepadAxis? PadAxis { get; init; }
    public MouseAxis Mouse { get; init; } = MouseAxis.None;

    /// <summary>Units per second the value moves towards a held direction; for pointer axes, the scale of the motion.</summary>
    public float Sensitivity { get; init; } = DefaultSensitivity;
    /// <summary>Units per second the value falls back to 0 when nothing is held.</summary>
    public float Gravity { get; init; } = DefaultGravity;
    /// <summary>Pressing the opposite direction jumps to 0 first instead of sliding through it.</summary>
    public bool Snap { get; init; } = true;
    /// <summary>Smoothed values of smaller magnitude read 0.</summary>
    public float DeadZone { get; init; } = DefaultDeadZone;
    public float PadDeadZone { get; init; } = DefaultPadDeadZone;

    /// <summary>The axes every game starts with.</summary>
    public static IReadOnlyList<InputAxis> Defaults { get; } =
    [
        new("Horizontal")
        {
            PositiveKeys = [KeyCode.D, KeyCode.RightArrow],
            NegativeKeys = [KeyCode.A, KeyCode.LeftArrow],
            PositivePadButtons = [GamepadButton.DpadRight],
            NegativePadButtons = [GamepadButton.DpadLeft],
            PadAxis = GamepadAxis.LeftX,
        },
        new("Vertical")
        {
            PositiveKeys = [KeyCode.W, KeyCode.UpArrow],
            NegativeKeys = [KeyCode.S, KeyCode.DownArrow],
            PositivePadButtons = [GamepadButton.DpadUp],
            NegativePadButtons = [GamepadButton.DpadDown],
            PadAxis = GamepadAxis.LeftY,
        },
        // Buttons rise and fall almost at once.
        new("Jump") { PositiveKeys = [KeyCode.Space], PositivePadButtons = [GamepadButton.South], Sensitivity = 1000f, Gravity = 1000f },
        new("Fire1") { PositiveKeys = [KeyCode.LeftControl], MouseButtons = [0], Sensitivity = 1000f, Gravity = 1000f },
        new("Mouse X") { Mouse = MouseAxis.X, Sensitivity = DefaultMouseSensitivity, DeadZone = 0f },
        new("Mouse Y") { Mouse = MouseAxis.Y, Sensitivity = DefaultMouseSensitivity, DeadZone = 0f },
        new("Mouse ScrollWheel") { Mouse = MouseAxis.ScrollWheel, Sensitivity = DefaultMouseSensitivity, DeadZone = 0f },
    ];
}
