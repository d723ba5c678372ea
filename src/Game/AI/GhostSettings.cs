using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The ghost of the best ride, shown or not: the settings key "Ghost" (1 on, 0 off; on when unset).</summary>
public static class GhostSettings
{
    public const string Key = "Ghost";

    public static bool Enabled
    {
        get => KeyValueStore.Current.GetInt(Key, 1) != 0;
        set
        {
            KeyValueStore.Current.SetInt(Key, value ? 1 : 0);
            KeyValueStore.Current.Save();
        }
    }
}
