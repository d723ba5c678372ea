namespace MotoPursuit.Platform;

/// <summary>
/// Analog controls of a gamepad. Sticks read −1 … 1 with right and up positive; triggers read 0 … 1.
/// Backends convert from their device's convention.
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons by position, so layouts of different makers map alike (South is A on one, cross on another).</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
}
