using System.Text.Json;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The settings live in the progress store as one JSON text, so they are saved atomically with it. A text
/// that cannot be read gives the defaults and one log line.
/// </summary>
public static class SettingsStore
{
    public static GameSettings Load()
    {
        var store = KeyValueStore.Current;
        string text = store.GetString(ProgressKeys.Settings, "");
        if (text.Length == 0) return Fresh();
        try
        {
            var s = JsonSerializer.Deserialize(text, SettingsJson.Default.GameSettings) ?? throw new JsonException("empty");
            s.Sanitize();
            return s;
        }
        catch (JsonException e)
        {
            Log.Warning("Settings: the stored settings cannot be read (" + e.Message + "); using the defaults");
            return Fresh();
        }
    }

    public static void Save(GameSettings settings)
    {
        var store = KeyValueStore.Current;
        store.SetString(ProgressKeys.Settings, JsonSerializer.Serialize(settings, SettingsJson.Default.GameSettings));
        store.Save();
    }

    private static GameSettings Fresh()
    {
        var s = new GameSettings();
        s.Sanitize();
        return s;
    }

    /// <summary>At start-up: the stored settings into effect; the window keeps the command line's size unless the player chose one.</summary>
    public static GameSettings ApplyStored()
    {
        var s = Load();
        ApplySoundAndControls(s);
        if (KeyValueStore.Current.HasKey(ProgressKeys.Settings)) ApplyWindowAndTouch(s);
        return s;
    }

    /// <summary>Told whenever the player's settings are put into effect (the screens that show them follow).</summary>
    public static event Action<GameSettings>? Applied;

    /// <summary>Puts the settings into effect: sound, window, controls.</summary>
    public static void Apply(GameSettings s)
    {
        ApplySoundAndControls(s);
        ApplyWindowAndTouch(s);
        Applied?.Invoke(s);
    }

    private static void ApplyWindowAndTouch(GameSettings s)
    {
        GameOptions.Current = GameOptions.Current with { Touch = s.touchControls };
        Screen.RequestMode(s.width, s.height, s.fullScreen, s.vSync);
    }

    private static void ApplySoundAndControls(GameSettings s)
    {
        // master scales both buses: the music player plays on the music bus, every other sound on effects. The
        // runtime's mixer is made now if no sound has asked for it yet, so the levels are set for the first one.
        var mixer = Runtime.Current?.GetSystem<AudioSystem>().Mixer ?? AudioMixer.Current;
        mixer.masterVolume = s.masterVolume;
        mixer.SetBusVolume(AudioBus.Music, s.musicVolume);
        mixer.SetBusVolume(AudioBus.Effects, s.effectsVolume);
        InputBindings.Apply(s.bindings, InputSystem.Current);
    }
}
