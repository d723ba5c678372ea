using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Plays a list of clips, each after its own wait (waits add up); clips may overlap.</summary>
public sealed class SoundPlayer : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = [];
    public float[] durations = [];
    public bool onAwake = true;

    protected override void Start()
    {
        Time.timeScale = 1f;
        if (onAwake) StartSounds();
    }

    public void StartSounds() => StartCoroutine(PlaySounds());

    private IEnumerator PlaySounds()
    {
        if (durations.Length < audioClips.Length)
            Log.Warning($"SoundPlayer on '{gameObject.name}': {audioClips.Length} clips but {durations.Length} waits; the clips without a wait are not played");
        int count = Math.Min(audioClips.Length, durations.Length);
        for (int i = 0; i < count; i++)
        {
            yield return new WaitForSeconds(durations[i]);
            if (audioSource.Alive()) audioSource.PlayOneShot(audioClips[i]);
        }
    }
}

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
