namespace MotoPursuit.Platform;

/// <summary>The ears of the scene (usually on the camera). The last one enabled hears.</summary>
public sealed class AudioListener : Behaviour
{
    internal static AudioListener? active;

    /// <summary>Master volume of everything the game plays.</summary>
    public static float volume
    {
        get => AudioMixer.Current.masterVolume;
        set => AudioMixer.Current.masterVolume = value;
    }

    protected override void OnEnable() => active = this;

    protected override void OnDisable()
    {
        if (active == this) active = null;
    }
}
