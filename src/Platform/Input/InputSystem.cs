using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// The input state of one runtime. The frame loop calls <see cref="BeginFrame"/> first thing every frame; it polls
/// the backend once and computes this frame's edges, smoothed axes, pointer motion and touch phases, so every
/// query during the frame sees the same values. Without a backend nothing is ever pressed.
/// </summary>
public sealed class InputSystem
{
    private static InputSystem current = new();

    /// <summary>The system the <see cref="Input"/> facade reads. Assigning null installs an empty system.</summary>
    public static InputSystem Current
    {
        get => current;
        set => current = value ?? new InputSystem();
    }

    private IInputBackend? backend;
    private bool backendChanged;
    private InputSnapshot now = new(), before = new();
    private bool hasPointer;
    private Vector2 mouseDelta;
    private readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    private readonly List<AxisState> axisOrder = new();
    private List<Touch> touches = new(), previousTouches = new();
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);

    public InputSystem(IInputBackend? backend = null)
    {
        this.backend = backend;
        foreach (var axis in InputAxis.Defaults) DefineAxis(axis);
    }

    /// <summary>Where device state comes from. Changing it cancels the touches in progress on the next frame.</summary>
    public IInputBackend? Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(backend, value)) return;
            backend = value;
            backendChanged = true;
        }
    }

    /// <summary>The defined axes, in definition order.</summary>
    public IEnumerable<InputAxis> Axes => axisOrder.Select(s => s.Axis);

    /// <summary>Adds an axis, or replaces the one of the same name (its smoothed value starts again from 0).</summary>
    public void DefineAxis(InputAxis axis)
    {
        var state = new AxisState(axis);
        if (axes.TryGetValue(axis.Name, out var old)) axisOrder[axisOrder.IndexOf(old)] = state;
        else axisOrder.Add(state);
        axes[axis.Name] = state;
    }

    public void BeginFrame(float unscaledDeltaTime)
    {
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        bool changed = backendChanged;
        backendChanged = false;

        (before, now) = (now, before);
        now.Clear();
        backend?.Poll(now);

        // Motion is only meaningful between two readings of the same pointer.
        mouseDelta = hasPointer && !changed ? now.MousePosition - before.MousePosition : Vector2.Zero;
        hasPointer = backend != null;

        UpdateTouches(cancelAll: changed);
        foreach (var state in axisOrder) UpdateAxis(state, dt);
    }

    public float GetAxis(string axisName)
    {
        if (now.TryGetAxisOverride(axisName, out float value)) return value;
        return Find(axisName)?.Value ?? 0f;
    }

    public float GetAxisRaw(string axisName)
    {
        if (now.TryGetAxisOverride(axisName, out float value)) return value;
        return Find(axisName)?.Raw ?? 0f;
    }

    public bool GetButton(string buttonName) => Find(buttonName)?.Held ?? false;
    // A key tapped within one frame (pressed and released between two polls) is down and up in that frame.
    public bool GetButtonDown(string buttonName) => Find(buttonName) is { } s && ((s.Held && !s.WasHeld) || s.Tapped);
    public bool GetButtonUp(string buttonName) => Find(buttonName) is { } s && !s.Held && (s.WasHeld || s.Tapped);

    public bool GetKey(KeyCode key) => now.Key(key);
    public bool GetKeyDown(KeyCode key) => (now.Key(key) && !before.Key(key)) || now.KeyPressed(key);
    public bool GetKeyUp(KeyCode key) => !now.Key(key) && (before.Key(key) || now.KeyPressed(key));

    /// <summary>Any key, mouse button or pad button held.</summary>
    public bool AnyKey => now.AnyHeld();
    /// <summary>Any key, mouse button or pad button went down this frame.</summary>
    public bool AnyKeyDown => now.AnyPressedSince(before);

    public bool GetMouseButton(int button) => now.MouseButton(button);
    public bool GetMouseButtonDown(int button) => now.MouseButton(button) && !before.MouseButton(button);
    public bool GetMouseButtonUp(int button) => !now.MouseButton(button) && before.MouseButton(button);

    /// <summary>Pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition => now.MousePosition;
    /// <summary>Pointer movement since the previous frame in pixels (y down); zero on the first frame of a backend.</summary>
    public Vector2 MouseDelta => mouseDelta;
    public Vector2 MouseScrollDelta => now.Scroll;

    public bool TouchSupported => backend?.TouchSupported ?? false;
    public int TouchCount => touches.Count;

    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, touches.Count);
        return touches[index];
    }

    private AxisState? Find(string name)
    {
        if (axes.TryGetValue(name, out var state)) return state;
        if (warnedNames.Add(name)) Log.Warning($"Input: no axis or button named \"{name}\" is defined; it reads 0");
        return null;
    }

    private void UpdateAxis(AxisState s, float dt)
    {
        var a = s.Axis;
        bool positive = AnyKeyOf(a.PositiveKeys) || AnyPadOf(a.PositivePadButtons) || AnyMouseOf(a.MouseButtons);
        bool negative = AnyKeyOf(a.NegativeKeys) || AnyPadOf(a.NegativePadButtons);
        s.WasHeld = s.Held;
        s.Held = positive || negative;
        s.Tapped = AnyKeyPressedOf(a.PositiveKeys) || AnyKeyPressedOf(a.NegativeKeys);

        // Both directions held cancel out, like none.
        float target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        if (target != 0f)
        {
            if (a.Snap && s.Smoothed != 0f && MathF.Sign(s.Smoothed) != MathF.Sign(target)) s.Smoothed = 0f;
            s.Smoothed = Mathf.MoveTowards(s.Smoothed, target, a.Sensitivity * dt);
        }
        else
        {
            s.Smoothed = Mathf.MoveTowards(s.Smoothed, 0f, a.Gravity * dt);
        }

        float keys = MathF.Abs(s.Smoothed) < a.DeadZone ? 0f : s.Smoothed;
        float pad = 0f;
        if (a.PadAxis is { } padAxis)
        {
            pad = Mathf.Clamp(now.PadAxis(padAxis), -1f, 1f);
            if (MathF.Abs(pad) < a.PadDeadZone) pad = 0f;
        }
        float pointer = a.Mouse switch
        {
            MouseAxis.X => mouseDelta.X * a.Sensitivity,
            MouseAxis.Y => -mouseDelta.Y * a.Sensitivity, // up is positive, screen y grows down
            MouseAxis.ScrollWheel => now.Scroll.Y * a.Sensitivity,
            _ => 0f,
        };
        s.Value = Largest(Largest(keys, pad), pointer);
        s.Raw = Largest(Largest(target, pad), pointer);
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private bool AnyKeyOf(KeyCode[] keys)
    {
        foreach (var k in keys) if (now.Key(k)) return true;
        return false;
    }

    private bool AnyKeyPressedOf(KeyCode[] keys)
    {
        foreach (var k in keys) if (now.KeyPressed(k)) return true;
        return false;
    }

    private bool AnyPadOf(GamepadButton[] buttons)
    {
        foreach (var b in buttons) if (now.PadButton(b)) return true;
        return false;
    }

    private bool AnyMouseOf(int[] buttons)
    {
        foreach (int b in buttons) if (now.MouseButton(b)) return true;
        return false;
    }

    // A finger is Began on its first frame, Moved or Stationary while reported, and reported once more as Ended
    // on the frame after it lifts (Canceled when its backend went away).
    private void UpdateTouches(bool cancelAll)
    {
        (previousTouches, touches) = (touches, previousTouches);
        touches.Clear();
        var points = now.Touches;

        foreach (var old in previousTouches)
        {
            if (old.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            int i = cancelAll ? -1 : IndexOf(points, old.fingerId);
            if (i < 0)
            {
                var phase = cancelAll ? TouchPhase.Canceled : TouchPhase.Ended;
                touches.Add(new Touch(old.fingerId, old.position, Vector2.Zero, phase));
                continue;
            }
            var delta = points[i].Position - old.position;
            touches.Add(new Touch(old.fingerId, points[i].Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }

        foreach (var (id, position) in points)
        {
            if (!cancelAll && ContainsLive(previousTouches, id)) continue;
            touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
    }

    private static int IndexOf(IReadOnlyList<(int Id, Vector2 Position)> points, int id)
    {
        for (int i = 0; i < points.Count; i++) if (points[i].Id == id) return i;
        return -1;
    }

    private static bool ContainsLive(List<Touch> list, int id)
    {
        foreach (var t in list)
            if (t.fingerId == id && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private sealed class AxisState(InputAxis axis)
    {
        public readonly InputAxis Axis = axis;
        public float Smoothed, Value, Raw;
        public bool Held, WasHeld, Tapped;
    }
}
