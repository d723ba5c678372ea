namespace MotoPursuit.Platform;

/// <summary>
/// Owns the runtime's mixer: updates positional gains once the scene is final for the frame, and advances
/// the mixer in real time when no sound device pulls from it (headless runs behave like windowed ones).
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    private readonly List<AudioSource> sources = new();

    public AudioSystem()
    {
        Mixer = new AudioMixer();
        AudioMixer.Current = Mixer;
    }

    public AudioMixer Mixer { get; }

    /// <summary>Set by the window host when a device plays the mixer.</summary>
    public AudioOutput? Output { get; set; }

    /// <summary>True while a sound device plays the mixer: only then is there anyone to make long sounds (music) for.</summary>
    public bool IsHeard => Output is { IsRunning: true };

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    protected internal override void LateFrame(float deltaTime)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ApplySpatial();
        double real = Runtime.TimeState.UnscaledDeltaTime;
        if (Output is { } o) o.Pump(Mixer, real);
        else Mixer.Advance(real);
    }

    public override void Dispose()
    {
        Output?.Stop();
        Mixer.StopAll();
        if (AudioMixer.Current == Mixer) AudioMixer.Current = new AudioMixer();
        base.Dispose();
    }
}
