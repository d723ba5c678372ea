using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The riding actions and what is bound to them. Bindings feed the input axes the riding code reads
/// ("Horizontal", "Vertical", "Jump") and a named button per action, read through <see cref="PlayerControls"/>; a key or pad button serves one
/// action only, so a binding that would take another action's control is refused.
/// </summary>
public static class InputBindings
{
    public const string SteerLeft = "Steer left", SteerRight = "Steer right", Throttle = "Throttle", Brake = "Brake / reverse",
        HandBrake = "Hand brake", Boost = "Boost", Jump = "Jump", Fire = "Fire", CameraView = "Camera view", PoliceLights = "Police lights", Pause = "Pause";

    public static readonly string[] Actions = [SteerLeft, SteerRight, Throttle, Brake, HandBrake, Boost, Jump, Fire, CameraView, PoliceLights, Pause];

    /// <summary>The named button each action becomes (steering, throttle, brake and hand brake also feed the axes).</summary>
    public static string ButtonName(string action) => "Action " + action;

    public static List<ActionBinding> Defaults() =>
    [
        B(SteerLeft, GamepadButton.DpadLeft, KeyCode.A, KeyCode.LeftArrow),
        B(SteerRight, GamepadButton.DpadRight, KeyCode.D, KeyCode.RightArrow),
        B(Throttle, GamepadButton.RightTrigger, KeyCode.W, KeyCode.UpArrow),
        B(Brake, GamepadButton.LeftTrigger, KeyCode.S, KeyCode.DownArrow),
        B(HandBrake, GamepadButton.South, KeyCode.Space),
        B(Boost, GamepadButton.RightShoulder, KeyCode.LeftShift),
        B(Jump, GamepadButton.North, KeyCode.J),
        B(Fire, GamepadButton.West, KeyCode.F),
        B(CameraView, GamepadButton.LeftShoulder, KeyCode.C),
        B(PoliceLights, GamepadButton.Back, KeyCode.E),
        B(Pause, GamepadButton.Start, KeyCode.Escape),
    ];

    private static ActionBinding B(string action, GamepadButton pad, params KeyCode[] keys) => new() { action = action, keys = [.. keys], pad = pad };

    /// <summary>Every action once, in order; actions missing from a stored list take their defaults.</summary>
    public static List<ActionBinding> Complete(List<ActionBinding>? stored)
    {
        var defaults = Defaults();
        if (stored is null) return defaults;
        var result = new List<ActionBinding>();
        foreach (var d in defaults)
        {
            var s = stored.FirstOrDefault(b => b is not null && b.action == d.action);
            result.Add(s is null ? d : new ActionBinding { action = d.action, keys = s.keys?.Distinct().ToList() ?? [], pad = s.pad });
        }
        return result;
    }

    /// <summary>The action that already uses <paramref name="key"/>, other than <paramref name="except"/>.</summary>
    public static string? KeyOwner(IReadOnlyList<ActionBinding> bindings, KeyCode key, string except)
        => bindings.FirstOrDefault(b => b.action != except && b.keys.Contains(key))?.action;

    public static string? PadOwner(IReadOnlyList<ActionBinding> bindings, GamepadButton button, string except)
        => bindings.FirstOrDefault(b => b.action != except && b.pad == button)?.action;

    /// <summary>Makes <paramref name="key"/> the action's main key; refused (false, with the owner) when another action has it.</summary>
    public static bool TryBindKey(List<ActionBinding> bindings, string action, KeyCode key, out string? conflict)
    {
        conflict = KeyOwner(bindings, key, action);
        if (conflict is not null) return false;
        var b = bindings.First(x => x.action == action);
        b.keys.Remove(key);
        if (b.keys.Count > 0) b.keys[0] = key;
        else b.keys.Add(key);
        return true;
    }

    public static bool TryBindPad(List<ActionBinding> bindings, string action, GamepadButton button, out string? conflict)
    {
        conflict = PadOwner(bindings, button, action);
        if (conflict is not null) return false;
        bindings.First(x => x.action == action).pad = button;
        return true;
    }

    /// <summary>The short name of an action's main key, as the on-screen buttons and the help show it ("—" when unbound).</summary>
    public static string KeyHint(IReadOnlyList<ActionBinding> bindings, string action)
    {
        var keys = bindings.First(b => b.action == action).keys;
        if (keys.Count == 0) return "—";
        return keys[0] switch
        {
            KeyCode.LeftShift => "⇧",
            KeyCode.RightShift => "R⇧",
            var k => SettingsPanel.KeyName(k),
        };
    }

    /// <summary>The input system the bindings were last fed into.</summary>
    public static InputSystem? AppliedTo { get; private set; }

    /// <summary>Feeds the bindings into the input axes of <paramref name="input"/>.</summary>
    public static void Apply(IReadOnlyList<ActionBinding> bindings, InputSystem input)
    {
        AppliedTo = input;
        ActionBinding Of(string a) => bindings.First(b => b.action == a);
        GamepadButton[] Pad(string a) => Of(a).pad is { } p ? [p] : [];
        var horizontal = input.Axes.First(a => a.Name == "Horizontal");
        input.DefineAxis(horizontal with
        {
            PositiveKeys = [.. Of(SteerRight).keys], NegativeKeys = [.. Of(SteerLeft).keys],
            PositivePadButtons = Pad(SteerRight), NegativePadButtons = Pad(SteerLeft),
        });
        var vertical = input.Axes.First(a => a.Name == "Vertical");
        input.DefineAxis(vertical with
        {
            PositiveKeys = [.. Of(Throttle).keys], NegativeKeys = [.. Of(Brake).keys],
            PositivePadButtons = Pad(Throttle), NegativePadButtons = Pad(Brake),
        });
        var jump = input.Axes.First(a => a.Name == "Jump");
        input.DefineAxis(jump with { PositiveKeys = [.. Of(HandBrake).keys], PositivePadButtons = Pad(HandBrake) });
        // every action is also a button of its own, so any of them can be asked for by name
        foreach (var b in bindings)
        {
            input.DefineAxis(new InputAxis(ButtonName(b.action)) { PositiveKeys = [.. b.keys], PositivePadButtons = b.pad is { } p ? [p] : [], Sensitivity = 1000f, Gravity = 1000f });
        }
    }
}
