using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The shared player of short effect sounds (the results screen's coin and star sounds).</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioClip? positiveSound1;
    public AudioClip? coinSound1;
    public AudioSource? listener;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    public void PlaySound(AudioClip? clip)
    {
        if (listener.Alive()) listener.PlayOneShot(clip);
    }
}
