using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The menus' own controls on the input axes: submit (Enter, pad south), back (Esc, pad east) and the
/// navigation directions (arrows, Tab, d-pad, left stick with repeat). The axes are added to the running
/// input system the first time a menu asks, so keyboard and pad are read through the same path as riding.
/// </summary>
public static class MenuInput
{
    public const string Submit = "MenuSubmit", Back = "MenuBack", StickX = "MenuStickX", StickY = "MenuStickY";
    public const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatRate = 0.12f;

    private static InputSystem? definedOn;
    private static (int x, int y) heldStick;
    private static float nextRepeat;
    private static int stickFrame = -1;
    private static (int x, int y) stickStep;
    private static WeakReference<Scene>? backPressedOn;

    private static void Ensure()
    {
        var sys = InputSystem.Current;
        if (ReferenceEquals(sys, definedOn)) return;
        definedOn = sys;
        sys.DefineAxis(new InputAxis(Submit) { PositiveKeys = [KeyCode.Return], PositivePadButtons = [GamepadButton.South], Sensitivity = 1000f, Gravity = 1000f });
        sys.DefineAxis(new InputAxis(Back) { PositiveKeys = [KeyCode.Escape], PositivePadButtons = [GamepadButton.East], Sensitivity = 1000f, Gravity = 1000f });
        sys.DefineAxis(new InputAxis(StickX) { PositivePadButtons = [GamepadButton.DpadRight], NegativePadButtons = [GamepadButton.DpadLeft], PadAxis = GamepadAxis.LeftX, Sensitivity = 1000f, Gravity = 1000f });
        sys.DefineAxis(new InputAxis(StickY) { PositivePadButtons = [GamepadButton.DpadUp], NegativePadButtons = [GamepadButton.DpadDown], PadAxis = GamepadAxis.LeftY, Sensitivity = 1000f, Gravity = 1000f });
    }

    public static bool SubmitPressed()
    {
        Ensure();
        return Input.GetButtonDown(Submit);
    }

    /// <summary>The back control went down this frame (Esc or the pad's east button).</summary>
    public static bool BackPressed()
    {
        Watch();
        return Input.GetButtonDown(Back);
    }

    /// <summary>
    /// The back control was let go this frame (Esc or the pad's east button), having been pressed on this scene:
    /// the release of the press that left the screen before must not back out of whatever the next screen opens on.
    /// </summary>
    public static bool BackReleased()
    {
        Watch();
        return Input.GetButtonUp(Back) && backPressedOn is { } on && on.TryGetTarget(out var scene) && ReferenceEquals(scene, SceneManager.GetActiveScene());
    }

    /// <summary>Notes where the back control went down; the menus call it every frame.</summary>
    public static void Watch()
    {
        Ensure();
        if (Input.GetButtonDown(Back)) backPressedOn = new WeakReference<Scene>(SceneManager.GetActiveScene());
    }

    /// <summary>This frame's navigation step: arrows and d-pad once per press, the stick with repeat; Tab is next, Shift+Tab previous.</summary>
    public static (int x, int y, int tab) Step()
    {
        Ensure();
        int x = 0, y = 0, tab = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) x = -1;
        else if (Input.GetKeyDown(KeyCode.RightArrow)) x = 1;
        if (Input.GetKeyDown(KeyCode.UpArrow)) y = 1;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) y = -1;
        if (Input.GetKeyDown(KeyCode.Tab)) tab = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1;
        var (sx, sy) = StickStep();
        if (x == 0) x = sx;
        if (y == 0) y = sy;
        return (x, y, tab);
    }

    // d-pad buttons come through the stick axes' digital sources as well
    private static (int, int) StickStep()
    {
        if (stickFrame == Time.frameCount) return stickStep;
        stickFrame = Time.frameCount;
        float ax = Input.GetAxisRaw(StickX), ay = Input.GetAxisRaw(StickY);
        var dir = (x: ax > StickThreshold ? 1 : ax < -StickThreshold ? -1 : 0, y: ay > StickThreshold ? 1 : ay < -StickThreshold ? -1 : 0);
        stickStep = (0, 0);
        if (dir == (0, 0)) heldStick = (0, 0);
        else if (dir != heldStick)
        {
            heldStick = dir;
            nextRepeat = Time.unscaledTime + RepeatDelay;
            stickStep = dir;
        }
        else if (Time.unscaledTime >= nextRepeat)
        {
            nextRepeat = Time.unscaledTime + RepeatRate;
            stickStep = dir;
        }
        return stickStep;
    }
}
