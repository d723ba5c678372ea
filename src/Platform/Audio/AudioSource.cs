using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Plays clips through the runtime's mixer: one main voice (Play, Stop, Pause, time) plus any number of
/// overlapping one-shots. With <see cref="spatialBlend"/> above 0 the sound fades with distance to the
/// <see cref="AudioListener"/> and pans by its side. Audio runs in real time: game pause does not stop it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;

    /// <summary>The clip <see cref="Play"/> plays. Changing it while the main voice plays stops that voice.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            if (voice != 0) Stop();
        }
    }

    public bool playOnAwake = true;
    /// <summary>0 = plain 2D sound, 1 = fully positional.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    private float volumeValue = 1f, pitchValue = 1f;
    private bool loopValue, muteValue;
    [NonSerialized] private int voice;

    private static AudioMixer Mixer => AudioMixer.Current;

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Mathf.Clamp01(value); if (voice != 0) Mixer.SetVolume(voice, volumeValue); }
    }

    public float pitch
    {
        get => pitchValue;
        set { pitchValue = value; if (voice != 0) Mixer.SetPitch(voice, value); }
    }

    public bool loop
    {
        get => loopValue;
        set { loopValue = value; if (voice != 0) Mixer.SetLoop(voice, value); }
    }

    /// <summary>Silences the source without stopping it (its voices keep their time).</summary>
    public bool mute
    {
        get => muteValue;
        set { muteValue = value; ApplySpatial(); }
    }

    /// <summary>True while the main voice plays (also while it waits for a delayed start).</summary>
    public bool isPlaying => voice != 0 && Mixer.IsPlaying(voice);

    /// <summary>Position of the main voice in its clip, in seconds.</summary>
    public float time
    {
        get => voice != 0 && Mixer.Exists(voice) ? Mixer.GetTime(voice) : 0f;
        set { if (voice != 0) Mixer.SetTime(voice, value); }
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delay)
    {
        if (!isActiveAndEnabled) return;
        if (voice != 0) Mixer.Stop(voice);
        voice = delay > 0f
            ? Mixer.PlayDelayed(clip, delay, volumeValue, pitchValue, loopValue, owner: this)
            : Mixer.Play(clip, volumeValue, pitchValue, loopValue, owner: this);
        ApplySpatial();
    }

    /// <summary>Plays a clip once on top of whatever plays; it is not stopped by <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot is null) return;
        int id = Mixer.PlayOneShot(oneShot, volumeValue * volumeScale, pitchValue, owner: this);
        ComputeSpatial(out float gain, out float pan);
        Mixer.SetSpatial(id, gain, pan);
    }

    public void Stop()
    {
        if (voice != 0) Mixer.Stop(voice);
        voice = 0;
    }

    public void Pause() { if (voice != 0) Mixer.SetPaused(voice, true); }
    public void UnPause() { if (voice != 0) Mixer.SetPaused(voice, false); }

    protected override void OnEnable()
    {
        Runtime.Current?.GetSystem<AudioSystem>().Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Mixer.StopOwner(this);
        voice = 0;
        Runtime.Current?.FindSystem<AudioSystem>()?.Remove(this);
    }

    internal void ApplySpatial()
    {
        ComputeSpatial(out float gain, out float pan);
        Mixer.SetOwnerSpatial(this, gain, pan);
    }

    private void ComputeSpatial(out float gain, out float pan)
    {
        gain = muteValue ? 0f : 1f;
        pan = 0f;
        var listener = AudioListener.active;
        if (spatialBlend <= 0f || gain == 0f || !listener.Alive() || isDestroyed) return;
        Vector3 here = transform.position, ear = listener.transform.position;
        float blend = Mathf.Clamp01(spatialBlend);
        gain *= Mathf.Lerp(1f, AudioMixer.Attenuation(Vector3.Distance(here, ear), minDistance, maxDistance), blend);
        pan = AudioMixer.Pan(ear, listener.transform.right, here) * blend;
    }
}
