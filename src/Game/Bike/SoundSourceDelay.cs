using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Starts the audio source on its object after a delay, at start or when told.</summary>
public sealed class SoundSourceDelay : Behaviour
{
    public float delay;
    public bool playOnStart;

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play() => GetComponent<AudioSource>()?.PlayDelayed(delay);
}
