using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The settings screen: sound levels, window and vsync, touch controls, the ghost, and the controls table whose buttons
/// listen for the next key or pad button. Every change is put into effect and saved at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public GameSettings settings = new();
    public Slider? master, music, effects;
    public Text? masterValue, musicValue, effectsValue;
    public Toggle? fullScreen, vSync, touch, ghost;
    public Text? resolution;
    public Text? message;
    /// <summary>Per action: the key button's label and the pad button's label.</summary>
    public Dictionary<string, (Text key, Text pad)> rows = new();
    public GameObject[] pages = [];
    /// <summary>The page buttons, tinted to show the open page.</summary>
    public Image[] tabs = [];
    public Color tabOn = Color.white, tabOff = Color.white;

    /// <summary>The action whose key or pad button is being listened for, if any.</summary>
    public string? listeningAction;
    public bool listeningPad;

    private bool refreshing;
    private int listenFrame = -1;

    /// <summary>
    /// Last frame on which a settings screen listened for a control; the menus leave that frame's keys to it. Frames
    /// count from each start of the game, so a frame kept from an earlier input system (an earlier run) counts for nothing.
    /// </summary>
    public static int lastListeningFrame
    {
        get => ReferenceEquals(listenedOn, InputSystem.Current) ? listenedFrame : -10;
        private set
        {
            listenedFrame = value;
            listenedOn = InputSystem.Current;
        }
    }

    private static int listenedFrame = -10;
    private static InputSystem? listenedOn;
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private static readonly GamepadButton[] AllPad = Enum.GetValues<GamepadButton>();

    /// <summary>Told when the screen closes, whoever closed it (its button, back, the pause control).</summary>
    public Action? closed;

    protected override void OnDisable()
    {
        listeningAction = null;
        closed?.Invoke();
    }

    protected override void OnEnable()
    {
        settings = SettingsStore.Load();
        listeningAction = null;
        Refresh();
    }

    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == index);
        for (int i = 0; i < tabs.Length; i++) tabs[i].color = i == index ? tabOn : tabOff;
        listeningAction = null;
        Refresh();
    }

    public void Refresh()
    {
        refreshing = true;
        master?.SetValueWithoutNotify(settings.masterVolume);
        music?.SetValueWithoutNotify(settings.musicVolume);
        effects?.SetValueWithoutNotify(settings.effectsVolume);
        if (masterValue.Alive()) masterValue.text = Percent(settings.masterVolume);
        if (musicValue.Alive()) musicValue.text = Percent(settings.musicVolume);
        if (effectsValue.Alive()) effectsValue.text = Percent(settings.effectsVolume);
        fullScreen?.SetIsOnWithoutNotify(settings.fullScreen);
        vSync?.SetIsOnWithoutNotify(settings.vSync);
        touch?.SetIsOnWithoutNotify(settings.touchControls);
        ghost?.SetIsOnWithoutNotify(GhostSettings.Enabled);
        if (resolution.Alive()) resolution.text = settings.width + " × " + settings.height;
        foreach (var b in settings.bindings)
        {
            if (!rows.TryGetValue(b.action, out var row)) continue;
            bool listenKey = listeningAction == b.action && !listeningPad, listenPad = listeningAction == b.action && listeningPad;
            row.key.text = listenKey ? "press a key…" : b.keys.Count == 0 ? "—" : string.Join(" / ", b.keys.Take(2).Select(KeyName));
            row.pad.text = listenPad ? "press a button…" : b.pad is { } p ? PadName(p) : "—";
        }
        refreshing = false;
    }

    private static string Percent(float v) => (int)MathF.Round(v * 100f) + "%";

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→", KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓",
        KeyCode.LeftShift => "L-Shift", KeyCode.RightShift => "R-Shift", KeyCode.Escape => "Esc", KeyCode.Return => "Enter",
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A", GamepadButton.East => "B", GamepadButton.West => "X", GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB", GamepadButton.LeftTrigger => "LT", GamepadButton.RightTrigger => "RT",
        GamepadButton.DpadUp => "D-pad ↑", GamepadButton.DpadDown => "D-pad ↓", GamepadButton.DpadLeft => "D-pad ←", GamepadButton.DpadRight => "D-pad →",
        _ => b.ToString(),
    };

    public void SetMaster(float v) { if (!refreshing) { settings.masterVolume = v; Changed(); } }
    public void SetMusic(float v) { if (!refreshing) { settings.musicVolume = v; Changed(); } }
    public void SetEffects(float v) { if (!refreshing) { settings.effectsVolume = v; Changed(); } }
    public void SetFullScreen(bool on) { if (!refreshing) { settings.fullScreen = on; Changed(); } }
    public void SetVSync(bool on) { if (!refreshing) { settings.vSync = on; Changed(); } }
    public void SetTouch(bool on) { if (!refreshing) { settings.touchControls = on; Changed(); } }

    /// <summary>The best ride's ghost on or off; it keeps its own store key, which the ghost reads.</summary>
    public void SetGhost(bool on)
    {
        if (refreshing) return;
        GhostSettings.Enabled = on;
        Say(on ? "The ghost of your best ride will ride along" : "No ghost from now on");
        Refresh();
    }

    /// <summary>Steps through the offered window sizes.</summary>
    public void StepResolution(int dir)
    {
        var list = GameSettings.Resolutions;
        int i = Array.FindIndex(list, r => r.w == settings.width && r.h == settings.height);
        i = i < 0 ? 0 : ((i + dir) % list.Length + list.Length) % list.Length;
        (settings.width, settings.height) = list[i];
        Changed();
    }

    public void Listen(string action, bool pad)
    {
        listeningAction = action;
        listeningPad = pad;
        listenFrame = lastListeningFrame = Time.frameCount;
        if (pad) EnsurePadAxes();
        Say(pad ? "Press a pad button for " + action + " (Esc cancels)" : "Press a key for " + action + " (Esc cancels)");
        Refresh();
    }

    /// <summary>Binds a key to the action listened for; a key another action uses is refused.</summary>
    public bool BindKey(KeyCode key)
    {
        if (listeningAction is not { } action) return false;
        listeningAction = null;
        bool ok = InputBindings.TryBindKey(settings.bindings, action, key, out var conflict);
        Say(ok ? action + ": " + KeyName(key) : KeyName(key) + " is already used by " + conflict + "; choose another key");
        if (ok) Changed();
        else Refresh();
        return ok;
    }

    public bool BindPad(GamepadButton button)
    {
        if (listeningAction is not { } action) return false;
        listeningAction = null;
        bool ok = InputBindings.TryBindPad(settings.bindings, action, button, out var conflict);
        Say(ok ? action + ": " + PadName(button) : PadName(button) + " is already used by " + conflict + "; choose another button");
        if (ok) Changed();
        else Refresh();
        return ok;
    }

    public void ResetControls()
    {
        settings.bindings = InputBindings.Defaults();
        Say("Controls back to their defaults");
        Changed();
    }

    protected override void Update()
    {
        if (listeningAction is null) return;
        lastListeningFrame = Time.frameCount;
        // the press that opened the listening (Enter, a click) is not taken as the new control
        if (Time.frameCount == listenFrame) return;
        if (Input.GetKeyUp(KeyCode.Escape) || (listeningPad && Input.GetButtonUp(MenuInput.Back)))
        {
            listeningAction = null;
            Say("");
            Refresh();
            return;
        }
        if (!listeningPad)
        {
            foreach (var k in AllKeys)
                if (k != KeyCode.Escape && Input.GetKeyDown(k)) { BindKey(k); return; }
        }
        else
        {
            foreach (var b in AllPad)
                if (Input.GetButtonDown(PadAxisName(b))) { BindPad(b); return; }
        }
    }

    private static string PadAxisName(GamepadButton b) => "Pad " + b;

    private static InputSystem? padAxesOn;

    private static void EnsurePadAxes()
    {
        if (ReferenceEquals(padAxesOn, InputSystem.Current)) return;
        padAxesOn = InputSystem.Current;
        foreach (var b in AllPad)
            InputSystem.Current.DefineAxis(new InputAxis(PadAxisName(b)) { PositivePadButtons = [b], Sensitivity = 1000f, Gravity = 1000f });
    }

    private void Say(string text)
    {
        if (message.Alive()) message.text = text;
    }

    private void Changed()
    {
        SettingsStore.Apply(settings);
        SettingsStore.Save(settings);
        Refresh();
    }
}
