using System.Text.Json.Serialization;

namespace MotoPursuit.Game;

/// <summary>The player's settings: sound levels, the window, and the controls.</summary>
public sealed class GameSettings
{
    public float masterVolume = 1f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 1f;
    public bool fullScreen;
    public int width = 1280;
    public int height = 720;
    public bool vSync = true;
    public bool touchControls;
    /// <summary>Per action: the keys and the pad button bound to it.</summary>
    public List<ActionBinding> bindings = InputBindings.Defaults();

    public static readonly (int w, int h)[] Resolutions = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Values a hand-edited or damaged file may hold are brought back into range.</summary>
    public void Sanitize()
    {
        masterVolume = Clamp01(masterVolume);
        musicVolume = Clamp01(musicVolume);
        effectsVolume = Clamp01(effectsVolume);
        width = Math.Clamp(width, 640, 7680);
        height = Math.Clamp(height, 360, 4320);
        bindings = InputBindings.Complete(bindings);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>One action's controls.</summary>
public sealed class ActionBinding
{
    public string action = "";
    public List<Platform.KeyCode> keys = new();
    public Platform.GamepadButton? pad;
}

[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, WriteIndented = false)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
